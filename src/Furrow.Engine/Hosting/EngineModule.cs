namespace Furrow.Engine;

/// <summary>
/// One engine service. A module owns its state, says which frame phases it runs in when it is
/// installed, and is dropped with its engine: a fresh engine is a fresh start.
/// </summary>
public abstract class EngineModule
{
    /// <summary>A short lower-case name, unique within an engine ("time", "physics", "game").</summary>
    public abstract string Name { get; }

    /// <summary>The engine that installed this module.</summary>
    public GameEngine? Engine { get; internal set; }

    /// <summary>Points the static facades at this module's state; runs before any module installs.</summary>
    protected internal virtual void Activate()
    {
    }

    /// <summary>Lets go of the facades when the engine ends, so the next use starts a fresh engine.</summary>
    protected internal virtual void Deactivate()
    {
    }

    /// <summary>Registers phase work, asset kinds and anything else the module offers.</summary>
    protected internal virtual void Install(GameEngine engine)
    {
    }

    /// <summary>Releases what outlives a frame (files, native worlds) when the engine ends.</summary>
    protected internal virtual void Shutdown()
    {
    }
}
