/*
 * Handles each tile as it leaves the implement's trigger, with the tile's tag choosing the result:
 * Finish tiles become visible, Wheat tiles are hidden, Respawn tiles get the grass material and
 * Bucket objects are switched off. All but Bucket also add to num, which is reported as progress
 * through TileWork.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Works a tile when the tile leaves the implement: plows, cuts or sows it.</summary>
public sealed class Plow_Sc : Behaviour
{
    private int num;
    private BoxCollider? collider;
    public Material? grass_Material;
    private AudioSource? scraping_Audio;
    public ParticleSystem? dust;

    public int Count => num;

    protected override void OnEnable()
    {
        collider = TileWork.OwnTrigger(this);
        scraping_Audio = GetComponent<AudioSource>();
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Checked before anything else, so a tile left behind while the implement is raised stays
        // unworked and uncounted.
        if (TileWork.Raised(this))
            return;
        GameObject tile = other.GameObject;
        if (!TileWork.MayWork(this, tile))
            return;
        // Bucket is left out: it is only switched off further down, without counting as work.
        if (tile.CompareTag("Finish") || tile.CompareTag("Wheat") || tile.CompareTag("Respawn"))
            TileWork.Worked(this);
        if (tile.CompareTag("Finish"))
        {
            TileWork.SetRenderer(tile, true);
            TileWork.CountAndReport(ref num, tile);
            TileWork.SwitchColliderOff(tile);
            TileWork.Scrape(scraping_Audio);
            dust?.Play();
        }
        else if (tile.CompareTag("Bucket"))
        {
            tile.SetActive(false);
        }
        else if (tile.CompareTag("Wheat"))
        {
            TileWork.SetRenderer(tile, false);
            TileWork.CountAndReport(ref num, tile);
            TileWork.SwitchColliderOff(tile);
        }
        else if (tile.CompareTag("Respawn"))
        {
            // Without a renderer or a grass material the look stays the same, but the tile still
            // counts.
            if (tile.GetComponent<MeshRenderer>() is { } r && grass_Material is not null)
                r.SharedMaterial = grass_Material;
            TileWork.CountAndReport(ref num, tile);
            TileWork.SwitchColliderOff(tile);
        }
        _ = collider;
    }
}
