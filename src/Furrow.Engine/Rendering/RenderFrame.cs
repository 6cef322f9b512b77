namespace Furrow.Engine;

/// <summary>Everything the backend needs to draw one frame; built by <see cref="RenderWorld.BuildFrame"/>.</summary>
public sealed class RenderFrame
{
    public List<CameraView> Views { get; } = [];

    public LightingSettings Lighting { get; internal set; } = LightingSettings.Default;

    /// <summary>UI commands in drawing order, in screen pixels, drawn over every camera.</summary>
    // Sized for a busy screen (the HUD with a panel open is about 70): growing in play allocates.
    public List<UiCommand> Ui { get; } = new(256);

    internal void Clear()
    {
        Views.Clear();
        Ui.Clear();
    }
}
