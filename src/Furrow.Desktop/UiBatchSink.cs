/*
 * Passes each icon shape on to UiShapes with one shared batch and white texel, packing the colour
 * into a uint on the way. No method here selects a texture, so the one holding that texel must
 * already be current on the batch, as UiPainter.Build sees to before every icon.
 */
using System.Numerics;

namespace Furrow.Desktop;

/// <summary>Icon shapes into the UI batch, coloured from its white texel.</summary>
internal sealed class UiBatchSink(UiBatch batch, Vector2 white) : IUiShapeSink
{
    public void Triangle(Vector2 v1, Vector2 v2, Vector2 v3, Raylib_cs.Color c) => UiShapes.Triangle(batch, white, v1, v2, v3, UiShapes.Rgba(c));

    public void Rect(float x, float y, float w, float h, Raylib_cs.Color c) => UiShapes.Rect(batch, white, x, y, w, h, UiShapes.Rgba(c));

    public void Line(Vector2 from, Vector2 to, float thick, Raylib_cs.Color c) => UiShapes.Line(batch, white, from, to, thick, UiShapes.Rgba(c));

    public void Ring(Vector2 centre, float inner, float outer, float start, float end, int segments, Raylib_cs.Color c) =>
        UiShapes.Ring(batch, white, centre, inner, outer, start, end, segments, UiShapes.Rgba(c));

    public void Circle(Vector2 centre, float radius, Raylib_cs.Color c) => UiShapes.Circle(batch, white, centre, radius, UiShapes.Rgba(c));
}
