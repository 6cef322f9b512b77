namespace Furrow.Engine;

/// <summary>
/// Runs <see cref="OnClick"/> when pressed and released over it, or submitted from the
/// keyboard or gamepad. A cancel button also answers Escape and the gamepad's B.
/// </summary>
public class Button : Selectable
{
    public SceneEvent OnClick = new();
    public bool IsCancel;

    /// <summary>Clicked from code listeners.</summary>
    public event Action? Clicked;

    public override void OnPointerClick(PointerEventData e)
    {
        _ = e;
        Press();
    }

    public override void OnSubmit() => Press();

    /// <summary>Clicks the button as a player would; does nothing when it cannot be used.</summary>
    public void Press()
    {
        if (!IsInteractable)
            return;
        OnClick.Invoke();
        try
        {
            Clicked?.Invoke();
        }
        catch (Exception ex)
        {
            CallbackErrors.Report(this, "click handler", ex);
        }
    }
}
