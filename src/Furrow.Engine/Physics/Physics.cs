using System.Numerics;

namespace Furrow.Engine;

/// <summary>World settings and queries. Trigger colliders are never hit by casts.</summary>
public static class Physics
{
    private static readonly List<Collider> s_overlap = new(32);

    public static Vector3 Gravity { get => PhysicsModule.Current.Gravity; set => PhysicsModule.Current.Gravity = value; }

    /// <summary>Identical results in every run, a little slower; tests and replays use it.</summary>
    public static bool DeterministicSolve { get => PhysicsModule.Current.DeterministicSolve; set => PhysicsModule.Current.DeterministicSolve = value; }

    /// <summary>Solver substeps per fixed step; two keep heavy bodies on light ones stable.</summary>
    public static int Substeps { get => PhysicsModule.Current.Substeps; set => PhysicsModule.Current.Substeps = value; }

    /// <summary>Pushes changed settings into a running world.</summary>
    public static void ApplySettings() => PhysicsWorld.Current?.ApplySettings();

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out hit, maxDistance, (Rigidbody?)null);

    /// <summary>As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float)"/>, skipping the colliders of <paramref name="ignore"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Rigidbody? ignore)
    {
        hit = default;
        PhysicsWorld? w = PhysicsWorld.Current;
        float len = direction.Length();
        if (w is null || len < 1e-9f || !(maxDistance > 0f))
            return false;
        Vector3 dir = direction / len;
        return w.RayCast(origin, dir, maxDistance, ignore?.Entry, out hit);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, out _, maxDistance);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit)
    {
        hit = default;
        Vector3 d = end - start;
        float len = d.Length();
        PhysicsWorld? w = PhysicsWorld.Current;
        if (w is null || len < 1e-9f)
            return false;
        return w.RayCast(start, d / len, len, null, out hit);
    }

    public static bool Linecast(Vector3 start, Vector3 end) => Linecast(start, end, out _);

    /// <summary>As <see cref="Linecast(Vector3, Vector3, out RaycastHit)"/>, skipping colliders in <paramref name="ignoreHierarchy"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, Transform? ignoreHierarchy)
    {
        hit = default;
        Vector3 d = end - start;
        float len = d.Length();
        PhysicsWorld? w = PhysicsWorld.Current;
        if (w is null || len < 1e-9f)
            return false;
        return w.RayCast(start, d / len, len, null, out hit, ignoreHierarchy);
    }

    /// <summary>A ray that skips the colliders in <paramref name="ignoreHierarchy"/> (the caster's own object tree).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, Transform? ignoreHierarchy)
    {
        hit = default;
        PhysicsWorld? w = PhysicsWorld.Current;
        float len = direction.Length();
        if (w is null || len < 1e-9f || !(maxDistance > 0f))
            return false;
        return w.RayCast(origin, direction / len, maxDistance, null, out hit, ignoreHierarchy);
    }

    /// <summary>Colliders touching the sphere, triggers included unless asked otherwise.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, bool includeTriggers = true)
    {
        s_overlap.Clear();
        PhysicsWorld.Current?.OverlapSphere(center, radius, includeTriggers, s_overlap);
        Collider[] result = [.. s_overlap];
        s_overlap.Clear();
        return result;
    }

    /// <summary>As <see cref="OverlapSphere"/> into a caller's array; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        s_overlap.Clear();
        PhysicsWorld.Current?.OverlapSphere(center, radius, includeTriggers, s_overlap);
        int n = Math.Min(results.Length, s_overlap.Count);
        for (int i = 0; i < n; i++)
            results[i] = s_overlap[i];
        s_overlap.Clear();
        return n;
    }

    public static bool CheckSphere(Vector3 center, float radius, bool includeTriggers = false)
    {
        s_overlap.Clear();
        int n = PhysicsWorld.Current?.OverlapSphere(center, radius, includeTriggers, s_overlap) ?? 0;
        s_overlap.Clear();
        return n > 0;
    }

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="position"/>; the point itself when inside.</summary>
    public static Vector3 ClosestPoint(Vector3 position, Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        return PhysicsWorld.ClosestPoint(position, collider);
    }

    /// <summary>Moves the physics world's shapes to where their objects were moved since the last step, so a query sees them there.</summary>
    public static void SyncTransforms() => PhysicsWorld.Current?.SyncTransforms();

    /// <summary>Runs one physics step now (benchmarks and tools; the game loop steps on its own).</summary>
    public static void Simulate(float dt) => PhysicsWorld.Current?.StepNow(dt);
}
