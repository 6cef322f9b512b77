using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A raycast-wheel vehicle on the rigid body of its object: spring and damper suspension, an engine
/// with automatic gears, brakes, a handbrake on the rear wheels, speed-sensitive steering and tyre
/// grip limited by a friction circle. Driven by <see cref="VehicleInput"/> while it can be controlled.
/// </summary>
public class VehicleController : Behaviour, ICheckedSceneData
{
    private const float MsToKmh = 3.6f;

    /// <summary>Below this speed (m/s) with no pedal the brakes hold the vehicle still.</summary>
    private const float HoldSpeed = 1f;

    /// <summary>Slowing (m/s²) with the engine on and no pedal.</summary>
    private const float EngineBraking = 0.8f;

    public VehicleWheel[] Wheels = [];
    public float SuspensionLength = 0.4f;

    /// <summary>Spring rate per wheel as a share of the weight it carries per metre of travel.</summary>
    public float SpringStiffness = 6f;
    public float SpringDamping = 0.35f;

    /// <summary>Top speed in km/h with the 1.0 preset scale.</summary>
    public float TopSpeed = 40f;
    public float ReverseSpeed = 12f;

    /// <summary>Peak drive force as a share of the vehicle's weight.</summary>
    public float DriveForce = 0.45f;
    public float BrakeForce = 0.9f;
    public float MaxSteerAngle = 35f;
    public float[] GearRatios = [3.2f, 2.1f, 1.5f, 1.1f];
    public float IdleRpm = 800f;
    public float MaxRpm = 2600f;

    /// <summary>Top speed in km/h while an implement works the ground (0: no lower limit).</summary>
    public float WorkingTopSpeed;

    /// <summary>True while an implement works the ground: the top speed drops to <see cref="WorkingTopSpeed"/>.</summary>
    public bool Working
    {
        get => _workLeft > 0f;
        set => _workLeft = value ? float.PositiveInfinity : 0f;
    }

    /// <summary>Steering comes back to centre this many times faster than it turns out, and faster again at speed.</summary>
    public float SteerReturn = 2f;

    private float _workLeft;

    /// <summary>An implement worked the ground just now: the machine pulls as a working one for a while.</summary>
    public void WorkFor(float seconds)
    {
        if (seconds > _workLeft)
            _workLeft = seconds;
    }

    /// <summary>Local point of the driver's eyes, for the in-cab camera view.</summary>
    public Vector3 CabPoint = new(0f, 1.8f, 0f);

    /// <summary>The handling applied by the registry; null means the registry's current preset.</summary>
    [NotSceneData]
    public HandlingPreset? Handling;

    private Rigidbody? _body;
    private IEngineSound? _sound;
    private bool _canControl = true;
    private bool _engineOn = true;
    private float _steerAngle;

    public Rigidbody? Body => _body;

    /// <summary>True while the player may drive this vehicle; taking over a stopped one starts its engine.</summary>
    public bool CanControl
    {
        get => _canControl;
        set
        {
            if (value && !_canControl && !_engineOn)
                StartEngine();
            _canControl = value;
        }
    }

    public bool EngineRunning => _engineOn;

