using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Brings the farm to life: every 15 s one of four ambient emitters sounds for 3 s.</summary>
public sealed class Surrond_Audio_Manager : Behaviour
{
    protected override void OnEnable() => InvokeRepeating(nameof(play_music), 5f, 15f);

    public void play_music()
    {
        int n = Math.Min(4, Transform.ChildCount);
        if (n == 0)
            return;
        Transform.GetChild(Random.Range(0, 4) % n).GameObject.SetActive(true);
        Invoke(nameof(off_Sound), 3f);
    }

    public void off_Sound()
    {
        foreach (Transform child in Transform.Children)
            child.GameObject.SetActive(false);
    }
}
