using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// A small label on an on-screen control naming the key or gamepad button bound to it; it follows
/// a rebinding and switches between keyboard and gamepad names with the device last pressed.
/// </summary>
public sealed class KeyPrompt : Behaviour
{
    /// <summary>The name of a rebindable control (<see cref="ControlBindings.Actions"/>).</summary>
    public string Action = "";

    private static readonly KeyCode[] s_keys = Enum.GetValues<KeyCode>();
    private static int s_checkedFrame = -1;
    private static bool s_pad;

    private Text? _text;
    private KeyCode _shown = (KeyCode)(-1);
    private bool _shownPad;
    private int _shownVersion = -1;

    /// <summary>True once a gamepad button was pressed after the last key: prompts show the gamepad.</summary>
    public static bool UsingPad
    {
        get
        {
            if (s_checkedFrame == Time.FrameCount)
                return s_pad;
            s_checkedFrame = Time.FrameCount;
            foreach (KeyCode k in s_keys)
            {
                if (k is KeyCode.None or KeyCode.Mouse0 or KeyCode.Mouse1 or KeyCode.Mouse2 || !Input.GetDeviceKeyDown(k))
                    continue;
                s_pad = ControlBindings.IsPad(k);
                break;
            }
            return s_pad;
        }
    }

    internal static void Reset()
    {
        s_checkedFrame = -1;
        s_pad = false;
    }

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void OnEnable() => Show();

    // The device may change at any time, and the bindings from the pause card's settings.
    protected override void Update()
    {
        if (UsingPad != _shownPad || ControlBindings.Version != _shownVersion)
            Show();
    }

    /// <summary>What the prompt reads for <paramref name="a"/> on the keyboard or the gamepad.</summary>
    public static string Label(ControlAction a, bool pad)
    {
        if (!pad || a.HasPadSlot)
        {
            KeyCode k = ControlBindings.Get(a, pad);
            if (k != KeyCode.None)
                return ControlsPage.KeyText(k);
            if (!a.Name.StartsWith("Camera", StringComparison.Ordinal))
                return "–";
        }
        return a.Name switch
        {
            "CameraLeft" or "CameraRight" or "CameraUp" or "CameraDown" => "Right stick",
            "Drive" => "Stick up",
            "Reverse" => "Stick down",
            "SteerLeft" => "Stick left",
            "SteerRight" => "Stick right",
            _ => "Stick",
        };
    }

    private void Show()
    {
        if (_text is null || ControlBindings.Find(Action) is not { } a)
            return;
        bool pad = UsingPad;
        KeyCode k = ControlBindings.Get(a, pad);
        // Text is set only when it changes, so a steady HUD allocates nothing.
        _shownVersion = ControlBindings.Version;
        if (k == _shown && pad == _shownPad)
            return;
        _shown = k;
        _shownPad = pad;
        _text.Content = Label(a, pad);
    }
}
