/*
 * Checks keyboard and gamepad control of the UI: moving focus, submitting and cancelling. The
 * constructor builds four buttons whose clicks are recorded by name; a test then sends keys
 * through UiFixture.Press and looks at UiSystem.Focused or the recorded clicks. Focus starts out
 * empty, and the first arrow press chooses a control instead of moving from one.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

[Collection("Engine statics")]
public sealed class NavigationTests : IDisposable
{
    private readonly UiFixture _ui = new();
    /// <summary>
    /// Three sit in a column at x 0, with y 200, 0 and -200, and _right is 500 units to the right
    /// of _middle. The expected moves depend on these positions.
    /// </summary>
    private readonly Button _top, _middle, _bottom, _right;
    private readonly List<string> _clicks = [];

    public NavigationTests()
    {
        _top = Add("Top", new(0, 200));
        _middle = Add("Middle", new(0, 0));
        _bottom = Add("Bottom", new(0, -200));
        _right = Add("Right", new(500, 0));
    }

    public void Dispose() => _ui.Dispose();

    private Button Add(string name, Vector2 pos)
    {
        Button b = _ui.AddButton(name, pos, new(300, 100));
        // Names are added in click order, so a test can check both which button fired and how
        // often.
        b.Clicked += () => _clicks.Add(name);
        return b;
    }

    [Fact]
    public void Arrows_start_at_the_top_then_move_to_the_nearest_control_that_way()
    {
        Assert.Null(UiSystem.Focused);
        _ui.Press(KeyCode.DownArrow);
        Assert.Same(_top, UiSystem.Focused);
        _ui.Press(KeyCode.DownArrow);
        Assert.Same(_middle, UiSystem.Focused);
        _ui.Press(KeyCode.GamepadDpadRight);
        Assert.Same(_right, UiSystem.Focused);
        _ui.Press(KeyCode.LeftArrow);
        Assert.Same(_middle, UiSystem.Focused);
        _ui.Press(KeyCode.DownArrow);
        _ui.Press(KeyCode.DownArrow); // nothing further down: focus stays
        Assert.Same(_bottom, UiSystem.Focused);
        // Focus also shows on screen: the button's image takes on its selected colour.
        Assert.Equal(_bottom.SelectedColor, _bottom.GetComponent<Image>()!.Tint);
    }

    [Fact]
    public void Submit_clicks_the_focused_control_and_skips_disabled_ones()
    {
        // The first Down picks Top; the second must pass over the disabled Middle and reach
        // Bottom.
        _middle.Interactable = false;
        _ui.Press(KeyCode.DownArrow);
        _ui.Press(KeyCode.DownArrow);
        Assert.Same(_bottom, UiSystem.Focused);
        _ui.Press(KeyCode.Return);
        _ui.Press(KeyCode.GamepadA);
        Assert.Equal(["Bottom", "Bottom"], _clicks);
    }

    [Fact]
    public void Hidden_controls_lose_their_turn_and_focus_moves_on()
    {
        _ui.Press(KeyCode.DownArrow);
        _top.GameObject.SetActive(false);
        // Hiding the control clears focus at once, before another frame runs. The next arrow then
        // starts afresh from the topmost control still shown, which is Middle.
        Assert.Null(UiSystem.Focused);
        _ui.Press(KeyCode.DownArrow);
        Assert.Same(_middle, UiSystem.Focused);
    }

    [Fact]
    public void Escape_presses_the_cancel_button_or_reports_cancel()
    {
        int cancelled = 0;
        UiSystem.Cancelled += () => cancelled++;
        _ui.Press(KeyCode.Escape);
        Assert.Equal(1, cancelled);
        // With a cancel button present the press goes to it as a click, and the Cancelled event
        // stays silent, so the count remains 1.
        _right.IsCancel = true;
        _ui.Press(KeyCode.GamepadB);
        Assert.Equal(["Right"], _clicks);
        Assert.Equal(1, cancelled);
    }

    [Fact]
    public void Focused_slider_takes_left_and_right_but_passes_up_and_down_on()
    {
        var go = new GameObject("Slider");
        go.Transform.SetParent(_ui.CanvasObject.Transform, false);
        // At y -400 the slider lies below Bottom, which makes Bottom the nearest control upwards.
        UiFixture.Place(go, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, -400), new(400, 40));
        go.AddComponent<Image>();
        Slider s = go.AddComponent<Slider>();
        s.Value = 0.5f;
        UiSystem.Focused = s;
        _ui.Press(KeyCode.RightArrow);
        // One press moves the value by 0.1, and the slider keeps focus although Right lies to that
        // side.
        Assert.Equal(0.6f, s.Value, 4);
        _ui.Press(KeyCode.UpArrow);
        Assert.Same(_bottom, UiSystem.Focused);
    }
}
