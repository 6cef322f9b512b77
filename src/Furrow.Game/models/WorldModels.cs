using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The scenery round the farm: bridges, orchard trees, buildings of the village and the yards.</summary>
public static class WorldModels
{
    public static void Register()
    {
        RenderAssets.AddMesh("Bridge", Bridge);
        RenderAssets.AddMesh("OrchardTree", OrchardTree);
        RenderAssets.AddMesh("Pine", Pine);
        RenderAssets.AddMesh("StandTree", StandTree);
        RenderAssets.AddMesh("Reeds", Reeds);
        RenderAssets.AddMesh("Stones", Stones);
        BuildingModels.Register();
    }

    private static readonly Color Concrete = new(0.66f, 0.65f, 0.62f);
    private static readonly Color ConcreteDark = new(0.5f, 0.5f, 0.48f);
    private static readonly Color Bark = new(0.4f, 0.27f, 0.15f);

    /// <summary>
    /// A road bridge along X, 18 m long and 9.4 m wide: the deck's top sits at the road strip's
    /// underside so the road runs across flush; fascia beams and abutments show it is a bridge.
    /// The railings are separate (solid, with colliders).
    /// </summary>
    public static Mesh Bridge()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0f, -0.12f, 0f), new Vector3(18f, 0.28f, 9.4f), Concrete);     // deck
        foreach (float z in new[] { -4.85f, 4.85f })
            b.AddBox(new Vector3(0f, -0.05f, z), new Vector3(18.4f, 0.7f, 0.3f), ConcreteDark); // fascia beams
        foreach (float x in new[] { -9.4f, 9.4f })
        {
            b.AddBox(new Vector3(x, 0.25f, -5.6f), new Vector3(1.2f, 0.9f, 1.2f), ConcreteDark); // abutment piers at the corners
            b.AddBox(new Vector3(x, 0.25f, 5.6f), new Vector3(1.2f, 0.9f, 1.2f), ConcreteDark);
        }
        // A pier in the stream, seen on both sides under the deck's edge.
        foreach (float z in new[] { -5.3f, 5.3f })
            b.AddBox(new Vector3(0f, -0.1f, z), new Vector3(1.4f, 0.6f, 0.8f), ConcreteDark);
        return b.ToMesh("Bridge");
    }

    /// <summary>A small fruit tree: short trunk, one round crown low enough to drive under the edge of.</summary>
    public static Mesh OrchardTree()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Matrix4x4.CreateTranslation(0, 0.8f, 0), 0.16f, 1.6f, Bark, 4);
        b.AddSphere(Matrix4x4.CreateTranslation(0, 2.5f, 0), new Vector3(2.8f, 2.3f, 2.8f), new Color(0.3f, 0.55f, 0.22f), 7);
        // One cluster of fruit on the sunny side: enough to read as an orchard from the lanes.
        b.AddBox(new Vector3(0.95f, 2.4f, 0.6f), new Vector3(0.34f, 0.3f, 0.34f), new Color(0.85f, 0.2f, 0.12f));
        return b.ToMesh("OrchardTree");
    }

    /// <summary>A dark conifer for the woods: trunk and two stacked cones.</summary>
    public static Mesh Pine()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Matrix4x4.CreateTranslation(0, 0.8f, 0), 0.25f, 1.6f, Bark, 4);
        var needles = new Color(0.16f, 0.38f, 0.2f);
        b.AddCone(Matrix4x4.CreateTranslation(0, 1.9f, 0), 2.2f, 4.2f, needles, 7);
        b.AddCone(Matrix4x4.CreateTranslation(0, 4.3f, 0), 1.5f, 3.4f, Color.Lerp(needles, new Color(0.3f, 0.5f, 0.25f), 0.3f), 6);
        return b.ToMesh("Pine");
    }

    /// <summary>A light broadleaf for the stands between the fields: trunk and two crowns, fewer faces than the farm's own trees.</summary>
    public static Mesh StandTree()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Matrix4x4.CreateTranslation(0, 1.2f, 0), 0.22f, 2.4f, Bark, 5);
        b.AddSphere(Matrix4x4.CreateTranslation(0, 3.2f, 0), new Vector3(2.6f, 2.4f, 2.6f), new Color(0.24f, 0.52f, 0.21f), 8);
        b.AddSphere(Matrix4x4.CreateTranslation(0.4f, 4.2f, 0.2f), new Vector3(1.7f, 1.6f, 1.7f), new Color(0.28f, 0.57f, 0.23f), 6);
        return b.ToMesh("StandTree");
    }

    /// <summary>A tuft of reeds for a bank.</summary>
    public static Mesh Reeds()
    {
        var b = new MeshBuilder();
        var green = new Color(0.36f, 0.5f, 0.22f);
        var brown = new Color(0.45f, 0.32f, 0.18f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 2.4f, r = 0.15f + (0.08f * (i % 3));
            float h = 0.9f + (0.25f * (i % 4));
            b.AddBox(new Vector3(MathF.Cos(a) * r, h * 0.5f, MathF.Sin(a) * r), new Vector3(0.05f, h, 0.05f), green);
            if (i % 3 == 0)
                b.AddBox(new Vector3(MathF.Cos(a) * r, h + 0.1f, MathF.Sin(a) * r), new Vector3(0.09f, 0.25f, 0.09f), brown);
        }
        return b.ToMesh("Reeds");
    }

    /// <summary>A few grey stones lying together.</summary>
    public static Mesh Stones()
    {
        var b = new MeshBuilder();
        b.AddSphere(Matrix4x4.CreateTranslation(0f, 0.12f, 0f), new Vector3(0.9f, 0.45f, 0.7f), new Color(0.55f, 0.55f, 0.53f), 6);
        b.AddSphere(Matrix4x4.CreateTranslation(0.6f, 0.08f, 0.35f), new Vector3(0.55f, 0.3f, 0.5f), new Color(0.62f, 0.6f, 0.56f), 6);
        b.AddSphere(Matrix4x4.CreateTranslation(-0.5f, 0.07f, 0.4f), new Vector3(0.45f, 0.25f, 0.4f), new Color(0.48f, 0.48f, 0.47f), 6);
        return b.ToMesh("Stones");
    }
}
