/*
 * Plays the same level twice on a headless host under an autopilot and prints where frame time and
 * allocations go; the first pass warms the code up, so its closing summary is skipped. Wrap swaps
 * the registered phase actions for timed ones that add to a totals dictionary, and two callbacks
 * bracket the frame through s_start. The end-of-frame callback also acts at set frame counts: it
 * clears totals, prints snapshots and obeys the PROBE_ environment switches. Once play returns,
 * Run prints the costliest frames, a median and the costliest actions.
 */
using System.Diagnostics;
using System.Reflection;
using Furrow.Engine;
using Furrow.Game;

namespace Furrow.Bench.Traffic;

/// <summary>Where a level-1 autoplay frame goes: each piece of frame work timed, the costliest frames listed.</summary>
public static class TrafficProbe
{
    public static void Run(TextWriter output)
    {
        string content = Gameplay.AutoplayBench.FindContent();
        for (int run = 0; run < 2; run++)
        {
            using HeadlessHost host = LevelRunner.CreateHost(content);
            var totals = new Dictionary<string, (long Ticks, long Bytes)>();
            var frameTimes = new List<(long Frame, double Ms, long Bytes)>();
            long frame = 0;
            var pilot = new Autopilot();
            LevelRunner.Play(host, ModeType.TunnelConstruction, 0, pilot, _ =>
            {
                // Wrapping comes first, so the two callbacks added below are not themselves timed
                // into totals.
                Wrap(GameEngine.Current.Phases, totals);
                GameEngine.Current.Phases.Add(FramePhases.Time, () => s_start = (Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread()));
                GameEngine.Current.Phases.Add(FramePhases.EndOfFrame, () =>
                {
                    // Recorded before the reports below, so their cost stays out of this frame's
                    // figure. The stored number is zero-based; after the increment, frame equals
                    // the count of finished frames.
                    frameTimes.Add((frame++, Stopwatch.GetElapsedTime(s_start.T).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - s_start.A));
                    if (frame == 5)
                        totals.Clear();
                    if (frame == 31 && run == 1)
                    {
                        // The divisor 26 is 31 - 5: totals were cleared after five frames, and
                        // this runs at the end of the 31st.
                        foreach (var kv in totals.OrderByDescending(k => k.Value.Ticks).Take(6))
                            output.WriteLine($"  before spawn {kv.Key,-57} {kv.Value.Ticks * 1e6 / Stopwatch.Frequency / 26,8:F1} us/frame");
                        int people = 0;
                        foreach (GameObject r in SceneManager.LoadedScenes.SelectMany(sc => sc.GetRootGameObjects()))
                            people += r.GetComponentsInChildren<Behaviour>().Length;
                        output.WriteLine($"  behaviours before spawn: {people}");
                    }
                    if (frame == 100)
                    {
                        if (run == 1)
                        {
                            var kinds = SceneManager.LoadedScenes.SelectMany(sc => sc.GetRootGameObjects()).SelectMany(r => r.GetComponentsInChildren<Behaviour>()).GroupBy(b => b.GetType().Name).OrderByDescending(g => g.Count()).Take(12);
                            output.WriteLine("  behaviours after spawn: " + string.Join(", ", kinds.Select(g => $"{g.Key} {g.Count()}")));
                        }
                        // Starts totals afresh, so the final table covers only the frames after
                        // the hundredth; its divisor subtracts the same 100 and must change with
                        // it.
                        totals.Clear();
                        // The PROBE_ switches do not look at run, so they act in both passes:
                        // those that print do so twice, first with cold code, and those that
                        // destroy objects thin out both passes alike.
                        if (Environment.GetEnvironmentVariable("PROBE_MICRO") == "1")
                        {
                            var all = SceneManager.LoadedScenes.SelectMany(sc => sc.GetRootGameObjects()).SelectMany(r => r.GetComponentsInChildren<Behaviour>()).ToArray();
                            // First throws when no walker is loaded, so this switch needs a level
                            // with people in it by frame 100.
                            NpcWalker w = all.OfType<NpcWalker>().First();
                            NpcChat c = all.OfType<NpcChat>().First();
                            Transform leg = w.LegL!;
                            long t0 = Stopwatch.GetTimestamp();
                            for (int i = 0; i < 10000; i++)
                                leg.LocalEulerAngles = new System.Numerics.Vector3(i * 0.01f, 0f, 0f);
                            // Milliseconds for 10,000 writes times 1e6 / 10,000 = 100 gives
                            // nanoseconds per write, so 2 ms prints as 200 ns.
                            output.WriteLine($"  leg euler write {Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 100:F1} ns; static watch {leg.StaticWatch is not null}, parent depth {Depth(leg)}");
                            t0 = Stopwatch.GetTimestamp();
                            System.Numerics.Vector3 p0 = w.Transform.Position;
                            // The offsets end just under 0.1 along x, and the loop leaves the
                            // walker there with no rotation.
                            for (int i = 0; i < 10000; i++)
                                w.Transform.SetPositionAndRotation(p0 + new System.Numerics.Vector3(i * 1e-5f, 0, 0), System.Numerics.Quaternion.Identity);
                            output.WriteLine($"  walker pose write {Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 100:F1} ns; parent {w.Transform.Parent?.GameObject.Name}");
                            t0 = Stopwatch.GetTimestamp();
                            for (int i = 0; i < 10000; i++)
                                c.Head!.LocalEulerAngles = new System.Numerics.Vector3(i * 0.01f, 0f, 0f);
                            output.WriteLine($"  chat head write {Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 100:F1} ns; depth {Depth(c.Head!)}");
                        }
                        if (Environment.GetEnvironmentVariable("PROBE_PAIRS") == "1")
                        {
                            PhysicsWorld world = PhysicsWorld.Current!;
                            // Reads a private field by name, so renaming it still compiles but
                            // fails here at run time.
                            var trig = (System.Collections.IDictionary)typeof(PhysicsWorld).GetField("_triggers", BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(world)!;
                            var names = new List<string>();
                            foreach (object v in trig.Values)
                            {
                                ContactPair cp = (ContactPair)v;
                                names.Add($"{cp.A.GameObject.Name}|{cp.B.GameObject.Name}");
                            }
                            output.WriteLine($"  trigger pairs {trig.Count}: " + string.Join(", ", names.GroupBy(n => n).Select(g => $"{g.Key} x{g.Count()}")));
                            output.WriteLine($"  proxies in tree {world.World.DynamicTree.Proxies.Count}");
                        }
                        if (Environment.GetEnvironmentVariable("PROBE_NOPEOPLE") == "1")
                        {
                            // ToArray finishes the walk over the hierarchy before the first
                            // Destroy, so nothing is removed during enumeration.
                            var all = SceneManager.LoadedScenes.SelectMany(sc => sc.GetRootGameObjects()).SelectMany(r => r.GetComponentsInChildren<Behaviour>()).ToArray();
                            foreach (Behaviour b in all)
                            {
                                if (b is NpcWalker or NpcChat or DiggingLoop)
                                    EngineObject.Destroy(b.GameObject);
                            }
                        }
                        if (Environment.GetEnvironmentVariable("PROBE_NOCARS") == "1")
                        {
                            foreach (TrafficDriver d in SceneManager.LoadedScenes.SelectMany(sc => sc.GetRootGameObjects()).SelectMany(r => r.GetComponentsInChildren<TrafficDriver>()).ToArray())
                                EngineObject.Destroy(d.GameObject);
                        }
                    }
                });
            });
            if (run == 0)
                continue;
            output.WriteLine($"frames {frameTimes.Count}, total {frameTimes.Sum(f => f.Ms):F1} ms, alloc {frameTimes.Sum(f => f.Bytes) / 1024} KB");
            foreach (var f in frameTimes.OrderByDescending(f => f.Ms).Take(8))
                output.WriteLine($"  frame {f.Frame,5} {f.Ms,8:F2} ms {f.Bytes / 1024,8} KB");
            // Sorted times, with the middle one taken (the upper of two for an even count). The
            // run must last more than 300 frames, or the list is empty and the index throws.
            var steady = frameTimes.Skip(300).Select(f => f.Ms).OrderBy(x => x).ToList();
            output.WriteLine($"  median frame after 300: {steady[steady.Count / 2]:F3} ms");
            // Times are averaged per frame, while the KB column is the sum over those frames. For
            // example, 0.5 s spent in one action over 500 frames prints as 1000 us/frame.
            foreach (var kv in totals.OrderByDescending(k => k.Value.Ticks).Take(25))
                output.WriteLine($"  {kv.Key,-70} {kv.Value.Ticks * 1e6 / Stopwatch.Frequency / (frameTimes.Count - 100),8:F1} us/frame {kv.Value.Bytes / 1024,8} KB");
            foreach (var kv in Array.Empty<KeyValuePair<string, (long Ticks, long Bytes)>>())
                output.WriteLine($"  {kv.Key,-70} {kv.Value.Ticks * 1000.0 / Stopwatch.Frequency,8:F1} ms {kv.Value.Bytes / 1024,8} KB");
        }
    }

    /// <summary>
    /// Counts the ancestors by following Parent upwards, so a root gives 0.
    /// </summary>
    private static int Depth(Transform t)
    {
        int d = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
            d++;
        return d;
    }

    /// <summary>
    /// One value per thread, like the allocation counter it holds: the start and end callbacks must
    /// run on the same thread for the difference to mean anything.
    /// </summary>
    [ThreadStatic]
    private static (long T, long A) s_start;

    /// <summary>
    /// Replaces actions in place, so order and count stay as they were. Actions registered later
    /// are not timed, and a second call on the same phases would wrap the wrappers.
    /// </summary>
    private static void Wrap(FramePhases phases, Dictionary<string, (long, long)> totals)
    {
        foreach (string field in new[] { "_frame", "_fixedStep" })
        {
            var list = (Array)typeof(FramePhases).GetField(field, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(phases)!;
            foreach (object p in list)
            {
                string name = (string)p.GetType().GetProperty("Name")!.GetValue(p)!;
                // This must be the phase's live list, since writing to a copy would leave the real
                // actions untimed.
                var work = (List<Action>)p.GetType().GetProperty("Work")!.GetValue(p)!;
                for (int i = 0; i < work.Count; i++)
                {
                    // A fresh local per iteration keeps the unwrapped action for the closure;
                    // reading work[i] in there instead would use the final value of i.
                    Action a = work[i];
                    // Actions with the same phase, declaring type and method name share a key, so
                    // their costs add up in one row.
                    string key = $"{name}/{a.Method.DeclaringType?.Name}.{a.Method.Name}";
                    work[i] = () =>
                    {
                        long t = Stopwatch.GetTimestamp();
                        long b = GC.GetAllocatedBytesForCurrentThread();
                        a();
                        // A missing key leaves v at (0, 0), so the first call needs no special
                        // case. If the action throws, nothing is recorded for it.
                        totals.TryGetValue(key, out var v);
                        totals[key] = (v.Item1 + Stopwatch.GetTimestamp() - t, v.Item2 + GC.GetAllocatedBytesForCurrentThread() - b);
                    };
                }
            }
        }
    }
}
