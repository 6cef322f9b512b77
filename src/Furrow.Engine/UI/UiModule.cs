namespace Furrow.Engine;

/// <summary>The UI: canvases laid out and pointer, focus and cancel events dispatched right after input is read.</summary>
public sealed class UiModule : EngineModule
{
    internal readonly UiSystem.State State = new();

    public override string Name => "ui";

    protected internal override void Activate() => UiSystem.Use(State);

    protected internal override void Deactivate() => UiSystem.Use(null);

    protected internal override void Install(GameEngine engine) => engine.Phases.Add(FramePhases.Ui, UiSystem.Process);
}