    /// <summary>Current speed in km/h; never negative. Writing 0 stops the vehicle where it is.</summary>
    public float Speed
    {
        get => _body is null ? 0f : _body.Velocity.Length() * MsToKmh;
        set
        {
            if (_body is null)
                return;
            Vector3 v = _body.Velocity;
            float len = v.Length();
            float target = MathF.Max(0f, value) / MsToKmh;
            _body.Velocity = len < 1e-5f ? Transform.Forward * target : v * (target / len);
            if (target == 0f)
                _body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>1 while moving forward (or standing), -1 while rolling backwards.</summary>
    public int Direction { get; private set; } = 1;

    /// <summary>Speed along the vehicle's forward axis in m/s (negative in reverse).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>1..n forward, -1 reverse.</summary>
    public int Gear { get; private set; } = 1;

    public float Rpm { get; private set; }

    /// <summary>Engine sound pitch that follows the revs (0.6 at idle .. 1.6 at the limit).</summary>
    public float EnginePitch => _engineOn ? 0.6f + (Mathf.InverseLerp(IdleRpm, MaxRpm, Rpm) * 1.0f) : 0f;

    public float SteerAngle => _steerAngle;

    public HandlingPreset CurrentHandling => Handling ?? VehicleRegistry.CurrentPreset;

    public float EffectiveTopSpeed => (Working && WorkingTopSpeed > 0f ? MathF.Min(TopSpeed, WorkingTopSpeed) : TopSpeed) * CurrentHandling.TopSpeedScale;

    // Inputs of the last step, for tests and the HUD.
    public float ThrottleInput { get; private set; }

    public float BrakeInput { get; private set; }

    public float SteerInput { get; private set; }

    public bool HandbrakeInput { get; private set; }

    /// <summary>When set, this replaces the player's input (tests, AI, hand-overs).</summary>
    [NotSceneData]
    public Func<VehicleController, (float Throttle, float Brake, float Steer, bool Handbrake)>? InputOverride;

    /// <summary>A wheel visual is posed every step: on the vehicle's own body (or outside the
    /// vehicle) that pose would fight the physics and turn it non-finite.</summary>
    string? ICheckedSceneData.SceneDataFault()
    {
        for (int i = 0; i < Wheels.Length; i++)
        {
            if (Wheels[i] is not { } w)
                return $"Wheels[{i}]: expected a wheel";
            if (w.Visual is not { } visual)
                continue;
            if (visual == Transform)
                return $"Wheels[{i}].Visual: refers to the vehicle itself; a wheel visual must be an object below it";
            if (!visual.IsChildOf(Transform))
                return $"Wheels[{i}].Visual: '{visual.GameObject.Name}' is not below the vehicle";
            if (visual.GameObject.GetComponent<Rigidbody>() is not null)
                return $"Wheels[{i}].Visual: '{visual.GameObject.Name}' is a physics body; a wheel visual must be a plain object";
        }
        return null;
    }

    public void StopEngine()
    {
        _engineOn = false;
        Speed = 0f;
        Rpm = 0f;
        _sound?.SetEngine(false, 0f);
    }

    public void StartEngine()
    {
        _engineOn = true;
        Rpm = IdleRpm;
    }

    protected internal override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        if (_body is not null)
            _body.CanSleep = false;
        _sound = GetComponentInChildren<IEngineSound>(includeInactive: true);
        Rpm = IdleRpm;
    }

    protected internal override void OnEnable() => VehicleRegistry.Track(this);

    protected internal override void OnDisable() => VehicleRegistry.Untrack(this);

    protected internal override void FixedUpdate()
    {
        if (_body is null)
            return;
        float dt = Time.FixedDeltaTime;
        if (_workLeft > 0f && !float.IsPositiveInfinity(_workLeft))
            _workLeft = MathF.Max(0f, _workLeft - dt);
        ReadInput();
        StepContext s = BeginStep(_body, dt);
        UpdateSteering(in s);
        (float drive, float brake) = ResolvePedals();
        UpdateGearbox(drive);
        // Wheels on the ground as the last step left them; the wheel pass probes afresh.
        int grounded = CountGrounded();
        DriveCommand cmd = PlanDrive(in s, drive, brake, grounded);
        ApplyWheelForces(in s, in cmd);
        ApplyStabilityAssist(in s, grounded);
        _sound?.SetEngine(_engineOn, EnginePitch);
    }

    /// <summary>What every part of one fixed step works from, read once at its start.</summary>
    private readonly record struct StepContext(
        Rigidbody Body, float Dt, HandlingPreset Handling, Vector3 Up, Vector3 Forward, float Mass, float Weight, float Top);

    /// <summary>The pedals as the wheels take them this step.</summary>
    private readonly record struct DriveCommand(float Drive, float Brake, float Force, int Driven, float MassPerWheel)
    {
        public bool Idle => Drive == 0f && Brake == 0f;
    }

    private void ReadInput()
    {
        if (InputOverride is not null)
        {
            (float t, float b, float s, bool hb) = InputOverride(this);
            (ThrottleInput, BrakeInput, SteerInput, HandbrakeInput) = (Mathf.Clamp01(t), Mathf.Clamp01(b), Math.Clamp(s, -1f, 1f), hb);
            return;
        }
        if (!_canControl || !_engineOn)
        {
            (ThrottleInput, BrakeInput, SteerInput, HandbrakeInput) = (0f, 0f, 0f, false);
            return;
        }
        ThrottleInput = VehicleInput.ReadThrottle();
        BrakeInput = VehicleInput.ReadBrake();
        SteerInput = VehicleInput.ReadSteer();
        HandbrakeInput = VehicleInput.ReadHandbrake();
    }

    private StepContext BeginStep(Rigidbody body, float dt)
    {
        HandlingPreset h = CurrentHandling;
        Vector3 up = Transform.Up;
        Vector3 forward = Transform.Forward;
        Vector3 velocity = body.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, forward);
        if (ForwardSpeed > 0.05f)
            Direction = 1;
        else if (ForwardSpeed < -0.05f)
            Direction = -1;

        float mass = MathF.Max(body.Mass, 1f);
        float weight = mass * 9.81f;
        float top = EffectiveTopSpeed / MsToKmh;
        return new StepContext(body, dt, h, up, forward, mass, weight, top);
    }

