namespace Furrow.Game;

/// <summary>When in a level a cutscene plays.</summary>
public enum CutsceneMoment
{
    /// <summary>Before play starts: HUD, timer and controls wait for it.</summary>
    Intro,

    /// <summary>When the level is completed, before the completion screen.</summary>
    Completed,
}
