using System.Numerics;

namespace Furrow.Engine;

/// <summary>What one camera draws this frame: its matrices, how it clears and the visible objects.</summary>
public sealed class CameraView
{
    internal CameraView(Camera camera, int width, int height)
    {
        Camera = camera;
        Width = width;
        Height = height;
        View = camera.ViewMatrix;
        Projection = camera.ProjectionMatrix((float)width / height);
        Position = camera.Transform.Position;
    }

    public Camera Camera { get; }

    public RenderTexture? Target => Camera.TargetTexture;

    public int Width { get; }

    public int Height { get; }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public Vector3 Position { get; }

    public CameraClearFlags ClearFlags => Camera.ClearFlags;

    public Color Background => Camera.BackgroundColor;

    public List<StaticChunk> Chunks { get; } = [];

    public List<DrawItem> Items { get; } = [];
}
