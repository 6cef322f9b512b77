/*
 * Compares the hold button with the last applied state each frame and writes to the shared
 * VehicleInput only on a change, so an idle pedal does not overwrite what another control has set.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// One on-screen driving control: while its hold button is held it feeds the vehicles'
/// pedal input, and lets go when released or switched off.
/// </summary>
public sealed class DrivePedal : Behaviour
{
    public PedalKind Pedal;
    private HoldButton? _button;
    private bool _held;

    protected override void OnEnable() => _button = GetComponent<HoldButton>();

    protected override void Update()
    {
        bool held = _button is not null && _button.IsHeld;
        if (held != _held)
            Apply(held);
    }

    protected override void OnDisable()
    {
        // Update no longer runs once this is off, so the release is applied here or the input
        // would stay pressed.
        if (_held)
            Apply(false);
    }

    private void Apply(bool held)
    {
        _held = held;
        float v = held ? 1f : 0f;
        switch (Pedal)
        {
            case PedalKind.Throttle:
                VehicleInput.Throttle = v;
                break;
            case PedalKind.Brake:
                VehicleInput.Brake = v;
                break;
            case PedalKind.SteerLeft:
                // Release centres only a steer that still points left: if right was pressed later,
                // Steer is 1 and stays 1.
                VehicleInput.Steer = held ? -1f : (VehicleInput.Steer < 0f ? 0f : VehicleInput.Steer);
                break;
            case PedalKind.SteerRight:
                VehicleInput.Steer = held ? 1f : (VehicleInput.Steer > 0f ? 0f : VehicleInput.Steer);
                break;
            case PedalKind.Handbrake:
                VehicleInput.Handbrake = held;
                break;
        }
    }
}
