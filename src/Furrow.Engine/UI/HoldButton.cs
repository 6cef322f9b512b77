namespace Furrow.Engine;

/// <summary>A button that reports being pressed and released (accelerator, brake): <see cref="IsHeld"/> in between.</summary>
public class HoldButton : Selectable
{
    public SceneEvent OnPress = new();
    public SceneEvent OnRelease = new();

    public event Action? Pressed;

    public event Action? Released;

    public bool IsHeld { get; private set; }

    public override void OnPointerDown(PointerEventData e)
    {
        _ = e;
        if (!IsInteractable || IsHeld)
            return;
        IsHeld = true;
        OnPress.Invoke();
        Pressed?.Invoke();
    }

    /// <summary>Released wherever the pointer is lifted, so a sliding finger cannot leave it stuck.</summary>
    public override void OnPointerUp(PointerEventData e)
    {
        _ = e;
        Release();
    }

    public override void OnSubmit()
    {
        OnPointerDown(new PointerEventData());
        Release();
    }

    protected internal override void OnDisable()
    {
        Release();
        base.OnDisable();
    }

    private void Release()
    {
        if (!IsHeld)
            return;
        IsHeld = false;
        OnRelease.Invoke();
        Released?.Invoke();
    }
}
