using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The drone's keyboard: reports the keys held in each physics step to whoever listens.</summary>
public sealed class ControlPanel : Behaviour
{
    // Climb and descend are controls of their own, bound apart from the handbrake and the in-cab view.
    private readonly ControlAction SpeedUp = ControlBindings.Climb;
    private readonly ControlAction SpeedDown = ControlBindings.Descend;
    private KeyCode Forward = KeyCode.W;
    private KeyCode Back = KeyCode.S;
    private KeyCode Left = KeyCode.A;
    private KeyCode Right = KeyCode.D;
    private KeyCode TurnLeft = KeyCode.Q;
    private KeyCode TurnRight = KeyCode.E;
    private KeyCode MusicOffOn = KeyCode.M;
    private KeyCode[] keyCodes = [];
    private readonly List<PressedKeyCode> _held = new(8);

    [NotSceneData]
    public Action<PressedKeyCode[]>? KeyPressed;

    protected override void Awake()
    {
        // The first two slots are the climb and descend controls, read through their bindings.
        keyCodes = [KeyCode.None, KeyCode.None, Forward, Back, Left, Right, TurnLeft, TurnRight];
        _ = MusicOffOn;
    }

    protected override void FixedUpdate()
    {
        _held.Clear();
        if (ControlBindings.Held(SpeedUp))
            _held.Add(PressedKeyCode.SpeedUpPressed);
        if (ControlBindings.Held(SpeedDown))
            _held.Add(PressedKeyCode.SpeedDownPressed);
        for (int i = 2; i < keyCodes.Length; i++)
        {
            if (Input.GetKey(keyCodes[i]))
                _held.Add((PressedKeyCode)i);
        }
        KeyPressed?.Invoke([.. _held]);
    }
}
