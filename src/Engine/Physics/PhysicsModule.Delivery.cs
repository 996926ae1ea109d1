namespace Haulroad.Engine;

// Handing queued trigger and collision events to the components that hear them.
public sealed partial class PhysicsModule
{
    private void Deliver()
    {
        if (queuedExits.Count > 0)
        {
            events.InsertRange(0, queuedExits);
            queuedExits.Clear();
        }

        if (events.Count == 0)
            return;

        // Callbacks may add events (by moving things) only for the next step; take this step's batch.
        var count = events.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var e = events[i];
                switch (e.Kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerExit:
                        DeliverTrigger(e);
                        break;
                    default:
                        DeliverCollision(e);
                        break;
                }
            }
        }
        finally
        {
            // Even when a callback's exception is rethrown (tests), an event is never delivered twice.
            events.RemoveRange(0, Math.Min(count, events.Count));
            deliverBuffer.Clear();
        }
    }

    private void DeliverTrigger(in PendingEvent e)
    {
        var enter = e.Kind == EventKind.TriggerEnter;
        var zone = e.OtherCollider!;
        var entering = e.SelfCollider ?? zone;

        // The body's object (and the entering collider's, if another) hears about the zone…
        CollectTargets(e.Self.GameObject, entering.GameObject);
        foreach (var gb in deliverBuffer)
            Call(gb, enter, zone);

        // …and the zone's object (and its body's, if another) hears about the entering collider.
        CollectTargets(zone.GameObject, zone.Body?.GameObject);
        foreach (var gb in deliverBuffer)
            Call(gb, enter, entering);
        deliverBuffer.Clear();

        static void Call(GameBehaviour gb, bool enter, Collider other)
        {
            try
            {
                if (enter)
                    gb.OnTriggerEnter(other);
                else
                    gb.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Runtime.ReportComponentException(ex);
            }
        }
    }

    private void DeliverCollision(in PendingEvent e)
    {
        var otherObject = e.OtherBody?.GameObject ?? e.OtherCollider?.GameObject;
        if (otherObject is null)
            return;
        var toSelf = new Collision
        {
            GameObject = otherObject,
            Collider = e.OtherCollider,
            Rigidbody = e.OtherBody,
            ImpactSpeed = e.Speed,
            Point = e.Point,
            Normal = e.Normal,
        };
        CollectTargets(e.Self.GameObject, null);
        foreach (var gb in deliverBuffer)
            CallCollision(gb, toSelf);

        var toOther = new Collision
        {
            GameObject = e.Self.GameObject,
            Collider = e.SelfCollider,
            Rigidbody = e.Self,
            ImpactSpeed = e.Speed,
            Point = e.Point,
            Normal = -e.Normal,
        };
        CollectTargets(otherObject, null);
        foreach (var gb in deliverBuffer)
            CallCollision(gb, toOther);
        deliverBuffer.Clear();

        static void CallCollision(GameBehaviour gb, Collision c)
        {
            try
            {
                gb.OnCollisionEnter(c);
            }
            catch (Exception ex)
            {
                Runtime.ReportComponentException(ex);
            }
        }
    }

    /// <summary>
    /// Fills the buffer with the behaviours that hear a contact: every awake behaviour on the active
    /// objects given (disabled ones too, so a contact can switch a component back on).
    /// </summary>
    private void CollectTargets(GameObject first, GameObject? second)
    {
        deliverBuffer.Clear();
        Add(first);
        if (second is not null && second != first)
            Add(second);

        void Add(GameObject go)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy)
                return;
            var comps = go.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is GameBehaviour { Awoken: true, IsDestroyed: false } gb)
                    deliverBuffer.Add(gb);
            }
        }
    }
}
