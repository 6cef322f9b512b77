/*
 * Turns engine callbacks and coroutine progress into text in one static list, so that tests can
 * compare call order across objects. The list outlives engines and tests, so a test must clear it
 * before relying on its content.
 */
using System.Collections;

namespace Furrow.Engine.Tests.Core;

/// <summary>Records every lifecycle callback as "name.Callback".</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Calls = [];

    public string Label = "";

    private string Who => Label.Length > 0 ? Label : Name;

    protected internal override void Awake() => Calls.Add(Who + ".Awake");

    protected internal override void OnEnable() => Calls.Add(Who + ".OnEnable");

    protected internal override void Start() => Calls.Add(Who + ".Start");

    protected internal override void FixedUpdate() => Calls.Add(Who + ".FixedUpdate");

    protected internal override void Update() => Calls.Add(Who + ".Update");

    protected internal override void LateUpdate() => Calls.Add(Who + ".LateUpdate");

    protected internal override void OnDisable() => Calls.Add(Who + ".OnDisable");

    protected internal override void OnDestroy() => Calls.Add(Who + ".OnDestroy");

    public int Fired;

    public void Fire() => Fired++;

    /// <summary>
    /// Reached through Invoke by the string "Hidden", so a rename breaks that lookup.
    /// </summary>
    private void Hidden() => Calls.Add(Who + ".Hidden");

    /// <summary>
    /// Ticks(2) logs tick0 when started, tick1 a frame later, and ends on the resume after that.
    /// </summary>
    public IEnumerator Ticks(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Calls.Add(Who + ".tick" + i);
            yield return null;
        }
    }

    public IEnumerator Wait(YieldInstruction wait, string tag)
    {
        yield return wait;
        Calls.Add(Who + "." + tag);
    }
}
