namespace Furrow.Engine;

/// <summary>UI components that take pointer events implement the ones they need.</summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEventData e)
    {
    }

    void OnPointerUp(PointerEventData e)
    {
    }

    /// <summary>Pressed and released over the same handler.</summary>
    void OnPointerClick(PointerEventData e)
    {
    }

    /// <summary>The pointer moved while held after pressing on this handler.</summary>
    void OnDrag(PointerEventData e)
    {
    }

    void OnScroll(PointerEventData e)
    {
    }

    /// <summary>Whether this handler takes a drag (a scroll list does; a button passes it on).</summary>
    bool WantsDrag => false;
}
