/*
 * Turns trigger entries into harvesting: OnTriggerEnter drops the tile while the implement is
 * raised or the level's goals forbid it, then acts by the tile's tag, with TileWork doing the
 * shared steps on tile, machine and count.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Works a tile when the tile enters the header: cuts wheat, reveals finished ground.</summary>
public sealed class Wheat_Harvesting : Behaviour
{
    private int num;
    private BoxCollider? collider;
    public ParticleSystem? dust;
    private AudioSource? scraping_Audio;

    public int Count => num;

    protected override void OnEnable()
    {
        collider = TileWork.OwnTrigger(this);
        scraping_Audio = GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (TileWork.Raised(this))
            return;
        GameObject tile = other.GameObject;
        if (!TileWork.MayWork(this, tile))
            return;
        // Respawn tiles load the machine like the others but keep their collider, so they can do
        // it on each entry; Wheat and Finish tiles lose theirs below.
        if (tile.CompareTag("Finish") || tile.CompareTag("Wheat") || tile.CompareTag("Respawn"))
            TileWork.Worked(this);
        if (tile.CompareTag("Wheat"))
        {
            TileWork.SetRenderer(tile, false);
            TileWork.CountAndReport(ref num, tile);
            TileWork.SwitchColliderOff(tile);
            dust?.Play();
            TileWork.Scrape(scraping_Audio);
        }
        if (tile.CompareTag("Finish"))
        {
            TileWork.SetRenderer(tile, true);
            TileWork.SwitchColliderOff(tile);
            TileWork.Scrape(scraping_Audio);
        }
        _ = collider;
    }
}
