using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Arcshot.Engine.Physics;

/// <summary>
/// Receives the trigger reports of the trigger colliders on its own object: a body entered or left
/// the volume. A body counts once however many colliders it has.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

public sealed partial class PhysicsWorld
{
    readonly record struct TriggerPair(Collider Trigger, Collider Other);
    readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);

    /// <summary>
    /// Trigger overlaps (and reports) a world has room for from its creation: more than a round ever
    /// has at once (balls in the stand, the hoop's and the dead zone's triggers), so that a step
    /// inside the game never grows the tables.
    /// </summary>
    internal const int TriggerPairsReserved = 64;

    // Overlaps seen in the last step and in the one before; swapped, never reallocated.
    Dictionary<long, TriggerPair> overlaps = new(TriggerPairsReserved);
    Dictionary<long, TriggerPair> previousOverlaps = new(TriggerPairsReserved);
    List<TriggerEvent> pendingEvents = new(TriggerPairsReserved);
    List<TriggerEvent> deliveringEvents = new(TriggerPairsReserved);
    readonly List<long> staleKeys = new(TriggerPairsReserved);

    /// <summary>
    /// Jitter2 has no triggers: a pair with a trigger shape is recorded and then rejected, so it
    /// overlaps without any push.
    /// </summary>
    sealed class TriggerFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            owner.shapeOwners.TryGetValue(shapeA, out var a);
            owner.shapeOwners.TryGetValue(shapeB, out var b);
            bool ta = a is { isTrigger: true }, tb = b is { isTrigger: true };
            if (!ta && !tb) return true;
            if (penetration >= 0f && a is not null && b is not null)
            {
                if (ta) owner.Record(a, b);
                if (tb) owner.Record(b, a);
            }
            return false;
        }
    }

    void Record(Collider trigger, Collider other)
    {
        long otherId = other.attachedBody?.InstanceId ?? other.InstanceId;
        long key = ((long)trigger.InstanceId << 32) | (uint)otherId;
        overlaps[key] = new TriggerPair(trigger, other);
    }

    void CollectTriggerEvents()
    {
        foreach (var (key, pair) in overlaps)
            if (!previousOverlaps.ContainsKey(key)) pendingEvents.Add(new TriggerEvent(pair.Trigger, pair.Other, true));
        foreach (var (key, pair) in previousOverlaps)
            if (!overlaps.ContainsKey(key)) pendingEvents.Add(new TriggerEvent(pair.Trigger, pair.Other, false));
        (previousOverlaps, overlaps) = (overlaps, previousOverlaps);
        overlaps.Clear();
    }

    /// <summary>A collider that leaves the world takes its overlaps along, with no leave report.</summary>
    void ForgetTriggerPairs(Collider c)
    {
        staleKeys.Clear();
        foreach (var (key, pair) in previousOverlaps)
            if (pair.Trigger == c || pair.Other == c) staleKeys.Add(key);
        foreach (var key in staleKeys) previousOverlaps.Remove(key);
        for (int i = pendingEvents.Count - 1; i >= 0; i--)
            if (pendingEvents[i].Trigger == c || pendingEvents[i].Other == c) pendingEvents.RemoveAt(i);
    }

    /// <summary>Calls the trigger listeners with the enter and leave reports gathered since the last delivery.</summary>
    internal void DeliverTriggerEvents()
    {
        if (pendingEvents.Count == 0) return;
        (deliveringEvents, pendingEvents) = (pendingEvents, deliveringEvents);
        var log = system.Engine.Log;
        for (int i = 0; i < deliveringEvents.Count; i++)
        {
            var e = deliveringEvents[i];
            if (!e.Trigger.IsAlive || e.Trigger.owner is not { } go || !go.ActiveInHierarchy) continue;
            var components = go.components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is not ITriggerListener listener || components[k] is Behaviour { IsActiveAndEnabled: false }) continue;
                try
                {
                    if (e.Enter) listener.OnTriggerEnter(e.Other);
                    else listener.OnTriggerExit(e.Other);
                }
                catch (Exception ex) { log.Exception(ex, components[k]); }
            }
        }
        deliveringEvents.Clear();
    }
}
