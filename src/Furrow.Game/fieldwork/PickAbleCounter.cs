/*
 * Adds one for each trigger entry by an object tagged Stone and reports the tally to the level's
 * manager.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Counts stones brought into its volume as the level's progress.</summary>
public sealed class PickAbleCounter : Behaviour
{
    private int counter;
    public GameObject? EnableThing;
    public GameObject? Disablething;

    public int Count => counter;

    protected override void OnEnable()
    {
        EnableThing?.SetActive(true);
        Disablething?.SetActive(false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Stone"))
            return;
        counter++;
        // Sends the running total, not a step of one: the third entry sends 3.
        GamePlayManager.instance?.FillerValue(counter);
    }
}
