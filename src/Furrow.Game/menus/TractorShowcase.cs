using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The menu's tractor on its turning stand, wearing the colour of the chosen variant.</summary>
public sealed class TractorShowcase : Behaviour
{
    public MeshRenderer? Body;
    /// <summary>One model per variant, in the order of the variants.</summary>
    public Mesh?[] Models = [];
    /// <summary>Degrees per second about the vertical axis.</summary>
    public float TurnSpeed = 12f;

    [SceneData]
    private float angle;

    protected override void Update()
    {
        angle = (angle + (TurnSpeed * Time.DeltaTime)) % 360f;
        Transform.LocalEulerAngles = new Vector3(0f, angle, 0f);
        int v = MainMenu_Manager.player_No;
        if (Body.IsAlive() && v >= 0 && v < Models.Length && Models[v] is { } model && !ReferenceEquals(Body.CustomMesh, model))
            Body.CustomMesh = model;
    }
}
