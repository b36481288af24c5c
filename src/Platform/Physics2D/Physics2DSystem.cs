/*
 * Keeps a list of registered colliders and the contact pairs found by the previous fixed step.
 * Each step snapshots corners and bounds, tests the pairs against that snapshot, and compares the
 * result with the stored contacts to work out which began and which ended. Only then are callbacks
 * sent, to both sides of each changed pair. Colliders enter and leave through Add and Remove as
 * they are enabled and disabled, while the static geometry helpers also answer direct queries from
 * colliders.
 */
using System.Numerics;

namespace Platform;

/// <summary>
/// Finds 2D trigger contacts in each fixed step (after FixedUpdate): every pair of enabled colliders, at least
/// one a trigger, not on the same object, whose shapes overlap (touching edges do not count). Ended contacts
/// are reported first, then new ones, each in a stable order (pairs in the order the colliders were enabled).
/// </summary>
internal sealed class Physics2DSystem : EngineSystem
{
    public static readonly Physics2DSystem Instance = new();

    /// <summary>
    /// A struct, so reading one from a list gives a copy; a changed touching flag must be written
    /// back by index.
    /// </summary>
    private struct Contact
    {
        public Collider2D a, b;
        public bool touching;
    }

    private readonly List<Collider2D> _colliders = new();
    private readonly List<Contact> _contacts = new();
    private readonly List<Contact> _ended = new();
    private readonly List<Contact> _began = new();
    /// <summary>
    /// Scratch space indexed like _colliders: collider i owns corners i*4 to i*4+3, and one entry
    /// each in _bounds and _live.
    /// </summary>
    private Vector2[] _corners = new Vector2[64];
    private Rect[] _bounds = new Rect[16];
    private bool[] _live = new bool[16];

    internal int ContactCount => _contacts.Count;

    internal void Add(Collider2D c)
    {
        if (c._inWorld) return;
        c._inWorld = true;
        _colliders.Add(c);
    }

    internal void Remove(Collider2D c)
    {
        if (!c._inWorld) return;
        c._inWorld = false;
        // Contacts are left alone here. The next step no longer finds the pair, so its touching
        // flag stays false and the exit is sent then.
        _colliders.Remove(c);
    }

    internal override void Reset()
    {
        // Clearing the flag lets a collider register again; otherwise Add would return early.
        foreach (var c in _colliders) c._inWorld = false;
        _colliders.Clear();
        _contacts.Clear();
        _ended.Clear();
        _began.Clear();
        // Scratch buffers too: nothing of a finished run may survive a reset.
        Array.Clear(_corners);
        Array.Clear(_bounds);
        Array.Clear(_live);
    }

    protected override void FixedStep()
    {
        // Leftover contacts must still be processed when no colliders remain, or their exits would
        // never be sent.
        if (_colliders.Count == 0 && _contacts.Count == 0) return;
        UISystem.Instance.LayoutAll();

        int n = _colliders.Count;
        // Grows at least twofold: 17 colliders need 68 corners, so 64 becomes 128, and _bounds and
        // _live go from 16 to 32 together.
        if (_corners.Length < n * 4) Array.Resize(ref _corners, Math.Max(n * 4, _corners.Length * 2));
        if (_bounds.Length < n) { Array.Resize(ref _bounds, Math.Max(n, _bounds.Length * 2)); Array.Resize(ref _live, _bounds.Length); }
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            var rb = c.attachedRigidbody;
            // Only an enabled body with simulated off excludes the collider; a disabled body has
            // no say.
            _live[i] = rb == null || !rb.enabled || rb.simulated;
            var span = _corners.AsSpan(i * 4, 4);
            c.WorldCorners(span);
            _bounds[i] = Bounds(span);
        }

        for (int k = 0; k < _contacts.Count; k++)
        {
            var ct = _contacts[k];
            ct.touching = false;
            _contacts[k] = ct;
        }

        _began.Clear();
        for (int i = 0; i < n; i++)
        {
            if (!_live[i]) continue;
            var a = _colliders[i];
            // Starting at i + 1 visits each pair once and never pairs a collider with itself.
            for (int j = i + 1; j < n; j++)
            {
                if (!_live[j]) continue;
                var b = _colliders[j];
                if (!a.isTrigger && !b.isTrigger) continue;
                if (ReferenceEquals(a.gameObject, b.gameObject)) continue;
                // Cheap rejection before the costlier separating-axis test.
                if (!_bounds[i].Overlaps(_bounds[j])) continue;
                if (!Overlap(_corners.AsSpan(i * 4, 4), _corners.AsSpan(j * 4, 4))) continue;
                int found = Find(a, b);
                if (found >= 0)
                {
                    var ct = _contacts[found];
                    ct.touching = true;
                    _contacts[found] = ct;
                }
                else _began.Add(new Contact { a = a, b = b, touching = true });
            }
        }