    // ---- steering -----------------------------------------------------------------------------

    /// <summary>Speed-sensitive steering: less lock as speed builds, turned at the preset's rate.</summary>
    private void UpdateSteering(in StepContext s)
    {
        HandlingPreset h = s.Handling;
        float lockShare = Mathf.Lerp(1f, h.SteerAtSpeed, MathF.Abs(ForwardSpeed) / MathF.Max(s.Top, 1f));
        float wish = SteerInput * MaxSteerAngle * lockShare;
        // Let go, the wheels come back quickly, as a castor-loaded wheel does, and quicker the faster it rolls.
        bool returning = MathF.Abs(wish) < MathF.Abs(_steerAngle) || wish * _steerAngle < 0f;
        float speedShare = Mathf.Clamp01(MathF.Abs(ForwardSpeed) / MathF.Max(s.Top, 1f));
        float rate = returning ? h.SteerRate * SteerReturn * (1f + speedShare) : h.SteerRate;
        _steerAngle = Mathf.MoveTowards(_steerAngle, wish, rate * s.Dt);
    }

    /// <summary>Wheels that steer behind the middle (a harvester's) turn the other way, so the machine still goes where it is steered.</summary>
    private float WheelSteer(VehicleWheel w) => w.Position.Z < 0f ? -_steerAngle : _steerAngle;

    // ---- drive --------------------------------------------------------------------------------

    /// <summary>Automatic drive: the brake pedal reverses once the vehicle is (nearly) still.</summary>
    private (float Drive, float Brake) ResolvePedals()
    {
        float drive = 0f;
        float brake = 0f;
        if (_engineOn)
        {
            if (ThrottleInput > 0f && ForwardSpeed > -0.5f)
                drive = ThrottleInput;
            else if (ThrottleInput > 0f)
                brake = ThrottleInput;
            if (BrakeInput > 0f && ForwardSpeed < 0.5f)
                drive -= BrakeInput;
            else if (BrakeInput > 0f)
                brake = MathF.Max(brake, BrakeInput);
        }
        else
        {
            brake = 1f;
        }
        return (drive, brake);
    }

    /// <summary>Engine pull through the gears (or in reverse), faded out towards the top speed.</summary>
    private DriveCommand PlanDrive(in StepContext s, float drive, float brake, int grounded)
    {
        HandlingPreset h = s.Handling;
        int driven = 0;
        foreach (VehicleWheel w in Wheels)
            driven += w.Drive ? 1 : 0;
        float massPerWheel = s.Mass / Math.Max(1, grounded);

        float driveForce = 0f;
        if (drive > 0f)
            driveForce = drive * DriveForce * h.PowerScale * s.Weight * GearPull() * Falloff(ForwardSpeed, s.Top);
        else if (drive < 0f)
            driveForce = drive * DriveForce * h.PowerScale * s.Weight * Falloff(-ForwardSpeed, ReverseSpeed / MsToKmh);
        return new DriveCommand(drive, brake, driveForce, driven, massPerWheel);
    }

    private void UpdateGearbox(float drive)
    {
        if (!_engineOn)
        {
            Rpm = 0f;
            return;
        }
        int gears = Math.Max(1, GearRatios.Length);
        float top = MathF.Max(EffectiveTopSpeed / MsToKmh, 1f);
        float speed = MathF.Abs(ForwardSpeed);
        if (drive < 0f || ForwardSpeed < -0.5f)
        {
            Gear = -1;
        }
        else
        {
            if (Gear < 1)
                Gear = 1;
            // Each gear covers an equal slice of the speed range.
            float band = top / gears;
            float inGear = (speed - ((Gear - 1) * band)) / band;
            if (inGear > 1.05f && Gear < gears)
                Gear++;
            else if (inGear < -0.1f && Gear > 1)
                Gear--;
        }
        float share;
        if (Gear < 0)
            share = speed / MathF.Max(ReverseSpeed / MsToKmh, 1f);
        else
        {
            float band = top / gears;
            share = (speed - ((Gear - 1) * band)) / band;
        }
        float target = IdleRpm + ((MaxRpm - IdleRpm) * Mathf.Clamp01(MathF.Max(share, MathF.Abs(drive) * 0.3f)));
        Rpm = Mathf.MoveTowards(Rpm, target, 4000f * Time.FixedDeltaTime);
    }

