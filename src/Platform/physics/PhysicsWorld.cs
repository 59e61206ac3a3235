using Merla.Platform.Ui;
using Merla.Platform.Maths;
using System.Numerics;
using System.Runtime.InteropServices;
using Merla.Platform.Core;

namespace Merla.Platform.Physics;

/// <summary>
/// Colliders, contacts and rigid bodies, advanced in fixed steps of game time. Each step integrates the
/// bodies, then finds the pairs that touch now and did not touch in the previous step, and reports them:
/// trigger contacts to both objects when either collider is a trigger, collision contacts to both when
/// both are solid and at least one has a rigid body. Box against box is tested on their world boxes.
/// </summary>
public sealed partial class PhysicsWorld : IPointerRaycaster
{
    private readonly Engine _engine;
    private readonly List<Collider> _colliders = [];
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Entry> _live = [];
    private readonly List<(Collider A, Collider B, Vector3 Relative)> _entered = [];
    private HashSet<long> _touching = [];
    private HashSet<long> _touchingBefore = [];
    private int _nextKey;

    internal PhysicsWorld(Engine engine) => _engine = engine;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The nearest live collider the ray meets within <paramref name="maxDistance"/>.</summary>
    /// <summary>The object a pointer ray hits first, for pointer releases outside the UI.</summary>
    public SceneObject? HitObject(Ray ray) => Raycast(ray, out var hit) ? hit.Collider.SceneObject : null;

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = true)
    {
        Collider? nearest = null;
        float best = maxDistance;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (!collider.IsLive || (collider.IsTrigger && !hitTriggers)) continue;
            if (collider.IntersectRay(ray) is { } distance && distance <= best)
            {
                best = distance;
                nearest = collider;
            }
        }
        hit = nearest is null ? default : new RaycastHit(ray.GetPoint(best), nearest, best);
        return nearest is not null;
    }

    /// <summary>One fixed step: physics-step hooks have run; bodies move and contacts are found here.</summary>
    internal void Step()
    {
        float dt = _engine.Time.FixedDeltaTime;
        for (int i = 0; i < _bodies.Count; i++)
            if (_bodies[i].SceneObject.ActiveInHierarchy) _bodies[i].Integrate(Gravity, dt);
        FindContacts();
        ReportContacts();
    }

    internal void Register(Collider collider)
    {
        if (collider.Id >= 0) return;
        collider.Id = _nextKey++;
        _colliders.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.Id < 0) return;
        _colliders.Remove(collider);
        collider.Id = -1;
    }

    internal void Register(Rigidbody body)
    {
        if (body.Id >= 0) return;
        body.Id = _nextKey++;
        _bodies.Add(body);
    }

    internal void Unregister(Rigidbody body)
    {
        if (body.Id < 0) return;
        _bodies.Remove(body);
        body.Id = -1;
    }

    private void FindContacts()
    {
        // Sweep along x: after sorting by the boxes' low x, a pair can only touch while the next box starts before this one ends.
        RefreshSweepList();
        (_touchingBefore, _touching) = (_touching, _touchingBefore);
        _touching.Clear();
        _entered.Clear();
        for (int i = 0; i < _live.Count; i++)
        {
            var a = _live[i];
            float maxX = a.Bounds.Max.X;
            for (int j = i + 1; j < _live.Count && _live[j].Bounds.Min.X <= maxX; j++)
            {
                var b = _live[j];
                if (!a.Bounds.Intersects(b.Bounds) || !Reports(a.Collider, b.Collider) || !Shapes.Overlap(a.Collider, b.Collider)) continue;
                long key = PairKey(a.Collider, b.Collider);
                _touching.Add(key);
                if (!_touchingBefore.Contains(key)) NoteEntry(a.Collider, b.Collider);
                if (!a.Collider.IsTrigger && !b.Collider.IsTrigger) Shapes.Separate(a, b);
            }
        }
    }

    /// <summary>
    /// The live colliders with this step's world boxes, by low x. The list keeps the previous step's
    /// order, which boxes moving a little between steps hardly disturb, so an insertion sort puts it
    /// right in about one pass (and gives the same order as any sort: ties go by registration).
    /// </summary>
    private void RefreshSweepList()
    {
        int kept = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            var collider = _live[i].Collider;
            if (collider.IsLive) _live[kept++] = new Entry(collider, collider.WorldBounds);
            else collider.InSweepList = false;
        }
        _live.RemoveRange(kept, _live.Count - kept);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if (collider.InSweepList || !collider.IsLive) continue;
            collider.InSweepList = true;
            _live.Add(new Entry(collider, collider.WorldBounds));
        }
        var entries = CollectionsMarshal.AsSpan(_live);
        for (int i = 1; i < entries.Length; i++)
        {
            var entry = entries[i];
            int j = i - 1;
            for (; j >= 0 && Entry.Compare(entries[j], entry) > 0; j--) entries[j + 1] = entries[j];
            entries[j + 1] = entry;
        }
    }

    /// <summary>Keeps a new pair, lower key first, with the velocity of its second side relative to its first, taken before any push.</summary>
    private void NoteEntry(Collider a, Collider b)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        var relative = (b.AttachedRigidbody?.Velocity ?? Vector3.Zero) - (a.AttachedRigidbody?.Velocity ?? Vector3.Zero);
        _entered.Add((a, b, relative));
    }

    private void ReportContacts()
    {
        // Sorted by pair so that reports come in a stable order whatever the sweep found first.
        _entered.Sort(static (x, y) => x.A.Id != y.A.Id ? x.A.Id.CompareTo(y.A.Id) : x.B.Id.CompareTo(y.B.Id));
        for (int i = 0; i < _entered.Count; i++)
        {
            var (a, b, relative) = _entered[i];
            if (a.IsTrigger || b.IsTrigger)
            {
                Tell(a.SceneObject, b, static (behaviour, other) => behaviour.OnTriggerEnter(other), Hook.TriggerEnter);
                Tell(b.SceneObject, a, static (behaviour, other) => behaviour.OnTriggerEnter(other), Hook.TriggerEnter);
            }
            else
            {
                Tell(a.SceneObject, new Collision(b, relative), static (behaviour, c) => behaviour.OnCollisionEnter(c), Hook.CollisionEnter);
                Tell(b.SceneObject, new Collision(a, -relative), static (behaviour, c) => behaviour.OnCollisionEnter(c), Hook.CollisionEnter);
            }
        }
    }

    /// <summary>Contact hooks reach every awakened behaviour of the object, enabled or not.</summary>
    private void Tell<T>(SceneObject target, T argument, Action<Behaviour, T> call, Hook hook)
    {
        if (target.IsDestroyed) return;
        var components = target.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { Awakened: true, Destroyed: false } behaviour || !behaviour.TypeInfo.Has(hook)) continue;
            _engine.Guard(behaviour, hook, call, argument);
        }
    }

    private static bool Reports(Collider a, Collider b)
    {
        if (a.SceneObject == b.SceneObject) return false;
        if (a.IsTrigger || b.IsTrigger) return true;
        return a.AttachedRigidbody is not null || b.AttachedRigidbody is not null;
    }

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}
