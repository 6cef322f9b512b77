/*
 * Checks how mouse and touch input reaches buttons, hold buttons, joysticks, drag areas and
 * sliders. UiFixture.Mouse sets the pointer's position and button state, whereas the touch test
 * sets Input directly and steps the host itself. A press belongs to the control it began on until
 * release, and the tests are built around that rule. Expected numbers assume a 1920x1080 screen,
 * where one canvas unit is one pixel and screen y grows downwards.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Engine.Tests.UI;

[Collection("Engine statics")]
public sealed class PointerTests : IDisposable
{
    /// <summary>
    /// A control placed at the canvas centre with offset zero lies under this point.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    [Theory]
    [InlineData(960, 540, 1)]    // released where it was pressed
    [InlineData(1040, 560, 1)]   // moved but still on the button
    [InlineData(100, 100, 0)]    // released elsewhere
    public void A_click_needs_press_and_release_on_the_same_button(float upX, float upY, int clicks)
    {
        // The button covers x 810 to 1110 and y 490 to 590, so (1040, 560) is still on it.
        Button b = _ui.AddButton("B", Vector2.Zero, new(300, 100));
        int n = 0;
        b.Clicked += () => n++;
        _ui.Mouse(Centre, true);
        Assert.True(b.IsPressed);
        // Moves with the button held before releasing, so that the drag and the release arrive as
        // separate events.
        _ui.Mouse(new Vector2(upX, upY), true);
        _ui.Mouse(new Vector2(upX, upY), false);
        Assert.Equal(clicks, n);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void A_press_that_starts_off_the_button_does_not_click_it()
    {
        Button b = _ui.AddButton("B", Vector2.Zero, new(300, 100));
        int n = 0;
        b.Clicked += () => n++;
        _ui.Mouse(new Vector2(50, 50), true);
        // Sliding on to the button while already pressed must not count as a press on it.
        _ui.Mouse(Centre, true);
        _ui.Mouse(Centre, false);
        Assert.Equal(0, n);
    }

    [Fact]
    public void Disabled_and_covered_buttons_do_not_click_and_the_disabled_one_looks_it()
    {
        Button b = _ui.AddButton("B", Vector2.Zero, new(300, 100));
        int n = 0;
        b.Clicked += () => n++;
        b.Interactable = false;
        _ui.Mouse(Centre, true);
        _ui.Mouse(Centre, false);
        Assert.Equal(0, n);
        Assert.Equal(b.DisabledColor, b.GetComponent<Image>()!.Tint);

        b.Interactable = true;
        var cover = new GameObject("Cover");
        cover.Transform.SetParent(_ui.CanvasObject.Transform, false);
        // Added after the button and stretched over the canvas, so it lies on top and takes the
        // pointer, although it is half transparent and has no click handler.
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<Image>().Color = Color.Black.WithAlpha(0.5f);
        _ui.Mouse(Centre, true);
        _ui.Mouse(Centre, false);
        Assert.Equal(0, n);
        Assert.True(UiSystem.IsPointerOverUi());
    }

    [Fact]
    public void Touches_click_like_the_mouse_and_each_finger_is_its_own_pointer()
    {
        // Leaves the touches as the sole pointers.
        Input.MousePresent = false;
        Button left = _ui.AddButton("L", new(-400, 0), new(200, 200));
        Button right = _ui.AddButton("R", new(400, 0), new(200, 200));
        int l = 0, r = 0;
        left.Clicked += () => l++;
        right.Clicked += () => r++;
        // Finger 1 goes down on L and finger 2 on R, and both are down together before finger 1
        // lifts. Its click must arrive while finger 2 is still pressed.
        Input.SetTouch(1, new(560, 540), true);
        _ui.Host.Step();
        Input.SetTouch(2, new(1360, 540), true);
        _ui.Host.Step();
        Input.SetTouch(1, new(560, 540), false);
        _ui.Host.Step();
        Assert.Equal((1, 0), (l, r));
        // R covers x 1260 to 1460 and y 440 to 640, so this lift is off the button and gives no
        // click.
        Input.SetTouch(2, new(900, 900), false); // slid off before lifting
        _ui.Host.Step();
        _ui.Host.Step();
        Assert.Equal((1, 0), (l, r));
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Hold_button_reports_press_and_release_even_when_the_finger_slides_off()
    {
        var go = new GameObject("Gas");
        go.Transform.SetParent(_ui.CanvasObject.Transform, false);
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>();
        HoldButton h = go.AddComponent<HoldButton>();
        var events = new List<string>();
        h.Pressed += () => events.Add("press");
        h.Released += () => events.Add("release");
        _ui.Mouse(Centre, true);
        Assert.True(h.IsHeld);
        _ui.Mouse(new Vector2(5, 5), true);
        // A hold button, unlike a click, ignores where the pointer goes: it stays held until the
        // release, wherever that happens.
        Assert.True(h.IsHeld);
        _ui.Mouse(new Vector2(5, 5), false);
        Assert.False(h.IsHeld);
        Assert.Equal(["press", "release"], events);
    }

    [Fact]
    public void Joystick_feeds_the_movement_axes_and_lets_go_on_release()
    {
        var go = new GameObject("Stick");
        go.Transform.SetParent(_ui.CanvasObject.Transform, false);
        UiFixture.Place(go, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        go.AddComponent<Image>();
        VirtualJoystick j = go.AddComponent<VirtualJoystick>();
        // The offset is divided by the radius, so 50 pixels to the right give 0.5.
        j.Radius = 100;
        _ui.Mouse(Centre, true);
        _ui.Mouse(Centre + new Vector2(50, 0), true);
        _ui.Host.Step();
        Assert.Equal(0.5f, Input.GetAxis(Input.Horizontal), 3);
        // Up is negative in screen y but positive on the Vertical axis. The raw length would be
        // 400 / 100 = 4.
        _ui.Mouse(Centre + new Vector2(0, -400), true); // far up: clamped to length 1
        _ui.Host.Step();
        Assert.Equal(1f, Input.GetAxis(Input.Vertical), 3);
        Assert.Equal(0f, Input.GetAxis(Input.Horizontal), 3);
        _ui.Mouse(Centre, false);
        _ui.Host.Step();
        // Letting go must return the axis to exactly zero, or the player would drift.
        Assert.Equal(0f, Input.GetAxis(Input.Vertical));
    }

    [Fact]
    public void Drag_area_feeds_look_axes_for_one_frame_per_movement()
    {
        var go = new GameObject("Look");
        go.Transform.SetParent(_ui.CanvasObject.Transform, false);
        go.AddComponent<RectTransform>().Stretch();
        // Fully transparent, yet the image still catches the pointer.
        go.AddComponent<Image>().Color = Color.Clear;
        go.AddComponent<DragArea>().Sensitivity = 0.1f;
        _ui.Mouse(Centre, true);
        _ui.Mouse(Centre + new Vector2(30, -20), true);
        // The movement of (30, -20) times 0.1 gives 3 and 2; the y sign flips so that up is
        // positive.
        Assert.Equal(3f, Input.GetAxis(Input.MouseX), 3);
        Assert.Equal(2f, Input.GetAxis(Input.MouseY), 3);
        // The pointer is held but has not moved, so the axis must fall back to 0 and not repeat
        // the last movement.
        _ui.Mouse(Centre + new Vector2(30, -20), true);
        Assert.Equal(0f, Input.GetAxis(Input.MouseX));
    }

    [Fact]
    public void Slider_follows_a_drag_and_clamps()
    {
        var go = new GameObject("Volume");
        go.Transform.SetParent(_ui.CanvasObject.Transform, false);
        UiFixture.Place(go, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 40));
        go.AddComponent<Image>();
        Slider s = go.AddComponent<Slider>();
        var seen = new List<float>();
        s.ValueChanged += seen.Add;
        // The track runs from x 760 to 1160, so 860 is 100 / 400 = 0.25 of the way.
        _ui.Mouse(new Vector2(860, 540), true);
        Assert.Equal(0.25f, s.Value, 3);
        _ui.Mouse(new Vector2(3000, 540), true);
        Assert.Equal(1f, s.Value);
        // Setting the value from code is clamped too, and it raises the event like a drag does.
        s.Value = -3f;
        Assert.Equal(0f, s.Value);
        // The handler receives clamped values, not the raw 3000-pixel position or -3.
        Assert.Equal([0.25f, 1f, 0f], seen);
    }
}
