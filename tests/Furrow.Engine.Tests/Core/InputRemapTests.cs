/*
 * Sets device key and axis states on a HeadlessHost and checks what Input and VehicleInput make of
 * them after remapping. Input keeps this state in statics, so the class belongs to the shared
 * collection and each test opens its own host.
 */
namespace Furrow.Engine.Tests.Core;

[Collection("Engine statics")]
public sealed class InputRemapTests
{
    /// <summary>
    /// The key state is set before the step, so the new frame sees it as a change; a second step
    /// without a change turns "newly down" into "held".
    /// </summary>
    private static void Frame(HeadlessHost host, KeyCode key, bool down)
    {
        Input.SetKey(key, down);
        host.Step();
    }

    [Fact]
    public void A_remapped_key_follows_its_new_device_key_and_no_longer_its_own()
    {
        using var host = new HeadlessHost();
        // The first argument is the key the game asks for, the second the device key that now
        // answers for it.
        Input.Remap(KeyCode.Space, KeyCode.LeftShift);
        Frame(host, KeyCode.Space, true);
        Assert.False(Input.GetKey(KeyCode.Space));
        Assert.False(VehicleInput.ReadHandbrake());
        Assert.True(Input.GetDeviceKeyDown(KeyCode.Space));
        Assert.True(Input.GetDeviceKey(KeyCode.Space)); // the device key itself, held
        Assert.False(Input.GetDeviceKey((KeyCode)9999));

        Frame(host, KeyCode.LeftShift, true);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(VehicleInput.ReadHandbrake());
        Assert.True(Input.GetKey(KeyCode.LeftShift)); // an unbound key still reads as itself
        Assert.False(Input.GetDeviceKeyDown(KeyCode.Space)); // held, not newly down

        Input.ClearRemaps();
        host.Step();
        // Device Space has been held since the first frame, so it counts again as soon as the
        // mapping is gone.
        Assert.True(Input.GetKey(KeyCode.Space));
    }

    [Fact]
    public void Two_keys_swapped_trade_the_axes_they_drive()
    {
        using var host = new HeadlessHost();
        // Each mapping is looked up once and not followed further; a chain from W to Space and on
        // to W would end where it began and undo the swap.
        Input.Remap(KeyCode.W, KeyCode.Space);
        Input.Remap(KeyCode.Space, KeyCode.W);
        Frame(host, KeyCode.Space, true);
        Assert.Equal(1f, Input.GetAxis(Input.Vertical));
        Assert.False(VehicleInput.ReadHandbrake());
        Frame(host, KeyCode.Space, false);
        Frame(host, KeyCode.W, true);
        Assert.Equal(0f, Input.GetAxis(Input.Vertical));
        Assert.True(VehicleInput.ReadHandbrake());
    }

    /// <summary>
    /// The product is limited to -1..1, so 1.5 * 1 gives 1. The sensitivity has a limit as well: 9
    /// acts as 2, and 2 * 0.25 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(1.5f, 0.5f, 0.75f)]
    [InlineData(1.5f, 1f, 1f)]
    [InlineData(0.5f, -1f, -0.5f)]
    [InlineData(9f, 0.25f, 0.5f)]
    public void Steering_sensitivity_scales_the_steer_and_stays_in_range(float sensitivity, float stick, float expected)
    {
        using var host = new HeadlessHost();
        VehicleInput.SteerSensitivity = sensitivity;
        Input.SetAxis(Input.Horizontal, stick);
        Assert.Equal(expected, VehicleInput.ReadSteer(), 5);
    }
}
