/*
 * Shows every control's binding and the handling settings, and captures a new key or button when a
 * slot is clicked. Each showing wires the widgets once and refills them from the stored settings.
 * A click on a slot starts a capture, the per-frame update polls the devices until a usable key
 * arrives or the player cancels, and the rebinding then goes through ControlBindings. Two static
 * fields tell the rest of the game that a key press belongs to this page. Every change ends in a
 * refresh, so the page shows what is stored and not what was clicked.
 */
using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The controls page of the settings: each action's key and gamepad button, rebound by pressing
/// the new one (Escape cancels), with the swap a conflict causes spelled out; the camera drag,
/// steering and the handling preset.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    /// <summary>
    /// The three label arrays run parallel to ControlBindings.Actions: entry i belongs to action i.
    /// A shorter array or an empty entry is tolerated, and that label is simply not written.
    /// </summary>
    public Text[] ActionLabels = [];
    public Text[] KeyLabels = [];
    public Text[] PadLabels = [];
    public Text? Status;
    public Button? Done;

    public Slider? MouseSlider;
    public Text? MouseValue;
    public Toggle? InvertY;
    public Toggle? PauseInBackground;
    public Slider? SteeringSlider;
    public Text? SteeringValue;
    public Slider? HandlingSlider;
    public Text? HandlingValue;

    /// <summary>The action being rebound (-1: none) and whether its gamepad button is.</summary>
    [NotSceneData]
    public int Capturing = -1;

    [NotSceneData]
    public bool CapturingPad;

    private static ControlsPage? s_listener;
    /// <summary>
    /// The frame in which the last capture ended. Listening stays true for the rest of that frame,
    /// so a script updated after this page does not act on the key just taken.
    /// </summary>
    private static int s_stoppedFrame = -1;

    /// <summary>
    /// The frame of the click that began the capture; input counts only from a later frame, so the
    /// press that chose the slot is not taken as its answer.
    /// </summary>
    private int _startFrame;
    private bool _bound;

    /// <summary>
    /// A page is waiting for a new key, or took one this frame: the game's own shortcuts (pause,
    /// hint, map) leave that key alone.
    /// </summary>
    public static bool Listening =>
        (s_listener.IsAlive() && s_listener.Capturing >= 0 && s_listener.IsActiveAndEnabled) || s_stoppedFrame == Time.FrameCount;

    /// <summary>
    /// Clears the static state, which outlives any page: a leftover frame number could match a
    /// frame of a later run if counting starts again.
    /// </summary>
    internal static void ResetListening()
    {
        s_listener = null;
        s_stoppedFrame = -1;
    }

    /// <summary>
    /// Indexed by GameSettings.Handling, so the order is the meaning of the stored number. The
    /// slider maths uses 5, the last index; adding a name means changing it in Refresh and Bind
    /// too.
    /// </summary>
    private static readonly string[] s_handling = ["Per vehicle", "Simulator", "Racing", "Drift", "Semi-arcade", "Fun"];

    protected override void OnEnable()
    {
        Bind();
        // The line under the page stays in view while the page scrolls, so it sits on the card.
        Status?.GameObject.SetActive(true);
        Capturing = -1;
        Status?.Content = "Choose a control, then press its new key or button.";
        Refresh();
    }

    /// <summary>
    /// Hiding the page in the middle of a capture ends it, which also gives the Done button its
    /// cancel role back.
    /// </summary>
    protected override void OnDisable()
    {
        StopCapture();
        Status?.GameObject.SetActive(false);
    }

    /// <summary>Bound to each binding button: action index × 2, plus 1 for its gamepad button.</summary>
    public void RebindClick(int slot)
    {
        // Slot 7 is action 3 with the low bit set, its gamepad button; slot 6 is the same action's
        // key.
        int i = slot / 2;
        if (i < 0 || i >= ControlBindings.Actions.Length)
            return;
        ControlAction a = ControlBindings.Actions[i];
        bool pad = (slot & 1) == 1;
        if (pad && !a.HasPadSlot)
        {
            Status?.Content = OnStick(a) ? $"{a.Label} is on the gamepad's stick." : $"{a.Label} has no gamepad button.";
            return;
        }
        SoundManager.instance?.ButtonClickSound_Play();
        // Puts back the label of a slot still showing "…" from a capture this click replaces; it
        // has to come before the new "…" is written.
        Refresh();
        Capturing = i;
        CapturingPad = pad;
        s_listener = this;
        _startFrame = Time.FrameCount;
        // Escape cancels the rebinding rather than closing the settings.
        Done?.IsCancel = false;
        (pad ? PadLabels : KeyLabels).ElementAtOrDefault(i)?.Content = "…";
        Status?.Content = pad
            ? $"Press the gamepad button for {a.Label} (B or Escape cancels)."
            : $"Press the new key for {a.Label} (Escape cancels).";
    }

    public void ResetClick()
    {
        SoundManager.instance?.ButtonClickSound_Play();
        // Ends a running capture first, so the next key press cannot change the defaults just
        // restored. The refresh comes last because it reads the settings set here.
        StopCapture();
        ControlBindings.ResetToDefaults();
        GameSettings.MouseSensitivity = 100;
        GameSettings.InvertY = false;
        GameSettings.SteeringSensitivity = 100;
        GameSettings.Handling = 0;
        GameSettings.PauseInBackground = true;
        Status?.Content = "Every control is back on its default.";
        Refresh();
    }

    public void GuideClick()
    {
        SoundManager.instance?.ButtonClickSound_Play();
        FirstTimeGuide.ShowAgain();
        Status?.Content = "The guide shows again on the first level of each mode.";
    }

    protected override void Update()
    {
        if (Capturing < 0 || Time.FrameCount <= _startFrame)
            return;
        ControlAction a = ControlBindings.Actions[Capturing];
        // Tested before the scan, so Escape and the gamepad's B always cancel, whichever device is
        // being captured, and can't be bound here.
        if (Input.GetDeviceKeyDown(KeyCode.Escape) || Input.GetDeviceKeyDown(KeyCode.GamepadB))
        {
            StopCapture();
            Status?.Content = $"{a.Label} unchanged.";
            Refresh();
            return;
        }
        // The first acceptable key that went down this frame wins, in the enum's order. Keys of
        // the other device are passed over, so a gamepad press does not end a keyboard capture.
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
        {
            if (k == KeyCode.None || !Input.GetDeviceKeyDown(k) || ControlBindings.IsPad(k) != CapturingPad)
                continue;
            if (ControlBindings.Reserved(k))
            {
                // Confirm keys, the left mouse button and the arrows are ignored without a word;
                // other reserved keys explain themselves. In both cases the capture goes on.
                if (k is not (KeyCode.Return or KeyCode.GamepadA or KeyCode.Mouse0) && !IsArrow(k))
                    Status?.Content = $"{KeyText(k)} is kept for the menus; choose another.";
                continue;
            }
            ControlAction[] moved = ControlBindings.Rebind(a, k);
            StopCapture();
            // Reads the bindings after the swap, so it names what the displaced actions have now;
            // one text, the first action's, stands for them all. CapturingPad is still valid
            // because StopCapture leaves it alone.
            Status?.Content = moved.Length == 0
                ? $"{a.Label}: {KeyText(k)}." + SharedNote(a, k)
                : $"{a.Label}: {KeyText(k)}. It was on {string.Join(" and ", moved.Select(m => m.Label))}, which now "
                  + (moved.Length == 1 ? "has " : "have ") + BoundText(moved[0], CapturingPad) + ".";
            Refresh();
            return;
        }
    }

    private static bool OnStick(ControlAction a) => a.Name is "Drive" or "Reverse" or "SteerLeft" or "SteerRight";

    private static bool IsArrow(KeyCode k) => k is KeyCode.UpArrow or KeyCode.DownArrow or KeyCode.LeftArrow or KeyCode.RightArrow
        or KeyCode.GamepadDpadUp or KeyCode.GamepadDpadDown or KeyCode.GamepadDpadLeft or KeyCode.GamepadDpadRight;

    private void StopCapture()
    {
        // Stamped only when a capture was running, so closing an idle page does not hold back the
        // game's shortcuts for a frame.
        if (Capturing >= 0)
            s_stoppedFrame = Time.FrameCount;
        Capturing = -1;
        Done?.IsCancel = true;
    }

    /// <summary>A key may also drive a control never in use at the same time (a drone and a driving one): say so.</summary>
    private static string SharedNote(ControlAction a, KeyCode k)
    {
        // Looks for the first other action on the same key that does not clash with this one. The
        // key itself decides whether key or gamepad bindings are compared.
        ControlAction? other = Array.Find(ControlBindings.Actions,
            b => b != a && !b.ClashesWith(a) && ControlBindings.Get(b, ControlBindings.IsPad(k)) == k);
        return other is null ? "" : $" {other.Label} keeps it too: the two are never in use at once.";
    }

    /// <summary>What a control is bound to, as the page shows it: a key, "stick", or "–" for no button.</summary>
    public static string BoundText(ControlAction a, bool pad)
    {
        if (pad && !a.HasPadSlot)
            return OnStick(a) ? "stick" : "–";
        KeyCode k = ControlBindings.Get(a, pad);
        return k == KeyCode.None ? "–" : KeyText(k);
    }

    /// <summary>How a key is written on screen: "Space", "1", "Pad X".</summary>
    public static string KeyText(KeyCode k)
    {
        // These names come first because the prefix rule below would turn them into long forms
        // such as "Pad LeftBumper".
        switch (k)
        {
            case KeyCode.GamepadLeftBumper: return "Pad LB";
            case KeyCode.GamepadRightBumper: return "Pad RB";
            case KeyCode.GamepadLeftTrigger: return "Pad LT";
            case KeyCode.GamepadRightTrigger: return "Pad RT";
            case KeyCode.GamepadLeftStick: return "Pad L3";
            case KeyCode.GamepadRightStick: return "Pad R3";
        }
        string n = k.ToString();
        // GamepadX becomes "Pad X", and Alpha1 below becomes "1".
        if (n.StartsWith("Gamepad", StringComparison.Ordinal))
            return "Pad " + n["Gamepad".Length..];
        if (n.StartsWith("Alpha", StringComparison.Ordinal))
            return n["Alpha".Length..];
        return k switch
        {
            KeyCode.LeftShift => "L Shift",
            KeyCode.RightShift => "R Shift",
            KeyCode.LeftControl => "L Ctrl",
            KeyCode.RightControl => "R Ctrl",
            KeyCode.LeftAlt => "L Alt",
            KeyCode.RightAlt => "R Alt",
            KeyCode.None => "stick",
            _ => n,
        };
    }

    /// <summary>
    /// Copies bindings and settings into the widgets. Sliders and toggles are set without
    /// notifying, since the slider handlers call this method and would otherwise set it off again.
    /// </summary>
    public void Refresh()
    {
        for (int i = 0; i < ControlBindings.Actions.Length; i++)
        {
            ControlAction a = ControlBindings.Actions[i];
            ActionLabels.ElementAtOrDefault(i)?.Content = a.Label;
            KeyLabels.ElementAtOrDefault(i)?.Content = BoundText(a, false);
            PadLabels.ElementAtOrDefault(i)?.Content = BoundText(a, true);
        }
        // Maps 25–200 % onto the slider's 0–1, the reverse of the handler in Bind: 100 % sits at
        // 75 / 175, about 0.43. Steering below maps 50–150 %, so 100 % sits at 0.5.
        MouseSlider?.SetValueWithoutNotify((GameSettings.MouseSensitivity - 25) / 175f);
        MouseValue?.Content = Percent(GameSettings.MouseSensitivity);
        InvertY?.SetIsOnWithoutNotify(GameSettings.InvertY);
        PauseInBackground?.SetIsOnWithoutNotify(GameSettings.PauseInBackground);
        SteeringSlider?.SetValueWithoutNotify((GameSettings.SteeringSensitivity - 50) / 100f);
        SteeringValue?.Content = Percent(GameSettings.SteeringSensitivity);
        HandlingSlider?.SetValueWithoutNotify(GameSettings.Handling / 5f);
        // Handling must lie within 0 to 5, or this lookup throws.
        HandlingValue?.Content = s_handling[GameSettings.Handling];
    }

    private static string Percent(int v) => v.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// Runs on every showing but subscribes once; a second subscription would run each handler
    /// twice per change.
    /// </summary>
    private void Bind()
    {
        if (_bound)
            return;
        _bound = true;
        if (MouseSlider is not null)
            MouseSlider.ValueChanged += v => { GameSettings.MouseSensitivity = SettingsPages.ToPercent(v, 25, 200); Refresh(); };
        if (InvertY is not null)
            InvertY.ValueChanged += on => GameSettings.InvertY = on;
        if (PauseInBackground is not null)
            PauseInBackground.ValueChanged += on => GameSettings.PauseInBackground = on;
        if (SteeringSlider is not null)
            SteeringSlider.ValueChanged += v => { GameSettings.SteeringSensitivity = SettingsPages.ToPercent(v, 50, 150); Refresh(); };
        // Rounds to the nearest of six steps: 0.58 gives 2.9, so preset 3, and the refresh then
        // snaps the handle to 0.6.
        if (HandlingSlider is not null)
            HandlingSlider.ValueChanged += v => { GameSettings.Handling = (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 5f); Refresh(); };
    }
}
