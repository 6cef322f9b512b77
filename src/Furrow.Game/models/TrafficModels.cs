/*
 * Builds vehicle and excavator meshes from boxes, wedges, cylinders and spheres, and registers
 * them by name with the render assets. Register hands over a builder for each name; each builder
 * fills its own MeshBuilder and turns it into one mesh, so they share only the colour constants.
 * Boxes are given as centre and full size, so a face lies at centre ± half the size. Wheels and
 * the digger's moving parts are separate meshes whose origin is the point they turn about, so
 * shifting geometry inside a builder also shifts its pivot.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Low-poly road traffic and site machines, one mesh each with vertex colours, facing +Z, wheels on y = 0.</summary>
public static class TrafficModels
{
    private static readonly Color Tyre = new(0.12f, 0.12f, 0.13f);
    private static readonly Color Hub = new(0.75f, 0.76f, 0.78f);
    private static readonly Color Glass = new(0.45f, 0.62f, 0.74f);
    private static readonly Color Lamp = new(0.98f, 0.95f, 0.8f);
    private static readonly Color Tail = new(0.75f, 0.1f, 0.08f);
    private static readonly Color Trim = new(0.2f, 0.2f, 0.22f);

    public static void Register()
    {
        // The lambdas supply the colour or size that a shared builder needs. The registered name
        // is separate from the name given to ToMesh: CarRed is also built as a mesh named "Car".
        RenderAssets.AddMesh("Car", static () => Car(new Color(0.2f, 0.45f, 0.75f)));
        RenderAssets.AddMesh("CarRed", static () => Car(new Color(0.78f, 0.18f, 0.14f)));
        RenderAssets.AddMesh("PickUp", static () => PickUp(new Color(0.85f, 0.85f, 0.82f)));
        RenderAssets.AddMesh("Van", static () => Van(new Color(0.95f, 0.8f, 0.25f)));
        RenderAssets.AddMesh("CarWheel", static () => Wheel(0.34f));
        RenderAssets.AddMesh("PickUpWheel", static () => Wheel(0.4f));
        RenderAssets.AddMesh("VanWheel", static () => Wheel(0.38f));
        RenderAssets.AddMesh("DiggerBase", DiggerBase);
        RenderAssets.AddMesh("DiggerCab", DiggerCab);
        RenderAssets.AddMesh("DiggerBoom", static () => Arm(2.4f, 0.35f));
        RenderAssets.AddMesh("DiggerArm", static () => Arm(1.8f, 0.28f));
        RenderAssets.AddMesh("DiggerBucket", DiggerBucket);
        RenderAssets.AddMesh("DirtHeap", DirtHeap);
    }

    /// <summary>A small hatchback, about 4 m long.</summary>
    public static Mesh Car(Color body)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.65f, 0), new Vector3(1.75f, 0.6f, 4f), body);
        b.AddBox(new Vector3(0, 1.22f, -0.3f), new Vector3(1.55f, 0.55f, 2.1f), Glass);
        b.AddBox(new Vector3(0, 1.52f, -0.3f), new Vector3(1.58f, 0.08f, 2.0f), body);
        // Slopes the windscreen down from the glass box, whose front face is at -0.3 + 1.05 =
        // 0.75, exactly where this wedge begins (0.95 - 0.2).
        b.AddWedge(Matrix4x4.CreateTranslation(0, 1.22f, 0.95f), new Vector3(1.5f, 0.5f, 0.4f), Glass);
        Lights(b, 2f, 0.75f, 0.65f);
        return b.ToMesh("Car");
    }

    /// <summary>A pick-up with an open load bed.</summary>
    public static Mesh PickUp(Color body)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 0.75f, 0), new Vector3(1.9f, 0.6f, 5f), body);
        b.AddBox(new Vector3(0, 1.35f, 0.7f), new Vector3(1.8f, 0.6f, 1.6f), Glass);
        b.AddBox(new Vector3(0, 1.7f, 0.7f), new Vector3(1.84f, 0.1f, 1.5f), body);
        // The bed walls stand on the body's top at 0.75 + 0.3 = 1.05, with outer faces at 0.95,
        // flush with the body's sides.
        foreach (float x in new[] { -0.9f, 0.9f })
            b.AddBox(new Vector3(x, 1.25f, -1.35f), new Vector3(0.1f, 0.4f, 2.2f), body);
        b.AddBox(new Vector3(0, 1.25f, -2.45f), new Vector3(1.9f, 0.4f, 0.1f), body);
        b.AddBox(new Vector3(0, 1.07f, -1.35f), new Vector3(1.7f, 0.04f, 2.2f), Trim);
        Lights(b, 2.5f, 0.8f, 0.8f);
        return b.ToMesh("PickUp");
    }

    /// <summary>A delivery van, tall and boxy.</summary>
    public static Mesh Van(Color body)
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, 1.35f, -0.3f), new Vector3(2f, 1.9f, 4.4f), body);
        b.AddBox(new Vector3(0, 0.9f, 2.2f), new Vector3(1.95f, 1f, 0.9f), body);
        b.AddBox(new Vector3(0, 1.75f, 1.85f), new Vector3(1.9f, 0.7f, 0.2f), Glass);
        // The van's side is at x = 1, so these thin panes reach 1.015 and show just outside it
        // instead of being buried in the body.
        foreach (float x in new[] { -1.005f, 1.005f })
            b.AddBox(new Vector3(x, 1.75f, 1.3f), new Vector3(0.02f, 0.6f, 0.9f), Glass);
        // The stripe is one box right through the van, 0.02 wider than the body, so only 0.01
        // shows on each side.
        b.AddBox(new Vector3(0, 1.4f, -0.8f), new Vector3(2.02f, 0.35f, 2.6f), new Color(0.9f, 0.35f, 0.1f));
        Lights(b, 2.65f, 0.75f, 1f);
        return b.ToMesh("Van");
    }

    /// <summary>
    /// Adds a lamp at +Z and a tail light at -Z on both sides. Each is 0.04 thick and centred on
    /// halfLength, so with the car's 2 it stands 0.02 proud of the bumper; a change to a body's
    /// length needs the same change here.
    /// </summary>
    private static void Lights(MeshBuilder b, float halfLength, float y, float x)
    {
        foreach (float s in new[] { -1f, 1f })
        {
            b.AddBox(new Vector3(s * x, y, halfLength), new Vector3(0.3f, 0.15f, 0.04f), Lamp);
            b.AddBox(new Vector3(s * x, y, -halfLength), new Vector3(0.3f, 0.15f, 0.04f), Tail);
        }
    }

    /// <summary>A road wheel turning about X, centred on its hub; the cars carry four that spin as they drive.</summary>
    public static Mesh Wheel(float radius)
    {
        var b = new MeshBuilder();
        // Cylinders are built upright along Y; a quarter turn about Z lays them along X, the axle.
        // The mesh is centred on the origin, not on the ground, so its lowest point is at -radius.
        Matrix4x4 side = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        b.AddCylinder(side, radius, 0.25f, Tyre, 14);
        // Each layer is slightly wider than the one below (0.25, 0.27, then 0.28 for the mark),
        // which keeps the hub and mark visible on both faces.
        b.AddCylinder(side, radius * 0.55f, 0.27f, Hub, 10);
        // A spoke mark on the hub, so the turning shows.
        b.AddBox(new Vector3(0f, radius * 0.3f, 0f), new Vector3(0.28f, radius * 0.2f, radius * 0.12f), Trim);
        return b.ToMesh("Wheel");
    }

    /// <summary>Tracks and the undercarriage of a small excavator.</summary>
    public static Mesh DiggerBase()
    {
        var b = new MeshBuilder();
        foreach (float x in new[] { -0.8f, 0.8f })
        {
            b.AddBox(new Vector3(x, 0.3f, 0), new Vector3(0.45f, 0.6f, 2.4f), Tyre);
            // Slightly wider than the track but lower and shorter, so it shows as an inset panel
            // 0.01 proud of each side.
            b.AddBox(new Vector3(x, 0.3f, 0), new Vector3(0.47f, 0.3f, 1.8f), Trim);
        }
        b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(1.2f, 0.3f, 1.6f), Trim);
        b.AddBox(new Vector3(0, 0.25f, 1.45f), new Vector3(1.8f, 0.3f, 0.2f), new Color(0.9f, 0.6f, 0.1f));
        return b.ToMesh("DiggerBase");
    }

    /// <summary>The turning cab with its counterweight; the boom pivots at its front.</summary>
    public static Mesh DiggerCab()
    {
        var b = new MeshBuilder();
        var yellow = new Color(0.95f, 0.68f, 0.1f);
        b.AddBox(new Vector3(0, 0.35f, -0.2f), new Vector3(1.6f, 0.5f, 1.8f), yellow);
        // The cab stands left of centre on the deck, whose top is at 0.35 + 0.25 = 0.6, leaving
        // the right side open.
        b.AddBox(new Vector3(-0.35f, 1.1f, 0.1f), new Vector3(0.85f, 1.0f, 0.95f), Glass);
        b.AddBox(new Vector3(-0.35f, 1.64f, 0.1f), new Vector3(0.9f, 0.08f, 1.0f), yellow);
        b.AddBox(new Vector3(0, 0.55f, -1.05f), new Vector3(1.6f, 0.6f, 0.4f), Trim);
        return b.ToMesh("DiggerCab");
    }

    /// <summary>A boom or dipper arm from its pivot along +Z.</summary>
    public static Mesh Arm(float length, float thickness)
    {
        var b = new MeshBuilder();
        // Centred at half the length so the box runs from z = 0 to z = length: the arm swings
        // about its near end, and its far end is at (0, 0, length).
        b.AddBox(new Vector3(0, 0, length * 0.5f), new Vector3(thickness, thickness, length), new Color(0.95f, 0.68f, 0.1f));
        // The pivot pin scales with the arm and stays larger than it: at thickness 0.35 its radius
        // is 0.21 against a half-thickness of 0.175.
        b.AddCylinder(Matrix4x4.CreateRotationZ(MathF.PI / 2), thickness * 0.6f, thickness * 1.2f, Trim, 8);
        return b.ToMesh("DiggerArm");
    }

    /// <summary>
    /// The origin is at the bucket's top rear edge, so it hangs below and ahead of its pivot; the
    /// thin floor plate runs on to z = 0.575, past the 0.3 front, as a lip.
    /// </summary>
    public static Mesh DiggerBucket()
    {
        var b = new MeshBuilder();
        b.AddBox(new Vector3(0, -0.2f, 0.15f), new Vector3(0.7f, 0.4f, 0.3f), Trim);
        b.AddBox(new Vector3(0, -0.42f, 0.35f), new Vector3(0.7f, 0.06f, 0.45f), Trim);
        return b.ToMesh("DiggerBucket");
    }

    public static Mesh DirtHeap()
    {
        var b = new MeshBuilder();
        // Centred at ground height, so only the upper half shows as a mound; the second, offset
        // sphere breaks its symmetry.
        b.AddSphere(Matrix4x4.CreateTranslation(0, 0, 0), new Vector3(3f, 1.4f, 2.6f), new Color(0.45f, 0.32f, 0.2f), 10);
        b.AddSphere(Matrix4x4.CreateTranslation(0.6f, 0.1f, 0.4f), new Vector3(1.8f, 1.1f, 1.6f), new Color(0.5f, 0.36f, 0.22f), 8);
        return b.ToMesh("DirtHeap");
    }
}
