namespace Furrow.Engine;

/// <summary>
/// Asset kinds for scene files: "mesh:NAME" gives the primitives ("mesh:Box" ...) and the models a
/// game adds with <see cref="AddMesh"/>; "material:NAME" gives the presets added with <see cref="AddMaterial"/>.
/// What is added stays through engine resets, like the kinds themselves.
/// </summary>
public static class RenderAssets
{
    private static readonly Dictionary<string, Func<Mesh>> s_meshMakers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Mesh> s_meshes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<Material>> s_materialMakers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Material> s_materials = new(StringComparer.Ordinal);

    public static void Register()
    {
        Assets.Register("mesh", MeshNamed);
        Assets.Register("material", MaterialNamed);
    }

    /// <summary>Names a model; it is made on first use and shared after. A name added again replaces the model.</summary>
    public static void AddMesh(string name, Func<Mesh> make) => Add(s_meshMakers, s_meshes, name, make);

    /// <summary>Names a material preset; it is made on first use, and every lookup gets a copy of it.</summary>
    public static void AddMaterial(string name, Func<Material> make) => Add(s_materialMakers, s_materials, name, make);

    private static void Add<T>(Dictionary<string, Func<T>> makers, Dictionary<string, T> made, string name, Func<T> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        lock (made)
        {
            makers[name] = make;
            made.Remove(name);
        }
    }

    public static Mesh? MeshNamed(string name)
    {
        lock (s_meshes)
        {
            if (s_meshes.TryGetValue(name, out Mesh? m))
                return m;
            if (s_meshMakers.TryGetValue(name, out Func<Mesh>? make))
                m = make();
            else if (Enum.TryParse(name, out Shape s) && s != Shape.Custom)
                m = MeshBuilder.Primitive(s, System.Numerics.Vector3.One);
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
                if (!s_materialMakers.TryGetValue(name, out Func<Material>? make))
                    return null;
                m = make();
                s_materials[name] = m;
            }
            return m.Clone();
        }
    }
}
