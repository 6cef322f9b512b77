using Jitter2.Collision;

namespace Furrow.Engine;

/// <summary>Keeps contacts away from trigger shapes; triggers are found by our own overlap pass.</summary>
internal sealed class TriggerFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        !(proxyA is ColliderShape a && a.Owner.IsTrigger) && !(proxyB is ColliderShape b && b.Owner.IsTrigger);
}
