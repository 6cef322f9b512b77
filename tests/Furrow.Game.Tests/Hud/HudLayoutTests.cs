/*
 * Looks for collisions in the play screen's layout by comparing the screen rectangles of its
 * panels. Panels gathers the visible top-level children of the scene's canvases; one test compares
 * them with each other and the window edges, the other compares them with the guide's callout at
 * every step. Both start a real level at each size and scale from Sizes. Faults are collected and
 * asserted at the end, so one failing run lists every collision.
 */
using Furrow.Engine;
using Furrow.Game.Tests.Levels;

namespace Furrow.Game.Tests.Hud;

/// <summary>The play screen's panels at the UI scale's extremes in the two common window sizes.</summary>
[Collection("Engine statics")]
public sealed class HudLayoutTests
{
    // A layer over the whole screen, and the hint box that opens over the map on demand.
    private static readonly HashSet<string> s_over = ["Guide", "HintBG"];

    /// <summary>The two common window sizes at the UI scale's ends and its middle.</summary>
    public static TheoryData<int, int, int> Sizes => new()
    {
        { 1280, 720, 80 }, { 1280, 720, 100 }, { 1280, 720, 150 },
        { 1920, 1080, 80 }, { 1920, 1080, 100 }, { 1920, 1080, 150 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_hud_panels_stay_apart_and_on_screen(int width, int height, int uiScale)
    {
        using HeadlessHost host = LevelRunner.CreateHost(ShippedGame.ContentRoot);
        // Size and scale are set after the host exists and before the level starts, so the level
        // is laid out with them from its first frame.
        Screen.SetSize(width, height);
        GameSettings.UiScale = uiScale;
        LevelRunner.Start(host, ModeType.TunnelConstruction, 1);
        host.RunSeconds(3, LevelRunner.Frame);

        List<(string Name, UiRect Rect)> panels = Panels();
        // These three checks keep the test from passing on an empty or incomplete list, in which
        // nothing could overlap.
        Assert.Contains(panels, p => p.Name.EndsWith("/Frame", StringComparison.Ordinal));
        Assert.Contains(panels, p => p.Name.EndsWith("/Throttle", StringComparison.Ordinal));
        Assert.Contains(panels, p => p.Name.EndsWith("/ObjectivePanel", StringComparison.Ordinal));
        List<string> faults = [];
        for (int i = 0; i < panels.Count; i++)
        {
            UiRect a = panels[i].Rect;
            if (a.X < 0 || a.Y < 0 || a.Right > width || a.Bottom > height)
                faults.Add($"{panels[i].Name} off screen: {a}");
            // Starting at i + 1 compares each pair once and never a panel with itself.
            for (int j = i + 1; j < panels.Count; j++)
            {
                UiRect b = panels[j].Rect;
                if (Overlap(a, b))
                    faults.Add($"{panels[i].Name} {a} overlaps {panels[j].Name} {b}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The comparisons are strict, so panels that only share an edge do not overlap: with a.Right
    /// and b.X both at 100, b.X &lt; a.Right is false.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void No_guide_callout_covers_a_control_or_the_corner_map(int width, int height, int uiScale)
    {
        using HeadlessHost host = LevelRunner.CreateHost(ShippedGame.ContentRoot);
        Screen.SetSize(width, height);
        GameSettings.UiScale = uiScale;
        // Clears any done flag before the level starts, since the guide stays away once it has
        // been finished.
        FirstTimeGuide.ShowAgain();
        LevelRunner.Start(host, ModeType.TunnelConstruction, 0);
        LevelCutscenes.instance?.Skip();
        host.RunSeconds(2, LevelRunner.Frame);
        FirstTimeGuide guide = SceneManager.ActiveScene.GetRootGameObjects()
            .SelectMany(g => g.GetComponentsInChildren<FirstTimeGuide>(true)).Single();
        // Measured once and reused for every step. The guide's own layer is left out through
        // s_over, otherwise each callout would collide with it.
        List<(string Name, UiRect Rect)> panels = Panels();
        Assert.Contains(panels, p => p.Name.EndsWith("/Frame", StringComparison.Ordinal));
        List<string> faults = [];
        for (int step = 0; step < FirstTimeGuide.Steps; step++)
        {
            // Jumps straight to the step without the player's action; the frame after it lets the
            // callout be laid out before its rectangle is read.
            guide.ShowStep(step);
            host.Step(LevelRunner.Frame);
            Assert.True(guide.Callout!.ActiveInHierarchy, $"step {step} is not shown");
            UiRect c = guide.Callout.GetComponent<RectTransform>()!.ScreenRect;
            if (c.X < 0 || c.Y < 0 || c.Right > width || c.Bottom > height)
                faults.Add($"step {step} off screen: {c}");
            foreach ((string name, UiRect r) in panels)
            {
                if (Overlap(c, r))
                    faults.Add($"step {step} {c} covers {name} {r}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The play screen's panels and controls as laid out now.</summary>
    private static List<(string Name, UiRect Rect)> Panels()
    {
        List<(string Name, UiRect Rect)> panels = [];
        foreach (GameObject root in SceneManager.ActiveScene.GetRootGameObjects())
        {
            foreach (Canvas c in root.GetComponentsInChildren<Canvas>())
            {
                // Skips hidden canvases and those sorted above 20, so what they draw over the play
                // screen is not counted as a collision.
                if (!c.GameObject.ActiveInHierarchy || c.SortOrder > 20)
                    continue;
                // Takes direct children only. Deeper elements lie within their panel and would be
                // reported as overlapping it.
                foreach (Transform t in c.Transform.Children)
                {
                    // The name is stored as canvas/child, which is why the tests look for endings
                    // such as "/Frame".
                    if (t.GameObject.ActiveInHierarchy && !s_over.Contains(t.GameObject.Name) && t.GameObject.GetComponent<RectTransform>() is { } rt)
                        panels.Add(($"{c.GameObject.Name}/{t.GameObject.Name}", rt.ScreenRect));
                }
            }
        }
        return panels;
    }
}
