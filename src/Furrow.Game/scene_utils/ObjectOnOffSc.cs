using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Keeps one list on and another off while enabled, and the other way round when disabled.</summary>
public sealed class ObjectOnOffSc : Behaviour
{
    public GameObject?[] ObjectToOn = [];
    public GameObject?[] ObjectToOff = [];

    protected override void OnEnable() => Apply(true);

    protected override void OnDisable() => Apply(false);

    private void Apply(bool enabled)
    {
        foreach (GameObject? o in ObjectToOn)
            o?.SetActive(enabled);
        foreach (GameObject? o in ObjectToOff)
            o?.SetActive(!enabled);
    }
}
