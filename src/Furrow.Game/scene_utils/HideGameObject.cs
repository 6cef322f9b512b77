using System.Collections;
using Furrow.Engine;

namespace Furrow.Game;

/// <summary>Switches its own object off a fixed real time after each switch-on.</summary>
public sealed class HideGameObject : Behaviour
{
    public float time = 2f;

    protected override void OnEnable()
    {
        StopAllCoroutines();
        StartCoroutine(Hide());
    }

    protected override void OnDisable() => StopAllCoroutines();

    public IEnumerator Hide()
    {
        yield return WaitForSecondsRealtime.Of(time);
        GameObject.SetActive(false);
    }
}
