/*
 * Tests boxes, spheres and capsules against each other and against rays, working only on the
 * values passed in and keeping no state. Anything that is not a box is a segment segA-segB
 * thickened by radius, so a sphere relies on both ends being the same point. Box cases carry
 * points into the box's own frame, where it spans -half to half on each axis, and turn results
 * back with rotation, so rotation and inverseRotation must stay inverses. Overlap, Penetration and
 * Raycast pick a routine by kind; a capsule ray is put together from two end spheres and a
 * cylinder side.
 */
using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>Overlap, closest-point and ray tests between the collider shapes.</summary>
internal static class ShapeMath
{
    public static bool OverlapsSphere(in WorldShape s, Vector3 c, float r)
    {
        // A centre inside the box is its own closest point, so the distance is 0 and a sphere
        // wholly inside still overlaps.
        if (s.kind == ShapeKind.Box) return (ClosestPointOnBox(s, c) - c).LengthSquared() <= r * r;
        return SegmentOverlapsSphere(s.segA, s.segB, s.radius, c, r);
    }

    /// <summary>Whether the capsule (segment a-b, <paramref name="radius"/>) touches the sphere (c, r).</summary>
    public static bool SegmentOverlapsSphere(Vector3 a, Vector3 b, float radius, Vector3 c, float r)
    {
        var rr = radius + r;
        // Comparing squares avoids a square root, and <= makes shapes that just touch count as
        // overlapping.
        return (ClosestPointOnSegment(a, b, c) - c).LengthSquared() <= rr * rr;
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.kind != ShapeKind.Box && b.kind != ShapeKind.Box)
        {
            var rr = a.radius + b.radius;
            return SegmentSegmentDistanceSq(a.segA, a.segB, b.segA, b.segB) <= rr * rr;
        }
        if (a.kind == ShapeKind.Box && b.kind == ShapeKind.Box) return BoxBox(a, b);
        // BoxSegment needs the box first; the answer is the same either way round, so swapping is
        // harmless.
        return a.kind == ShapeKind.Box ? BoxSegment(a, b) : BoxSegment(b, a);
    }

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.kind == ShapeKind.Box) return ClosestPointOnBox(s, p);
        var c = ClosestPointOnSegment(s.segA, s.segB, p);
        var d = p - c;
        var len = d.Length();
        // A point within the radius is returned unchanged. Past that test len is above the radius,
        // so the division cannot be by zero.
        return len <= s.radius ? p : c + d * (s.radius / len);
    }

    /// <summary>
    /// Clamping in the box's frame gives the nearest point of the solid box, not of its surface: a
    /// point inside comes back as itself, apart from rounding.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in WorldShape b, Vector3 p)
    {
        var local = Vector3.Transform(p - b.center, b.inverseRotation);
        local = Vector3.Clamp(local, -b.half, b.half);
        return b.center + Vector3.Transform(local, b.rotation);
    }

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        // A segment shorter than about 1e-6 is treated as its first end, which also keeps a
        // sphere's zero length out of the division below.
        if (len < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2) =>
        ClosestPoints(p1, q1, p2, q2, out var c1, out var c2);

    /// <summary>Closest points of two segments; returns their squared distance.</summary>
    public static float ClosestPoints(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        // a and e are squared lengths, so a value under eps means that segment is a point. These
        // cases go first because the general formulas divide by a and e.
        if (a <= eps && e <= eps) { c1 = p1; c2 = p2; return r.LengthSquared(); }
        if (a <= eps)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Finds the nearest point on the first segment to the second one's infinite line.
                // Parallel segments give a denom near 0 and have many equally good answers, so s
                // starts at 0 and t is worked out from it.
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t is clamped, the old s no longer fits and is solved again for that end.
                // For (0,0,0)-(2,0,0) and (3,1,0)-(3,5,0), s is 1.5 clamped to 1, t is -0.25 and
                // becomes 0, s stays 1, and the squared distance is 2.
                if (t < 0) { t = 0; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1) { t = 1; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).LengthSquared();
    }

    /// <summary>
    /// How far and along which direction (pointing away from <paramref name="b"/>) a sphere or capsule
    /// <paramref name="a"/> must move to stop overlapping <paramref name="b"/>. Boxes as the moving shape are not handled.
    /// </summary>
    public static bool Penetration(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = 0;
        if (a.kind == ShapeKind.Box) return false;
        if (b.kind != ShapeKind.Box)
        {
            var d2 = ClosestPoints(a.segA, a.segB, b.segA, b.segB, out var ca, out var cb);
            var rr = a.radius + b.radius;
            // Unlike Overlap, touching is not penetration here, so a true result from this branch
            // has a depth above zero.
            if (d2 >= rr * rr) return false;
            var d = MathF.Sqrt(d2);
            // When the cores meet, ca - cb has no usable direction, so straight up is chosen to
            // keep the normal at unit length.
            normal = d > 1e-6f ? (ca - cb) / d : Vector3.UnitY;
            depth = rr - d;
            return true;
        }
        var la = Vector3.Transform(a.segA - b.center, b.inverseRotation);
        var lb = Vector3.Transform(a.segB - b.center, b.inverseRotation);
        float t = 0f;
        if (a.kind == ShapeKind.Capsule)
        {
            // Narrows in on the capsule point nearest the box. Each round keeps two thirds of the
            // range, so 40 rounds leave about 9e-8 of the segment. On a tie a minimum lies between
            // m1 and m2, so dropping the part beyond m2 loses nothing.
            float lo = 0, hi = 1;
            for (int i = 0; i < 40; i++)
            {
                float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
                if (DistanceSqToBoxLocal(Vector3.Lerp(la, lb, m1), b.half) <= DistanceSqToBoxLocal(Vector3.Lerp(la, lb, m2), b.half)) hi = m2;
                else lo = m1;
            }
            t = (lo + hi) * 0.5f;
        }
        var p = Vector3.Lerp(la, lb, t);
        var q = Vector3.Clamp(p, -b.half, b.half);
        var dist = (p - q).Length();
        Vector3 localNormal;
        if (dist > 1e-6f)
        {
            if (dist >= a.radius) return false;
            localNormal = (p - q) / dist;
            depth = a.radius - dist;
        }
        else
        {
            // The core of the shape is inside the box: leave by the nearest face.
            var room = b.half - Vector3.Abs(p);
            // The depth covers the way to the face plus the radius. With half 1 on each axis, p =
            // (0.8, 0, 0) and radius 0.5, room.X is 0.2, so the push is 0.7 along +X and the core
            // ends at 1.5.
            if (room.X <= room.Y && room.X <= room.Z) { localNormal = new Vector3(p.X < 0 ? -1 : 1, 0, 0); depth = room.X + a.radius; }
            else if (room.Y <= room.Z) { localNormal = new Vector3(0, p.Y < 0 ? -1 : 1, 0); depth = room.Y + a.radius; }
            else { localNormal = new Vector3(0, 0, p.Z < 0 ? -1 : 1); depth = room.Z + a.radius; }
        }
        normal = Vector3.Transform(localNormal, b.rotation);
        return true;
    }

    /// <summary>
    /// Only the part of each coordinate beyond the half size counts, so points inside give 0. For
    /// half (1,1,1), the point (3, 0.5, 2) exceeds by (2, 0, 1), giving 5.
    /// </summary>
    private static float DistanceSqToBoxLocal(Vector3 local, Vector3 half)
    {
        var d = Vector3.Max(Vector3.Abs(local) - half, Vector3.Zero);
        return d.LengthSquared();
    }

    private static bool BoxSegment(in WorldShape box, in WorldShape seg)
    {
        var a = Vector3.Transform(seg.segA - box.center, box.inverseRotation);
        var b = Vector3.Transform(seg.segB - box.center, box.inverseRotation);
        var rr = seg.radius * seg.radius;
        // A sphere's core is one point, so no search along the segment is needed.
        if (seg.kind == ShapeKind.Sphere) return DistanceSqToBoxLocal(a, box.half) <= rr;
        // Distance from a convex set is convex along a line, so a ternary search finds the minimum.
        float lo = 0, hi = 1;
        for (int i = 0; i < 40; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            if (DistanceSqToBoxLocal(Vector3.Lerp(a, b, m1), box.half) <= DistanceSqToBoxLocal(Vector3.Lerp(a, b, m2), box.half)) hi = m2;
            else lo = m1;
        }
        return DistanceSqToBoxLocal(Vector3.Lerp(a, b, (lo + hi) * 0.5f), box.half) <= rr;
    }

    /// <summary>
    /// Two boxes are apart exactly when some axis separates their projections. The candidates are
    /// the three face directions of each box and the nine cross products of their edges; one gap
    /// settles it, so the face axes go first and can end the test early.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> axA = stackalloc Vector3[3];
        Span<Vector3> axB = stackalloc Vector3[3];
        axA[0] = Vector3.Transform(Vector3.UnitX, a.rotation);
        axA[1] = Vector3.Transform(Vector3.UnitY, a.rotation);
        axA[2] = Vector3.Transform(Vector3.UnitZ, a.rotation);
        axB[0] = Vector3.Transform(Vector3.UnitX, b.rotation);
        axB[1] = Vector3.Transform(Vector3.UnitY, b.rotation);
        axB[2] = Vector3.Transform(Vector3.UnitZ, b.rotation);
        var t = b.center - a.center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(axA[i], t, a.half, b.half, axA, axB)) return false;
            if (Separated(axB[i], t, a.half, b.half, axA, axB)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // Nearly parallel edges give a cross product close to zero, which would shrink
                // both sides of the test until rounding decided it.
                var axis = Vector3.Cross(axA[i], axB[j]);
                if (axis.LengthSquared() < 1e-8f) continue; // parallel edges: covered by the face axes
                if (Separated(axis, t, a.half, b.half, axA, axB)) return false;
            }
        return true;
    }

    /// <summary>
    /// The axis need not be unit length, because both sides scale with it. The strict &gt; means
    /// touching boxes are not separated: half sizes 0.5 with centres 1 apart compare 1 &gt; 1.
    /// </summary>
    private static bool Separated(Vector3 axis, Vector3 t, Vector3 ha, Vector3 hb, ReadOnlySpan<Vector3> axA, ReadOnlySpan<Vector3> axB)
    {
        float ra = ha.X * MathF.Abs(Vector3.Dot(axA[0], axis)) + ha.Y * MathF.Abs(Vector3.Dot(axA[1], axis)) + ha.Z * MathF.Abs(Vector3.Dot(axA[2], axis));
        float rb = hb.X * MathF.Abs(Vector3.Dot(axB[0], axis)) + hb.Y * MathF.Abs(Vector3.Dot(axB[1], axis)) + hb.Z * MathF.Abs(Vector3.Dot(axB[2], axis));
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }

    // ---- rays -------------------------------------------------------------------------------------

    /// <summary>First entry of the ray into the shape; rays that start inside report no hit.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        if (s.kind == ShapeKind.Box) return RayBox(s, origin, dir, maxDistance, out distance, out normal);
        if (s.kind == ShapeKind.Sphere) return RaySphere(s.segA, s.radius, origin, dir, maxDistance, out distance, out normal);
        bool hit = false;
        float best = maxDistance;
        // Each part is searched only up to the best distance so far, so a later hit replaces an
        // earlier one only if it is no farther.
        if (RaySphere(s.segA, s.radius, origin, dir, best, out var d1, out var n1)) { hit = true; best = d1; normal = n1; }
        if (RaySphere(s.segB, s.radius, origin, dir, best, out var d2, out var n2)) { hit = true; best = d2; normal = n2; }
        if (RayCylinder(s.segA, s.segB, s.radius, origin, dir, best, out var d3, out var n3)) { hit = true; best = d3; normal = n3; }
        // The parts only know about their own insides. From inside the capsule near one end, a ray
        // can still enter the other end's sphere, so the whole shape is checked here. After a
        // false result, distance and normal carry no meaning.
        if (hit && (ClosestPointOnSegment(s.segA, s.segB, origin) - origin).LengthSquared() <= s.radius * s.radius) hit = false;
        distance = best;
        return hit;
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 d, float max, out float dist, out Vector3 normal)
    {
        dist = 0;
        normal = default;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = Vector3.Dot(m, m) - r * r;
        // Starting exactly on the surface counts as inside.
        if (cc <= 0) return false; // starts inside
        if (b > 0) return false;
        var disc = b * b - cc;
        if (disc < 0) return false;
        // The quadratic is solved with a leading factor of 1, so d must be unit length. With the
        // centre 10 straight ahead and r = 2, b is -10, cc is 96, disc is 4 and t is 8, the nearer
        // root.
        var t = -b - MathF.Sqrt(disc);
        if (t < 0 || t > max) return false;
        dist = t;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    private static bool RayCylinder(Vector3 a, Vector3 b, float r, Vector3 o, Vector3 d, float max, out float dist, out Vector3 normal)
    {
        dist = 0;
        normal = default;
        var axis = b - a;
        var len = axis.Length();
        if (len < 1e-6f) return false;
        axis /= len;
        var m = o - a;
        var dPerp = d - axis * Vector3.Dot(d, axis);
        var mPerp = m - axis * Vector3.Dot(m, axis);
        var qa = Vector3.Dot(dPerp, dPerp);
        // A ray parallel to the axis cannot enter through the side; the end spheres deal with it.
        if (qa < 1e-12f) return false;
        var qb = 2 * Vector3.Dot(dPerp, mPerp);
        var qc = Vector3.Dot(mPerp, mPerp) - r * r;
        var disc = qb * qb - 4 * qa * qc;
        if (disc < 0) return false;
        // The smaller root is where the ray enters; it is negative when the start is already
        // within the radius of the axis and the ray is leaving.
        var t = (-qb - MathF.Sqrt(disc)) / (2 * qa);
        if (t < 0 || t > max) return false;
        var p = o + d * t;
        var along = Vector3.Dot(p - a, axis);
        // The quadratic describes an endless cylinder, so hits beyond either end are dropped and
        // left to the end spheres.
        if (along < 0 || along > len) return false;
        dist = t;
        normal = Vector3.Normalize(p - (a + axis * along));
        return true;
    }

    private static bool RayBox(in WorldShape s, Vector3 origin, Vector3 dir, float max, out float dist, out Vector3 normal)
    {
        dist = 0;
        normal = default;
        var o = Vector3.Transform(origin - s.center, s.inverseRotation);
        var d = Vector3.Transform(dir, s.inverseRotation);
        // tmin and tmax bound the stretch of the ray that lies between the face pairs handled so
        // far; the ray misses once that stretch is empty.
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? s.half.X : i == 1 ? s.half.Y : s.half.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray running along a pair of faces never crosses them, so it must already lie
                // between them; skipping the axis also avoids dividing by almost zero.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            // The ray enters through the face that looks against it: moving towards +X, it meets
            // the -X face and the normal is -X.
            float enterSign = -MathF.Sign(di);
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tmin) { tmin = t1; axis = i; sign = enterSign; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        // The last entry among the axes is the real one. If it is negative, the start is inside or
        // past the box; axis stays -1 only when no direction component was large enough to use.
        if (axis < 0 || tmin < 0 || tmin > max) return false; // inside, or the box is behind
        dist = tmin;
        var n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        normal = Vector3.Transform(n, s.rotation);
        return true;
    }
}
