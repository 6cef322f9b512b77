namespace Furrow.Engine;

/// <summary>An off-screen image a camera draws into (a minimap); UI images can show it.</summary>
public sealed class RenderTexture : EngineObject
{
    private static int s_nextId;

    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        Width = Math.Clamp(width, 1, 4096);
        Height = Math.Clamp(height, 1, 4096);
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public int Width { get; }

    public int Height { get; }
}
