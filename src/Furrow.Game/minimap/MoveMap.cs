using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Dragging on the big map pans its camera over the ground, the map following the pointer. The drag's
/// movement becomes pointer axes the way a drag area makes them, without turning the world camera.
/// </summary>
public sealed class MoveMap : Behaviour, IPointerHandler
{
    public Camera? bigMapView;
    /// <summary>Pointer-axis units per canvas unit dragged.</summary>
    public float Sensitivity = 0.01f;

    private Vector3 offset;
    private Vector3 curScreenPoint;

    public bool WantsDrag => true;

    public void OnPointerDown(PointerEventData e)
    {
        _ = e;
        if (bigMapView is null)
            return;
        offset = bigMapView.Transform.Position;
        curScreenPoint = Vector3.Zero;
    }

    public void OnDrag(PointerEventData e)
    {
        ArgumentNullException.ThrowIfNull(e);
        float scale = GetComponent<RectTransform>()?.Canvas?.ScaleFactor ?? 1f;
        Pan(e.Delta.X / scale * Sensitivity, -e.Delta.Y / scale * Sensitivity);
    }

    /// <summary>One drag step of pointer axes "Mouse X" and "Mouse Y".</summary>
    public void Pan(float mouseX, float mouseY)
    {
        if (bigMapView is null)
            return;
        curScreenPoint.X -= mouseX * 25f;
        curScreenPoint.Z -= mouseY * 25f;
        bigMapView.Transform.Position = offset + curScreenPoint;
    }
}
