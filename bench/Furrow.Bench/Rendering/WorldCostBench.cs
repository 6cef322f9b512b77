/*
 * Plays 600 autopilot frames in a headless host, then reports the world's cost in three ways:
 * batcher totals, what each camera view of the last frame draws, and a table by piece of scenery.
 * The first two read the renderer's own lists; the table walks the loaded scenes instead, so its
 * vertices are not limited to what a view drew. Piece supplies the table's grouping key.
 */
using System.Globalization;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Bench.Rendering;

/// <summary>
/// What the world hands the renderer in traditional level 1 after ten seconds on the autopilot: per
/// camera view the chunks and objects drawn and their vertices, and per piece of scenery (the objects
/// two levels below each scene root) the renderers and vertices it brings, largest first.
/// </summary>
public static class WorldCostBench
{
    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.WriteLine("# world cost (traditional level 1, 10 s of autopilot, headless draw list)");
        using HeadlessHost host = LevelRunner.CreateHost(Gameplay.AutoplayBench.FindContent());
        var pilot = new Autopilot();
        // This mode with index 0 is what the heading calls traditional level 1.
        LevelRunner.Start(host, ModeType.TunnelConstruction, 0);
        // Gives f a value the compiler can rely on, since it does not assume that the loop runs.
        RenderFrame f = RenderWorld.BuildFrame();
        for (int i = 0; i < 600; i++)
        {
            // The pilot acts before the step and the draw list is built after it, so the last f
            // shows the world as the final step left it.
            pilot.BeforeFrame();
            host.Step(LevelRunner.Frame);
            f = RenderWorld.BuildFrame();
        }
        // The cast picks the long overload of Sum; the int one throws on overflow.
        long allVerts = StaticBatcher.Chunks.Sum(c => (long)c.VertexCount);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"static: {StaticBatcher.StaticRendererCount} renderers in {StaticBatcher.Chunks.Count} chunks, {allVerts} vertices; moving: {StaticBatcher.DynamicRenderers.Count} renderers; merged vehicles: {StaticBatcher.Groups.Count}"));
        foreach (CameraView v in f.Views)
        {
            // Each view sums its own lists, so a chunk seen by two cameras counts in both, and a
            // shared mesh counts once per object drawn.
            long cv = v.Chunks.Sum(c => (long)c.VertexCount), iv = v.Items.Sum(i => (long)i.Mesh.VertexCount);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"view {v.Camera.GameObject.Name,-22} {v.Width}x{v.Height}: chunks {v.Chunks.Count,4} ({cv,8} vertices), objects {v.Items.Count,4} ({iv,7} vertices), lines {v.Lines.Count}, particles {v.Particles.Count}"));
        }
        // Keyed by path, so objects with equal paths, even in different scenes, add up in one row.
        var pieces = new Dictionary<string, (int Renderers, long Vertices, long Moving)>();
        foreach (Scene scene in SceneManager.LoadedScenes)
        {
            foreach (GameObject root in scene.GetRootGameObjects())
            {
                foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>())
                {
                    string key = Piece(r.Transform);
                    (int n, long verts, long moving) = pieces.GetValueOrDefault(key);
                    // An absent key yields zeros, so the first renderer starts the row. Moving
                    // vertices are also in the total, not on top of it.
                    pieces[key] = (n + 1, verts + r.Mesh.VertexCount, moving + (r.IsDynamic ? r.Mesh.VertexCount : 0));
                }
            }
        }
        output.WriteLine("piece                                     renderers   vertices  (moving)");
        // Rows past the 25th are dropped without a remainder line.
        foreach (KeyValuePair<string, (int Renderers, long Vertices, long Moving)> kv in pieces.OrderByDescending(p => p.Value.Vertices).Take(25))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{kv.Key,-40} {kv.Value.Renderers,9} {kv.Value.Vertices,10}  ({kv.Value.Moving})"));
    }

    /// <summary>
    /// Names the piece by up to three path levels, leaving out the renderer's own object: a
    /// renderer at A/B/C/D/E gives A/B/C, one at A/B gives A, and one on a root gives an empty key.
    /// </summary>
    private static string Piece(Transform t)
    {
        var names = new List<string>();
        for (Transform? x = t; x is not null; x = x.Parent)
            names.Add(x.GameObject.Name);
        // The walk went upwards, so the root must be brought to the front before Take.
        names.Reverse();
        return string.Join('/', names.Take(Math.Min(3, names.Count - 1)));
    }
}
