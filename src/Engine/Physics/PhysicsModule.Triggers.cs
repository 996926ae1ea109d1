using System.Numerics;

namespace Haulroad.Engine;

// Trigger zones, tested here after each step rather than by the solver, with an inside flag per body and zone.
public sealed partial class PhysicsModule
{
    private static long PairKey(Rigidbody rb, Collider zone) => ((long)rb.BodyId << 32) | (uint)zone.ColliderId;

    private void UpdateTriggers()
    {
        if (zones.Count == 0)
            return;

        // Zone boxes: a zone on a body follows it; a free zone is recomputed only when its transform changed.
        for (var z = 0; z < zones.Count; z++)
        {
            var zone = zones[z];
            if (zone.Body is { Body: { } zb } owner)
            {
                if (BodyMoves(owner))
                {
                    zone.WorldBox = zone.BoxFromBody(zb.Position, zb.Orientation);
                    zoneVersion++;
                }
            }
            else
            {
                var stamp = ChainStamp(zone.Transform, null);
                if (stamp != zone.BoxStamp)
                {
                    zone.BoxStamp = stamp;
                    zone.WorldBox = zone.ComputeWorldBox();
                    zoneVersion++;
                }
            }
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var cs = rb.Colliders;
            var moved = BodyMoves(rb);
            if (moved)
            {
                var b = rb.Body!;
                var center = (Vector3)b.Position;
                var rotation = (Quaternion)b.Orientation;
                for (var k = 0; k < cs.Count; k++)
                    cs[k].WorldBox = cs[k].BoxFromBody(center, rotation);
                rb.BoxesDirty = false;
            }
            else if (rb.ZoneVersionSeen == zoneVersion)
            {
                // Neither the body nor any zone moved: nothing can have entered or left.
                continue;
            }

            rb.ZoneVersionSeen = zoneVersion;
            for (var z = 0; z < zones.Count; z++)
            {
                var zone = zones[z];
                if (zone.Body == rb)
                    continue;
                Collider? hit = null;
                for (var k = 0; k < cs.Count; k++)
                {
                    var c = cs[k];
                    // A body's own triggers sense static zones; against zones on other bodies only solid shapes count, so a trigger pair is seen once.
                    if (c.IsTrigger && zone.Body is not null)
                        continue;
                    if (c.WorldBox.Overlaps(zone.WorldBox))
                    {
                        hit = c;
                        break;
                    }
                }

                var key = PairKey(rb, zone);
                if (hit is not null)
                {
                    if (inside.TryAdd(key, hit))
                        events.Add(new PendingEvent(EventKind.TriggerEnter, rb, null, zone, hit, 0f, default, default));
                }
                else if (inside.Remove(key, out var was))
                {
                    events.Add(new PendingEvent(EventKind.TriggerExit, rb, null, zone, was, 0f, default, default));
                }
            }
        }
    }

    /// <summary>True when a body's collider boxes may differ from the last step's.</summary>
    private static bool BodyMoves(Rigidbody rb) => rb.BoxesDirty || (rb.Body!.IsActive && !rb.IsKinematic);

    /// <summary>Ends every inside pair of a body or a zone that is leaving the world; the exits are delivered in the next fixed step.</summary>
    private void QueueExitsFor(Rigidbody? rb, Collider? zone)
    {
        if (inside.Count == 0)
            return;
        removedPairs.Clear();
        foreach (var kv in inside)
        {
            var bodyId = (int)(kv.Key >> 32);
            var zoneId = (int)(kv.Key & 0xffffffff);
            if ((rb is not null && bodyId == rb.BodyId) || (zone is not null && zoneId == zone.ColliderId))
                removedPairs.Add(kv.Key);
        }

        foreach (var key in removedPairs)
        {
            inside.Remove(key, out var entered);
            var bodyId = (int)(key >> 32);
            var zoneId = (int)(key & 0xffffffff);
            var body = rb ?? bodies.Find(b => b.BodyId == bodyId);
            var z = zone ?? zones.Find(c => c.ColliderId == zoneId);
            if (body is not null && z is not null)
                queuedExits.Add(new PendingEvent(EventKind.TriggerExit, body, null, z, entered, 0f, default, default));
        }
    }
}
