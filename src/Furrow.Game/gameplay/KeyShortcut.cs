using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Presses this object's button when the key or gamepad button bound to <see cref="Action"/> goes
/// down, while the button can be pressed. One press works one button: the pause key pauses, and the
/// resume button that the pause just showed waits for the next press.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    /// <summary>The name of a rebindable control (<see cref="ControlBindings.Actions"/>).</summary>
    public string Action = "";

    private static readonly Dictionary<string, int> s_firedFrame = new(StringComparer.Ordinal);

    private Button? _button;
    private ControlAction? _action;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        _action = ControlBindings.Find(Action);
    }

    internal static void Reset() => s_firedFrame.Clear();

    protected override void Update()
    {
        if (_button is null || _action is null || !_button.IsInteractable || ControlsPage.Listening)
            return;
        bool down = _action.Direct
            ? ControlBindings.Pressed(_action)
            : Input.GetKeyDown(_action.Key) || (_action.Pad != KeyCode.None && Input.GetKeyDown(_action.Pad));
        if (!down || (s_firedFrame.TryGetValue(_action.Name, out int f) && f == Time.FrameCount))
            return;
        s_firedFrame[_action.Name] = Time.FrameCount;
        _button.Press();
    }
}
