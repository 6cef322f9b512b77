/*
 * Owns the host a test runs on: create it before any object, advance it with Steps, and dispose it
 * at the end of the test.
 */
using System.Numerics;

namespace Furrow.Engine.Tests.Physics;

/// <summary>Builds small physics scenes in code on a fresh headless host.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        Host = new HeadlessHost();
        // Set after the host is made, for each fixture, so repeated runs can be compared exactly.
        Engine.Physics.DeterministicSolve = true;
    }

    public HeadlessHost Host { get; }

    /// <summary>
    /// The kinematic and gravity arguments count only with body set; without it the box is a bare
    /// collider.
    /// </summary>
    public static GameObject Box(string name, Vector3 pos, Vector3 size, bool trigger = false, bool body = false, bool kinematic = false, bool gravity = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = pos;
        if (body)
        {
            Rigidbody rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = kinematic;
            rb.UseGravity = gravity;
        }
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>Runs whole fixed steps (one 0.02 s frame each).</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++)
            Host.Step(0.02);
    }

    public void Dispose() => Host.Dispose();
}
