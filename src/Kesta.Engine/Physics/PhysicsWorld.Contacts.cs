using System.Numerics;

namespace Kesta.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const float Slop = 0.002f;
    private const float Baumgarte = 0.2f;
    private const float MaxPushOut = 2f;
    private const float BounceThreshold = 0.5f;

    private struct Contact
    {
        public int A, B;           // solver slots; 0 is the fixed world
        public long Key;           // the collider pair, for warm starting
        public Vector3 Point, Normal, T1, T2, RA, RB;
        public float Depth, Friction, Restitution;
        public float MassN, MassT1, MassT2, Bias, PushBias;
        public float Pn, Pt1, Pt2, Pp;
        // Per direction (normal, tangents): the arms' cross products, and the turn each body gets per unit of impulse.
        public Vector3 CnA, CnB, C1A, C1B, C2A, C2B;
        public Vector3 WnA, WnB, W1A, W1B, W2A, W2B;
        public Vector3 MnA, MnB, M1A, M1B, M2A, M2B; // linear velocity change per unit of impulse
    }

    private Contact[] _contacts = new Contact[64];
    private int _contactCount;
    private Contact[] _previous = new Contact[64];
    private int _previousCount;
    private int[] _sweep = new int[16];
    private int[] _sweepKeys = new int[16];
    private int _sweepCount;

    private void AddContact(in Contact c)
    {
        if (_contactCount == _contacts.Length) Array.Resize(ref _contacts, _contactCount * 2);
        _contacts[_contactCount++] = c;
    }

    private void FindContacts(float dt)
    {
        _contactCount = 0;
        // Sweep and prune along X: the order barely changes between steps, so an insertion sort is nearly free.
        if (_sweep.Length < _count) Array.Resize(ref _sweep, System.Math.Max(_count, _sweep.Length * 2));
        if (_sweepCount != _count)
        {
            // Colliders are stored in the tree's order, which a rebuild changes; starting from the order they
            // joined in keeps the pairs (and so the solver's result) the same whatever that order is.
            if (_sweepKeys.Length < _sweep.Length) _sweepKeys = new int[_sweep.Length];
            for (int i = 0; i < _count; i++)
            {
                _sweep[i] = i;
                _sweepKeys[i] = _colliders[i].Order;
            }
            _sweepKeys.AsSpan(0, _count).Sort(_sweep.AsSpan(0, _count));
            _sweepCount = _count;
        }
        var order = _sweep.AsSpan(0, _count);
        for (int i = 1; i < order.Length; i++)
        {
            int item = order[i];
            float key = _bounds[item].Min.X;
            int j = i - 1;
            while (j >= 0 && _bounds[order[j]].Min.X > key)
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
        for (int i = 0; i < order.Length; i++)
        {
            int a = order[i];
            var ca = _colliders[a];
            var maxA = _bounds[a].Max;
            var minA = _bounds[a].Min;
            for (int j = i + 1; j < order.Length; j++)
            {
                int b = order[j];
                if (_bounds[b].Min.X > maxA.X) break;
                if (_bounds[b].Min.Y > maxA.Y || _bounds[b].Max.Y < minA.Y || _bounds[b].Min.Z > maxA.Z || _bounds[b].Max.Z < minA.Z) continue;
                var cb = _colliders[b];
                if (ca.IsTrigger || cb.IsTrigger) continue;
                var ba = ca.Body;
                var bb = cb.Body;
                if (ReferenceEquals(ba, bb)) continue;
                if (!TakesPart(ba, bb)) continue;
                Collide(a, b, ba, bb);
            }
        }
    }

    /// <summary>Whether a pair needs solving, waking a sleeping body that a moving one touches.</summary>
    private bool TakesPart(Rigidbody? a, Rigidbody? b)
    {
        // A kinematic body moved by a script this step pushes like a moving one.
        bool aMoves = a is { IsDynamic: true, Asleep: false } or { IsDynamic: false, MovedThisStep: true };
        bool bMoves = b is { IsDynamic: true, Asleep: false } or { IsDynamic: false, MovedThisStep: true };
        if (!aMoves && !bMoves) return false;
        // The moving body moved last step or is being pushed: its sleeping neighbour must take part.
        if (a is { IsDynamic: true, Asleep: true } && (b!.CalmTime == 0f || !b.IsDynamic)) Wake(a);
        if (b is { IsDynamic: true, Asleep: true } && (a!.CalmTime == 0f || !a.IsDynamic)) Wake(b);
        return true;
    }

    private void Wake(Rigidbody body)
    {
        body.WakeUp();
        int s = body.BodyIndex + 1;
        var c = body.Constraints;
        float im = 1f / body.Mass;
        _invMass[s] = new Vector3(
            (c & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : im,
            (c & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : im,
            (c & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : im);
        _invI[s] = body.InverseInertiaWorld = WorldInverseInertia(body, _q[s]);
        _v[s] = _w[s] = Vector3.Zero;
    }

    private void Collide(int ia, int ib, Rigidbody? ba, Rigidbody? bb)
    {
        var ca = _colliders[ia];
        var cb = _colliders[ib];
        // Keep the pair in one order from step to step, so that its contacts warm-start.
        if (ca.Order > cb.Order)
        {
            (ia, ib) = (ib, ia);
            (ba, bb) = (bb, ba);
            (ca, cb) = (cb, ca);
        }
        var template = new Contact
        {
            A = ba is null ? 0 : ba.BodyIndex + 1,
            B = bb is null ? 0 : bb.BodyIndex + 1,
            Key = ((long)ca.Order << 32) | (uint)cb.Order,
            Friction = MathF.Sqrt(ca.Friction * cb.Friction),
            Restitution = MathF.Max(ca.Bounciness, cb.Bounciness),
        };
        ref var first = ref ca.Shape;
        ref var second = ref cb.Shape;
        if (first.IsSphere && second.IsSphere) SphereSphere(first, second, template);
        else if (first.IsSphere) SphereBox(first, second, template, flip: false);
        else if (second.IsSphere) SphereBox(second, first, template, flip: true);
        else BoxBox(first, second, template);
    }

    private void SphereSphere(in ColliderShape a, in ColliderShape b, Contact c)
    {
        var d = b.Center - a.Center;
        float dist = d.Length();
        float depth = a.Radius + b.Radius - dist;
        if (depth < 0f) return;
        c.Normal = dist > 1e-6f ? d / dist : Vector3.UnitY;
        c.Depth = depth;
        c.Point = a.Center + c.Normal * (a.Radius - depth * 0.5f);
        AddContact(c);
    }

    /// <summary>A sphere against a box; the contact's normal points from the pair's first collider to its second.</summary>
    private void SphereBox(in ColliderShape sphere, in ColliderShape box, Contact c, bool flip)
    {
        var inv = Quaternion.Conjugate(box.Rotation);
        var local = Vector3.Transform(sphere.Center - box.Center, inv);
        var e = box.HalfExtents;
        var clamped = Vector3.Clamp(local, -e, e);
        Vector3 normalLocal;
        float depth;
        if (clamped != local)
        {
            var d = local - clamped;
            float dist = d.Length();
            depth = sphere.Radius - dist;
            if (depth < 0f) return;
            normalLocal = d / dist; // box to sphere
        }
        else
        {
            // The centre is inside the box: out through the nearest face.
            var gap = e - Vector3.Abs(local);
            if (gap.X <= gap.Y && gap.X <= gap.Z) { normalLocal = new Vector3(MathF.Sign(local.X) is 0 ? 1 : MathF.Sign(local.X), 0, 0); depth = sphere.Radius + gap.X; }
            else if (gap.Y <= gap.Z) { normalLocal = new Vector3(0, MathF.Sign(local.Y) is 0 ? 1 : MathF.Sign(local.Y), 0); depth = sphere.Radius + gap.Y; }
            else { normalLocal = new Vector3(0, 0, MathF.Sign(local.Z) is 0 ? 1 : MathF.Sign(local.Z)); depth = sphere.Radius + gap.Z; }
        }
        var boxToSphere = Vector3.Transform(normalLocal, box.Rotation);
        c.Depth = depth;
        c.Point = sphere.Center - boxToSphere * (sphere.Radius - depth * 0.5f);
        // Unflipped, the sphere is first: the normal goes from the sphere to the box.
        c.Normal = flip ? boxToSphere : -boxToSphere;
        AddContact(c);
    }

    private static Vector3 Axis(in Quaternion q, int i) => i switch
    {
        0 => Vector3.Transform(Vector3.UnitX, q),
        1 => Vector3.Transform(Vector3.UnitY, q),
        _ => Vector3.Transform(Vector3.UnitZ, q),
    };

    private static float Extent(in Vector3 e, int i) => i == 0 ? e.X : i == 1 ? e.Y : e.Z;

    private static float Projected(in ColliderShape s, Vector3 ax0, Vector3 ax1, Vector3 ax2, Vector3 l) =>
        s.HalfExtents.X * MathF.Abs(Vector3.Dot(ax0, l)) + s.HalfExtents.Y * MathF.Abs(Vector3.Dot(ax1, l)) + s.HalfExtents.Z * MathF.Abs(Vector3.Dot(ax2, l));

    /// <summary>Two boxes by separating axes; a face contact clips the incident face against the reference face (up to 8 points).</summary>
    private void BoxBox(in ColliderShape a, in ColliderShape b, Contact c)
    {
        Span<Vector3> ua = stackalloc Vector3[3];
        Span<Vector3> ub = stackalloc Vector3[3];
        for (int i = 0; i < 3; i++) { ua[i] = Axis(a.Rotation, i); ub[i] = Axis(b.Rotation, i); }
        var d = b.Center - a.Center;
        float best = float.NegativeInfinity;
        int bestAxis = -1;
        Vector3 bestNormal = default;
        for (int k = 0; k < 15; k++)
        {
            Vector3 l;
            if (k < 3) l = ua[k];
            else if (k < 6) l = ub[k - 3];
            else
            {
                l = Vector3.Cross(ua[(k - 6) / 3], ub[(k - 6) % 3]);
                float len = l.Length();
                if (len < 1e-4f) continue; // parallel edges: a face axis covers it
                l /= len;
            }
            float sep = MathF.Abs(Vector3.Dot(d, l)) - Projected(a, ua[0], ua[1], ua[2], l) - Projected(b, ub[0], ub[1], ub[2], l);
            if (sep > 0f) return;
            // Face axes are preferred, the first box's most: a reference face that flips between the two boxes from
            // step to step moves the contact points, and warm starting then pushes from the wrong places.
            bool better = k < 3 ? sep > best + 1e-5f : sep > best * 0.95f + (k < 6 ? 0.002f : 0.01f);
            if (bestAxis < 0 || better)
            {
                best = sep;
                bestAxis = k;
                bestNormal = Vector3.Dot(d, l) < 0f ? -l : l;
            }
        }
        c.Normal = bestNormal; // from a to b
        if (bestAxis < 6)
        {
            bool aIsReference = bestAxis < 3;
            FaceContact(aIsReference ? a : b, aIsReference ? b : a, aIsReference ? ua : ub, aIsReference ? ub : ua,
                aIsReference ? bestAxis : bestAxis - 3, aIsReference ? bestNormal : -bestNormal, c);
            return;
        }
        // Edge against edge: the closest points of the two supporting edges.
        int ea = (bestAxis - 6) / 3, eb = (bestAxis - 6) % 3;
        var pa = a.Center;
        var pb = b.Center;
        for (int i = 0; i < 3; i++)
        {
            if (i != ea) pa += ua[i] * (Extent(a.HalfExtents, i) * (Vector3.Dot(ua[i], bestNormal) > 0f ? 1f : -1f));
            if (i != eb) pb += ub[i] * (Extent(b.HalfExtents, i) * (Vector3.Dot(ub[i], bestNormal) > 0f ? -1f : 1f));
        }
        var da = ua[ea];
        var db = ub[eb];
        var r = pa - pb;
        float dd = Vector3.Dot(da, db);
        float denom = 1f - dd * dd;
        float s = 0f, t = 0f;
        if (denom > 1e-6f)
        {
            float e1 = Vector3.Dot(da, r), e2 = Vector3.Dot(db, r);
            s = (dd * e2 - e1) / denom;
            t = (e2 - dd * e1) / denom;
        }
        s = System.Math.Clamp(s, -Extent(a.HalfExtents, ea), Extent(a.HalfExtents, ea));
        t = System.Math.Clamp(t, -Extent(b.HalfExtents, eb), Extent(b.HalfExtents, eb));
        c.Point = 0.5f * (pa + da * s + pb + db * t);
        c.Depth = -best;
        AddContact(c);
    }

    private void FaceContact(in ColliderShape reference, in ColliderShape incident, ReadOnlySpan<Vector3> ur, ReadOnlySpan<Vector3> ui,
        int face, Vector3 towardsIncident, Contact c)
    {
        // The reference face and its plane.
        var n = towardsIncident;
        float er = Extent(reference.HalfExtents, face);
        var faceCenter = reference.Center + n * er;
        int s1 = (face + 1) % 3, s2 = (face + 2) % 3;
        var side1 = ur[s1];
        var side2 = ur[s2];
        float h1 = Extent(reference.HalfExtents, s1), h2 = Extent(reference.HalfExtents, s2);

        // The incident face: the one most against the reference normal.
        int k = 0;
        float most = float.NegativeInfinity;
        for (int i = 0; i < 3; i++)
        {
            float dot = MathF.Abs(Vector3.Dot(ui[i], n));
            if (dot > most) { most = dot; k = i; }
        }
        var incNormal = Vector3.Dot(ui[k], n) > 0f ? -ui[k] : ui[k];
        var incCenter = incident.Center + incNormal * Extent(incident.HalfExtents, k);
        int k1 = (k + 1) % 3, k2 = (k + 2) % 3;
        var a1 = ui[k1] * Extent(incident.HalfExtents, k1);
        var a2 = ui[k2] * Extent(incident.HalfExtents, k2);

        Span<Vector3> poly = stackalloc Vector3[16];
        Span<Vector3> next = stackalloc Vector3[16];
        poly[0] = incCenter + a1 + a2;
        poly[1] = incCenter - a1 + a2;
        poly[2] = incCenter - a1 - a2;
        poly[3] = incCenter + a1 - a2;
        int count = 4;
        float c1 = Vector3.Dot(side1, reference.Center), c2 = Vector3.Dot(side2, reference.Center);
        count = Clip(poly, count, next, side1, c1 + h1);
        count = Clip(next, count, poly, -side1, -(c1 - h1));
        count = Clip(poly, count, next, side2, c2 + h2);
        count = Clip(next, count, poly, -side2, -(c2 - h2));
        float planeD = Vector3.Dot(n, faceCenter);
        for (int i = 0; i < count; i++)
        {
            float depth = planeD - Vector3.Dot(n, poly[i]);
            if (depth < 0f) continue;
            c.Depth = depth;
            c.Point = poly[i] + n * (depth * 0.5f);
            AddContact(c);
        }
    }

    /// <summary>Keeps the part of polygon <paramref name="input"/> where <c>dot(plane, p) &lt;= offset</c>.</summary>
    private static int Clip(ReadOnlySpan<Vector3> input, int count, Span<Vector3> output, Vector3 plane, float offset)
    {
        int n = 0;
        if (count == 0) return 0;
        var prev = input[count - 1];
        float prevD = Vector3.Dot(plane, prev) - offset;
        for (int i = 0; i < count; i++)
        {
            var cur = input[i];
            float curD = Vector3.Dot(plane, cur) - offset;
            if ((prevD <= 0f) != (curD <= 0f) && n < output.Length)
                output[n++] = prev + (cur - prev) * (prevD / (prevD - curD));
            if (curD <= 0f && n < output.Length)
                output[n++] = cur;
            prev = cur;
            prevD = curD;
        }
        return n;
    }

    /// <summary>Fills each contact's solver terms and starts it from last step's impulses where the same contact existed.</summary>
    private void WarmStart()
    {
        float invDt = _invDt;
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            c.RA = c.Point - _x[c.A];
            c.RB = c.Point - _x[c.B];
            if (c.A == 0) c.RA = Vector3.Zero;
            if (c.B == 0) c.RB = Vector3.Zero;
            var n = c.Normal;
            c.T1 = MathF.Abs(n.X) > 0.57f ? Vector3.Normalize(new Vector3(n.Y, -n.X, 0f)) : Vector3.Normalize(new Vector3(0f, n.Z, -n.Y));
            c.T2 = Vector3.Cross(n, c.T1);
            ref readonly var ia = ref _invI[c.A];
            ref readonly var ib = ref _invI[c.B];
            c.CnA = Vector3.Cross(c.RA, n); c.CnB = Vector3.Cross(c.RB, n);
            c.C1A = Vector3.Cross(c.RA, c.T1); c.C1B = Vector3.Cross(c.RB, c.T1);
            c.C2A = Vector3.Cross(c.RA, c.T2); c.C2B = Vector3.Cross(c.RB, c.T2);
            c.WnA = Vector3.TransformNormal(c.CnA, ia); c.WnB = Vector3.TransformNormal(c.CnB, ib);
            c.W1A = Vector3.TransformNormal(c.C1A, ia); c.W1B = Vector3.TransformNormal(c.C1B, ib);
            c.W2A = Vector3.TransformNormal(c.C2A, ia); c.W2B = Vector3.TransformNormal(c.C2B, ib);
            c.MnA = _invMass[c.A] * n; c.MnB = _invMass[c.B] * n;
            c.M1A = _invMass[c.A] * c.T1; c.M1B = _invMass[c.B] * c.T1;
            c.M2A = _invMass[c.A] * c.T2; c.M2B = _invMass[c.B] * c.T2;
            // The effective mass of each row, from the terms just worked out.
            c.MassN = Inverse(Vector3.Dot(n, c.MnA + c.MnB) + Vector3.Dot(c.CnA, c.WnA) + Vector3.Dot(c.CnB, c.WnB));
            c.MassT1 = Inverse(Vector3.Dot(c.T1, c.M1A + c.M1B) + Vector3.Dot(c.C1A, c.W1A) + Vector3.Dot(c.C1B, c.W1B));
            c.MassT2 = Inverse(Vector3.Dot(c.T2, c.M2A + c.M2B) + Vector3.Dot(c.C2A, c.W2A) + Vector3.Dot(c.C2B, c.W2B));
            float vn = Vector3.Dot(RelativeVelocity(c.A, c.B, c.RA, c.RB), n);
            // Penetration is worked off by a push of its own that moves the bodies but gives them no speed (a split
            // impulse): a push folded into the velocity would launch the boxes of a stack that land on one another.
            c.PushBias = MathF.Min(Baumgarte * invDt * MathF.Max(c.Depth - Slop, 0f), MaxPushOut);
            c.Bias = c.Restitution > 0f && vn < -BounceThreshold ? -c.Restitution * vn : 0f;
            c.Pn = c.Pt1 = c.Pt2 = c.Pp = 0f;
            // Last step's impulses of the nearest old contact of the same pair.
            for (int j = FindPrevious(c.Key); j >= 0 && j < _previousCount && _previous[j].Key == c.Key; j++)
            {
                ref var old = ref _previous[j];
                if (Vector3.DistanceSquared(old.Point, c.Point) < 0.0025f)
                {
                    c.Pn = old.Pn;
                    // Friction impulses are kept along the old tangents, as far as they still lie in the plane.
                    var pt = old.T1 * old.Pt1 + old.T2 * old.Pt2;
                    c.Pt1 = Vector3.Dot(pt, c.T1);
                    c.Pt2 = Vector3.Dot(pt, c.T2);
                    break;
                }
            }
            var impulse = n * c.Pn + c.T1 * c.Pt1 + c.T2 * c.Pt2;
            ApplyImpulse(c.A, c.B, c.RA, c.RB, impulse);
        }
    }

    private int FindPrevious(long key)
    {
        // The old contacts are sorted by key (KeepContacts): binary search for the first of the pair.
        int lo = 0, hi = _previousCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_previous[mid].Key < key) lo = mid + 1; else hi = mid;
        }
        return lo < _previousCount && _previous[lo].Key == key ? lo : -1;
    }

    private void KeepContacts()
    {
        (_previous, _contacts) = (_contacts, _previous);
        _previousCount = _contactCount;
        _contactCount = 0;
        if (_contacts.Length < _previous.Length) Array.Resize(ref _contacts, _previous.Length);
        _previous.AsSpan(0, _previousCount).Sort(static (x, y) => x.Key.CompareTo(y.Key));
    }

    private void SolveContacts()
    {
        var v = _v;
        var w = _w;
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            ref var va = ref v[c.A];
            ref var wa = ref w[c.A];
            ref var vb = ref v[c.B];
            ref var wb = ref w[c.B];
            // Friction first, bounded by the normal impulse of the last pass. Slot 0 (the world) never moves: its
            // terms are zero, so writing to it changes nothing.
            float limit = c.Friction * c.Pn;
            float s1 = Vector3.Dot(vb, c.T1) + Vector3.Dot(wb, c.C1B) - Vector3.Dot(va, c.T1) - Vector3.Dot(wa, c.C1A);
            float old1 = c.Pt1;
            c.Pt1 = System.Math.Clamp(old1 - s1 * c.MassT1, -limit, limit);
            float d1 = c.Pt1 - old1;
            float s2 = Vector3.Dot(vb, c.T2) + Vector3.Dot(wb, c.C2B) - Vector3.Dot(va, c.T2) - Vector3.Dot(wa, c.C2A);
            float old2 = c.Pt2;
            c.Pt2 = System.Math.Clamp(old2 - s2 * c.MassT2, -limit, limit);
            float d2 = c.Pt2 - old2;
            va -= c.M1A * d1 + c.M2A * d2;
            wa -= c.W1A * d1 + c.W2A * d2;
            vb += c.M1B * d1 + c.M2B * d2;
            wb += c.W1B * d1 + c.W2B * d2;

            NormalRow(ref c, ref va, ref wa, ref vb, ref wb, c.Bias, ref c.Pn);
        }
        v[0] = w[0] = Vector3.Zero;
    }

    /// <summary>One pass of the push that takes contacts out of each other, on the push velocities only.</summary>
    private void SolvePushes()
    {
        var v = _vp;
        var w = _wp;
        for (int i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            if (c.PushBias <= 0f && c.Pp <= 0f) continue;
            ref var va = ref v[c.A];
            ref var wa = ref w[c.A];
            ref var vb = ref v[c.B];
            ref var wb = ref w[c.B];
            NormalRow(ref c, ref va, ref wa, ref vb, ref wb, c.PushBias, ref c.Pp);
        }
        v[0] = w[0] = Vector3.Zero;
    }

    /// <summary>The non-penetration row: the normal impulse that brings the approach speed to <paramref name="bias"/>, kept at 0 or more in total.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void NormalRow(ref Contact c, ref Vector3 va, ref Vector3 wa, ref Vector3 vb, ref Vector3 wb, float bias, ref float accumulated)
    {
        float sn = Vector3.Dot(vb, c.Normal) + Vector3.Dot(wb, c.CnB) - Vector3.Dot(va, c.Normal) - Vector3.Dot(wa, c.CnA);
        float old = accumulated;
        accumulated = MathF.Max(old + (bias - sn) * c.MassN, 0f);
        float d = accumulated - old;
        va -= c.MnA * d;
        wa -= c.WnA * d;
        vb += c.MnB * d;
        wb += c.WnB * d;
    }

    private Vector3 RelativeVelocity(int a, int b, Vector3 ra, Vector3 rb) =>
        _v[b] + Vector3.Cross(_w[b], rb) - _v[a] - Vector3.Cross(_w[a], ra);

    /// <summary>Applies <paramref name="p"/> to b and its opposite to a, at the given arms.</summary>
    private void ApplyImpulse(int a, int b, Vector3 ra, Vector3 rb, Vector3 p)
    {
        _v[a] -= _invMass[a] * p;
        _w[a] -= Vector3.Transform(Vector3.Cross(ra, p), _invI[a]);
        _v[b] += _invMass[b] * p;
        _w[b] += Vector3.Transform(Vector3.Cross(rb, p), _invI[b]);
    }

    private static float Inverse(float k) => k > 1e-12f ? 1f / k : 0f;
}
