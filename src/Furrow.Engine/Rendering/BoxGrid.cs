using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Expands into a grid of box children when created: crates in a yard, or the renderer's
/// benchmark load. The children are plain objects with renderers, like hand-placed ones.
/// </summary>
public class BoxGrid : Behaviour
{
    public int Columns = 10;
    public int Rows = 10;
    public int Layers = 1;
    public Vector3 Spacing = new(2, 2, 2);
    public Vector3 BoxSize = Vector3.One;
    public Color ColorA = new(0.8f, 0.3f, 0.2f);
    public Color ColorB = new(0.2f, 0.5f, 0.8f);
    /// <summary>Colours vary in this many steps between A and B.</summary>
    public int Shades = 8;
    /// <summary>The boxes' <see cref="MeshRenderer.DrawDistance"/>; 0 draws them at any distance.</summary>
    public float DrawDistance;

    protected internal override void Awake()
    {
        int shades = Math.Max(1, Shades);
        Vector3 origin = -new Vector3((Columns - 1) * Spacing.X, 0, (Rows - 1) * Spacing.Z) * 0.5f;
        int i = 0;
        for (int y = 0; y < Layers; y++)
        {
            for (int z = 0; z < Rows; z++)
            {
                for (int x = 0; x < Columns; x++, i++)
                {
                    var go = new GameObject($"Box{i}");
                    go.Transform.SetParent(Transform, false);
                    go.Transform.LocalPosition = origin + new Vector3(x * Spacing.X, (y * Spacing.Y) + (BoxSize.Y * 0.5f), z * Spacing.Z);
                    MeshRenderer r = go.AddComponent<MeshRenderer>();
                    r.Size = BoxSize;
                    r.DrawDistance = DrawDistance;
                    r.Color = Color.Lerp(ColorA, ColorB, (float)(i % shades) / Math.Max(1, shades - 1));
                }
            }
        }
    }
}
