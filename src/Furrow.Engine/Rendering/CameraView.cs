using System.Numerics;

namespace Furrow.Engine;

/// <summary>What one camera draws this frame: its matrices, how it clears and the visible objects of its layers.</summary>
public sealed class CameraView
{
    internal CameraView(Camera camera, int width, int height)
    {
        Camera = camera;
        Reset(camera, width, height);
    }

    /// <summary>A view made ahead, before any camera needs it, with room for a busy frame.</summary>
    internal CameraView()
    {
        Camera = null!;
        Chunks.Capacity = 256;
        Items.Capacity = 256;
        Lines.Capacity = 16;
        Particles.Capacity = 256;
    }

    /// <summary>Reused frame after frame, so its lists keep their capacity and a frame allocates nothing.</summary>
    internal void Reset(Camera camera, int width, int height)
    {
        Camera = camera;
        Width = width;
        Height = height;
        View = camera.ViewMatrix;
        Projection = camera.ProjectionMatrix((float)width / height);
        Position = camera.Transform.Position;
        Chunks.Clear();
        Items.Clear();
        Lines.Clear();
        Particles.Clear();
    }

    public Camera Camera { get; private set; }

    public RenderTexture? Target => Camera.TargetTexture;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    public Vector3 Position { get; private set; }

    public CameraClearFlags ClearFlags => Camera.ClearFlags;

    public Color Background => Camera.BackgroundColor;

    public int CullingMask => Camera.CullingMask;

    public bool Fog => Camera.Fog;

    // Sized for a busy view up front: a list that first grows in play (the camera turning to the yard, a
    // route line coming on) allocates in that frame.
    public List<StaticChunk> Chunks { get; } = new(256);

    public List<DrawItem> Items { get; } = new(256);

    public List<LineDraw> Lines { get; } = new(32);

    public List<ParticleDraw> Particles { get; } = new(256);
}
