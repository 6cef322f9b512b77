namespace Furrow.Engine;

public enum UiCommandKind
{
    Rect,
    RoundedRect,
    Circle,
    /// <summary>A pie of <see cref="UiCommand.Fill"/> of a full turn, clockwise from the top.</summary>
    RadialFill,
    Icon,
    Text,
    /// <summary>An off-screen camera image (<see cref="UiCommand.TextureId"/>).</summary>
    Texture,
    /// <summary>An off-screen camera image cut to the ellipse of the rectangle (a round map).</summary>
    CircleTexture,
    PushClip,
    PopClip,
}
