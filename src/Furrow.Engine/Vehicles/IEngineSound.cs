namespace Furrow.Engine;

/// <summary>Something on a vehicle that sounds its engine; the controller sets the pitch from the revs.</summary>
public interface IEngineSound
{
    void SetEngine(bool running, float pitch);
}
