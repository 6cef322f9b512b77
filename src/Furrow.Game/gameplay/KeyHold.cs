using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Holds this object's hold button for as long as the key or gamepad button bound to
/// <see cref="Action"/> is held, so the keyboard and the pad climb and descend as a finger does.
/// </summary>
public sealed class KeyHold : Behaviour
{
    /// <summary>The name of a rebindable control (<see cref="ControlBindings.Actions"/>).</summary>
    public string Action = "";

    private HoldButton? _button;
    private ControlAction? _action;
    private bool _holding;

    protected override void Awake()
    {
        _button = GetComponent<HoldButton>();
        _action = ControlBindings.Find(Action);
    }

    protected override void Update()
    {
        if (_button is null || _action is null)
            return;
        bool held = !ControlsPage.Listening && _button.IsInteractable && ControlBindings.Held(_action);
        if (held && !_holding && !_button.IsHeld)
        {
            _holding = true;
            _button.OnPointerDown(new PointerEventData());
        }
        else if (!held && _holding)
        {
            _holding = false;
            _button.OnPointerUp(new PointerEventData());
        }
    }

    protected override void OnDisable() => _holding = false;
}
