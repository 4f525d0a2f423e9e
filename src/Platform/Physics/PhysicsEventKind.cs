/*
 * Tells Deliver which component handler a queued event is sent to.
 */
namespace Engine.Physics;

internal enum PhysicsEventKind
{
    ContactEnter,
    ContactStay,
    ContactExit,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}
