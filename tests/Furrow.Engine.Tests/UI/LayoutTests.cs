/*
 * Checks where UI elements land and what they draw. UiFixture supplies a canvas for a given window
 * size; a test places elements under it, runs UiSystem.Layout and compares Rect, in canvas units,
 * or ScreenRect, in pixels. The fill tests go one step further and inspect the commands that
 * RenderWorld.BuildFrame emits. Both rectangles measure y downwards from the top, while anchored
 * positions measure it upwards.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

[Collection("Engine statics")]
public sealed class LayoutTests
{
    // A 200x100 box pinned 20 units in from the top-right corner, at three window sizes.
    [Theory]
    [InlineData(1920, 1080, 1700, 20, 200, 100)]
    [InlineData(1280, 720, 1280 - (220 * 2 / 3f), 20 * 2 / 3f, 200 * 2 / 3f, 100 * 2 / 3f)]
    [InlineData(960, 1080, 960 - (220 * 0.7071068f), 20 * 0.7071068f, 200 * 0.7071068f, 100 * 0.7071068f)]
    public void Top_right_anchoring_follows_the_window(int w, int h, float x, float y, float width, float height)
    {
        // At 1920x1080 the scale is 1, so x is 1920 - 20 - 200 = 1700. At 1280x720 both ratios are
        // 2/3. At 960x1080 they are 0.5 and 1, and the expected scale is their geometric mean,
        // √0.5 ≈ 0.7071.
        using var ui = new UiFixture(w, h);
        var go = new GameObject("Corner");
        go.Transform.SetParent(ui.CanvasObject.Transform, false);
        RectTransform rt = UiFixture.Place(go, Vector2.One, Vector2.One, Vector2.One, new(-20, -20), new(200, 100));
        go.AddComponent<Image>();
        UiSystem.Layout();
        UiRect r = rt.ScreenRect;
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(width, r.Width, 2);
        Assert.Equal(height, r.Height, 2);
    }

    [Fact]
    public void A_scaled_element_grows_about_its_pivot_with_its_text()
    {
        using var ui = new UiFixture(1920, 1080);
        var go = new GameObject("Time");
        go.Transform.SetParent(ui.CanvasObject.Transform, false);
        RectTransform rt = UiFixture.Place(go, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        Text text = go.AddComponent<Text>();
        text.Content = "00:29";
        UiSystem.Layout();
        UiRect before = rt.ScreenRect;
        // The scale changes after the first layout, so a second one is needed before ScreenRect is
        // read again.
        go.Transform.LocalScale = new Vector3(1.25f, 1.25f, 1f);
        UiSystem.Layout();
        UiRect after = rt.ScreenRect;
        Assert.Equal(before.Width * 1.25f, after.Width, 2);
        Assert.Equal(before.Height * 1.25f, after.Height, 2);
        // The pivot is the middle of the box, so growth spreads equally to both sides.
        Assert.Equal(before.X + (before.Width / 2), after.X + (after.Width / 2), 2); // same centre
    }

    [Fact]
    public void Stretched_child_keeps_its_margins_inside_a_resized_parent()
    {
        using var ui = new UiFixture(1920, 1080);
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(ui.CanvasObject.Transform, false);
        // With anchors at opposite corners the size is relative to the parent: -200 leaves 100
        // units free on each side, a panel of 1720x880 at (100, 100).
        UiFixture.Place(panel, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-200, -200));
        var inner = new GameObject("Inner");
        inner.Transform.SetParent(panel.Transform, false);
        RectTransform rt = inner.AddComponent<RectTransform>();
        // The margins are left, top, right and bottom. The child starts at (100 + 10, 100 + 20)
        // and loses 10 + 30 in width and 20 + 40 in height.
        rt.Stretch(10, 20, 30, 40);
        UiSystem.Layout();
        Assert.Equal(new Vector4(110, 120, 1920 - 200 - 40, 1080 - 200 - 60), rt.Rect);

        Screen.SetSize(3840, 2160); // same aspect: same canvas units, twice the pixels
        UiSystem.Layout();
        Assert.Equal(new Vector4(110, 120, 1920 - 200 - 40, 1080 - 200 - 60), rt.Rect);
        // Canvas x of 110 at a scale of 2 gives 220 pixels.
        Assert.Equal(220, rt.ScreenRect.X, 3);
    }

    /// <summary>
    /// NaN is the case to watch: Math.Clamp would return it unchanged, but it must become 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_stays_within_zero_and_one(float set, float expected)
    {
        using var ui = new UiFixture();
        Image img = new GameObject("Bar").AddComponent<Image>();
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }

    /// <summary>
    /// The 200x100 box spans x 860 to 1060 and y 490 to 590. A quarter is 50 wide, starting at 860
    /// from origin 0 or at 1060 - 50 = 1010 from origin 1. Vertical origin 0 is the bottom, so half
    /// a fill starts at y 540.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 860, 490, 50, 100)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 1010, 490, 50, 100)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 860, 540, 200, 50)]
    public void Partial_fill_draws_the_filled_share_from_its_origin(FillMethod method, int origin, float fill, float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        var go = new GameObject("Bar");
        go.Transform.SetParent(ui.CanvasObject.Transform, false);
        UiFixture.Place(go, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        Image img = go.AddComponent<Image>();
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = fill;
        // BuildFrame follows the setup directly, so it must produce current rectangles without a
        // separate Layout call.
        UiCommand cmd = Assert.Single(RenderWorld.BuildFrame().Ui);
        Assert.Equal(new UiRect(x, y, w, h), cmd.Rect);
    }

    [Fact]
    public void Radial_fill_and_empty_fill_emit_a_pie_and_nothing()
    {
        using var ui = new UiFixture();
        var go = new GameObject("Timer");
        go.Transform.SetParent(ui.CanvasObject.Transform, false);
        go.AddComponent<RectTransform>();
        Image img = go.AddComponent<Image>();
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.3f;
        UiCommand cmd = Assert.Single(RenderWorld.BuildFrame().Ui);
        // A pie cannot be expressed by shrinking the rectangle, so the share travels in the
        // command's Fill.
        Assert.Equal(UiCommandKind.RadialFill, cmd.Kind);
        Assert.Equal(0.3f, cmd.Fill);
        // An empty fill must emit no command at all, not one of zero size.
        img.FillAmount = 0f;
        Assert.Empty(RenderWorld.BuildFrame().Ui);
    }
}
