using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Draws a few objects for the first seconds of a level, then keeps them working unseen.</summary>
public sealed class Level_Start_Sc : Behaviour
{
    public GameObject?[] list_Off_Objects = [];

    protected override void Awake()
    {
        Switch(true);
        Invoke(nameof(off_Objects), 5f);
    }

    public void off_Objects() => Switch(false);

    private void Switch(bool drawn)
    {
        foreach (GameObject? o in list_Off_Objects)
        {
            if (!o.IsAlive())
                continue;
            o.SetActive(true);
            if (o.GetComponent<MeshRenderer>() is { } r)
                r.Enabled = drawn;
        }
    }
}
