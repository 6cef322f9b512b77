using System.Globalization;

namespace Furrow.Game;

/// <summary>How one level went under the autopilot.</summary>
public sealed record LevelResult(ModeType Mode, int LevelIndex, bool Completed, float Seconds, float LevelTime, string? Reason, IReadOnlyList<string> Trace, long Frames)
{
    /// <summary>Share of the level's time left over, 0..1.</summary>
    public float Spare => LevelTime <= 0f ? 0f : 1f - (Seconds / LevelTime);

    public string Name => $"{Autopilot.ModeName(Mode)} {LevelIndex + 1}";

    /// <summary>"completed traditional 1 in 143.2 s of 300 s (52% to spare)", or what went wrong.</summary>
    public string Summary => Completed
        ? string.Create(CultureInfo.InvariantCulture, $"completed {Name} in {Seconds:0.0} s of {LevelTime:0} s ({Spare * 100f:0}% to spare)")
        : string.Create(CultureInfo.InvariantCulture, $"failed {Name} after {Seconds:0.0} s of {LevelTime:0} s: {Reason}");
}
