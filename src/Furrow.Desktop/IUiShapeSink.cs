using System.Numerics;

namespace Furrow.Desktop;

/// <summary>Where icons put their shapes: the UI batch, or raylib's own shape calls (the reference the batch must match).</summary>
internal interface IUiShapeSink
{
    void Triangle(Vector2 v1, Vector2 v2, Vector2 v3, Raylib_cs.Color c);

    void Rect(float x, float y, float w, float h, Raylib_cs.Color c);

    void Line(Vector2 from, Vector2 to, float thick, Raylib_cs.Color c);

    void Ring(Vector2 centre, float inner, float outer, float start, float end, int segments, Raylib_cs.Color c);

    void Circle(Vector2 centre, float radius, Raylib_cs.Color c);
}
