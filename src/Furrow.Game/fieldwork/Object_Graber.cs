/*
 * Fits one of two built-in models when a loose object tagged Duster or Water Sprayer enters the
 * trigger, and hides the loose one under the drone. Picked_Object then blocks further pickups; in
 * this class only OnEnable clears it, hiding both models as well.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>The drone's pick-up: flying into the duster or the sprayer fits it for good.</summary>
public sealed class Object_Graber : Behaviour
{
    public GameObject? water_Sprayer;
    public GameObject? CropDuster;
    public GameObject? Drone;
    [NotSceneData]
    public GameObject? Picked_Object;

    protected override void OnEnable()
    {
        water_Sprayer?.SetActive(false);
        CropDuster?.SetActive(false);
        Picked_Object = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject loose = other.GameObject;
        GameObject? model;
        if (loose.CompareTag("Duster"))
            model = CropDuster;
        else if (loose.CompareTag("Water Sprayer"))
            model = water_Sprayer;
        else
            return;
        // The first pickup wins: touching the other implement later changes nothing, so the two
        // models are not fitted together.
        if (Picked_Object is not null)
            return;
        Picked_Object = loose;
        model?.SetActive(true);
        if (loose.GetComponent<BoxCollider>() is { } box)
            box.Enabled = false;
        if (Drone.IsAlive())
            loose.Transform.SetParent(Drone.Transform, true);
        loose.SetActive(false);
    }
}
