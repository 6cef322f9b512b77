namespace Furrow.Engine;

/// <summary>
/// Messages the player must see (a save that failed, a page that did not open), drawn as a strip
/// across the bottom of the screen on top of every canvas. Each text is shown once per run.
/// </summary>
public static class Notices
{
    public const float DefaultSeconds = 6f;

    private static readonly CurrentSlot<NoticesModule> s_module = new();

    internal static void Use(NoticesModule? module) => s_module.Use(module);

    /// <summary>Every notice put up since the engine started, in order.</summary>
    public static IReadOnlyList<Notice> All => s_module.Value.Shown;

    /// <summary>Puts the text up; the same text again in one run is not repeated.</summary>
    public static bool Show(string text, float seconds = DefaultSeconds)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        NoticesModule m = s_module.Value;
        if (!m.Said.Add(text))
            return false;
        Log.Info("notice: " + text);
        m.Shown.Add(new Notice(text, Time.UnscaledElapsed, seconds));
        return true;
    }

    /// <summary>Shows the text again even if it was said before (a screenshot each time F12 is pressed).</summary>
    public static void Flash(string text, float seconds = 2.5f)
    {
        ArgumentException.ThrowIfNullOrEmpty(text);
        s_module.Value.Shown.Add(new Notice(text, Time.UnscaledElapsed, seconds));
    }

    /// <summary>Says what the stored preferences could not do, once each: a file reset, a save that failed.</summary>
    internal static void Watch()
    {
        Services.PreferencesStore store = Services.Prefs.Store;
        if (store.LoadNotice is { } load)
            Show(load, 10f);
        if (store.SaveNotice is { } save)
            Show(save, 10f);
    }

    /// <summary>The notices still up now, oldest first.</summary>
    public static IEnumerable<Notice> Visible()
    {
        NoticesModule m = s_module.Value;
        float now = Time.UnscaledElapsed;
        foreach (Notice n in m.Shown)
        {
            if (now >= n.Since && now < n.Since + n.Seconds)
                yield return n;
        }
    }

    /// <summary>
    /// Draws the visible notices as a stack of dark strips under the top centre, newest on top:
    /// below the level's timer panel and clear of the speed readout and pedals at the bottom.
    /// </summary>
    internal static void Emit(List<UiCommand> list, int width, int height)
    {
        float size = MathF.Max(16f, height / 36f);
        float line = TextMetrics.LineHeight(size);
        float pad = size * 0.5f;
        float y = height * 0.17f;
        // Newest first, straight off the list: the iterator and a copy would allocate every frame.
        List<Notice> shown = s_module.Value.Shown;
        float now = Time.UnscaledElapsed;
        for (int i = shown.Count - 1; i >= 0; i--)
        {
            Notice n = shown[i];
            if (!(now >= n.Since && now < n.Since + n.Seconds))
                continue;
            string text = n.Text;
            float w = MathF.Min(width - (2 * pad), TextMetrics.Measure(text, size) + (2 * pad));
            float x = (width - w) * 0.5f;
            list.Add(new UiCommand(UiCommandKind.RoundedRect, new UiRect(x, y, w, line + (pad * 0.5f)), new Color(0.08f, 0.08f, 0.08f, 0.85f), Radius: pad * 0.5f));
            list.Add(new UiCommand(UiCommandKind.Text, new UiRect(x + pad, y + (pad * 0.25f), w - (2 * pad), line), new Color(1f, 0.93f, 0.6f, 1f), Text: text, FontSize: size));
            y += line + pad;
        }
    }
}
