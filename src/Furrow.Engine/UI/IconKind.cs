namespace Furrow.Engine;

/// <summary>Simple icons drawn from shapes, so no image files are needed.</summary>
public enum IconKind
{
    None,
    Play,
    Pause,
    Close,
    Check,
    ArrowLeft,
    ArrowRight,
    Home,
    Lock,
    Star,
    Gear,
    /// <summary>A folded map.</summary>
    Map,
    /// <summary>A compass needle, north up.</summary>
    Compass,
}
