using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// The scene's directional light (shining along its transform's forward), with the ambient
/// light, fog and sky colours that go with it. The last one enabled wins.
/// </summary>
public class Light : Behaviour
{
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;
    public Color AmbientColor = new(0.42f, 0.45f, 0.52f);
    public bool Fog = true;
    public Color FogColor = new(0.72f, 0.82f, 0.92f);
    public float FogStart = 60f;
    public float FogEnd = 260f;
    public Color SkyTopColor = new(0.33f, 0.55f, 0.86f);
    public Color SkyHorizonColor = new(0.78f, 0.87f, 0.95f);

    public Vector3 Direction => Transform.Forward;

    protected internal override void OnEnable() => RenderWorld.Lights.Add(this);

    protected internal override void OnDisable() => RenderWorld.Lights.Remove(this);
}
