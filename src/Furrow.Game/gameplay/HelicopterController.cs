using System.Globalization;
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The drone's flight: lift, turning torque, forward force and a visual tilt on its body every
/// physics step, from the flight stick, the drag axis, the climb and descend buttons and the keyboard.
/// </summary>
public sealed class HelicopterController : Behaviour
{
    public AudioSource? HelicopterSound;
    public ControlPanel? ControlPanel;
    public Rigidbody? HelicopterModel;
    public HeliRotorController?[] Propeller = [];
    public float TurnForce = 2f;
    public float ForwardForce = 5f;
    public float ForwardTiltForce = 30f;
    public float TurnTiltForce = 45f;
    public float EffectiveHeight = 0.1f;
    public float startingHeight;
    public float turnTiltForcePercent = 1f;
    public float turnForcePercent = 0.8f;
    private float _engineForce;
    public bool Up;
    public bool Down;
    public bool Right;
    public bool Left;
    public bool StartCheck;
    public GameObject? StartBtn;
    public GameObject?[] OtherHeliBtns = [];
    private Vector2 hMove;
    private Vector2 hTilt;
    private float hTurn;
    public bool IsOnGround = true;

    /// <summary>How far the engine value moves per second while the climb or descend button is held (1: by the step time).</summary>
    public float EngineStep = 1f;

    /// <summary>Push of one climbing step, times mass and step time.</summary>
    public float ClimbForce = 300f;

    /// <summary>Push of one descending step, times mass and step time.</summary>
    public float DescendForce = 400f;

    // What the drone stands on or leans against now (the flag above only remembers the last touch).
    private int _touching;

    public float EngineForce
    {
        get => _engineForce;
        set
        {
            foreach (HeliRotorController? rotor in Propeller)
            {
                if (rotor is not null)
                    rotor.RotarSpeed = Math.Clamp(value * 200f, 0f, 3000f);
            }
            if (HelicopterSound is not null)
                HelicopterSound.Pitch = Math.Clamp(value / 40f, 0f, 1.2f);
            if (UIGameController.runtime?.EngineForceView is { } label)
                label.Content = string.Format(CultureInfo.InvariantCulture, "Engine value [ {0} ] ", (int)value);
            _engineForce = value;
        }
    }

    public Vector2 Tilt => hTilt;

    /// <summary>Whether the player flies this drone now (always, in a scene without a roster).</summary>
    public bool Flown => GamePlayManager.instance is not { } gm || !gm.ActivePlayer.IsAlive() || ReferenceEquals(gm.ActivePlayer, GameObject);

    public float TurnValue => hTurn;

    private static float Lerp(float a, float b, float t) => a + ((b - a) * Mathf.Clamp01(t));

    protected override void Start()
    {
        if (ControlPanel is not null)
            ControlPanel.KeyPressed += OnKeyPressed;
    }

    protected override void OnDestroy()
    {
        if (ControlPanel is not null)
            ControlPanel.KeyPressed -= OnKeyPressed;
    }

    protected override void FixedUpdate()
    {
        Rigidbody? body = HelicopterModel;
        if (body is null)
            return;
        float dt = Time.FixedDeltaTime;
        float mass = body.Mass;

        float r = EffectiveHeight == 0f ? 1f : Mathf.Clamp01(body.Transform.Position.Y / EffectiveHeight);
        float lift = Lerp(0f, EngineForce, 1f - r) * mass;
        body.AddRelativeForce(new Vector3(0f, lift, 0f));

        // The stick is the player's: a drone waiting for a hand-over sits still while a tractor is driven.
        bool flown = Flown;
        float h = flown ? Input.GetAxis(Input.Horizontal) : 0f;
        float x = h != 0f || !flown ? h : Input.GetAxis(Input.MouseX);
        float v = flown ? Input.GetAxis(Input.Vertical) : 0f;
        float turn = TurnForce * Lerp(x, x * (turnTiltForcePercent - MathF.Abs(v)), MathF.Max(0f, v));
        hTurn = Lerp(hTurn, turn, dt * TurnForce);
        body.AddRelativeTorque(new Vector3(0f, hTurn * mass, 0f));
        if (v > 0f)
            body.AddRelativeForce(new Vector3(0f, 0f, MathF.Max(0f, v * ForwardForce * mass)));
        else if (v < 0f)
            body.AddRelativeForce(new Vector3(0f, 0f, v * ForwardForce * mass));

        // A drone standing on something sits level on its skids: tilted against an edge it was
        // pressed into the ground and could sink through it.
        bool standing = _touching > 0;
        float level = standing ? 0f : 1f;
        hTilt.X = Lerp(hTilt.X, h * TurnTiltForce * level, standing ? dt * 10f : dt);
        hTilt.Y = Lerp(hTilt.Y, v * ForwardTiltForce * level, standing ? dt * 10f : dt);
        Transform t = body.Transform;
        t.LocalEulerAngles = new Vector3(hTilt.Y, t.LocalEulerAngles.Y, -hTilt.X);

        if (Up)
            UpwardMove();
        if (Down)
            DownWardMove();
    }

