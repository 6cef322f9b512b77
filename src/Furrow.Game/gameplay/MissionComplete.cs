using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A collect zone: counts carried objects of one tag and completes the level at its limit.</summary>
public sealed class MissionComplete : Behaviour
{
    public bool IgnoreNumber;
    public int Counter;
    public int MaxLimit = 1;
    public Image? Filler;

    /// <summary>Whether reaching the limit completes the level; a count along the way (a trail) invokes its event instead.</summary>
    public bool CompletesLevel = true;

    /// <summary>Invoked once when the count first reaches the limit.</summary>
    public SceneEvent AllCollected = new();

    private bool _reported;

    protected override void OnEnable()
    {
        Filler = GamePlay_UiManager.instance?.ObjectiveFiller;
        if (Filler is not null)
            GamePlay_UiManager.instance!.RestartProgress();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(IgnoreNumber ? "Bucket" : "Pickable"))
            return;
        Counter++;
        ObjeciveHandler(Counter);
    }

    /// <summary>Counts one load or thing brought in by other means than an object entering (a tipped trolley, a sheaf picked up on the field).</summary>
    public void Collect()
    {
        Counter++;
        ObjeciveHandler(Counter);
    }

    public void ObjeciveHandler(int Count)
    {
        _ = Count;
        if (Filler is { } filler)
        {
            float target = MaxLimit <= 0 ? 1f : Counter / (float)MaxLimit;
            Tweens.Kill(filler);
            Tweens.To(filler, () => filler.FillAmount, v => filler.FillAmount = v, target, 0.5f);
        }
        if (Counter < MaxLimit)
            return;
        if (CompletesLevel)
            GamePlay_UiManager.instance?.LevelCompleted();
        if (!_reported)
        {
            _reported = true;
            AllCollected.Invoke();
        }
    }
}
