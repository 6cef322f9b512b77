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

    /// <summary>Once on, the map's route leads to the nearest thing still to collect, and moves on as each is taken.</summary>
    public bool RouteToNearest;

    public void Add()
    {
        counter++;
        if (GetComponent<AudioSource>() is { } sound)
            sound.PlayOneShot(sound.Clip);
        GamePlayManager.instance?.FillerValue(counter);
        if (RouteToNearest)
            RouteOn();
    }

    /// <summary>Leads the map's route to the nearest thing left (scene events call it, at a gate say).</summary>
    public void RouteOn()
    {
        RouteToNearest = true;
        GamePlayManager? gm = GamePlayManager.instance;
        if (gm?.MapRoutes is not { } routes || !routes.IsAlive() || !gm.ActivePlayer.IsAlive())
            return;
        System.Numerics.Vector3 from = gm.ActivePlayer.Transform.Position;
        Transform? nearest = null;
        float best = float.MaxValue;
        foreach (PickUpOnTouch p in GetComponentsInChildren<PickUpOnTouch>())
        {
            float d = System.Numerics.Vector3.DistanceSquared(p.Transform.Position, from);
            if (d < best)
                (best, nearest) = (d, p.Transform);
        }
        if (nearest is null)
            return;
        routes.ShowRoutesOnStart = true;
        routes.StartPoint = gm.ActivePlayer.Transform;
        routes.DestinationPoint = nearest;
        routes.StartRouting();
    }
}