    private float GearPull()
    {
        if (GearRatios.Length == 0 || Gear < 1)
            return 1f;
        float first = GearRatios[0];
        float r = GearRatios[Math.Min(Gear, GearRatios.Length) - 1];
        return 0.6f + (0.4f * r / first * 1.2f);
    }

    private static float Falloff(float speed, float top)
    {
        if (top <= 0f)
            return 0f;
        // Full pull up to 90 % of the top speed, none at it.
        return Mathf.Clamp01((top - speed) / (0.1f * top));
    }

    /// <summary>Force along one wheel: its share of the drive, then brakes or rolling resistance.</summary>
    private float WheelPull(in StepContext s, in DriveCommand cmd, VehicleWheel w, float vLong)
    {
        float lon = 0f;
        if (w.Drive && cmd.Driven > 0)
            lon += cmd.Force / cmd.Driven;
        float brakeShare = cmd.Brake;
        if (HandbrakeInput && w.Handbrake)
            brakeShare = 1f;
        if (cmd.Idle && MathF.Abs(ForwardSpeed) < HoldSpeed)
            brakeShare = 1f; // hold still instead of creeping off the bounce of a placement
        if (brakeShare > 0f)
        {
            float stop = -vLong * cmd.MassPerWheel / s.Dt;
            float cap = brakeShare * BrakeForce * s.Weight / MathF.Max(1, Wheels.Length) * 2f;
            lon += Math.Clamp(stop, -cap, cap);
        }
        else if (cmd.Drive == 0f)
        {
            lon += -vLong * 0.02f * cmd.MassPerWheel; // rolling resistance
            if (w.Drive && _engineOn && cmd.Driven > 0)
            {
                // Engine braking through the driven wheels, shared so the whole machine slows alike.
                float slow = EngineBraking * s.Mass / cmd.Driven;
                lon += Math.Clamp(-vLong * cmd.MassPerWheel / s.Dt, -slow, slow);
            }
        }
        return lon;
    }

    // ---- wheel forces -------------------------------------------------------------------------

    private int CountGrounded()
    {
        int grounded = 0;
        foreach (VehicleWheel w in Wheels)
            grounded += w.Grounded ? 1 : 0;
        return grounded;
    }

    private void ApplyWheelForces(in StepContext s, in DriveCommand cmd)
    {
        Vector3 up = s.Up;
        Vector3 com = s.Body.WorldCenterOfMass;

        for (int i = 0; i < Wheels.Length; i++)
        {
            VehicleWheel w = Wheels[i];
            Vector3 mount = Transform.TransformPoint(w.Position);
            float reach = SuspensionLength + w.Radius;
            if (!Physics.Raycast(mount, -up, out RaycastHit hit, reach, s.Body))
            {
                w.Grounded = false;
                w.Compression = 0f;
                PlaceVisual(w, mount - (up * SuspensionLength), s.Dt, ForwardSpeed);
                continue;
            }
            w.Grounded = true;
            float travel = reach - hit.Distance;
            w.Compression = Mathf.Clamp01(travel / SuspensionLength);

            Vector3 pointVel = s.Body.GetPointVelocity(hit.Point);
            float load = ApplySuspension(in s, mount, travel, pointVel, GroundNormal(in hit, s.Up));
            float vLong = ApplyGrip(in s, in cmd, w, hit, load, pointVel, com);
            PlaceVisual(w, hit.Point + (up * w.Radius), s.Dt, vLong);
        }
    }

    /// <summary>A ray that starts inside the ground (a vehicle set down too low) meets it with no normal.</summary>
    private static Vector3 GroundNormal(in RaycastHit hit, Vector3 up)
    {
        Vector3 n = hit.Normal;
        return n.LengthSquared() > 0.25f && float.IsFinite(n.X + n.Y + n.Z) ? n : up;
    }

    /// <summary>
    /// Spring and damper push at the mount, square to the ground: along the ground the tyre takes it,
    /// so a machine sitting nose-down does not push itself along. Returns the wheel's load, downforce included.
    /// </summary>
    private float ApplySuspension(in StepContext s, Vector3 mount, float travel, Vector3 pointVel, Vector3 ground)
    {
        Vector3 up = s.Up;
        float springK = SpringStiffness * (s.Weight / MathF.Max(1, Wheels.Length)) / SuspensionLength;
        float damper = 2f * SpringDamping * MathF.Sqrt(springK * (s.Mass / MathF.Max(1, Wheels.Length)));
        float load = MathF.Max(0f, (springK * travel) - (damper * Vector3.Dot(pointVel, up)));
        load += Downforce(in s);
        s.Body.AddForceAtPosition(ground * (load * MathF.Max(0f, Vector3.Dot(up, ground))), mount);
        return load;
    }

