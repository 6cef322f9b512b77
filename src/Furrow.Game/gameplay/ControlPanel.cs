using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The drone's keyboard: reports the keys held in each physics step to whoever listens.</summary>
public sealed class ControlPanel : Behaviour
{
    // The scene may take these two off the keyboard when its climb and descend buttons have keys of their own.
    [SceneData]
    private KeyCode SpeedUp = KeyCode.Space;
    [SceneData]
    private KeyCode SpeedDown = KeyCode.C;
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
        keyCodes = [SpeedUp, SpeedDown, Forward, Back, Left, Right, TurnLeft, TurnRight];
        _ = MusicOffOn;
    }

    protected override void FixedUpdate()
    {
        _held.Clear();
        for (int i = 0; i < keyCodes.Length; i++)
        {
            if (Input.GetKey(keyCodes[i]))
                _held.Add((PressedKeyCode)i);
        }
        KeyPressed?.Invoke([.. _held]);
    }
}
