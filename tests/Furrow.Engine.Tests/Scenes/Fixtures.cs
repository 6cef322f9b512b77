/*
 * Supplies the data types and components that the scene tests name in their JSON. Everything is
 * the target for field reading, event calls and cloning, with Objective as its nested plain data
 * and Crop as its enum. Order writes each lifecycle callback to one static list, which tests must
 * clear before they compare it.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Scenes;

public enum Crop
{
    Wheat,
    Cotton,
    /// <summary>
    /// The gap after Cotton (1) makes a number in a file differ from a position: "Kind": 7 must
    /// read as Corn.
    /// </summary>
    Corn = 7,
}

public sealed class Objective
{
    public string Message = "";
    public Crop Kind;
    public Transform? Start;
    public int[] Counts = [];
}

/// <summary>A component with one field of every kind scene files can set.</summary>
public sealed class Everything : Behaviour
{
    public int Count;
    public float Speed = 1f;
    public bool Flag;
    public string? Label;
    public Crop Kind;
    public Vector3 Offset;
    public Vector2 Size;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public GameObject? Target;
    public Transform? Point;
    public Everything? Peer;
    public GameObject[] Items = [];
    public List<float> Weights = [];
    public Objective? Goal;
    public List<Objective> Goals = [];
    public SceneEvent OnDone = new();
    public GameObject? Template;

    /// <summary>
    /// The attribute lets a scene file set this private field, and Secret lets a test read the
    /// result.
    /// </summary>
    [SceneData]
    private int _secret = 0;

    public int Secret => _secret;

    public int Calls;
    public string LastText = "";

    public void Ping() => Calls++;

    public void Say(string text) => LastText = text;

    public void Add(int n) => Calls += n;
}

/// <summary>Records the lifecycle order of scene loads across objects.</summary>
public sealed class Order : Behaviour
{
    public static readonly List<string> Log = [];

    protected internal override void Awake() => Log.Add(Name + ".Awake");

    protected internal override void OnEnable() => Log.Add(Name + ".OnEnable");

    protected internal override void Start() => Log.Add(Name + ".Start");

    protected internal override void OnDestroy() => Log.Add(Name + ".OnDestroy");
}
