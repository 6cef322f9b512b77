using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Counts the things collected below it as the level's field work: the first reports 1.</summary>
public sealed class PickUpTally : Behaviour
{
    private int counter;

    public int Count => counter;

    /// <summary>Things below it not collected yet.</summary>
    public int Left
    {
        get
        {
            int left = 0;
            foreach (PickUpOnTouch p in GetComponentsInChildren<PickUpOnTouch>(includeInactive: true))
            {
                if (p.GameObject.ActiveSelf)
                    left++;
            }
            return left;
        }
    }

    public void Add()
    {
        counter++;
        if (GetComponent<AudioSource>() is { } sound)
            sound.PlayOneShot(sound.Clip);
        GamePlayManager.instance?.FillerValue(counter);
    }
}
