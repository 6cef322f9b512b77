using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Follows a vehicle from behind at <see cref="Distance"/> and <see cref="Height"/>, or from the cab;
/// a wall between the vehicle and the camera pulls the camera in front of it.
/// </summary>
public class VehicleCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 8f;
    public float Height = 3f;

    /// <summary>True: distance and height come from the size of the target.</summary>
    public bool AutoFocus;
    public float PositionSmoothing = 6f;
    public float RotationSmoothing = 5f;

    /// <summary>How far above the target's origin the camera looks.</summary>
    public float LookHeight = 1.2f;

    /// <summary>Gap kept between the camera and a wall it is pulled in front of.</summary>
    public float WallMargin = 0.3f;
    public KeyCode ViewKey = KeyCode.C;
    public KeyCode ViewButton = KeyCode.GamepadY;
    public VehicleCameraView View;

    private VehicleController? _vehicle;
    private float _focusDistance = 8f;
    private float _focusHeight = 3f;
    private bool _snap = true;
    private bool _towing;

    public VehicleController? TargetVehicle => _vehicle;

    /// <summary>Follows <paramref name="target"/> from now on (its vehicle controller, if any, gives the cab point).</summary>
    public void SetTarget(GameObject? target)
    {
        if (target?.Transform != Target)
            _snap = true;
        Target = target?.Transform;
        _vehicle = target?.GetComponent<VehicleController>();
        if (target is not null)
            Focus(target);
    }

    public void SetTarget(Transform? target) => SetTarget(target?.GameObject);

    public void SetChaseView() => View = VehicleCameraView.Chase;

    public void ToggleView() => View = View == VehicleCameraView.Chase ? VehicleCameraView.Cab : VehicleCameraView.Chase;

    /// <summary>The distance and height auto-focus picked for the current target.</summary>
    public (float Distance, float Height) FocusSettings => (_focusDistance, _focusHeight);

    protected internal override void Start()
    {
        if (Target is not null && _vehicle is null)
            SetTarget(Target.GameObject);
    }

    protected internal override void Update()
    {
        if (Input.GetKeyDown(ViewKey) || Input.GetKeyDown(ViewButton))
            ToggleView();
    }

    protected internal override void LateUpdate()
    {
        if (!Target.IsAlive())
            return;
        float dt = Time.DeltaTime;
        Transform target = Target!;
        if (View == VehicleCameraView.Cab)
        {
            Vector3 eye = target.TransformPoint(_vehicle?.CabPoint ?? new Vector3(0f, LookHeight, 0f));
            Transform.Position = eye;
            Transform.Rotation = target.Rotation;
            return;
        }

        float distance = AutoFocus ? _focusDistance : Distance;
        float height = AutoFocus ? _focusHeight : Height;
        Vector3 heading = target.Forward;
        heading.Y = 0f;
        heading = heading.LengthSquared() > 1e-8f ? Vector3.Normalize(heading) : Vector3.UnitZ;
        Vector3 look = target.Position + new Vector3(0f, LookHeight, 0f);
        Vector3 wish = target.Position - (heading * distance) + new Vector3(0f, height, 0f);

        float t = _snap ? 1f : Mathf.Clamp01(PositionSmoothing * dt);
        Vector3 pos = Vector3.Lerp(Transform.Position, wish, t);
        Transform.Position = PullIn(look, pos, target);
        Quaternion rot = Rotations.LookRotation(look - Transform.Position, Rotations.WorldUp);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, rot, _snap ? 1f : Mathf.Clamp01(RotationSmoothing * dt));
        _snap = false;
    }

    /// <summary>Anything solid between the look point and the camera brings the camera in front of it; what it tows is not in the way.</summary>
    internal Vector3 PullIn(Vector3 look, Vector3 camera, Transform target) =>
        ViewCast.Pull(look, camera, _towing ? target.Parent ?? target : target, WallMargin);

    private void Focus(GameObject target)
    {
        // Size from the target's colliders: longer and taller vehicles get a wider view.
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        bool any = false;
        _towing = false;
        foreach (GameObject part in WithTrailers(target))
        {
            _towing |= part != target;
            foreach (Collider c in part.GetComponentsInChildren<Collider>())
            {
                if (c.IsTrigger || !c.InWorld)
                    continue;
                (Vector3 a, Vector3 b) = c.Bounds;
                min = Vector3.Min(min, a);
                max = Vector3.Max(max, b);
                any = true;
            }
        }
        Vector3 size = any ? max - min : new Vector3(2f, 2f, 4f);
        float length = MathF.Max(size.X, size.Z);
        _focusDistance = MathF.Max(5f, (length * 1.5f) + 2f);
        _focusHeight = MathF.Max(2f, (size.Y * 1.2f) + 0.5f);
    }

    /// <summary>The target and the siblings hinged to its body (a towed trolley), so the view takes in the whole train.</summary>
    private static IEnumerable<GameObject> WithTrailers(GameObject target)
    {
        yield return target;
        Rigidbody? body = target.GetComponent<Rigidbody>();
        Transform? parent = target.Transform.Parent;
        if (body is null || parent is null)
            yield break;
        foreach (Transform sibling in parent.Children)
        {
            if (sibling != target.Transform && sibling.GameObject.GetComponent<HingeJoint>() is { } hinge && hinge.ConnectedBody == body)
                yield return sibling.GameObject;
        }
    }
}