    public void UpwardMove()
    {
        Up = true;
        float dt = Time.FixedDeltaTime;
        if (EngineForce < 0.1f)
        {
            EngineForce += dt * EngineStep;
            HelicopterModel?.AddForce(new Vector3(0f, ClimbForce * (HelicopterModel?.Mass ?? 0f) * dt, 0f));
        }
        if (EffectiveHeight < 0.1f)
            EffectiveHeight += dt;
    }

    public void DownWardMove()
    {
        Down = true;
        float dt = Time.FixedDeltaTime;
        if (EngineForce >= -2f)
        {
            EngineForce -= dt * EngineStep;
            HelicopterModel?.AddForce(new Vector3(0f, -DescendForce * (HelicopterModel?.Mass ?? 0f) * dt, 0f));
        }
        if (EffectiveHeight > -2f)
            EffectiveHeight -= 2f * dt;
    }

    /// <summary>
    /// A cutscene's take-off: the rotors turn and the engine sounds as if it ran at
    /// <paramref name="RotorSpeed"/> degrees a second, while the engine value stays as it is.
    /// </summary>
    public void SpinRotors(float RotorSpeed)
    {
        foreach (HeliRotorController? rotor in Propeller)
        {
            if (rotor is not null)
                rotor.RotarSpeed = RotorSpeed;
        }
        if (HelicopterSound is not null)
            HelicopterSound.Pitch = Math.Clamp(RotorSpeed / 200f / 40f, 0f, 1.2f);
    }

    public void UpCancel() => Up = false;

    public void DownCancel() => Down = false;

    public void EngineStart()
    {
        StartCheck = true;
        StartBtn?.SetActive(false);
        Invoke(nameof(otherBtnOn), 1f);
    }

    public void otherBtnOn()
    {
        foreach (GameObject? b in OtherHeliBtns)
            b?.SetActive(true);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        IsOnGround = true;
        _touching++;
    }

    protected override void OnCollisionExit(Collision collision)
    {
        IsOnGround = false;
        _touching = Math.Max(0, _touching - 1);
    }

    protected override void OnDisable() => _touching = 0;

    public void OnKeyPressed(PressedKeyCode[] obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        float dt = Time.FixedDeltaTime;
        float dy = hMove.Y > 0f ? -dt : hMove.Y < 0f ? dt : 0f;
        float dx = hMove.X > 0f ? -dt : hMove.X < 0f ? dt : 0f;
        foreach (PressedKeyCode key in Flown ? obj : [])
        {
            switch (key)
            {
                case PressedKeyCode.SpeedUpPressed:
                    EngineForce += 0.1f;
                    break;
                case PressedKeyCode.SpeedDownPressed:
                    EngineForce -= 0.12f;
                    if (EngineForce < 0f)
                        EngineForce = 0f;
                    break;
                case PressedKeyCode.ForwardPressed when !IsOnGround:
                    dy = dt;
                    break;
                case PressedKeyCode.BackPressed when !IsOnGround:
                    dy = -dt;
                    break;
                case PressedKeyCode.LeftPressed when !IsOnGround:
                    dx = -dt;
                    break;
                case PressedKeyCode.RightPressed when !IsOnGround:
                    dx = dt;
                    break;
                case PressedKeyCode.TurnLeftPressed when !IsOnGround:
                    HelicopterModel?.AddRelativeTorque(new Vector3(0f, -(turnForcePercent - MathF.Abs(hMove.Y)) * HelicopterModel.Mass, 0f));
                    break;
                case PressedKeyCode.TurnRightPressed when !IsOnGround:
                    HelicopterModel?.AddRelativeTorque(new Vector3(0f, (turnForcePercent - MathF.Abs(hMove.Y)) * HelicopterModel.Mass, 0f));
                    break;
            }
        }
        _ = (dx, dy);
        bool flown = Flown;
        hMove.X = flown ? Math.Clamp(Input.GetAxis(Input.Horizontal), -1f, 1f) : 0f;
        hMove.Y = flown ? Math.Clamp(Input.GetAxis(Input.Vertical), -1f, 1f) : 0f;
    }
}
