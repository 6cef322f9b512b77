/*
 * Places copies of template objects at a given transform. The methods that take a Transform choose
 * a template, drawn at random where there is a list of them, and hand it to one shared routine
 * that clones, places and activates it. An empty list or an unset template arrives there as null
 * and spawns nothing.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Creates people, traffic and the digging set-up at spawn points the level names.</summary>
public class TraficManagementSystem : Behaviour
{
    public GameObject[] NPCs = [];
    public GameObject[] Chating_NPC = [];
    public GameObject? diging_Sys;
    public GameObject[] walking_workers = [];
    public GameObject[] Traffic_Cars = [];

    public void GenrateNPC(Transform pos) => Spawn(Pick(NPCs), pos);

    public void Genrate_Talking_NPC(Transform pos) => Spawn(Pick(Chating_NPC), pos);

    public void Genrate_Walking_Workers(Transform pos) => Spawn(Pick(walking_workers), pos);

    public void Genrate_Trafic_Cars(Transform pos) => Spawn(Pick(Traffic_Cars), pos);

    public void Creat_Diging_Sys(Transform pos) => Spawn(diging_Sys, pos);

    /// <summary>Any entry of the list, each as likely as the others.</summary>
    public static GameObject? Pick(GameObject[] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        // An empty list returns before the draw, since it has no index to choose.
        return list.Length == 0 ? null : list[Furrow.Engine.Random.Range(0, list.Length)];
    }

    private static void Spawn(GameObject? template, Transform pos)
    {
        ArgumentNullException.ThrowIfNull(pos);
        if (template is null)
            return;
        GameObject copy = Instantiate(template, pos.Position, pos.Rotation);
        // Switched on explicitly, so the copy is active whatever state it was cloned in.
        copy.SetActive(true);
    }
}
