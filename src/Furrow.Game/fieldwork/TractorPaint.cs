using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The tractor's colour variants as scene assets: "paint:Yellow", "paint:Blue", "paint:Green",
/// in the order of <see cref="tractor_Type"/>.
/// </summary>
public static class TractorPaint
{
    public const string Kind = "paint";

    public static void Register() => Assets.Register(Kind, static name => Named(name));

    /// <summary>A fresh material for the variant, or null for a name that is not one.</summary>
    public static Material? Named(string name) => name switch
    {
        nameof(tractor_Type.Yellow) => new Material("TractorYellow", new Color(0.95f, 0.72f, 0.1f)),
        nameof(tractor_Type.Blue) => new Material("TractorBlue", new Color(0.15f, 0.35f, 0.8f)),
        nameof(tractor_Type.Green) => new Material("TractorGreen", new Color(0.2f, 0.55f, 0.2f)),
        _ => null,
    };
}
