/*
 * Tells trigger callbacks from contact ones, at start, during or end.
 */
namespace Furrow.Engine;

internal enum PhysicsEventKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
}
