namespace Furrow.Engine;

/// <summary>
/// Base of the controls: can be switched off with <see cref="Interactable"/>, tints its
/// target graphic for hover, press, focus and disabled, and takes keyboard/gamepad focus.
/// </summary>
public abstract class Selectable : Behaviour, IPointerHandler
{
    public bool Interactable = true;
    /// <summary>The graphic that is tinted; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.88f, 0.88f, 0.88f);
    public Color PressedColor = new(0.7f, 0.7f, 0.7f);
    public Color SelectedColor = new(0.85f, 0.92f, 1f);
    public Color DisabledColor = new(0.6f, 0.6f, 0.6f, 0.6f);

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public bool IsFocused => ReferenceEquals(UiSystem.Focused, this);

    /// <summary>Whether the control reacts: interactable and enabled on an active object.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    public virtual bool WantsDrag => false;

    protected internal override void OnEnable() => UiSystem.Selectables.Add(this);

    protected internal override void OnDisable()
    {
        UiSystem.Selectables.Remove(this);
        IsHovered = false;
        IsPressed = false;
        if (IsFocused)
            UiSystem.Focused = null;
        ApplyTint();
    }

    /// <summary>Enter, Space or the gamepad's A while focused.</summary>
    public virtual void OnSubmit()
    {
    }

    /// <summary>An arrow while focused; true when the control used it (a slider moves) instead of moving focus.</summary>
    public virtual bool OnMove(MoveDirection direction)
    {
        _ = direction;
        return false;
    }

    public virtual void OnPointerDown(PointerEventData e) => _ = e;

    public virtual void OnPointerUp(PointerEventData e) => _ = e;

    public virtual void OnPointerClick(PointerEventData e) => _ = e;

    public virtual void OnDrag(PointerEventData e) => _ = e;

    internal void ApplyTint()
    {
        Graphic? g = TargetGraphic.IsAlive() ? TargetGraphic : GetComponent<Graphic>();
        if (g is null)
            return;
        g.Tint = !Interactable ? DisabledColor
            : IsPressed ? PressedColor
            : IsFocused && UiSystem.ShowFocus ? SelectedColor
            : IsHovered ? HighlightedColor
            : NormalColor;
    }
}
