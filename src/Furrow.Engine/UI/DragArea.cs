namespace Furrow.Engine;

/// <summary>A region where dragging looks around: each frame's movement feeds "Mouse X" and "Mouse Y".</summary>
public class DragArea : Behaviour, IPointerHandler
{
    /// <summary>Axis units per canvas unit moved.</summary>
    public float Sensitivity = 0.1f;
    public string AxisX = Input.MouseX;
    public string AxisY = Input.MouseY;

    public bool WantsDrag => true;

    public bool IsDragging { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        _ = e;
        IsDragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        float scale = GetComponent<RectTransform>()?.Canvas?.ScaleFactor ?? 1f;
        Input.SetVirtualAxis(AxisX, e.Delta.X / scale * Sensitivity);
        Input.SetVirtualAxis(AxisY, -e.Delta.Y / scale * Sensitivity);
    }

    public void OnPointerUp(PointerEventData e)
    {
        _ = e;
        IsDragging = false;
        Zero();
    }

    protected internal override void OnEnable() => UiSystem.DragAreas.Add(this);

    protected internal override void OnDisable()
    {
        UiSystem.DragAreas.Remove(this);
        IsDragging = false;
        Zero();
    }

    /// <summary>Start of each frame: movement counts for one frame only.</summary>
    internal void BeginFrame() => Zero();

    private void Zero()
    {
        Input.SetVirtualAxis(AxisX, 0f);
        Input.SetVirtualAxis(AxisY, 0f);
    }
}
