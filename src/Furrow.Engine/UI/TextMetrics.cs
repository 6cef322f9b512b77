namespace Furrow.Engine;

/// <summary>
/// Measures text for layout. The desktop host plugs in its font; headless, a fixed advance
/// per character keeps layout deterministic.
/// </summary>
public static class TextMetrics
{
    public const float DefaultAdvance = 0.5f;

    /// <summary>Width of a run of text at a font size, in the same units as the size; the current engine's.</summary>
    public static Func<string, float, float> Measure { get => UiSystem.TextMeasure; set => UiSystem.TextMeasure = value ?? Approximate; }

    public static float LineHeight(float fontSize) => fontSize * 1.2f;

    public static float Approximate(string text, float size) => (text?.Length ?? 0) * size * DefaultAdvance;
}
