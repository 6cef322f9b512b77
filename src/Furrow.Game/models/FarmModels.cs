/*
 * Builds farm props in code: each model method fills its own MeshBuilder with coloured primitives
 * and turns it into one mesh. Register hands RenderAssets a factory per name rather than a
 * finished mesh, so geometry is made when a factory is called. Box and prism sizes are full
 * extents about a centre, so a part resting on the ground sits at half its height. The methods
 * share only fixed colours, so one call does not affect another.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Low-poly models built from primitives; each is one mesh with vertex colours.</summary>
public static class FarmModels
{
    /// <summary>The models by the names scene files use ("mesh:Tractor", "mesh:Barn" ...).</summary>
    public static void Register()
    {
        // Same yellow as TractorYellow: change both lines together to keep the two names alike.
        RenderAssets.AddMesh("Tractor", static () => Tractor(new Color(0.95f, 0.72f, 0.1f)));
        RenderAssets.AddMesh("TractorYellow", static () => Tractor(new Color(0.95f, 0.72f, 0.1f)));
        RenderAssets.AddMesh("TractorBlue", static () => Tractor(new Color(0.15f, 0.35f, 0.8f)));
        RenderAssets.AddMesh("TractorGreen", static () => Tractor(new Color(0.2f, 0.55f, 0.2f)));
        RenderAssets.AddMesh("TractorRed", static () => Tractor(new Color(0.8f, 0.15f, 0.1f)));
        RenderAssets.AddMesh("Barn", Barn);
        RenderAssets.AddMesh("Tree", Tree);
        RenderAssets.AddMesh("Fence", static () => Fence(20f));
    }

    /// <summary>
    /// These four stay the same whatever body colour Tractor is given.
    /// </summary>
    private static readonly Color Tyre = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Rim = new(0.85f, 0.75f, 0.2f);
    private static readonly Color Glass = new(0.55f, 0.75f, 0.85f);
    private static readonly Color Metal = new(0.3f, 0.3f, 0.32f);

    /// <summary>A tractor facing +Z, wheels on the ground at y = 0, about 4.2 m long.</summary>
    public static Mesh Tractor(Color body)
    {
        var b = new MeshBuilder();
        // Cylinders stand along Y; a quarter turn about Z lays them along X as axles. It must come
        // first in the products below, or it would also swing the wheel's offset round.
        Matrix4x4 wheelAxis = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        b.AddBox(new Vector3(0, 1.1f, 0.3f), new Vector3(1.3f, 0.8f, 3.2f), body);          // chassis and hood
        b.AddBox(new Vector3(0, 1.55f, 1.3f), new Vector3(1.1f, 0.25f, 1.2f), body);        // hood top
        b.AddBox(new Vector3(0, 1.55f, 1.95f), new Vector3(1.0f, 0.5f, 0.1f), Metal);       // grille
        b.AddBox(new Vector3(0, 2.1f, -0.55f), new Vector3(1.5f, 1.3f, 1.5f), Glass);       // cab glass
        b.AddBox(new Vector3(0, 2.82f, -0.55f), new Vector3(1.7f, 0.14f, 1.7f), body);      // roof
        b.AddBox(new Vector3(0, 1.55f, -0.55f), new Vector3(1.55f, 0.2f, 1.55f), body);     // cab floor
        // Posts reach x = 0.78 and z = 0.21 where the glass ends at 0.75 and 0.2, so they stand
        // proud of it.
        foreach (float x in new[] { -0.74f, 0.74f })
        {
            foreach (float z in new[] { -1.27f, 0.17f })
                b.AddBox(new Vector3(x, 2.1f, z), new Vector3(0.08f, 1.3f, 0.08f), body);    // cab posts
        }
        b.AddCylinder(Matrix4x4.CreateTranslation(0.45f, 2.4f, 1.4f), 0.06f, 1.1f, Metal, 8); // exhaust
        foreach (float side in new[] { -1f, 1f })
        {
            // Centre height equals the radius (0.85 here, 0.5 in front), which puts the tread at y
            // = 0; change both together.
            Matrix4x4 rear = wheelAxis * Matrix4x4.CreateTranslation(side * 1.0f, 0.85f, -0.75f);
            b.AddCylinder(rear, 0.85f, 0.55f, Tyre, 20);
            b.AddCylinder(Matrix4x4.CreateTranslation(0, 0.02f * side, 0) * rear, 0.5f, 0.57f, Rim, 14);
            Matrix4x4 front = wheelAxis * Matrix4x4.CreateTranslation(side * 0.85f, 0.5f, 1.45f);
            b.AddCylinder(front, 0.5f, 0.4f, Tyre, 16);
            // 0.02 wider than the tyre, so the rim shows 0.01 beyond each face instead of sharing
            // its plane.
            b.AddCylinder(front, 0.28f, 0.42f, Rim, 12);
            // The underside is at 1.71, just clear of the tyre's top at 1.70.
            b.AddBox(new Vector3(side * 1.0f, 1.75f, -0.75f), new Vector3(0.65f, 0.08f, 1.9f), body); // mudguard
        }
        return b.ToMesh("Tractor");
    }

    /// <summary>A red barn with a gable roof and a white door, its floor at y = 0, front facing -Z.</summary>
    public static Mesh Barn()
    {
        var b = new MeshBuilder();
        var red = new Color(0.62f, 0.13f, 0.1f);
        var white = new Color(0.93f, 0.92f, 0.88f);
        var roof = new Color(0.28f, 0.26f, 0.25f);
        b.AddBox(new Vector3(0, 2.5f, 0), new Vector3(8, 5, 10), red);
        // Its base meets the wall tops at y = 5 and overhangs them by 0.4 in X and 0.3 in Z.
        b.AddPrism(Matrix4x4.CreateTranslation(0, 6.5f, 0), new Vector3(8.8f, 3f, 10.6f), roof);
        b.AddPrism(Matrix4x4.CreateTranslation(0, 6.3f, 0), new Vector3(8f, 2.6f, 10.02f), red);
        // Door layers step outwards from the wall at z = -5: front faces at -5.05, -5.09 and
        // -5.125, so none flickers against the one behind. The smaller panel leaves a 0.25 white
        // border.
        b.AddBox(new Vector3(0, 1.7f, -5.02f), new Vector3(3.4f, 3.4f, 0.06f), white);
        b.AddBox(new Vector3(0, 1.7f, -5.06f), new Vector3(2.9f, 2.9f, 0.06f), new Color(0.5f, 0.1f, 0.08f));
        b.AddBox(Matrix4x4.CreateRotationZ(0.78f) * Matrix4x4.CreateTranslation(0, 1.7f, -5.1f), new Vector3(0.2f, 4f, 0.05f), white);
        b.AddBox(Matrix4x4.CreateRotationZ(-0.78f) * Matrix4x4.CreateTranslation(0, 1.7f, -5.1f), new Vector3(0.2f, 4f, 0.05f), white);
        b.AddBox(new Vector3(0, 5.9f, -5.05f), new Vector3(1.4f, 1.2f, 0.06f), white);
        return b.ToMesh("Barn");
    }

    /// <summary>A round tree: trunk and two stacked crowns.</summary>
    public static Mesh Tree()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Matrix4x4.CreateTranslation(0, 1.2f, 0), 0.22f, 2.4f, new Color(0.4f, 0.27f, 0.15f), 8);
        b.AddSphere(Matrix4x4.CreateTranslation(0, 3.2f, 0), new Vector3(2.6f, 2.4f, 2.6f), new Color(0.22f, 0.5f, 0.2f), 10);
        // Set off-centre, so the outline differs from side to side.
        b.AddSphere(Matrix4x4.CreateTranslation(0.4f, 4.2f, 0.2f), new Vector3(1.7f, 1.6f, 1.7f), new Color(0.26f, 0.56f, 0.22f), 8);
        return b.ToMesh("Tree");
    }

    /// <summary>A stretch of fence along X: two rails and posts every two metres.</summary>
    public static Mesh Fence(float length)
    {
        var b = new MeshBuilder();
        var wood = new Color(0.55f, 0.42f, 0.28f);
        // Keeps the post count bounded: 200 m gives 101.
        length = Math.Clamp(length, 1f, 200f);
        // The 0.01 keeps the end post despite float rounding. A length of 20 gives 11 posts from
        // -10 to 10; 5 gives posts at -2.5, -0.5 and 1.5, so the rails run on past the last one.
        for (float x = -length / 2; x <= (length / 2) + 0.01f; x += 2f)
            b.AddBox(new Vector3(x, 0.6f, 0), new Vector3(0.15f, 1.2f, 0.15f), wood);
        b.AddBox(new Vector3(0, 0.9f, 0), new Vector3(length, 0.1f, 0.06f), wood);
        b.AddBox(new Vector3(0, 0.5f, 0), new Vector3(length, 0.1f, 0.06f), wood);
        return b.ToMesh("Fence");
    }
}
