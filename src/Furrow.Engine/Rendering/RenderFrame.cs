namespace Furrow.Engine;

/// <summary>Everything the backend needs to draw one frame; built by <see cref="RenderWorld.BuildFrame"/>.</summary>
public sealed class RenderFrame
{
    public List<CameraView> Views { get; } = [];

    public LightingSettings Lighting { get; internal set; } = LightingSettings.Default;

    /// <summary>UI commands in drawing order, in screen pixels, drawn over every camera.</summary>
    public List<UiCommand> Ui { get; } = [];

    internal void Clear()
    {
        Views.Clear();
        Ui.Clear();
    }
}
