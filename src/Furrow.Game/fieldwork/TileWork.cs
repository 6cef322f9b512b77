using Furrow.Engine;

namespace Furrow.Game;

/// <summary>What the tile workers do to a tile, shared by the plow and the harvester.</summary>
internal static class TileWork
{
    /// <summary>The machine the worker hangs on pulls as a working one for a moment: slower at the top.</summary>
    public static void Worked(Behaviour worker) => worker.GetComponentInParent<VehicleController>()?.WorkFor(1.5f);

    /// <summary>
    /// Reports the count before this tile, then counts it. A level with field-work goals counts the
    /// tile toward its current goal instead of taking the worker's own count.
    /// </summary>
    public static void CountAndReport(ref int num, GameObject tile)
    {
        GamePlayManager? gm = GamePlayManager.instance;
        if (gm?.FieldGoals is { } goals && goals.IsAlive())
            goals.TileWorked(tile);
        else
            gm?.FillerValue(num);
        num++;
    }

    /// <summary>False when the level's goals keep this worker off the tile (another implement's field).</summary>
    public static bool MayWork(Behaviour worker, GameObject tile) =>
        GamePlayManager.instance?.FieldGoals is not { } goals || !goals.IsAlive() || goals.MayWork(worker, tile);

    /// <summary>A worked tile never reacts again: its collider turns solid and off.</summary>
    public static void SwitchColliderOff(GameObject tile)
    {
        if (tile.GetComponent<BoxCollider>() is { } box)
        {
            box.IsTrigger = false;
            box.Enabled = false;
        }
    }

    public static void SetRenderer(GameObject tile, bool on)
    {
        if (tile.GetComponent<MeshRenderer>() is { } r)
            r.Enabled = on;
    }

    /// <summary>True when the implement the worker belongs to is raised out of the ground.</summary>
    public static bool Raised(Behaviour worker)
    {
        for (Transform? t = worker.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Plow_Anim_Handler>() is { Raised: true }
                || t.GameObject.GetComponent<Reaper_Anim_Handler>() is { Raised: true })
                return true;
        }
        return false;
    }

    public static void Scrape(AudioSource? audio)
    {
        if (audio is not null && !audio.IsPlaying)
            audio.Play();
    }

    /// <summary>Finds the worker's own trigger volume and makes sure it is one.</summary>
    public static BoxCollider? OwnTrigger(Behaviour worker)
    {
        BoxCollider? box = worker.GetComponent<BoxCollider>();
        if (box is not null)
            box.IsTrigger = true;
        return box;
    }
}
