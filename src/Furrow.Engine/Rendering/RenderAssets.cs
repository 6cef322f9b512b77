namespace Furrow.Engine;

/// <summary>
/// Asset kinds for scene files: "mesh:Tractor", "mesh:TractorBlue", "mesh:Barn", "mesh:Tree",
/// "mesh:Fence" and the primitives ("mesh:Box" ...); "material:Soil" and other presets.
/// </summary>
public static class RenderAssets
{
    private static readonly Dictionary<string, Mesh> s_meshes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Material> s_materials = new(StringComparer.Ordinal);

    public static void Register()
    {
        Assets.Register("mesh", MeshNamed);
        Assets.Register("material", MaterialNamed);
    }

    public static Mesh? MeshNamed(string name)
    {
        lock (s_meshes)
        {
            if (s_meshes.TryGetValue(name, out Mesh? m))
                return m;
            m = name switch
            {
                "Tractor" or "TractorYellow" => FarmModels.Tractor(new Color(0.95f, 0.72f, 0.1f)),
                "TractorBlue" => FarmModels.Tractor(new Color(0.15f, 0.35f, 0.8f)),
                "TractorGreen" => FarmModels.Tractor(new Color(0.2f, 0.55f, 0.2f)),
                "TractorRed" => FarmModels.Tractor(new Color(0.8f, 0.15f, 0.1f)),
                "Barn" => FarmModels.Barn(),
                "Tree" => FarmModels.Tree(),
                "Fence" => FarmModels.Fence(20f),
                _ => Enum.TryParse(name, out Shape s) && s != Shape.Custom ? MeshBuilder.Primitive(s, System.Numerics.Vector3.One) : null,
            };
            if (m is not null)
                s_meshes[name] = m;
            return m;
        }
    }

    /// <summary>A fresh copy of a preset, so a scene may change it without touching others.</summary>
    public static Material? MaterialNamed(string name)
    {
        lock (s_materials)
        {
            if (!s_materials.TryGetValue(name, out Material? m))
            {
                m = name switch
                {
                    "Soil" => new Material("Soil", new Color(0.45f, 0.32f, 0.2f), TextureKind.SoilFurrows),
                    "PlowedSoil" => new Material("PlowedSoil", new Color(0.38f, 0.26f, 0.16f), TextureKind.PlowedSoil),
                    "Wheat" => new Material("Wheat", new Color(0.93f, 0.8f, 0.4f), TextureKind.Wheat),
                    "Grass" => new Material("Grass", new Color(0.35f, 0.62f, 0.28f), TextureKind.Grass),
                    "Checker" => new Material("Checker", Color.White, TextureKind.Checker),
                    "Road" => new Material("Road", new Color(0.35f, 0.35f, 0.37f), TextureKind.Road),
                    "Planks" => new Material("Planks", new Color(0.6f, 0.45f, 0.3f), TextureKind.Planks),
                    _ => null,
                };
                if (m is null)
                    return null;
                s_materials[name] = m;
            }
            return m.Clone();
        }
    }
}
