/*
 * Checks a ScrollRect whose list is taller than its viewport. The constructor builds the viewport,
 * the list and a button on it, then lays them out. The tests scroll by code, wheel or drag and
 * read the list's AnchoredPosition, where y is the distance scrolled down from the top. The
 * normalized position runs the other way: 1 is the top and 0 the bottom.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

[Collection("Engine statics")]
public sealed class ScrollTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;
    private readonly Button _item;

    // A 400x400 viewport in the middle of the screen over a 400x1000 list; the first item is a button.
    public ScrollTests()
    {
        var view = new GameObject("View");
        view.Transform.SetParent(_ui.CanvasObject.Transform, false);
        UiFixture.Place(view, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 400));
        view.AddComponent<Image>();
        _scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("Content");
        content.Transform.SetParent(view.Transform, false);
        // Anchored along the viewport's top edge with its pivot at the top: the width of 0 means
        // as wide as the viewport, and y 0 puts the two top edges together.
        _content = UiFixture.Place(content, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1000));
        _scroll.Content = _content;
        _item = _ui.AddButton("Item", Vector2.Zero, new(380, 100), content.Transform);
        // Hangs the item from the top of the list, so at the start it covers screen y 340 to 440.
        _item.GetComponent<RectTransform>()!.AnchorMin = new(0.5f, 1);
        _item.GetComponent<RectTransform>()!.AnchorMax = new(0.5f, 1);
        _item.GetComponent<RectTransform>()!.Pivot = new(0.5f, 1);
        UiSystem.Layout();
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// The range is 1000 - 400 = 600. Scrolling by 250 gives 1 - 250 / 600 = 0.5833; larger amounts
    /// stop at 600 or 0.
    /// </summary>
    [Theory]
    [InlineData(250f, 250f, 0.5833f)]
    [InlineData(5000f, 600f, 0f)]
    [InlineData(-5000f, 0f, 1f)]
    public void Scrolling_stops_at_both_ends_of_the_list(float by, float y, float normalized)
    {
        _scroll.ScrollBy(new Vector2(0, by));
        Assert.Equal(y, _content.AnchoredPosition.Y, 3);
        Assert.Equal(normalized, _scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Wheel_over_the_list_scrolls_it_and_drag_scrolls_without_clicking_the_item()
    {
        int clicks = 0;
        _item.Clicked += () => clicks++;
        Input.MousePosition = new Vector2(960, 400);
        Input.MouseScroll = -2f;
        _ui.Host.Step();
        // Clears the wheel so that later steps do not scroll again. Two notches gave 120, so one
        // is worth 60.
        Input.MouseScroll = 0f;
        Assert.Equal(120f, _content.AnchoredPosition.Y, 3);

        // Back to the top and laid out again, so that the item lies under the press at y 370.
        _scroll.VerticalNormalizedPosition = 1f;
        UiSystem.Layout();
        _ui.Mouse(new Vector2(960, 370), true);   // on the item
        _ui.Mouse(new Vector2(960, 300), true);   // dragged up 70 px: the list takes over
        _ui.Mouse(new Vector2(960, 300), false);
        // The release is also off the item's starting place, but the point is that a drag becomes
        // a scroll and cancels the click.
        Assert.Equal(0, clicks);
        Assert.Equal(70f, _content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_list_shorter_than_its_viewport_does_not_move_and_clips_its_children()
    {
        // At 300 the list is shorter than the 400 viewport, so the range must count as zero, not
        // as -100.
        _content.SizeDelta = new Vector2(0, 300);
        _scroll.ScrollBy(new Vector2(0, 100));
        Assert.Equal(0f, _content.AnchoredPosition.Y);
        List<UiCommand> ui = RenderWorld.BuildFrame().Ui;
        // The clip opens right after the viewport's own image and closes as the last command, so
        // it encloses the list's children. Its rectangle is the viewport: 960 - 200 = 760 and 540
        // - 200 = 340.
        Assert.Equal(UiCommandKind.PushClip, ui[1].Kind);
        Assert.Equal(new UiRect(760, 340, 400, 400), ui[1].Rect);
        Assert.Equal(UiCommandKind.PopClip, ui[^1].Kind);
    }
}
