using Furrow.Engine;
using Furrow.Engine.Services;

namespace Furrow.Game;

/// <summary>
/// The player's settings beyond the two mute flags: volumes, display and controls. Each is an
/// integer under its own "Settings." key; a value outside its range (a hand-edited or older file)
/// reads as the default, so a bad entry never reaches the mixer or the window.
/// </summary>
public static class GameSettings
{
    public const string MasterVolumeKey = "Settings.MasterVolume";
    public const string MusicVolumeKey = "Settings.MusicVolume";
    public const string EffectsVolumeKey = "Settings.EffectsVolume";
    public const string MuteInBackgroundKey = "Settings.MuteInBackground";
    public const string FullScreenKey = "Settings.FullScreen";
    public const string VSyncKey = "Settings.VSync";
    public const string FrameCapKey = "Settings.FrameCap";
    public const string RenderScaleKey = "Settings.RenderScale";
    public const string UiScaleKey = "Settings.UiScale";
    public const string ShowFpsKey = "Settings.ShowFps";
    public const string MouseSensitivityKey = "Settings.MouseSensitivity";
    public const string InvertYKey = "Settings.InvertY";
    public const string SteeringSensitivityKey = "Settings.SteeringSensitivity";
    public const string HandlingKey = "Settings.Handling";
    public const string PauseInBackgroundKey = "Settings.PauseInBackground";

    /// <summary>Frame caps offered, in frames per second; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];

    private static bool s_focused = true;

    /// <summary>0..100 percent.</summary>
    public static int MasterVolume
    {
        get => Ranged(MasterVolumeKey, 0, 100, 100);
        set => SetAudio(MasterVolumeKey, Math.Clamp(value, 0, 100));
    }

    public static int MusicVolume
    {
        get => Ranged(MusicVolumeKey, 0, 100, 100);
        set => SetAudio(MusicVolumeKey, Math.Clamp(value, 0, 100));
    }

    public static int EffectsVolume
    {
        get => Ranged(EffectsVolumeKey, 0, 100, 100);
        set => SetAudio(EffectsVolumeKey, Math.Clamp(value, 0, 100));
    }

    /// <summary>Silence the game while its window is in the background (on by default).</summary>
    public static bool MuteInBackground
    {
        get => Flag(MuteInBackgroundKey, true);
        set => SetAudio(MuteInBackgroundKey, value ? 1 : 0);
    }

    /// <summary>Pause a level being played when the window loses the focus (on by default).</summary>
    public static bool PauseInBackground
    {
        get => Flag(PauseInBackgroundKey, true);
        set => Prefs.SetInt(PauseInBackgroundKey, value ? 1 : 0);
    }

    public static bool FullScreen
    {
        get => Flag(FullScreenKey, false);
        set => Prefs.SetInt(FullScreenKey, value ? 1 : 0);
    }

    public static bool VSync
    {
        get => Flag(VSyncKey, true);
        set => Prefs.SetInt(VSyncKey, value ? 1 : 0);
    }

    /// <summary>One of <see cref="FrameCaps"/>; 0 = unlimited.</summary>
    public static int FrameCap
    {
        get
        {
            int v = Prefs.GetInt(FrameCapKey, 60);
            return Array.IndexOf(FrameCaps, v) >= 0 ? v : 60;
        }
        set => Prefs.SetInt(FrameCapKey, Array.IndexOf(FrameCaps, value) >= 0 ? value : 60);
    }

    /// <summary>50..100 percent of the window that the 3-D view is drawn at.</summary>
    public static int RenderScale
    {
        get => Ranged(RenderScaleKey, 50, 100, 100);
        set => Prefs.SetInt(RenderScaleKey, Math.Clamp(value, 50, 100));
    }

    /// <summary>80..150 percent.</summary>
    public static int UiScale
    {
        get => Ranged(UiScaleKey, 80, 150, 100);
        set
        {
            Prefs.SetInt(UiScaleKey, Math.Clamp(value, 80, 150));
            UiSystem.Scale = UiScale / 100f;
        }
    }

