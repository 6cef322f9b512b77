using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// The buildings of the land, each one mesh with vertex colours, floor at y = 0, centred on its
/// footprint, its front (door) facing -Z unless its summary says otherwise.
/// </summary>
public static class BuildingModels
{
    public static void Register()
    {
        RenderAssets.AddMesh("Store", Store);
        RenderAssets.AddMesh("Mill", Mill);
        RenderAssets.AddMesh("WaterWheel", WaterWheel);
        RenderAssets.AddMesh("Coop", Coop);
        RenderAssets.AddMesh("HouseCream", static () => House(C(0.93f, 0.88f, 0.74f), C(0.66f, 0.24f, 0.17f), C(0.3f, 0.45f, 0.32f)));
        RenderAssets.AddMesh("HouseBlue", static () => House(C(0.55f, 0.68f, 0.8f), C(0.33f, 0.35f, 0.4f), C(0.95f, 0.95f, 0.92f)));
        RenderAssets.AddMesh("Farmhouse", static () => House(C(0.95f, 0.94f, 0.9f), C(0.24f, 0.4f, 0.3f), C(0.55f, 0.2f, 0.15f)));
        RenderAssets.AddMesh("CottageWhite", static () => Cottage(C(0.96f, 0.95f, 0.9f), C(0.62f, 0.5f, 0.3f)));
        RenderAssets.AddMesh("CottageYellow", static () => Cottage(C(0.95f, 0.83f, 0.5f), C(0.45f, 0.3f, 0.22f)));
        RenderAssets.AddMesh("TownHouseBrick", static () => TownHouse(C(0.66f, 0.34f, 0.26f), C(0.28f, 0.28f, 0.31f)));
        RenderAssets.AddMesh("TownHousePink", static () => TownHouse(C(0.9f, 0.66f, 0.66f), C(0.4f, 0.38f, 0.4f)));
        RenderAssets.AddMesh("StallRed", static () => Stall(C(0.82f, 0.18f, 0.15f)));
        RenderAssets.AddMesh("StallBlue", static () => Stall(C(0.2f, 0.4f, 0.78f)));
        RenderAssets.AddMesh("StallGreen", static () => Stall(C(0.22f, 0.6f, 0.3f)));
        RenderAssets.AddMesh("StallYellow", static () => Stall(C(0.95f, 0.75f, 0.15f)));
        RenderAssets.AddMesh("Church", Church);
        RenderAssets.AddMesh("WaterTower", WaterTower);
        RenderAssets.AddMesh("CottonGin", CottonGin);
        RenderAssets.AddMesh("ModuleStack", ModuleStack);
        RenderAssets.AddMesh("CottonModule", CottonModule);
        RenderAssets.AddMesh("Warehouse", Warehouse);
        RenderAssets.AddMesh("GrainElevator", GrainElevator);
        RenderAssets.AddMesh("HayBarn", HayBarn);
    }

    private static Color C(float r, float g, float b) => new(r, g, b);

    private static readonly Color Window = C(0.25f, 0.33f, 0.42f);
    private static readonly Color WindowFrame = C(0.95f, 0.95f, 0.93f);
    private static readonly Color Wood = C(0.45f, 0.3f, 0.18f);
    private static readonly Color Concrete = C(0.7f, 0.69f, 0.66f);
    private static readonly Color DarkMetal = C(0.3f, 0.32f, 0.35f);
    private static readonly Color Steel = C(0.76f, 0.79f, 0.82f);

    private static readonly Matrix4x4 AlongX = Matrix4x4.CreateRotationY(MathF.PI / 2f);

