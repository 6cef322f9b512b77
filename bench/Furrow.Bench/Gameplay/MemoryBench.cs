/*
 * Plays a simulated minute of a level, then reports where its memory sits. Process and heap
 * figures are taken first, before the counting code adds lists and sets of its own. After that it
 * adds up the merged chunks' arrays, the distinct meshes that renderers hold, and the sounds made
 * so far. The host stays alive until the end, so the scene is still loaded while it is being
 * counted.
 */
using System.Diagnostics;
using System.Globalization;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Bench.Gameplay;

/// <summary>
/// Where the memory of a level goes: a simulated minute of level 1 on the autopilot in a fresh process
/// (the benchmark's first), then the managed heap by generation, the sounds made and the process's
/// resident set. The window adds the driver's copies of meshes and textures on top.
/// </summary>
public static class MemoryBench
{
    public static void Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        CultureInfo inv = CultureInfo.InvariantCulture;
        string content = AutoplayBench.FindContent();
        using HeadlessHost host = LevelRunner.CreateHost(content);
        var pilot = new Autopilot();
        LevelRunner.Start(host, ModeType.TunnelConstruction, 0);
        // 3,600 frames of 1/60 s are one minute. Building the draw list each frame, as a window
        // would, brings its memory into the figures too.
        for (int i = 0; i < 3600; i++)
        {
            pilot.BeforeFrame();
            host.Step(LevelRunner.Frame);
            RenderWorld.BuildFrame();
        }
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        // GetGCMemoryInfo describes the latest collection, not the present moment, so this must be
        // read before the forced one replaces it.
        GCMemoryInfo before = GC.GetGCMemoryInfo();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GCMemoryInfo info = GC.GetGCMemoryInfo();
        static double Mib(long b) => b / (1024.0 * 1024.0);
        output.WriteLine("# memory after a simulated minute of level 1 (headless, no driver)");
        output.WriteLine(string.Create(inv, $"resident now {Mib(Environment.WorkingSet):0.0} MiB, peak {Mib(peak):0.0} MiB; managed heap {Mib(before.HeapSizeBytes):0.0} MiB before a full collection, {Mib(info.HeapSizeBytes):0.0} after (committed {Mib(info.TotalCommittedBytes):0.0}, fragmented {Mib(info.FragmentedBytes):0.0})"));
        // The order follows the indexes of GenerationInfo, where the large and pinned object heaps
        // come after generation 2.
        string[] gens = ["gen0", "gen1", "gen2", "large objects", "pinned objects"];
        for (int g = 0; g < info.GenerationInfo.Length && g < gens.Length; g++)
            output.WriteLine(string.Create(inv, $"  {gens[g],-15} {Mib(info.GenerationInfo[g].SizeAfterBytes),7:0.0} MiB"));
        // Geometry kept on the managed side: the merged chunks' arrays (with their room) and every mesh a renderer holds.
        static long Bytes(Mesh m) => (m.Vertices.Length * 12L) + (m.Normals.Length * 12L) + (m.Uv.Length * 8L) + (m.Colors.Length * 16L) + (m.Triangles.Length * 4L);
        long chunkBytes = 0, chunkUsed = 0;
        int chunks = 0, empty = 0;
        foreach (StaticChunk c in StaticBatcher.Chunks)
        {
            if (c.Mesh is not { } m)
                continue;
            chunks++;
            empty += c.IsEmpty ? 1 : 0;
            chunkBytes += Bytes(m);
            // The part really filled: 48 bytes a vertex is 12 + 12 + 8 + 16 from Bytes, so 1,000
            // vertices take 48,000 bytes plus 4 for each used index.
            chunkUsed += (c.VertexCount * 48L) + (MeshBuilder.UsedIndices(m.Triangles) * 4L);
        }
        // Compared by reference, so a mesh shared by many renderers is counted once.
        var sources = new HashSet<Mesh>(ReferenceEqualityComparer.Instance);
        foreach (GameObject root in SceneManager.AllRootObjects())
        {
            foreach (MeshRenderer r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                sources.Add(r.Mesh);
        }
        output.WriteLine(string.Create(inv, $"merged chunks {chunks} ({empty} waiting empty): {Mib(chunkBytes):0.0} MiB of arrays, {Mib(chunkUsed):0.0} in use; meshes the renderers hold: {sources.Count}, {Mib(sources.Sum(Bytes)):0.0} MiB"));
        long sound = 0, streamed = 0, streamedWhole = 0;
        int streams = 0;
        var made = new List<(string Name, long Bytes)>();
        foreach (string name in GameSounds.Names)
        {
            AudioClip clip = GameSounds.Begin(name)!;
            // Clips that play never needed hold no finished sound and are left out of the totals.
            if (!clip.IsMade)
                continue;
            sound += clip.SizeInBytes;
            if (clip.IsStreamed)
            {
                // Songs keep their score and readers; whole, they would take every sample.
                streams++;
                streamed += clip.SizeInBytes;
                // Widened to long before multiplying, so the product is not limited to the int
                // range.
                streamedWhole += (long)clip.Frames * clip.Channels * sizeof(short);
                continue;
            }
            // Only kept clips reach this list; songs are counted in streams, and the report adds
            // the two.
            made.Add((name, clip.SizeInBytes));
        }
        // Comparing b with a sorts largest first, so Take(6) names the six biggest.
        made.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        output.WriteLine(string.Create(inv, $"sounds made {made.Count + streams} of {GameSounds.Names.Count}: {Mib(sound):0.0} MiB ({string.Join(", ", made.Take(6).Select(m => string.Create(inv, $"{m.Name} {Mib(m.Bytes):0.0}")))})"));
        output.WriteLine(string.Create(inv, $"  of which {streams} songs made while they play: {streamed / 1024.0:0} KiB kept (whole they would take {Mib(streamedWhole):0.0} MiB)"));
    }
}
