namespace Furrow.Engine;

/// <summary>One UI drawing step in screen pixels; text commands are single-colour runs already laid out.</summary>
public readonly record struct UiCommand(
    UiCommandKind Kind,
    UiRect Rect,
    Color Color,
    float Radius = 0f,
    float Fill = 1f,
    string? Text = null,
    float FontSize = 0f,
    IconKind Icon = IconKind.None,
    int TextureId = 0);
