namespace Furrow.Engine;

/// <summary>Loops the engine clip of an audio source while the engine runs, its pitch following the revs.</summary>
public class VehicleEngineSound : Behaviour, IEngineSound
{
    public AudioSource? Source;

    public void SetEngine(bool running, float pitch)
    {
        AudioSource? s = Source ?? GetComponent<AudioSource>();
        if (s is null)
            return;
        if (!running)
        {
            if (s.IsPlaying)
                s.Stop();
            return;
        }
        s.Loop = true;
        s.Pitch = pitch;
        if (!s.IsPlaying && s.Clip is not null && s.IsActiveAndEnabled)
            s.Play();
    }
}
