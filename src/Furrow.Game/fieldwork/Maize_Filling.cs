using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The top of a crop heap: rises for 10 s after it first runs, and sinks for 10 s when unloading starts.</summary>
public sealed class Maize_Filling : Behaviour
{
    private const float Step = 0.001f;

    private bool uploading;
    public bool unloading;

    public bool Full => uploading;

    protected override void Start()
    {
        uploading = false;
        unloading = false;
        Invoke(nameof(Stop_upload), 10f);
    }

    protected override void FixedUpdate()
    {
        if (!uploading)
            maiz_upload();
        if (unloading)
            maiz_unload();
    }

    public void start_Unloading() => unloading = true;

    public void Stop_upload() => uploading = true;

    public void stop_unloading() => unloading = false;

    public void maiz_upload() => Transform.Position += new Vector3(0f, Step, 0f);

    public void maiz_unload()
    {
        Transform.Position -= new Vector3(0f, Step, 0f);
        Invoke(nameof(stop_unloading), 10f);
    }
}
