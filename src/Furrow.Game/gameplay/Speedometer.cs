using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The driving HUD's speed and gear of the vehicle at the controls.</summary>
public sealed class Speedometer : Behaviour
{
    public Text? SpeedText;
    public Text? GearText;

    private const string Unit = " km/h";

    private int _shownSpeed = -1;
    private int _shownGear = int.MinValue;

    protected override void Update()
    {
        VehicleController? car = VehicleRegistry.Instance?.PlayerVehicle;
        // Along the way it points: the bounce of the springs is no speed.
        int speed = car is null ? 0 : (int)MathF.Round(MathF.Abs(car.ForwardSpeed) * 3.6f);
        int gear = car is null || !car.EngineRunning ? 0 : car.Gear;
        // Text is laid out again when it changes: write only what changed.
        if (speed != _shownSpeed && SpeedText is not null)
        {
            // The number's own TryFormat, not an interpolated write: that goes through a generic append which
            // boxes the number while the JIT has not yet optimised the method, early in a level.
            Span<char> shown = stackalloc char[24];
            if (speed.TryFormat(shown, out int n, default, CultureInfo.InvariantCulture) && Unit.AsSpan().TryCopyTo(shown[n..]))
                SpeedText.SetContent(shown[..(n + Unit.Length)]);
            else
                SpeedText.SetContent(speed.ToString(CultureInfo.InvariantCulture) + Unit);
        }
        if (gear != _shownGear && GearText is not null)
            GearText.Content = GearName(gear);
        (_shownSpeed, _shownGear) = (speed, gear);
    }

    // A gear change writes one of these: no new string each time the box shifts.
    private static readonly string[] s_gears = [.. Enumerable.Range(0, 10).Select(g => g.ToString(CultureInfo.InvariantCulture))];

    public static string GearName(int gear) => gear switch
    {
        < 0 => "R",
        0 => "N",
        < 10 => s_gears[gear],
        _ => gear.ToString(CultureInfo.InvariantCulture),
    };
}
