/*
 * Tests walking on foot with ThirdPersonController_Custom, which moves a CharacterMover relative
 * to the camera's heading and reports the walk to an Animator. Build connects these parts by hand,
 * and virtual axes stand in for the stick while the host steps frames.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Tests.Camera;

[Collection("Engine statics")]
public class ThirdPersonControllerTests
{
    private static (ThirdPersonController_Custom Walker, Animator Anim, Transform Cam) Build()
    {
        var farmer = new GameObject("Farmer");
        CharacterMover mover = farmer.AddComponent<CharacterMover>();
        Animator anim = farmer.AddComponent<Animator>();
        ThirdPersonController_Custom walker = farmer.AddComponent<ThirdPersonController_Custom>();
        var cam = new GameObject("FootCam");
        walker.Charactor = mover;
        walker.Cam = cam.Transform;
        walker.PlayerAnimator = anim;
        return (walker, anim, cam.Transform);
    }

    /// <summary>
    /// The rows are a slight push, a full push and a diagonal one. They must give the same speed,
    /// so how far the stick is pushed has no effect.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-0.7f, 0.7f)]
    public void Any_deflection_walks_at_six_units_a_second_and_mag_is_one(float h, float v)
    {
        using var host = new HeadlessHost();
        (ThirdPersonController_Custom walker, Animator anim, _) = Build();
        host.Step(0.1);
        Input.SetVirtualAxis(Input.Horizontal, h);
        Input.SetVirtualAxis(Input.Vertical, v);
        // One frame passes with the stick held before the measurement, so the next covers a full
        // step: 6 units a second times 0.1 s is 0.6.
        host.Step(0.1);
        Vector3 start = walker.Transform.Position;
        host.Step(0.1);
        Assert.Equal(0.6f, Vector3.Distance(start, walker.Transform.Position), 3);
        Assert.Equal(1f, anim.GetFloat("Mag"), 5);

        Input.SetVirtualAxis(Input.Horizontal, 0f);
        Input.SetVirtualAxis(Input.Vertical, 0f);
        host.Step(0.1);
        Vector3 stop = walker.Transform.Position;
        // Without input there is no direction to face, so the body must keep this heading and not
        // swing back to zero.
        float yaw = walker.Transform.EulerAngles.Y;
        host.Step(0.1);
        Assert.Equal(stop, walker.Transform.Position);
        Assert.Equal(0f, anim.GetFloat("Mag"));
        Assert.Equal(yaw, walker.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Forward_walks_where_the_camera_looks_and_the_body_turns_the_short_way()
    {
        using var host = new HeadlessHost();
        (ThirdPersonController_Custom walker, _, Transform cam) = Build();
        walker.Transform.Rotation = Rotations.Euler(0f, 170f, 0f);
        cam.Rotation = Rotations.Euler(0f, -170f, 0f); // 190: only 20 degrees away across 180
        Input.SetVirtualAxis(Input.Vertical, 1f);
        host.Step(0.02);
        host.Step(0.02);
        float yaw = walker.Transform.EulerAngles.Y;
        // Two short steps catch the turn while it is under way; going the long way round would
        // take the yaw below 170.
        Assert.InRange(yaw, 170f, 190f);
        host.RunSeconds(1);
        Assert.Equal(190f, walker.Transform.EulerAngles.Y, 0);
        // The walker started at the origin, so its normalised position is the direction it walked
        // in.
        Vector3 dir = Vector3.Normalize(walker.Transform.Position);
        Assert.True(Vector3.Dot(dir, cam.Forward) > 0.99f);
    }
}
