/*
 * Raises engine events on a behaviour by reflection, so tests can choose their exact order.
 */
using System.Reflection;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Props;

/// <summary>Hands a behaviour an event as the physics would raise it, without staging the physics.</summary>
internal static class Hooks
{
    /// <summary>
    /// The method is looked up on Behaviour, but Invoke dispatches virtually, so an override runs.
    /// A misspelt hook name gives a null method and fails here.
    /// </summary>
    private static void Call(Behaviour b, string hook, params object?[] args) =>
        typeof(Behaviour).GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(b, args);

    public static void TriggerEnter(Behaviour b, Collider? other = null) => Call(b, "OnTriggerEnter", other);
    public static void TriggerStay(Behaviour b, Collider? other = null) => Call(b, "OnTriggerStay", other);
    public static void TriggerExit(Behaviour b, Collider? other = null) => Call(b, "OnTriggerExit", other);
    public static void CollisionEnter(Behaviour b, Collision? c = null) => Call(b, "OnCollisionEnter", c);
    public static void PhysicsStep(Behaviour b) => Call(b, "OnPhysicsStep");
}
