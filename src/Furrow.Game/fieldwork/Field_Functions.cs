using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Switches two lists of objects when its field comes on.</summary>
public sealed class Field_Functions : Behaviour
{
    public GameObject?[] off_Objects = [];
    public GameObject?[] on_Objects = [];

    protected override void OnEnable()
    {
        foreach (GameObject? o in off_Objects)
            o?.SetActive(false);
        foreach (GameObject? o in on_Objects)
            o?.SetActive(true);
    }
}
