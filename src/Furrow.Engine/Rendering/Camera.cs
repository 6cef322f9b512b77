using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// A viewpoint. Cameras draw in order of <see cref="Depth"/>, to the screen or to their
/// <see cref="TargetTexture"/>. Looks along its transform's forward (+Z), Y up.
/// </summary>
public class Camera : Behaviour
{
    public bool Orthographic;
    public float FieldOfView = 60f;
    public float OrthographicSize = 5f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public CameraClearFlags ClearFlags = CameraClearFlags.Skybox;
    public Color BackgroundColor = new(0.19f, 0.3f, 0.47f);
    public float Depth;
    /// <summary>The layers this camera draws, bit n for layer n (see <see cref="Layers"/>); all by default.</summary>
    public int CullingMask = Layers.Everything;
    /// <summary>Width and height in pixels of a texture to draw into; zero draws to the screen.</summary>
    public Vector2 TargetTextureSize;
    /// <summary>A texture camera skips this frame and its texture keeps what it drew last (a map refreshed at its own pace).</summary>
    public bool HoldTexture;
    /// <summary>Whether the scene's fog reaches this camera's view; a map seen from high above leaves it out.</summary>
    public bool Fog = true;

    private RenderTexture? _target;

    public static Camera? Main => RenderWorld.MainCamera;

    public RenderTexture? TargetTexture
    {
        get
        {
            if (_target is null && TargetTextureSize.X >= 1 && TargetTextureSize.Y >= 1)
                _target = new RenderTexture((int)TargetTextureSize.X, (int)TargetTextureSize.Y, Name + " target");
            return _target;
        }
        set => _target = value;
    }

    public float Aspect => TargetTexture is { } t ? (float)t.Width / t.Height : (float)Screen.Width / Screen.Height;

    /// <summary>World to view: view space is left-handed like the world, +Z into the screen.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Cameras ignore scale.
            Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out Matrix4x4 v) ? v : Matrix4x4.Identity;
        }
    }

    /// <summary>View to clip space as OpenGL wants it (depth -1..1), for the given width/height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = MathF.Max(1e-3f, NearClipPlane), f = MathF.Max(n + 1e-3f, FarClipPlane);
        aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 1f;
        float sx, sy;
        var m = default(Matrix4x4);
        if (Orthographic)
        {
            sy = 1f / MathF.Max(1e-4f, OrthographicSize);
            sx = sy / aspect;
            m.M11 = sx;
            m.M22 = sy;
            m.M33 = 2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
            return m;
        }
        sy = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathF.PI / 360f);
        sx = sy / aspect;
        m.M11 = sx;
        m.M22 = sy;
        m.M33 = (f + n) / (f - n);
        m.M34 = 1f;
        m.M43 = -2f * f * n / (f - n);
        return m;
    }

    /// <summary>A screen point (pixels, origin top left) projected from a world position; Z is the view depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(Aspect));
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        int sw = TargetTexture?.Width ?? Screen.Width, sh = TargetTexture?.Height ?? Screen.Height;
        return new Vector3(((clip.X / w) + 1f) * 0.5f * sw, (1f - (clip.Y / w)) * 0.5f * sh, clip.W);
    }

    protected internal override void OnEnable() => RenderWorld.Cameras.Add(this);

    protected internal override void OnDisable() => RenderWorld.Cameras.Remove(this);
}
