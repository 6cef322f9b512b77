using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>One step of a level guide, as a designer writes it; zero means "the usual" for each number.</summary>
public struct GuideStep
{
    public GuideAction Action;

    /// <summary>The implement, field, bay, zone, point or button the step is about.</summary>
    public GameObject? Target;

    /// <summary>Way points on the ground (x, z), in order.</summary>
    public Vector2[] Route;

    /// <summary>Cruise speed in km/h.</summary>
    public float Speed;

    /// <summary>How close in metres counts as reaching a way point.</summary>
    public float Arrive;

    /// <summary>Working width of the implement in metres (field work); the tile width when zero.</summary>
    public float Width;

    /// <summary>Flying height in metres above the ground.</summary>
    public float Height;

    /// <summary>How long to wait or hold; for other steps, the most the step may take.</summary>
    public float Seconds;

    /// <summary>Who takes over in a hand-over.</summary>
    public VehicleType Vehicle;
}
