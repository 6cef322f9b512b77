namespace Furrow.Engine;

/// <summary>Application actions for buttons' event lists: quit, open a page.</summary>
public class ApplicationCommands : Behaviour
{
    public void Quit() => Application.Quit();

    public void OpenURL(string url) => Application.OpenURL(url);
}
