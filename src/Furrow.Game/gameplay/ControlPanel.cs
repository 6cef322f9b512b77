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
    private readonly ControlAction TurnLeft = ControlBindings.TurnLeft;
    private readonly ControlAction TurnRight = ControlBindings.TurnRight;
    private KeyCode MusicOffOn = KeyCode.M;
    private KeyCode[] keyCodes = [];
    private readonly List<PressedKeyCode> _held = new(8);

    [NotSceneData]
    public Action<PressedKeyCode[]>? KeyPressed;

    protected override void Awake()
    {
        // Climb, descend and the turns are read through their bindings; the rest are the movement keys.
        keyCodes = [KeyCode.None, KeyCode.None, Forward, Back, Left, Right, KeyCode.None, KeyCode.None];
        _ = MusicOffOn;
    }

    protected override void FixedUpdate()
    {
        _held.Clear();
        if (ControlBindings.Held(SpeedUp))
            _held.Add(PressedKeyCode.SpeedUpPressed);
        if (ControlBindings.Held(SpeedDown))
            _held.Add(PressedKeyCode.SpeedDownPressed);
        for (int i = 2; i < 6; i++)
        {
            if (Input.GetKey(keyCodes[i]))
                _held.Add((PressedKeyCode)i);
        }
        if (ControlBindings.Held(TurnLeft))
            _held.Add(PressedKeyCode.TurnLeftPressed);
        if (ControlBindings.Held(TurnRight))
            _held.Add(PressedKeyCode.TurnRightPressed);
        KeyPressed?.Invoke([.. _held]);
    }
}