    public static bool ShowFps
    {
        get => Flag(ShowFpsKey, false);
        set => Prefs.SetInt(ShowFpsKey, value ? 1 : 0);
    }

    /// <summary>25..200 percent of the usual camera turn per pixel of mouse drag.</summary>
    public static int MouseSensitivity
    {
        get => Ranged(MouseSensitivityKey, 25, 200, 100);
        set => Prefs.SetInt(MouseSensitivityKey, Math.Clamp(value, 25, 200));
    }

    /// <summary>Dragging up looks down.</summary>
    public static bool InvertY
    {
        get => Flag(InvertYKey, false);
        set => Prefs.SetInt(InvertYKey, value ? 1 : 0);
    }

    /// <summary>50..150 percent.</summary>
    public static int SteeringSensitivity
    {
        get => Ranged(SteeringSensitivityKey, 50, 150, 100);
        set
        {
            Prefs.SetInt(SteeringSensitivityKey, Math.Clamp(value, 50, 150));
            VehicleInput.SteerSensitivity = SteeringSensitivity / 100f;
        }
    }

    /// <summary>0 = each vehicle's own handling; 1..5 = that handling preset (<see cref="DriveControlType"/> + 1) for every vehicle.</summary>
    public static int Handling
    {
        get => Ranged(HandlingKey, 0, 5, 0);
        set => Prefs.SetInt(HandlingKey, Math.Clamp(value, 0, 5));
    }

    /// <summary>The next cap in <see cref="FrameCaps"/> after <paramref name="cap"/>, round the end.</summary>
    public static int NextFrameCap(int cap, int step)
    {
        int i = Array.IndexOf(FrameCaps, cap);
        if (i < 0)
            i = 1;
        int n = FrameCaps.Length;
        return FrameCaps[(((i + step) % n) + n) % n];
    }

    /// <summary>Pushes the stored values into the engine (start-up, a new store).</summary>
    public static void Apply()
    {
        ApplyAudio();
        UiSystem.Scale = UiScale / 100f;
        VehicleInput.SteerSensitivity = SteeringSensitivity / 100f;
        ControlBindings.Apply();
    }

    /// <summary>The window gained or lost the input focus.</summary>
    public static void WindowFocused(bool focused)
    {
        if (focused == s_focused)
            return;
        s_focused = focused;
        ApplyAudio();
        if (!focused && PauseInBackground)
            PauseLevel();
    }

    /// <summary>The HUD's own pause, as the pause button gives it, while a level is being played.</summary>
    private static void PauseLevel()
    {
        if (GamePlay_UiManager.instance is not { } hud || hud.IsCompleted || hud.IsFailed || Time.TimeScale == 0f)
            return;
        if (hud.PausePanel?.ActiveSelf == true || LevelCutscenes.instance?.Holding == true)
            return;
        hud.Pause();
    }

    public static void ApplyAudio()
    {
        Mixer m = AudioSystem.Mixer;
        m.MasterVolume = MasterVolume / 100f;
        m.MusicVolume = MusicVolume / 100f;
        m.EffectsVolume = EffectsVolume / 100f;
        m.Silenced = !s_focused && MuteInBackground;
    }

    internal static void ResetFocus() => s_focused = true;

    private static void SetAudio(string key, int value)
    {
        Prefs.SetInt(key, value);
        ApplyAudio();
    }

    internal static int Ranged(string key, int min, int max, int fallback)
    {
        int v = Prefs.GetInt(key, fallback);
        return v < min || v > max ? fallback : v;
    }

    internal static bool Flag(string key, bool fallback)
    {
        int v = Prefs.GetInt(key, fallback ? 1 : 0);
        return v switch
        {
            1 => true,
            0 => false,
            _ => fallback,
        };
    }
}
