/*
 * Lets the tractor carry one implement at a time by swapping a loose scene object for a built-in
 * model. OnTriggerEnter matches the touched object's tag to a model, shows that model, hides the
 * loose object under the tractor and freezes the vehicle until Reset_Drive_Cam runs a second
 * later. Button_Event reverses the swap, then Oncollider and Leave_the_object finish the drop by
 * timer. picked_Object links these steps: while it is set, further pickups are refused.
 */
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>
/// Attaches an implement when the tractor drives into it: the loose one is hidden and carried,
/// the matching built-in model (with its tile worker) comes on; the drop button puts it back.
/// </summary>
public sealed class General_ObjectPicker : Behaviour
{
    public GameObject? Reaper;
    public GameObject? Plow;
    public GameObject? Seader;
    public GameObject? Duster;
    public GameObject? Water_Sprayer;
    public GameObject? Tractor;
    public Button? Drop_button;
    public Button? Reaper_Button;
    public Button? Plow_Button;
    public float Seader_Distance = 12f;
    public float Seader_Height = 6f;
    [NotSceneData]
    public GameObject? picked_Object;
    public VehicleCamera? Drive_cam;
    public PlayerHandler? tractorHandler;
    public GameObject? handSign;

    protected override void OnEnable()
    {
        SetModels(false);
        Drop_button?.GameObject.SetActive(false);
        Reaper_Button?.GameObject.SetActive(false);
        Plow_Button?.GameObject.SetActive(false);
        picked_Object = null;
    }

    private void SetModels(bool on)
    {
        Reaper?.SetActive(on);
        Plow?.SetActive(on);
        Seader?.SetActive(on);
        Duster?.SetActive(on);
        Water_Sprayer?.SetActive(on);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        GameObject loose = other.GameObject;
        GameObject? model;
        string tag;
        if (loose.CompareTag("Reaper"))
            (model, tag) = (Reaper, "Reaper");
        else if (loose.CompareTag("Plow"))
            (model, tag) = (Plow, "Plow");
        else if (loose.CompareTag("Seader"))
            (model, tag) = (Seader, "Seader");
        else if (loose.CompareTag("Duster"))
            (model, tag) = (Duster, "Duster");
        else if (loose.CompareTag("Water Sprayer"))
            (model, tag) = (Water_Sprayer, "Water Sprayer");
        else
            return;
        // Stays set through the whole drop as well, so a second implement cannot be taken until
        // Leave_the_object clears it.
        if (picked_Object is not null)
            return;
        picked_Object = loose;
        model?.SetActive(true);

        if (picked_Object.GetComponent<BoxCollider>() is { } box)
            box.Enabled = false;
        // Parented so that the hidden implement travels with the tractor and can be put down where
        // the tractor is.
        if (Tractor.IsAlive())
            picked_Object.Transform.SetParent(Tractor.Transform, true);
        picked_Object.SetActive(false);
        Drop_button?.GameObject.SetActive(false);

        // Only the seeder and the duster change the camera's distance and height here; the other
        // three tags leave both as they were.
        if (Drive_cam is not null)
        {
            if (tag == "Seader")
            {
                Drive_cam.Distance = 10f;
                Drive_cam.Height = Seader_Height;
            }
            else if (tag == "Duster")
            {
                Drive_cam.Distance = Seader_Distance;
                Drive_cam.Height = Seader_Height;
            }
        }
        tractorHandler?.FreezCar();
        Invoke(nameof(Reset_Drive_Cam), 1f);
    }

    public void Reset_Drive_Cam()
    {
        tractorHandler?.UnFreezCar();
        Drive_cam?.SetChaseView();
        handSign?.SetActive(true);
    }

    public void Button_Event()
    {
        if (picked_Object is null)
            return;
        picked_Object.Transform.SetParent(null, true);
        // The box stays off while the implement reappears at the tractor, otherwise the drop could
        // count as a new touch.
        if (picked_Object.GetComponent<BoxCollider>() is { } box)
            box.Enabled = false;
        Invoke(nameof(Oncollider), 5f);
        Duster?.SetActive(false);
        picked_Object.SetActive(true);
        Drop_button?.GameObject.SetActive(false);
        Reaper?.SetActive(false);
        Plow?.SetActive(false);
        Seader?.SetActive(false);
        Water_Sprayer?.SetActive(false);
        Reaper_Button?.GameObject.SetActive(false);
        Plow_Button?.GameObject.SetActive(false);
    }

    public void Oncollider()
    {
        // The implement may have been destroyed during the wait. The next step is scheduled even
        // then, so the slot still becomes free.
        if (picked_Object.IsAlive() && picked_Object.GetComponent<BoxCollider>() is { } box)
            box.Enabled = true;
        Invoke(nameof(Leave_the_object), 1f);
    }

    /// <summary>
    /// Ends the drop: with the button pressed at 0 s, the box returns at 5 s and the slot frees at
    /// 6 s, so a touch at 5.5 s is ignored.
    /// </summary>
    public void Leave_the_object() => picked_Object = null;
}