        _ended.Clear();
        for (int k = 0; k < _contacts.Count; k++)
            if (!_contacts[k].touching) _ended.Add(_contacts[k]);
        _contacts.RemoveAll(static ct => !ct.touching);
        _contacts.AddRange(_began);

        for (int k = 0; k < _ended.Count; k++)
        {
            Send(_ended[k].a, _ended[k].b, false);
            Send(_ended[k].b, _ended[k].a, false);
        }
        for (int k = 0; k < _began.Count; k++)
        {
            Send(_began[k].a, _began[k].b, true);
            Send(_began[k].b, _began[k].a, true);
        }
        _ended.Clear();
        _began.Clear();
    }

    /// <summary>
    /// Matches either order, because a collider that is disabled and re-enabled moves to the end of
    /// _colliders, which can swap the pair's roles.
    /// </summary>
    private int Find(Collider2D a, Collider2D b)
    {
        for (int k = 0; k < _contacts.Count; k++)
        {
            var ct = _contacts[k];
            if ((ReferenceEquals(ct.a, a) && ReferenceEquals(ct.b, b)) || (ReferenceEquals(ct.a, b) && ReferenceEquals(ct.b, a))) return k;
        }
        return -1;
    }

    /// <summary>Tells the behaviours of <paramref name="self"/>'s object about <paramref name="other"/>.</summary>
    private static void Send(Collider2D self, Collider2D other, bool enter)
    {
        var go = self.gameObject;
        // An inactive or destroyed object is skipped, but the other side still gets its own call.
        if (go == null || go.IsDestroyed || !go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b._destroyed) continue;
            var need = enter ? CallbackMask.TriggerEnter2D : CallbackMask.TriggerExit2D;
            if ((b._mask & need) == 0) continue;
            // Caught per behaviour, so one that throws does not stop the rest from being told.
            try
            {
                if (enter) b.OnTriggerEnter2D(other);
                else b.OnTriggerExit2D(other);
            }
            catch (Exception e) { Debug.LogException(e, b); }
        }
    }

    internal static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        // Seeds from the first corner, so the span must not be empty.
        float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
        for (int i = 1; i < c.Length; i++)
        {
            x0 = MathF.Min(x0, c[i].X); x1 = MathF.Max(x1, c[i].X);
            y0 = MathF.Min(y0, c[i].Y); y1 = MathF.Max(y1, c[i].Y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    /// <summary>Separating-axis test of two convex quadrilaterals; touching edges do not overlap.</summary>
    internal static bool Overlap(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b)
    {
        // Both edge sets are needed: a box from (0,0) to (1,1) and a diamond of radius 1 centred
        // on (1.8,1.8) are separated only along the diamond's diagonal.
        return !Separated(a, b, a) && !Separated(a, b, b);
    }

    private static bool Separated(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, ReadOnlySpan<Vector2> edgesOf)
    {
        for (int i = 0; i < 4; i++)
        {
            var e = edgesOf[(i + 1) & 3] - edgesOf[i];
            var axis = new Vector2(-e.Y, e.X);
            // A zero-length edge gives a zero axis, on which everything projects to 0 and would
            // wrongly count as separated.
            if (axis.LengthSquared() < 1e-12f) continue;
            Project(a, axis, out float amin, out float amax);
            Project(b, axis, out float bmin, out float bmax);
            // The axis is not normalised, so projections scale with edge length and the tolerance
            // must too: an edge 100 long gives 0.01, which is 0.0001 in world units.
            float eps = 1e-4f * MathF.Max(1f, axis.Length());
            if (amax <= bmin + eps || bmax <= amin + eps) return true;
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> p, Vector2 axis, out float min, out float max)
    {
        min = max = Vector2.Dot(p[0], axis);
        for (int i = 1; i < 4; i++)
        {
            float d = Vector2.Dot(p[i], axis);
            if (d < min) min = d;
            if (d > max) max = d;
        }
    }
}