    /// <summary>A square beam of <paramref name="thickness"/> from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static void Beam(MeshBuilder b, Vector3 from, Vector3 to, float thickness, Color color)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 1e-3f)
            return;
        Vector3 dir = d / len;
        Vector3 up = MathF.Abs(dir.Y) > 0.95f ? new Vector3(1f, 0f, 0f) : Rotations.WorldUp;
        b.AddBox(Matrix4x4.CreateWorld((from + to) * 0.5f, dir, up), new Vector3(thickness, thickness, len), color);
    }

    /// <summary>A gable roof whose ridge runs along X: <paramref name="width"/> along X, <paramref name="depth"/> along Z.</summary>
    private static void RoofAlongX(MeshBuilder b, Vector3 at, float width, float height, float depth, Color color) =>
        b.AddPrism(AlongX * Matrix4x4.CreateTranslation(at), new Vector3(depth, height, width), color);

    /// <summary>A window on a wall facing -Z (sign -1) or +Z (sign 1) at depth <paramref name="z"/>: two flat quads, frame and glass.</summary>
    private static void WindowZ(MeshBuilder b, float x, float y, float z, float sign, float w = 1f, float h = 1.2f)
    {
        Matrix4x4 face = Matrix4x4.CreateRotationX(sign * MathF.PI / 2f);
        b.AddPlane(face * Matrix4x4.CreateTranslation(x, y, z + (sign * 0.02f)), new Vector2(w + 0.2f, h + 0.2f), WindowFrame);
        b.AddPlane(face * Matrix4x4.CreateTranslation(x, y, z + (sign * 0.04f)), new Vector2(w, h), Window);
    }

    /// <summary>A window on a wall facing -X (sign -1) or +X (sign 1).</summary>
    private static void WindowX(MeshBuilder b, float x, float y, float z, float sign, float w = 1f, float h = 1.2f)
    {
        Matrix4x4 face = Matrix4x4.CreateRotationZ(-sign * MathF.PI / 2f);
        b.AddPlane(face * Matrix4x4.CreateTranslation(x + (sign * 0.02f), y, z), new Vector2(h + 0.2f, w + 0.2f), WindowFrame);
        b.AddPlane(face * Matrix4x4.CreateTranslation(x + (sign * 0.04f), y, z), new Vector2(h, w), Window);
    }

    /// <summary>
    /// The farm store, 10 x 14 m: a green steel-clad machine store with a shallow slate roof, a
    /// roller door and a side door on its south front, nothing like the red barn beside it.
    /// </summary>
    public static Mesh Store()
    {
        var b = new MeshBuilder();
        Color clad = C(0.43f, 0.55f, 0.45f), rib = C(0.37f, 0.48f, 0.39f), roof = C(0.25f, 0.29f, 0.34f);
        b.AddBox(new Vector3(0, 0.25f, 0), new Vector3(10.1f, 0.5f, 14.1f), Concrete);
        b.AddBox(new Vector3(0, 2.85f, 0), new Vector3(10f, 4.7f, 14f), clad);
        for (float z = -6f; z <= 6.1f; z += 2f)
        {
            b.AddBox(new Vector3(-5.03f, 2.85f, z), new Vector3(0.06f, 4.7f, 0.12f), rib);
            b.AddBox(new Vector3(5.03f, 2.85f, z), new Vector3(0.06f, 4.7f, 0.12f), rib);
        }
        b.AddPrism(Matrix4x4.CreateTranslation(0, 5.8f, 0), new Vector3(10.9f, 1.3f, 14.7f), roof);
        b.AddPrism(Matrix4x4.CreateTranslation(0, 5.75f, 0), new Vector3(10f, 1.1f, 14.02f), clad);
        // Roller door with its ribs, a lintel and a small canopy.
        b.AddBox(new Vector3(-1.2f, 2.2f, -7.04f), new Vector3(5.8f, 4.3f, 0.08f), C(0.22f, 0.23f, 0.25f));
        b.AddBox(new Vector3(-1.2f, 2.1f, -7.08f), new Vector3(5.4f, 4.1f, 0.06f), C(0.8f, 0.82f, 0.83f));
        for (float y = 0.4f; y < 4.1f; y += 0.5f)
            b.AddBox(new Vector3(-1.2f, y, -7.12f), new Vector3(5.4f, 0.06f, 0.03f), C(0.62f, 0.64f, 0.66f));
        b.AddBox(new Vector3(-1.2f, 4.55f, -7.5f), new Vector3(6.4f, 0.15f, 1.1f), roof);
        b.AddBox(new Vector3(3.5f, 1.05f, -7.05f), new Vector3(1.1f, 2.1f, 0.08f), C(0.85f, 0.55f, 0.1f));
        // A white board over the side door.
        b.AddBox(new Vector3(3.5f, 3.1f, -7.06f), new Vector3(2.2f, 0.7f, 0.06f), C(0.95f, 0.95f, 0.92f));
        b.AddBox(new Vector3(3.5f, 3.1f, -7.1f), new Vector3(1.7f, 0.2f, 0.03f), C(0.25f, 0.45f, 0.3f));
        for (float z = -4f; z <= 4.1f; z += 4f)
            WindowX(b, 5.03f, 3.6f, z, 1f, 1.6f, 0.7f);
        return b.ToMesh("Store");
    }

    /// <summary>
    /// The village mill, 14 x 8 m of stone with a terracotta roof, a sack loft over the door on its
    /// south front and the wheel's housing on its east side (the wheel is its own mesh).
    /// </summary>
    public static Mesh Mill()
    {
        var b = new MeshBuilder();
        Color stone = C(0.74f, 0.69f, 0.6f), quoin = C(0.86f, 0.83f, 0.76f), roof = C(0.6f, 0.3f, 0.2f);
        b.AddBox(new Vector3(0, 4f, 0), new Vector3(14f, 8f, 8f), stone);
        foreach (float x in new[] { -7f, 7f })
        {
            foreach (float z in new[] { -4f, 4f })
                b.AddBox(new Vector3(x, 4f, z), new Vector3(0.6f, 8f, 0.6f), quoin);
        }
        b.AddBox(new Vector3(0, 8.1f, 0), new Vector3(14.4f, 0.25f, 8.4f), quoin);
        RoofAlongX(b, new Vector3(0, 10.2f, 0), 15f, 4f, 9f, roof);
        RoofAlongX(b, new Vector3(0, 10f, 0), 14f, 3.6f, 8.02f, stone);
        // Sack loft with its little roof and hoist beam.
        b.AddBox(new Vector3(0, 9.2f, -4.7f), new Vector3(3f, 2.6f, 1.4f), C(0.93f, 0.9f, 0.82f));
        RoofAlongX(b, new Vector3(0, 11.1f, -4.7f), 3.4f, 1.2f, 1.8f, roof);
        b.AddBox(new Vector3(0, 10.3f, -5.8f), new Vector3(0.25f, 0.25f, 1.2f), Wood);
        b.AddBox(new Vector3(0, 8.9f, -5.43f), new Vector3(1.4f, 1.8f, 0.06f), Wood);
        b.AddBox(new Vector3(0, 1.6f, -4.04f), new Vector3(2.6f, 3.2f, 0.08f), Wood);
        b.AddBox(new Vector3(0, 3.3f, -4.06f), new Vector3(3f, 0.3f, 0.08f), quoin);
        foreach (float x in new[] { -5f, -2.6f, 2.6f, 5f })
        {
            WindowZ(b, x, 2.2f, -4f, -1f, 0.9f, 1.3f);
            WindowZ(b, x, 5.6f, -4f, -1f, 0.9f, 1.3f);
            WindowZ(b, x, 2.2f, 4f, 1f, 0.9f, 1.3f);
            WindowZ(b, x, 5.6f, 4f, 1f, 0.9f, 1.3f);
        }
        WindowX(b, -7f, 5.6f, 0, -1f, 1f, 1.3f);
        // The wheel's axle box and the wooden launder that feeds it.
        b.AddBox(new Vector3(7.3f, 3f, 0), new Vector3(0.6f, 1.2f, 1.2f), Wood);
        b.AddBox(new Vector3(8.4f, 5.6f, 0.6f), new Vector3(1.6f, 0.4f, 1.2f), Wood);
        b.AddBox(new Vector3(10.6f, 5.6f, 0.6f), new Vector3(3.2f, 0.3f, 1f), Wood);
        b.AddBox(new Vector3(11.9f, 2.8f, 0.6f), new Vector3(0.3f, 5.6f, 0.3f), Wood);
        b.AddCylinder(Matrix4x4.CreateTranslation(-4.5f, 12.6f, 1.2f), 0.4f, 2f, C(0.55f, 0.5f, 0.45f), 8);
        return b.ToMesh("Mill");
    }

    /// <summary>An overshot water wheel, 5.6 m across, turning about X, centred on its axle.</summary>
    public static Mesh WaterWheel()
    {
        var b = new MeshBuilder();
        const float r = 2.8f;
        const int n = 12;
        Color dark = C(0.32f, 0.22f, 0.14f);
        b.AddCylinder(Matrix4x4.CreateRotationZ(MathF.PI / 2f), 0.25f, 1.8f, DarkMetal, 10);
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            Matrix4x4 turn = Matrix4x4.CreateRotationX(a);
            foreach (float x in new[] { -0.55f, 0.55f })
            {
                b.AddBox(Matrix4x4.CreateTranslation(x, r, 0) * turn, new Vector3(0.15f, 0.2f, (MathF.Tau * r / n) + 0.05f), dark); // rims
            }
            b.AddBox(Matrix4x4.CreateTranslation(0, r - 0.25f, 0) * turn, new Vector3(1.25f, 0.55f, 0.08f), Wood);                 // paddles
            if (i % 3 == 0)
            {
                foreach (float x in new[] { -0.55f, 0.55f })
                    b.AddBox(Matrix4x4.CreateTranslation(x, 0, 0) * turn, new Vector3(0.12f, r * 2f, 0.14f), dark);                // spokes
            }
        }
        return b.ToMesh("WaterWheel");
    }

    /// <summary>
    /// The co-op: a long low green-roofed shed, 24 x 5 m, open to its yard on the south under the
    /// roof's overhang, with sacks on pallets inside and a sign board on the ridge read from the street.
    /// </summary>
    public static Mesh Coop()
    {
        var b = new MeshBuilder();
        Color wall = C(0.86f, 0.82f, 0.72f), roof = C(0.2f, 0.45f, 0.28f), sack = C(0.88f, 0.84f, 0.7f);
        b.AddBox(new Vector3(0, 0.1f, 0), new Vector3(24f, 0.2f, 5f), Concrete);
        b.AddBox(new Vector3(0, 2.1f, 2.3f), new Vector3(24f, 4.2f, 0.4f), wall);
        // The street side: a green band, a door and a row of high windows, not a blank wall.
        b.AddBox(new Vector3(0, 0.4f, 2.52f), new Vector3(24.02f, 0.8f, 0.06f), roof);
        b.AddBox(new Vector3(0, 3.75f, 2.52f), new Vector3(24.02f, 0.3f, 0.06f), roof);
        b.AddBox(new Vector3(-9f, 1.1f, 2.53f), new Vector3(1.2f, 2.2f, 0.06f), Wood);
        for (float x = -6f; x <= 10.1f; x += 4f)
            WindowZ(b, x, 2.6f, 2.5f, 1f, 1.6f, 0.8f);
        b.AddBox(new Vector3(-11.8f, 2.1f, 0), new Vector3(0.4f, 4.2f, 5f), wall);
        b.AddBox(new Vector3(11.8f, 2.1f, 0), new Vector3(0.4f, 4.2f, 5f), wall);
        for (float x = -8f; x <= 8.1f; x += 4f)
            b.AddBox(new Vector3(x, 2.1f, -2.3f), new Vector3(0.35f, 4.2f, 0.35f), Wood);
        b.AddBox(new Vector3(0, 4.0f, -2.3f), new Vector3(24f, 0.4f, 0.4f), Wood);
        b.AddBox(Matrix4x4.CreateRotationX(-0.12f) * Matrix4x4.CreateTranslation(0, 4.45f, -0.1f), new Vector3(24.6f, 0.22f, 6f), roof);
        for (float x = -10f; x <= 10.1f; x += 2.5f)
        {
            if (Math.Abs(x) < 1f)
                continue;
            b.AddBox(new Vector3(x, 0.3f, 0.8f), new Vector3(1.3f, 0.2f, 1.1f), Wood);
            b.AddBox(new Vector3(x, 0.65f, 0.8f), new Vector3(1.1f, 0.5f, 0.9f), sack);
            if (((int)(x * 2f) % 3) == 0)
                b.AddBox(new Vector3(x, 1.15f, 0.8f), new Vector3(1f, 0.45f, 0.8f), C(0.8f, 0.76f, 0.62f));
        }
        // Sign on the ridge, both faces, a sheaf of three bars.
        b.AddBox(new Vector3(0, 5.5f, 2.0f), new Vector3(9f, 1.6f, 0.2f), C(0.15f, 0.38f, 0.22f));
        foreach (float z in new[] { 1.88f, 2.12f })
        {
            for (int i = -1; i <= 1; i++)
                b.AddBox(Matrix4x4.CreateRotationZ(i * 0.35f) * Matrix4x4.CreateTranslation(-3f + (i * 0.4f), 5.5f, z), new Vector3(0.18f, 1.1f, 0.04f), C(0.98f, 0.82f, 0.25f));
            b.AddBox(new Vector3(1.2f, 5.5f, z), new Vector3(5f, 0.5f, 0.04f), C(0.97f, 0.96f, 0.9f));
        }
        foreach (float x in new[] { -3.5f, 3.5f })
            b.AddBox(new Vector3(x, 4.95f, 2.0f), new Vector3(0.15f, 0.7f, 0.15f), DarkMetal);
        return b.ToMesh("Coop");
    }

    /// <summary>A two-storey house, 8 x 7 m, ridge along X, door and four windows on its front.</summary>
    public static Mesh House(Color wall, Color roof, Color door)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 3f, 0), new Vector3(8f, 6f, 7f), wall);
        b.AddBox(new Vector3(0, 0.2f, 0), new Vector3(8.1f, 0.4f, 7.1f), Color.Lerp(wall, C(0.3f, 0.3f, 0.3f), 0.4f));
        RoofAlongX(b, new Vector3(0, 7.4f, 0), 8.8f, 2.8f, 7.8f, roof);
        RoofAlongX(b, new Vector3(0, 7.3f, 0), 8f, 2.6f, 7.02f, wall);
        b.AddBox(new Vector3(2.4f, 8.2f, 1.2f), new Vector3(0.7f, 2.2f, 0.7f), C(0.6f, 0.32f, 0.25f));
        b.AddBox(new Vector3(0, 1.1f, -3.53f), new Vector3(1.1f, 2.2f, 0.08f), door);
        b.AddBox(new Vector3(0, 2.45f, -3.9f), new Vector3(1.8f, 0.12f, 0.8f), roof);
        foreach (float x in new[] { -2.5f, 2.5f })
        {
            WindowZ(b, x, 1.6f, -3.5f, -1f);
            WindowZ(b, x, 4.3f, -3.5f, -1f);
            WindowZ(b, x, 1.6f, 3.5f, 1f);
            WindowZ(b, x, 4.3f, 3.5f, 1f);
        }
        WindowZ(b, 0, 4.3f, -3.5f, -1f, 0.8f, 1f);
        WindowX(b, -4f, 4.3f, 0, -1f);
        WindowX(b, 4f, 4.3f, 0, 1f);
        return b.ToMesh("House");
    }

    /// <summary>A long one-storey cottage, 11 x 6 m, with a steep roof, a porch and a chimney at each end.</summary>
    public static Mesh Cottage(Color wall, Color roof)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.6f, 0), new Vector3(11f, 3.2f, 6f), wall);
        RoofAlongX(b, new Vector3(0, 4.7f, 0), 11.8f, 3.2f, 7f, roof);
        RoofAlongX(b, new Vector3(0, 4.6f, 0), 11f, 3f, 6.02f, wall);
        foreach (float x in new[] { -5f, 5f })
            b.AddBox(new Vector3(x, 5.6f, 0.3f), new Vector3(0.8f, 2.4f, 0.8f), C(0.55f, 0.5f, 0.45f));
        b.AddBox(new Vector3(-2f, 1.05f, -3.03f), new Vector3(1f, 2.1f, 0.08f), C(0.2f, 0.35f, 0.55f));
        b.AddBox(new Vector3(-2f, 2.6f, -3.6f), new Vector3(1.8f, 0.15f, 1.2f), roof);
        foreach (float x in new[] { -2.75f, -1.25f })
            b.AddBox(new Vector3(x, 1.3f, -4.1f), new Vector3(0.12f, 2.6f, 0.12f), Wood);
        foreach (float x in new[] { -4.2f, 0.6f, 3.4f })
        {
            WindowZ(b, x, 1.7f, -3f, -1f, 1.1f, 1f);
            WindowZ(b, x, 1.7f, 3f, 1f, 1.1f, 1f);
        }
        return b.ToMesh("Cottage");
    }

    /// <summary>A narrow three-storey town house, 6 x 7 m, its gable to the street and a bay window.</summary>
    public static Mesh TownHouse(Color wall, Color roof)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 4.25f, 0), new Vector3(6f, 8.5f, 7f), wall);
        b.AddPrism(Matrix4x4.CreateTranslation(0, 10f, 0), new Vector3(6.8f, 3f, 7.6f), roof);
        b.AddPrism(Matrix4x4.CreateTranslation(0, 9.9f, 0), new Vector3(6f, 2.8f, 7.02f), wall);
        b.AddBox(new Vector3(0, 8.6f, 0), new Vector3(6.3f, 0.2f, 7.3f), C(0.92f, 0.9f, 0.85f));
        b.AddBox(new Vector3(1.3f, 1.8f, -3.8f), new Vector3(2.4f, 2.6f, 0.6f), C(0.92f, 0.9f, 0.85f));
        b.AddBox(new Vector3(1.3f, 1.8f, -4.12f), new Vector3(2f, 1.8f, 0.06f), Window);
        b.AddBox(new Vector3(1.3f, 3.2f, -3.9f), new Vector3(2.6f, 0.2f, 0.8f), roof);
        b.AddBox(new Vector3(-1.6f, 1.1f, -3.53f), new Vector3(1f, 2.2f, 0.08f), C(0.15f, 0.2f, 0.18f));
        foreach (float y in new[] { 4.6f, 7.1f })
        {
            WindowZ(b, -1.4f, y, -3.5f, -1f, 0.9f, 1.3f);
            WindowZ(b, 1.4f, y, -3.5f, -1f, 0.9f, 1.3f);
            WindowZ(b, 0f, y, 3.5f, 1f, 1.4f, 1.3f);
        }
        WindowZ(b, 0, 10f, -3.5f, -1f, 0.8f, 0.8f);
        return b.ToMesh("TownHouse");
    }

    /// <summary>A market stall, 3 x 2 m: a trestle with produce under a striped canopy.</summary>
    public static Mesh Stall(Color stripe)
    {
        var b = new MeshBuilder();
        Color white = C(0.97f, 0.96f, 0.93f);
        foreach (float x in new[] { -1.4f, 1.4f })
        {
            foreach (float z in new[] { -0.9f, 0.9f })
                b.AddBox(new Vector3(x, 1.2f, z), new Vector3(0.08f, 2.4f, 0.08f), Wood);
        }
        b.AddBox(new Vector3(0, 0.85f, -0.2f), new Vector3(2.8f, 0.08f, 1.2f), Wood);
        b.AddBox(new Vector3(0, 0.45f, -0.75f), new Vector3(2.8f, 0.8f, 0.04f), stripe);
        b.AddBox(new Vector3(-0.7f, 1.0f, -0.25f), new Vector3(1.2f, 0.22f, 0.8f), C(0.9f, 0.3f, 0.15f));
        b.AddBox(new Vector3(0.7f, 1.0f, -0.25f), new Vector3(1.2f, 0.22f, 0.8f), C(0.95f, 0.8f, 0.2f));
        for (int i = 0; i < 3; i++)
            b.AddBox(Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(-1f + i, 2.45f, 0), new Vector3(1f, 0.06f, 2.3f), i % 2 == 0 ? stripe : white);
        return b.ToMesh("Stall");
    }

    /// <summary>The village church: a stone nave along X with a west tower, clock faces and a slate spire; 25 m to the tip.</summary>
    public static Mesh Church()
    {
        var b = new MeshBuilder();
        Color stone = C(0.68f, 0.66f, 0.6f), slate = C(0.3f, 0.33f, 0.38f), trim = C(0.82f, 0.8f, 0.74f);
        b.AddBox(new Vector3(1.5f, 3.5f, 0), new Vector3(14f, 7f, 8f), stone);
        RoofAlongX(b, new Vector3(1.5f, 9f, 0), 14.6f, 4f, 8.8f, slate);
        RoofAlongX(b, new Vector3(1.5f, 8.9f, 0), 14f, 3.8f, 8.02f, stone);
        b.AddBox(new Vector3(-7.5f, 8f, 0), new Vector3(4.6f, 16f, 4.6f), stone);
        b.AddBox(new Vector3(-7.5f, 16.2f, 0), new Vector3(5.2f, 0.5f, 5.2f), trim);
        b.AddCone(Matrix4x4.CreateTranslation(-7.5f, 20.4f, 0), 2.9f, 8f, slate, 4);
        b.AddBox(new Vector3(-7.5f, 24.8f, 0), new Vector3(0.12f, 1.2f, 0.12f), C(0.85f, 0.7f, 0.25f));
        b.AddBox(new Vector3(-7.5f, 24.9f, 0), new Vector3(0.7f, 0.12f, 0.12f), C(0.85f, 0.7f, 0.25f));
        Matrix4x4 faceZ = Matrix4x4.CreateRotationX(MathF.PI / 2f), faceX = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        foreach (float s in new[] { -1f, 1f })
        {
            b.AddCylinder(faceZ * Matrix4x4.CreateTranslation(-7.5f, 13.5f, s * 2.33f), 1f, 0.08f, C(0.96f, 0.95f, 0.9f), 8);
            b.AddBox(new Vector3(-7.5f, 13.8f, s * 2.39f), new Vector3(0.1f, 0.7f, 0.04f), DarkMetal);
            b.AddCylinder(faceX * Matrix4x4.CreateTranslation(-7.5f + (s * 2.33f), 13.5f, 0), 1f, 0.08f, C(0.96f, 0.95f, 0.9f), 8);
            b.AddBox(new Vector3(-7.5f + (s * 2.39f), 13.8f, 0), new Vector3(0.04f, 0.7f, 0.1f), DarkMetal);
            for (float x = -3f; x <= 6.1f; x += 3f)
                b.AddPlane(Matrix4x4.CreateRotationX(s * MathF.PI / 2f) * Matrix4x4.CreateTranslation(x, 3.9f, s * 4.03f), new Vector2(1f, 3.2f), C(0.45f, 0.55f, 0.7f));
        }
        b.AddBox(new Vector3(-7.5f, 1.4f, -2.33f), new Vector3(1.6f, 2.8f, 0.08f), Wood);
        b.AddBox(new Vector3(8.53f, 4.5f, 0), new Vector3(0.06f, 3f, 1.8f), C(0.75f, 0.35f, 0.3f));
        return b.ToMesh("Church");
    }

    /// <summary>A water tower on four legs, 18 m tall: a landmark seen from across the river.</summary>
    public static Mesh WaterTower()
    {
        var b = new MeshBuilder();
        Color leg = C(0.42f, 0.45f, 0.5f), tank = C(0.78f, 0.8f, 0.78f);
        foreach (float x in new[] { -2.2f, 2.2f })
        {
            foreach (float z in new[] { -2.2f, 2.2f })
                b.AddBox(new Vector3(x, 6.5f, z), new Vector3(0.35f, 13f, 0.35f), leg);
        }
        foreach (float y in new[] { 4f, 8.5f })
        {
            b.AddBox(new Vector3(0, y, -2.2f), new Vector3(4.4f, 0.2f, 0.2f), leg);
            b.AddBox(new Vector3(0, y, 2.2f), new Vector3(4.4f, 0.2f, 0.2f), leg);
            b.AddBox(new Vector3(-2.2f, y, 0), new Vector3(0.2f, 0.2f, 4.4f), leg);
            b.AddBox(new Vector3(2.2f, y, 0), new Vector3(0.2f, 0.2f, 4.4f), leg);
        }
        b.AddCylinder(Matrix4x4.CreateTranslation(0, 15f, 0), 3.4f, 4.4f, tank, 16);
        b.AddCone(Matrix4x4.CreateTranslation(0, 18f, 0), 3.6f, 1.6f, C(0.55f, 0.2f, 0.16f), 16);
        b.AddCylinder(Matrix4x4.CreateTranslation(0, 15f, 0), 3.45f, 0.5f, C(0.55f, 0.2f, 0.16f), 16);
        b.AddCylinder(Matrix4x4.CreateTranslation(0, 7f, 0), 0.35f, 14f, leg, 8);
        return b.ToMesh("WaterTower");
    }

    /// <summary>
    /// The cotton gin, 30 x 12.5 m and 9 m high, its open receiving bay facing north (+Z) under a
    /// cantilevered canopy that needs no posts; cyclones on the roof and a dust stack at the back.
    /// </summary>
    public static Mesh CottonGin()
    {
        var b = new MeshBuilder();
        Color clad = C(0.86f, 0.87f, 0.86f), band = C(0.2f, 0.4f, 0.65f), roof = C(0.45f, 0.5f, 0.55f);
        b.AddBox(new Vector3(0, 4.5f, 0), new Vector3(30f, 9f, 12.5f), clad);
        b.AddBox(new Vector3(0, 8.6f, 0), new Vector3(30.1f, 0.5f, 12.6f), band);
        b.AddBox(new Vector3(0, 0.3f, 0), new Vector3(30.1f, 0.6f, 12.6f), Concrete);
        RoofAlongX(b, new Vector3(0, 9.7f, 0), 30.6f, 1.4f, 13.1f, roof);
        // The bay: a dark opening in the north wall and the canopy over the unloading floor.
        b.AddBox(new Vector3(0, 2.9f, 6.27f), new Vector3(18f, 5.8f, 0.06f), C(0.12f, 0.12f, 0.13f));
        b.AddBox(new Vector3(0, 6.6f, 10f), new Vector3(22f, 0.35f, 7.5f), roof);
        b.AddBox(new Vector3(0, 6.35f, 13.7f), new Vector3(22f, 0.3f, 0.15f), band);
        foreach (float x in new[] { -10.5f, -3.5f, 3.5f, 10.5f })
            b.AddBox(Matrix4x4.CreateRotationX(0.6f) * Matrix4x4.CreateTranslation(x, 7.9f, 8.2f), new Vector3(0.2f, 0.2f, 4.6f), DarkMetal);
        // The suction pipe that reaches down to a truck in the bay.
        b.AddBox(Matrix4x4.CreateRotationX(0.9f) * Matrix4x4.CreateTranslation(-6f, 8.1f, 8.4f), new Vector3(0.8f, 0.8f, 5f), Steel);
        b.AddCylinder(Matrix4x4.CreateTranslation(-6f, 6.1f, 10.2f), 0.35f, 1f, Steel, 8);
        for (int i = 0; i < 4; i++)
        {
            float x = -10f + (i * 6.5f);
            b.AddCylinder(Matrix4x4.CreateTranslation(x, 12f, -2.5f), 1.1f, 2f, Steel, 12);
            b.AddCone(Matrix4x4.CreateRotationZ(MathF.PI) * Matrix4x4.CreateTranslation(x, 10.4f, -2.5f), 1.1f, 1.4f, Steel, 12);
        }
        b.AddBox(new Vector3(0, 13.2f, -2.5f), new Vector3(22f, 0.6f, 0.6f), Steel);
        b.AddCylinder(Matrix4x4.CreateTranslation(12.5f, 8f, -4.5f), 0.7f, 16f, C(0.6f, 0.62f, 0.64f), 10);
        // Cotton fluff caught at the bay's lip.
        b.AddBox(new Vector3(4f, 0.3f, 6.8f), new Vector3(3f, 0.6f, 0.8f), C(0.97f, 0.97f, 0.95f));
        return b.ToMesh("CottonGin");
    }

    /// <summary>A round cotton module lying along X: yellow wrap, white ends, 2.3 m across and 2.4 m long.</summary>
    public static Mesh CottonModule()
    {
        var b = new MeshBuilder();
        AddModule(b, Vector3.Zero);
        return b.ToMesh("CottonModule");
    }

    /// <summary>Seven round modules stacked four and three, 9.2 m long along X, 2.4 m deep.</summary>
    public static Mesh ModuleStack()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < 4; i++)
            AddModule(b, new Vector3(-3.45f + (i * 2.3f), 0, 0), alongZ: true);
        for (int i = 0; i < 3; i++)
            AddModule(b, new Vector3(-2.3f + (i * 2.3f), 1.99f, 0), alongZ: true);
        return b.ToMesh("ModuleStack");
    }

    private static void AddModule(MeshBuilder b, Vector3 at, bool alongZ = false)
    {
        Matrix4x4 axis = alongZ ? Matrix4x4.CreateRotationX(MathF.PI / 2f) : Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        Matrix4x4 m = axis * Matrix4x4.CreateTranslation(at + new Vector3(0, 1.15f, 0));
        b.AddCylinder(m, 1.15f, 2.4f, C(0.93f, 0.8f, 0.22f), 9);
        b.AddCylinder(m, 1.05f, 2.44f, C(0.96f, 0.95f, 0.92f), 9);
    }

    /// <summary>
    /// The warehouse, 40 x 10 m, with three loading docks on its south front (at x = -10, 0, 10),
    /// each a 4 m bay between two solid walls 7 m long, roller door at the back, a canopy over all.
    /// </summary>
    public static Mesh Warehouse()
    {
        var b = new MeshBuilder();
        Color brick = C(0.62f, 0.35f, 0.27f), upper = C(0.72f, 0.74f, 0.76f), roof = C(0.35f, 0.37f, 0.4f);
        b.AddBox(new Vector3(0, 1.75f, 0), new Vector3(40f, 3.5f, 10f), brick);
        b.AddBox(new Vector3(0, 5.75f, 0), new Vector3(40f, 4.5f, 10f), upper);
        for (float x = -19f; x <= 19.1f; x += 2f)
            b.AddBox(new Vector3(x, 5.75f, -5.03f), new Vector3(0.12f, 4.5f, 0.06f), C(0.64f, 0.66f, 0.68f));
        b.AddBox(new Vector3(0, 8.1f, 0), new Vector3(40.4f, 0.3f, 10.4f), roof);
        b.AddBox(new Vector3(0, 5.4f, -7.2f), new Vector3(38f, 0.25f, 4.4f), roof);
        foreach (float x in new[] { -10f, 0f, 10f })
        {
            b.AddBox(new Vector3(x, 1.9f, -5.04f), new Vector3(3.6f, 3.8f, 0.08f), C(0.85f, 0.62f, 0.12f));
            for (float y = 0.4f; y < 3.8f; y += 0.45f)
                b.AddBox(new Vector3(x, y, -5.09f), new Vector3(3.6f, 0.05f, 0.03f), C(0.7f, 0.5f, 0.1f));
            b.AddBox(new Vector3(x, 4.2f, -5.1f), new Vector3(1.2f, 0.4f, 0.15f), C(0.96f, 0.96f, 0.9f));
            // The dock's walls: solid, with black and yellow bumpers at their ends.
            foreach (float s in new[] { -1f, 1f })
            {
                float wx = x + (s * 2.25f);
                b.AddBox(new Vector3(wx, 1.5f, -8.5f), new Vector3(0.5f, 3f, 7f), Concrete);
                b.AddBox(new Vector3(wx, 1.5f, -12.02f), new Vector3(0.52f, 3f, 0.06f), C(0.95f, 0.78f, 0.1f));
                for (float y = 0.4f; y < 3f; y += 0.8f)
                    b.AddBox(new Vector3(wx, y, -12.06f), new Vector3(0.54f, 0.3f, 0.06f), C(0.1f, 0.1f, 0.1f));
                b.AddBox(new Vector3(x + (s * 1.9f), 0.6f, -5.2f), new Vector3(0.3f, 0.5f, 0.3f), C(0.1f, 0.1f, 0.1f));
            }
        }
        for (float x = -17f; x <= 17.1f; x += 8.5f)
            WindowZ(b, x, 6.3f, 5f, 1f, 2.4f, 1f);
        return b.ToMesh("Warehouse");
    }

    /// <summary>
    /// The grain elevator, 22 x 30 m: three steel bins in a column on its west side, the tall leg
    /// with its head house and spouts, and on the east a roofed dump-pit bay open to the road; the
    /// pit's grate is flat on the floor of the bay.
    /// </summary>
    public static Mesh GrainElevator()
    {
        var b = new MeshBuilder();
        Color bin = C(0.8f, 0.82f, 0.84f), ring = C(0.66f, 0.69f, 0.72f), leg = C(0.6f, 0.56f, 0.5f), roof = C(0.55f, 0.2f, 0.16f);
        foreach (float z in new[] { -9.5f, 0f, 9.5f })
        {
            Matrix4x4 at = Matrix4x4.CreateTranslation(-6f, 8f, z);
            b.AddCylinder(at, 4f, 16f, bin, 14);
            for (float y = -5f; y <= 5.1f; y += 5f)
                b.AddCylinder(Matrix4x4.CreateTranslation(-6f, 8f + y, z), 4.06f, 0.25f, ring, 14);
            b.AddCone(Matrix4x4.CreateTranslation(-6f, 17.3f, z), 4.2f, 2.6f, ring, 14);
            // The spout from the head house down to this bin's top.
            Beam(b, new Vector3(0.4f, 28.4f, z * 0.08f), new Vector3(-6f, 18.8f, z), 0.4f, DarkMetal);
        }
        b.AddBox(new Vector3(2f, 14f, 0), new Vector3(3f, 28f, 3f), leg);
        b.AddBox(new Vector3(2f, 29f, 0), new Vector3(4.2f, 3f, 4.2f), leg);
        b.AddPrism(Matrix4x4.CreateTranslation(2f, 31.1f, 0), new Vector3(4.6f, 1.2f, 4.6f), roof);
        // The conveyor from the pit up into the leg's boot.
        Beam(b, new Vector3(5.2f, 0.3f, 4f), new Vector3(2f, 2.2f, 1.2f), 0.7f, C(0.7f, 0.55f, 0.2f));
        // The dump-pit bay: a roof from the leg's side out to the east posts, the pit grate under it.
        b.AddBox(new Vector3(7f, 6.2f, 4f), new Vector3(11f, 0.35f, 12f), roof);
        foreach (float z in new[] { -1.8f, 9.8f })
            b.AddBox(new Vector3(12.2f, 3.1f, z), new Vector3(0.35f, 6.2f, 0.35f), DarkMetal);
        b.AddBox(new Vector3(3.7f, 3.1f, 4f), new Vector3(0.4f, 6.2f, 12f), C(0.72f, 0.72f, 0.7f));
        b.AddBox(new Vector3(8f, 0.028f, 4f), new Vector3(5f, 0.016f, 3.6f), C(0.15f, 0.15f, 0.16f));
        for (float x = 5.8f; x <= 10.3f; x += 0.5f)
            b.AddBox(new Vector3(x, 0.04f, 4f), new Vector3(0.08f, 0.02f, 3.6f), C(0.55f, 0.57f, 0.6f));
        // The scale office by the road.
        b.AddBox(new Vector3(9f, 1.4f, -11f), new Vector3(4f, 2.8f, 3f), C(0.95f, 0.93f, 0.86f));
        b.AddBox(new Vector3(9f, 2.95f, -11f), new Vector3(4.4f, 0.3f, 3.4f), roof);
        WindowX(b, 11f, 1.6f, -11f, 1f, 1.6f, 0.9f);
        return b.ToMesh("GrainElevator");
    }

    /// <summary>An open-sided hay barn, 12 x 8 m: a curved-looking roof on posts over stacked bales.</summary>
    public static Mesh HayBarn()
    {
        var b = new MeshBuilder();
        Color metal = C(0.55f, 0.2f, 0.15f);
        for (float x = -6f; x <= 6.1f; x += 4f)
        {
            foreach (float z in new[] { -4f, 4f })
                b.AddBox(new Vector3(x, 2.75f, z), new Vector3(0.3f, 5.5f, 0.3f), DarkMetal);
        }
        RoofAlongX(b, new Vector3(0, 6.1f, 0), 12.8f, 1.4f, 8.8f, metal);
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < (i % 2 == 0 ? 3 : 2); j++)
                b.AddBox(new Vector3(-4.4f + (i * 2.2f), 0.5f + (j * 1f), -1f), new Vector3(2.1f, 0.95f, 5f), C(0.88f, 0.76f, 0.4f));
        }
        return b.ToMesh("HayBarn");
    }
}
