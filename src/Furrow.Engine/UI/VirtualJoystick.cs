using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// An on-screen stick: a finger held on it sets the axes (by default "Horizontal" and
/// "Vertical") to its offset from the centre over <see cref="Radius"/>, at most length 1.
/// </summary>
public class VirtualJoystick : Behaviour, IPointerHandler
{
    public RectTransform? Handle;
    /// <summary>Travel of the handle in canvas units.</summary>
    public float Radius = 100f;
    public float DeadZone = 0.05f;
    public string AxisX = Input.Horizontal;
    public string AxisY = Input.Vertical;

    public Vector2 Value { get; private set; }

    public bool WantsDrag => true;

    public void OnPointerDown(PointerEventData e) => Follow(e.Position);

    public void OnDrag(PointerEventData e) => Follow(e.Position);

    public void OnPointerUp(PointerEventData e)
    {
        _ = e;
        Set(Vector2.Zero);
    }

    protected internal override void OnDisable() => Set(Vector2.Zero);

    private void Follow(Vector2 screen)
    {
        if (GetComponent<RectTransform>() is not { } rt)
            return;
        float scale = rt.Canvas?.ScaleFactor ?? 1f;
        Vector2 d = (screen - rt.ScreenRect.Center) / (MathF.Max(1f, Radius) * scale);
        d.Y = -d.Y; // screen y runs down; up on the stick is forward
        if (d.Length() > 1f)
            d = Vector2.Normalize(d);
        if (d.Length() < DeadZone)
            d = Vector2.Zero;
        Set(d);
    }

    private void Set(Vector2 v)
    {
        Value = v;
        Input.SetVirtualAxis(AxisX, v.X);
        Input.SetVirtualAxis(AxisY, v.Y);
        if (Handle.IsAlive())
            Handle.AnchoredPosition = new Vector2(v.X, v.Y) * Radius;
    }
}
