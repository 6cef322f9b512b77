/*
 * Turns the state after a step into trigger and collision callbacks. FindPairs fills the two next
 * dictionaries, triggers from tree queries and contacts from the solver's arbiters; Diff compares
 * them with the step before and queues events; Dispatch then calls the behaviours on both sides.
 * The search must be over before the first callback runs, because callbacks may take colliders out
 * of the world. Collision objects are pooled: a contact takes two when it begins, keeps them while
 * it lasts and gives them back after its exit or when DropPairs removes it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine;

/// <summary>Trigger and contact pairs found after each step, diffed against the last, sent as enter, stay and exit.</summary>
internal sealed partial class PhysicsWorld
{
    private void FindPairs()
    {
        // After the last swap these hold the pairs from two steps back, so they are emptied before
        // being filled.
        _triggersNext.Clear();
        _contactsNext.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            BodyEntry e = _bodies[i];
            for (int k = 0; k < e.Colliders.Count; k++)
                FindTriggerPairs(e.Colliders[k], e);
            // Movers take part in trigger pairs only; their arbiters are not read for contacts.
            if (e.Mover is null)
                FindContacts(e);
        }

        _events.Clear();
        // Both comparisons must come before the swap below, which makes this step's pairs the
        // "before" of the next one.
        Diff(_triggers, _triggersNext, PhysicsEventKind.TriggerEnter);
        Diff(_contacts, _contactsNext, PhysicsEventKind.CollisionEnter);
        (_triggers, _triggersNext) = (_triggersNext, _triggers);
        (_contacts, _contactsNext) = (_contactsNext, _contacts);
    }

    /// <summary>
    /// Finds overlaps in two stages: the tree gives all proxies whose boxes meet this one, then
    /// Overlaps tests the real shapes. It is called only for colliders of listed bodies, so two
    /// static colliders never make a trigger pair.
    /// </summary>
    private void FindTriggerPairs(Collider c, BodyEntry e)
    {
        ColliderShape? shape = c.Shape;
        if (shape is null)
            return;
        JBoundingBox box = shape.WorldBoundingBox;
        // The list is scratch space shared with the overlap queries, so each user clears it first.
        _proxies.Clear();
        World.DynamicTree.Query(_proxies, in box);
        for (int i = 0; i < _proxies.Count; i++)
        {
            if (_proxies[i] is not ColliderShape other)
                continue;
            Collider d = other.Owner;
            // Skips the collider itself, others on the same body and any that belong to no body.
            if (d == c || d.Entry == e || d.Entry is null)
                continue;
            // One trigger of the two is enough; two solid colliders are left to FindContacts.
            if (!c.IsTrigger && !d.IsTrigger)
                continue;
            var key = new PairKey(c.Id, d.Id);
            // Looked up before the shape test, so a pair already recorded costs no second one.
            if (_triggersNext.ContainsKey(key))
                continue;
            if (!Overlaps(shape, e.Body, other, d.Entry.Body))
                continue;
            _triggersNext[key] = MakePair(c, d);
        }
    }

    private static bool Overlaps(ColliderShape a, JBody ba, ColliderShape b, JBody bb)
    {
        JQuaternion oa = ba.Orientation;
        JQuaternion ob = bb.Orientation;
        JVector pa = ba.Position;
        JVector pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>
    /// Reads the contacts the solver already worked out instead of testing shapes again.
    /// </summary>
    private void FindContacts(BodyEntry e)
    {
        foreach (Arbiter arbiter in e.Body.Contacts)
        {
            ref ContactData cd = ref arbiter.Handle.Data;
            // An arbiter can still hang on a body with no contact point in use; it does not count
            // as touching.
            if (cd.UsageMask == 0)
                continue;
            // Attach and Detach keep this map from shape id to collider, so a shape that has been
            // detached finds nothing here.
            if (!_byShape.TryGetValue(cd.Key.Key1, out Collider? a) || !_byShape.TryGetValue(cd.Key.Key2, out Collider? b))
                continue;
            if (a.IsTrigger || b.IsTrigger)
                continue;
            var key = new PairKey(a.Id, b.Id);
            // The arbiter hangs on both of its bodies, so with two listed bodies it comes up a
            // second time.
            if (_contactsNext.ContainsKey(key))
                continue;
            ContactPair pair = MakePair(a, b);
            ref ContactData.Contact c0 = ref cd.Contact0;
            JBody b1 = arbiter.Body1;
            JBody b2 = arbiter.Body2;
            // The contact stores its position relative to the first body, so that body's position
            // is added to get a world point.
            Vector3 point = b1.Position + c0.RelativePosition1;
            Vector3 normal = c0.Normal;
            // MakePair may have swapped the sides. With a.Id 9 and b.Id 4, A is b, so the normal
            // and the relative velocity are turned round to stay seen from A.
            if (pair.A != a)
                normal = -normal;
            pair.Point = point;
            pair.Normal = normal;
            Vector3 rel = (Vector3)(b1.Velocity - b2.Velocity);
            pair.RelativeVelocity = pair.A == a ? rel : -rel;
            // A contact that goes on keeps the objects its callbacks were given.
            if (_contacts.TryGetValue(key, out ContactPair was))
            {
                pair.ForA = was.ForA;
                pair.ForB = was.ForB;
            }
            _contactsNext[key] = pair;
        }
    }

    /// <summary>
    /// Puts the lower id in A, so ids 7 and 3 give A = 3 and B = 7 whichever came first. A body is
    /// null where the collider has no Rigidbody; both are noted now, so an exit event can still
    /// name them later.
    /// </summary>
    private static ContactPair MakePair(Collider a, Collider b)
    {
        if (a.Id > b.Id)
            (a, b) = (b, a);
        return new ContactPair { A = a, B = b, BodyA = a.Entry?.Rigidbody, BodyB = b.Entry?.Rigidbody };
    }

    /// <summary>
    /// Queues enters and stays first, then exits. With before {1-2, 1-3} and now {1-3, 1-4}, pair
    /// 1-4 enters, 1-3 stays if a listener wants it, and 1-2 exits.
    /// </summary>
    private void Diff(Dictionary<PairKey, ContactPair> before, Dictionary<PairKey, ContactPair> now, PhysicsEventKind enter)
    {
        bool trigger = enter == PhysicsEventKind.TriggerEnter;
        PhysicsEventKind stay = trigger ? PhysicsEventKind.TriggerStay : PhysicsEventKind.CollisionStay;
        PhysicsEventKind exit = trigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.CollisionExit;
        foreach (KeyValuePair<PairKey, ContactPair> kv in now)
        {
            bool had = before.ContainsKey(kv.Key);
            if (!had)
            {
                if (!trigger)
                {
                    // A new contact takes its two collision objects from the pool; in place, as the loop reads on.
                    ref ContactPair fresh = ref CollectionsMarshal.GetValueRefOrNullRef(now, kv.Key);
                    // ForA describes B, since A's callbacks want to know what they hit, and ForB
                    // describes A.
                    fresh.ForA = TakeCollision(fresh.B);
                    fresh.ForB = TakeCollision(fresh.A);
                    _events.Add(new PhysicsEvent { Kind = enter, Pair = fresh });
                    continue;
                }
                _events.Add(new PhysicsEvent { Kind = enter, Pair = kv.Value });
            }
            else if (StayListeners.Wanted(kv.Value, trigger))
                _events.Add(new PhysicsEvent { Kind = stay, Pair = kv.Value });
        }
        foreach (KeyValuePair<PairKey, ContactPair> kv in before)
        {
            if (!now.ContainsKey(kv.Key))
                _events.Add(new PhysicsEvent { Kind = exit, Pair = kv.Value });
        }
    }

    /// <summary>A collider leaving the world takes its pairs along, without exit callbacks.</summary>
    private void DropPairs(Collider c)
    {
        // With the pair gone from the "before" side, the next Diff finds nothing to exit, and a
        // collider that comes back enters afresh.
        Drop(_triggers, c.Id);
        Drop(_contacts, c.Id);

        void Drop(Dictionary<PairKey, ContactPair> pairs, int id)
        {
            _dropKeys.Clear();
            // Over the pairs, not their Keys: a dictionary's first Keys makes its key collection.
            foreach (KeyValuePair<PairKey, ContactPair> p in pairs)
            {
                if (p.Key.Has(id))
                    _dropKeys.Add(p.Key);
            }
            foreach (PairKey k in _dropKeys)
            {
                // Trigger pairs carry no collision objects, so only contacts give anything back
                // here.
                if (pairs.Remove(k, out ContactPair gone))
                    ReleaseCollisions(gone);
            }
        }
    }

    // Collision objects of contacts that ended, for the next ones to begin.
    private readonly Stack<Collision> _freeCollisions = new(32);

    /// <summary>
    /// Reuses a pooled object or makes one when the pool is empty. A reused one still has the old
    /// point, normal and velocity until Deliver writes them. The carrier is the body's object, or
    /// the collider's own when there is no body.
    /// </summary>
    private Collision TakeCollision(Collider other)
    {
        Rigidbody? body = other.Entry?.Rigidbody;
        GameObject carrier = body?.GameObject ?? other.GameObject;
        if (!_freeCollisions.TryPop(out Collision? c))
            return new Collision(other, body, carrier);
        c.Collider = other;
        c.Rigidbody = body;
        c.GameObject = carrier;
        return c;
    }

    /// <summary>
    /// Each object may be given back once only; pushed twice, it would be handed to two contacts at
    /// the same time.
    /// </summary>
    private void ReleaseCollisions(in ContactPair p)
    {
        if (p.ForA is not null)
            _freeCollisions.Push(p.ForA);
        if (p.ForB is not null)
            _freeCollisions.Push(p.ForB);
    }

    private void Dispatch()
    {
        for (int i = 0; i < _events.Count; i++)
        {
            PhysicsEvent ev = _events[i];
            ContactPair p = ev.Pair;
            // Checked again before the second side, because the first side's callbacks may have
            // removed either collider.
            if (p.A.InWorld && p.B.InWorld)
            {
                Deliver(ev.Kind, p.A, p.BodyA, p.B, p.BodyB, p, flip: false);
                if (p.A.InWorld && p.B.InWorld)
                    Deliver(ev.Kind, p.B, p.BodyB, p.A, p.BodyA, p, flip: true);
            }
            // An ended contact's objects go back once its exit has been told.
            if (ev.Kind == PhysicsEventKind.CollisionExit)
                ReleaseCollisions(p);
        }
        _events.Clear();
    }

    /// <summary>
    /// Tells the behaviours on the collider's own object and, if that is another one, on its body's
    /// object. All targets are collected before the first call, so a callback that adds or removes
    /// components does not disturb the walk.
    /// </summary>
    private void Deliver(PhysicsEventKind kind, Collider self, Rigidbody? selfBody, Collider other, Rigidbody? otherBody, in ContactPair p, bool flip)
    {
        _targets.Clear();
        Collect(self.GameObject);
        if (selfBody is not null && selfBody.GameObject != self.GameObject)
            Collect(selfBody.GameObject);
        if (_targets.Count == 0)
            return;
        Collision? collision = null;
        // Relies on the collision kinds being numbered from CollisionEnter up, above the trigger
        // kinds.
        if (kind >= PhysicsEventKind.CollisionEnter)
        {
            // Side A's callbacks learn about B, and the other way round.
            collision = (flip ? p.ForB : p.ForA) ?? new Collision(other, otherBody, otherBody?.GameObject ?? other.GameObject);
            collision.Rigidbody = otherBody;
            collision.GameObject = otherBody?.GameObject ?? other.GameObject;
            collision.Point = p.Point;
            // The values are stored as seen from A, so a normal of (0, 1, 0) reaches B as (0, -1,
            // 0).
            collision.Normal = flip ? -p.Normal : p.Normal;
            collision.RelativeVelocity = flip ? -p.RelativeVelocity : p.RelativeVelocity;
        }
        for (int i = 0; i < _targets.Count; i++)
        {
            Behaviour b = _targets[i];
            // Asked just before each call, as an earlier callback may have switched this one off.
            if (!b.IsActiveAndEnabled)
                continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter:
                        b.OnTriggerEnter(other);
                        break;
                    case PhysicsEventKind.TriggerStay:
                        b.OnTriggerStay(other);
                        break;
                    case PhysicsEventKind.TriggerExit:
                        b.OnTriggerExit(other);
                        break;
                    case PhysicsEventKind.CollisionEnter:
                        b.OnCollisionEnter(collision!);
                        break;
                    case PhysicsEventKind.CollisionStay:
                        b.OnCollisionStay(collision!);
                        break;
                    case PhysicsEventKind.CollisionExit:
                        b.OnCollisionExit(collision!);
                        break;
                }
            }
            catch (Exception ex)
            {
                // A throwing callback is reported and the remaining targets still get theirs.
                CallbackErrors.Report(b, kind.ToString(), ex);
            }
        }
        _targets.Clear();
    }

    /// <summary>
    /// Adds without clearing, so Deliver can gather two objects into one list. Disabled behaviours
    /// are let in here and skipped later.
    /// </summary>
    private void Collect(GameObject go)
    {
        List<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && b is not Collider && b is not Rigidbody)
                _targets.Add(b);
        }
    }
}
