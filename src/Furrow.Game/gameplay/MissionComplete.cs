using Furrow.Engine;

namespace Furrow.Game;

/// <summary>A collect zone: counts carried objects of one tag and completes the level at its limit.</summary>
public sealed class MissionComplete : Behaviour
{
    public bool IgnoreNumber;
    public int Counter;
    public int MaxLimit = 1;
    public Image? Filler;

    protected override void OnEnable()
    {
        Filler = GamePlay_UiManager.instance?.ObjectiveFiller;
        if (Filler is not null)
            Filler.FillAmount = 0f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(IgnoreNumber ? "Bucket" : "Pickable"))
            return;
        Counter++;
        ObjeciveHandler(Counter);
    }

    /// <summary>Counts one load brought by other means than an object entering (a tipped trolley).</summary>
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
        if (Counter >= MaxLimit)
            GamePlay_UiManager.instance?.LevelCompleted();
    }
}