    /// <summary>Tyre forces at the contact within the friction circle; returns the wheel's rolling speed.</summary>
    private float ApplyGrip(in StepContext s, in DriveCommand cmd, VehicleWheel w, in RaycastHit hit, float load, Vector3 pointVel, Vector3 com)
    {
        HandlingPreset h = s.Handling;
        Vector3 up = s.Up;
        Vector3 n = GroundNormal(in hit, up);
        Quaternion steer = w.Steer ? Rotations.AngleAxis(WheelSteer(w), up) : Quaternion.Identity;
        Vector3 wFwd = Vector3.Transform(s.Forward, steer);
        wFwd = Vector3.Normalize(wFwd - (n * Vector3.Dot(wFwd, n)));
        Vector3 wRight = Vector3.Normalize(Vector3.Cross(n, wFwd));
        float vLong = Vector3.Dot(pointVel, wFwd);
        float vLat = Vector3.Dot(pointVel, wRight);

        bool rear = !w.Steer;
        float mu = rear ? h.GripRear : h.GripFront;
        if (HandbrakeInput && w.Handbrake)
            mu *= h.HandbrakeGrip;

        // Sideways: cancel the slip this step, within the tyre's grip.
        float lat = -vLat * cmd.MassPerWheel / s.Dt;
        float lon = WheelPull(in s, in cmd, w, vLong);

        float limit = mu * load;
        Vector2 f = new(lon, lat);
        if (f.Length() > limit && f.Length() > 0f)
            f *= limit / f.Length();
        // Tyre forces act at the height of the centre of mass so full lock does not roll the body.
        Vector3 at = hit.Point + (up * Vector3.Dot(com - hit.Point, up));
        s.Body.AddForceAtPosition((wFwd * f.X) + (wRight * f.Y), at);
        return vLong;
    }

    private void PlaceVisual(VehicleWheel w, Vector3 center, float dt, float rollSpeed)
    {
        if (w.Visual is null)
            return;
        w.SpinDegrees = Rotations.Wrap360(w.SpinDegrees + (rollSpeed / MathF.Max(w.Radius, 0.05f) * Mathf.Rad2Deg * dt));
        w.Visual.Position = center;
        float yaw = w.Steer ? WheelSteer(w) : 0f;
        w.Visual.Rotation = Transform.Rotation * Rotations.Euler(w.SpinDegrees, yaw, 0f);
    }

    // ---- stability ----------------------------------------------------------------------------

    /// <summary>Extra wheel load that grows with the square of the speed.</summary>
    private float Downforce(in StepContext s) =>
        s.Handling.Downforce * s.Weight / MathF.Max(1, Wheels.Length) * (ForwardSpeed * ForwardSpeed) / 900f;

    /// <summary>
    /// Pulls the yaw rate towards the one the steering asks for, while any wheel touches the ground.
    /// A trailer steers nothing and follows its tow bar: holding it straight would stop it turning.
    /// </summary>
    private void ApplyStabilityAssist(in StepContext s, int grounded)
    {
        HandlingPreset h = s.Handling;
        if (h.StabilityAssist > 0f && grounded > 0 && Steers())
        {
            Vector3 up = s.Up;
            Vector3 av = s.Body.AngularVelocity;
            float yaw = Vector3.Dot(av, up);
            float wishYaw = ForwardSpeed * MathF.Tan(_steerAngle * Mathf.Deg2Rad) / MathF.Max(WheelBase(), 0.5f);
            s.Body.AddTorque(up * ((wishYaw - yaw) * h.StabilityAssist * s.Mass * 2f));
        }
    }

    private bool Steers()
    {
        foreach (VehicleWheel w in Wheels)
        {
            if (w.Steer)
                return true;
        }
        return false;
    }

    private float WheelBase()
    {
        float min = float.MaxValue;
        float max = float.MinValue;
        foreach (VehicleWheel w in Wheels)
        {
            min = MathF.Min(min, w.Position.Z);
            max = MathF.Max(max, w.Position.Z);
        }
        return Wheels.Length == 0 ? 1f : max - min;
    }
}
