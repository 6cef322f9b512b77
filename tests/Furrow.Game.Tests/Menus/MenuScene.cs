/*
 * Gives the menu tests a running menu scene on a headless host, with a temporary data folder and a
 * recorder in place of the page opener. A test creates it, may store preferences, then calls Open
 * before touching Menu or Part. Press and Key run frames after each action, so its effects can be
 * read as soon as they return.
 */
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Menus;

/// <summary>The shipped menu scene on a headless host behind the start-up services, with its own data folder.</summary>
internal sealed class MenuScene : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "furrow-menu-" + Guid.NewGuid().ToString("N"));

    public MenuScene(string? prefsFile = null)
    {
        Directory.CreateDirectory(_data);
        // Written before the host is created, so the host starts with this file already in its
        // data folder.
        if (prefsFile is not null)
            File.WriteAllText(Path.Combine(_data, "prefs.json"), prefsFile);
        Host = new HeadlessHost(ShippedGame.ContentRoot, _data, 12345, new GameModule());
        Screen.SetSize(1920, 1080);
        Opened = [];
        // Records the address and reports success, so no real page opens during a test.
        Application.UrlOpener = url =>
        {
            Opened.Add(url);
            return true;
        };
    }

    public HeadlessHost Host { get; }

    public string DataDirectory => _data;

    public List<string> Opened { get; }

    /// <summary>
    /// Reads the static instance on each use, so after Reopen it gives the menu of the newly loaded
    /// scene.
    /// </summary>
    public MainMenu_Manager Menu => MainMenu_Manager.instance ?? throw new InvalidOperationException("no menu");

    public SoundManager Sound => SoundManager.instance ?? throw new InvalidOperationException("no sound manager");

    /// <summary>Start-up services first, then the menu, as a direct start does; one frame runs.</summary>
    public MenuScene Open()
    {
        Host.LoadScene("Startup");
        Host.LoadScene("MainMenu");
        Host.Step();
        return this;
    }

    /// <summary>The menu again, as after a level.</summary>
    public void Reopen()
    {
        Host.LoadScene("MainMenu");
        Host.Step();
    }

    public GameObject Part(string path) =>
        Menu.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException($"no Menu/{path}");

    public void Press(string path)
    {
        Button b = Part(path).GetComponent<Button>() ?? throw new InvalidOperationException($"Menu/{path} is no button");
        // Press would be a direct call, so this check stops a test from using a button the player
        // could not.
        Assert.True(b.IsInteractable, $"Menu/{path} cannot be pressed");
        b.Press();
        Host.Step();
    }

    public string Coins => Part("TopBar/CoinPill/Coins").GetComponent<Text>()!.Content;

    public void Key(KeyCode key)
    {
        Input.SetKey(key, true);
        // One frame sees the key down and the next sees it up, so a repeated key counts as a new
        // press.
        Host.Step();
        Input.SetKey(key, false);
        Host.Step();
    }

    public void Dispose()
    {
        // The host goes first, while its folder still exists. A folder that a test has already
        // deleted raises an IOException, which is ignored.
        Host.Dispose();
        try
        {
            Directory.Delete(_data, true);
        }
        catch (IOException)
        {
        }
    }
}
