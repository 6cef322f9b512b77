/*
 * Carries one queued enter, stay or exit with its pair, from Diff to Dispatch.
 */
namespace Furrow.Engine;

internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public ContactPair Pair;
}
