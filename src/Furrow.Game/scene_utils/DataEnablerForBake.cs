/*
 * Switches on both object lists of the current level's record, then three seconds later stops
 * drawing the OffObjects list. OnAssets chooses level and mode, from GamePlayManager's test fields
 * while testing and otherwise from the main menu, and stores them. OffData looks the record up
 * again from those fields, so it depends on OnAssets having run.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Switches on the static objects of the level being played, before anything else is set up.</summary>
public sealed class DataEnablerForBake : Behaviour
{
    public BakeStatic[] Traditional_farming = [];
    public BakeStatic[] Modern_Farming = [];
    private int level;
    private ModeType Mode;

    public void OnAssets()
    {
        GamePlayManager? gm = GamePlayManager.instance;
        if (gm is not null && gm.isTesting)
        {
            level = gm.CurrentLevel_Test;
            Mode = gm.CurretMode_Test;
        }
        else
        {
            level = MainMenu_Manager.LevelNum;
            Mode = MainMenu_Manager.CurrentMode;
        }
        if (!TryRecord(out BakeStatic e))
            return;
        // BakeStatic is a struct without initialisers, so a record may hold null lists; those
        // count as empty.
        foreach (GameObject? o in e.OffObjects ?? [])
            o?.SetActive(true);
        foreach (GameObject? o in e.OnObject ?? [])
            o?.SetActive(true);
        Invoke(nameof(OffData), 3f);
    }

    public void OffData()
    {
        if (!TryRecord(out BakeStatic e))
            return;
        foreach (GameObject? o in e.OffObjects ?? [])
        {
            // Just the renderer goes off and the object stays active, so its other components
            // carry on. The liveness test covers objects destroyed during the three seconds.
            if (o.IsAlive() && o.GetComponent<MeshRenderer>() is { } r)
                r.Enabled = false;
        }
    }

    private bool TryRecord(out BakeStatic record)
    {
        record = default;
        BakeStatic[]? table = Mode switch
        {
            ModeType.TunnelConstruction => Traditional_farming,
            ModeType.CareerMode => Modern_Farming,
            _ => null,
        };
        // Levels index the table directly from 0; a mode without a table or a level past its end
        // leaves the scene untouched.
        if (table is null || level < 0 || level >= table.Length)
            return false;
        record = table[level];
        return true;
    }
}
