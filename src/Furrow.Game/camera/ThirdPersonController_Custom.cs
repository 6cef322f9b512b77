/*
 * Turns the joystick axes into a camera-relative heading each frame, eases the character's facing
 * toward it, and walks along the heading itself, so movement doesn't wait for the turn.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Walks the on-foot character with the joystick, relative to where the camera looks.</summary>
public class ThirdPersonController_Custom : Behaviour
{
    private const float WalkSpeed = 6f;

    public CharacterMover? Charactor;
    public float rotationSpeed = 0.1f;

    [SceneData]
    private float turmSmoothVelocity;

    public Transform? Cam;
    public Animator? PlayerAnimator;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        float h = Input.GetAxis(Input.Horizontal);
        float v = Input.GetAxis(Input.Vertical);
        var d = new Vector3(h, 0f, v);
        // Normalizing a zero vector would give NaN; afterwards the length is 0 or about 1, so even
        // a slight tilt walks at full speed.
        if (d.Length() > 0f)
            d = Vector3.Normalize(d);
        if (d.Length() > 0.1f)
        {
            float camYaw = Cam.IsAlive() ? Cam!.EulerAngles.Y : 0f;
            // Stick fully right (1, 0) gives 90 degrees; with the camera at 30 the target is 120.
            float targetYaw = (MathF.Atan2(d.X, d.Z) * 57.29578f) + camYaw;
            float yaw = Damping.SmoothDampAngle(Transform.EulerAngles.Y, targetYaw, ref turmSmoothVelocity, rotationSpeed, dt);
            Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
            Vector3 walk = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, targetYaw, 0f));
            if (Charactor.IsAlive())
                Charactor!.Move(walk * WalkSpeed * dt);
        }
        PlayerAnimator?.SetFloat("Mag", d.Length());
    }
}
