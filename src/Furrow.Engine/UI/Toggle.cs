/*
 * Keeps a boolean, its checkmark and its listeners in step: clicks and submits both go through
 * OnSubmit to the IsOn setter, which notifies only on a real change.
 */
namespace Furrow.Engine;

/// <summary>An on/off switch: a click flips it, the checkmark shows it, listeners hear each change.</summary>
public class Toggle : Selectable
{
    public Graphic? Checkmark;
    public SceneEvent OnValueChanged = new();

    [SceneData]
#pragma warning disable IDE1006 // a scene-data field: its name is the key scene files store
    private bool isOn;
#pragma warning restore IDE1006

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
                return;
            // The state and checkmark are updated before either event, so listeners that read IsOn
            // see the new value.
            isOn = value;
            Show();
            OnValueChanged.Invoke();
            ValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        Show();
    }

    /// <summary>
    /// A value stored directly in the field bypasses the setter, so the checkmark is matched to it
    /// here.
    /// </summary>
    protected internal override void Awake() => Show();

    public override void OnPointerClick(PointerEventData e)
    {
        _ = e;
        OnSubmit();
    }

    public override void OnSubmit()
    {
        if (IsInteractable)
            IsOn = !IsOn;
    }

    private void Show()
    {
        if (Checkmark.IsAlive())
            Checkmark.Enabled = isOn;
    }
}
