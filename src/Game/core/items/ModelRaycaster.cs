/*
 * Renders a model in software, shape by shape, without meshes. Render builds the view axes, scales
 * the model's box to the picture and turns every part into a Prepared with its inverse matrix and
 * its rectangle on the view plane. For each sample Cast then moves the ray into the space of the
 * parts whose rectangle holds it, and Intersect picks the formula for the shape. Cast returns the
 * colour and normal of the nearest hit, which Render lights and averages into the pixel.
 */
using System.Numerics;
using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// Draws a model into a picture by casting one parallel ray per sample against its primitives, with simple
/// lighting. Used for the shop pictures, so no window or GPU is needed to make them.
/// </summary>
internal static class ModelRaycaster
{
    /// <summary>One rendered picture: straight-alpha RGBA floats, row by row from the top.</summary>
    internal sealed class Picture
    {
        public Picture(int size)
        {
            Size = size;
            Rgba = new float[size * size * 4];
        }

        public int Size { get; }
        public float[] Rgba { get; }
        /// <summary>
        /// A negative coordinate becomes a huge number as uint, so one comparison per axis checks
        /// both ends. Outside the picture the alpha is 0, which lets callers search past the edges.
        /// </summary>
        public float Alpha(int x, int y) => (uint)x < (uint)Size && (uint)y < (uint)Size ? Rgba[(y * Size + x) * 4 + 3] : 0f;
    }

    private readonly struct Prepared
    {
        public readonly PrimitiveType Shape;
        public readonly Matrix4x4 Inverse;
        public readonly Matrix4x4 NormalMatrix;
        public readonly Color Colour;
        /// <summary>Where the part can appear on the view plane (right and up coordinates).</summary>
        public readonly float MinR, MaxR, MinU, MaxU;

        /// <summary>
        /// Projects the eight corners of the shape's box onto the view axes. The bounds must
        /// enclose what Intersect can hit, or Cast would cut the part off at the rectangle.
        /// </summary>
        public Prepared(ModelPart p, Vector3 right, Vector3 up)
        {
            var (lo, hi) = ModelTemplate.PrimitiveBounds(p.shape);
            var world = p.Matrix;
            MinR = MinU = float.MaxValue;
            MaxR = MaxU = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                // The three bits of i choose low or high per axis: i = 5 takes high X, low Y, high
                // Z.
                var c = Vector3.Transform(new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z), world);
                float r = Vector3.Dot(c, right), u = Vector3.Dot(c, up);
                MinR = MathF.Min(MinR, r); MaxR = MathF.Max(MaxR, r);
                MinU = MathF.Min(MinU, u); MaxU = MathF.Max(MaxU, u);
            }
            Shape = p.shape;
            var m = p.Matrix;
            // A part with zero scale on an axis has no inverse, and Invert then leaves NaN in its
            // result; identity keeps that out of the ray maths.
            if (!Matrix4x4.Invert(m, out Inverse)) Inverse = Matrix4x4.Identity;
            // Normals need the inverse transpose to stay perpendicular to the surface under uneven
            // scale. The result is not unit length, so Cast normalises it.
            NormalMatrix = Matrix4x4.Transpose(Inverse);
            Colour = p.color;
        }
    }

    /// <summary>
    /// Points from the model towards the light. It is fixed in model space, so turning the view
    /// also changes which lit sides are seen.
    /// </summary>
    private static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(-0.45f, 0.8f, 0.55f));

    /// <summary>
    /// Renders the model seen from the front (+Z side), turned by <paramref name="yaw"/> and looked at from
    /// <paramref name="pitch"/> degrees above, fitted into the picture with <paramref name="margin"/> (a fraction).
    /// </summary>
    public static Picture Render(ModelTemplate model, int size, float yaw = 25f, float pitch = 12f, float margin = 0.1f, int samples = 3)
    {
        // The 180 degrees put the viewer on the +Z side, looking towards -Z when yaw and pitch are
        // 0.
        var rot = Mathf.Euler(pitch, 180f + yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rot); // the direction rays travel
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);

        // Fit the model's box, seen through this view, into the picture.
        var (min, max) = model.Bounds();
        float minR = float.MaxValue, maxR = float.MinValue, minU = float.MaxValue, maxU = float.MinValue, minF = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            float pr = Vector3.Dot(c, right), pu = Vector3.Dot(c, up), pf = Vector3.Dot(c, forward);
            minR = MathF.Min(minR, pr); maxR = MathF.Max(maxR, pr);
            minU = MathF.Min(minU, pu); maxU = MathF.Max(maxU, pu);
            minF = MathF.Min(minF, pf);
        }
        // The larger side sets one scale for both axes, so the model fits without being stretched.
        float extent = MathF.Max(maxR - minR, maxU - minU);
        // A box without any size on the view plane would make the scale zero.
        if (extent <= 0) extent = 1;
        // An extent of 2 in 128 pixels with margin 0.08 covers 107.52 pixels, about 0.0186 units
        // each. The margin must stay below 0.5.
        float unitsPerPixel = extent / (size * (1f - 2f * margin));
        float centreR = (minR + maxR) * 0.5f, centreU = (minU + maxU) * 0.5f;
        // One unit in front of the box's nearest corner, so that rays start outside the model and
        // near hits have positive t.
        var start = forward * (minF - 1f);

        var parts = model.parts.Select(p => new Prepared(p, right, up)).ToArray();
        var pic = new Picture(size);
        // Halfway between the directions to the light and to the viewer. Both are the same for
        // every ray, so one vector serves all highlights.
        var half = (Vector3.Normalize(LightDir - forward));
        float inv = 1f / (samples * samples);
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < samples; sy++)
                {
                    for (int sx = 0; sx < samples; sx++)
                    {
                        // Samples sit at the centres of a grid inside the pixel: two per side
                        // gives offsets 0.25 and 0.75.
                        float fx = px + (sx + 0.5f) / samples - size * 0.5f;
                        // Flipped because picture rows run down while the view's up axis runs up.
                        float fy = size * 0.5f - (py + (sy + 0.5f) / samples);
                        float sr = centreR + fx * unitsPerPixel, su = centreU + fy * unitsPerPixel;
                        var origin = start + right * sr + up * su;
                        if (!Cast(parts, origin, forward, sr, su, out var colour, out var normal)) continue;
                        float diffuse = MathF.Max(0f, Vector3.Dot(normal, LightDir));
                        float spec = MathF.Pow(MathF.Max(0f, Vector3.Dot(normal, half)), 28f) * 0.22f;
                        // Light from below the horizon is faint, so undersides read as shade, not black.
                        float light = 0.5f + 0.6f * diffuse;
                        r += MathF.Min(1f, colour.r * light + spec);
                        g += MathF.Min(1f, colour.g * light + spec);
                        b += MathF.Min(1f, colour.b * light + spec);
                        a += 1f;
                    }
                }
                // No sample hit, so the pixel stays transparent and the division by a is avoided.
                if (a == 0) continue;
                int i = (py * size + px) * 4;
                // Colour is averaged over the hits but alpha over all samples. With 3 hits out of
                // 4, colour is divided by 3 and alpha is 0.75, so edges don't darken towards the
                // empty background.
                pic.Rgba[i] = r / a;
                pic.Rgba[i + 1] = g / a;
                pic.Rgba[i + 2] = b / a;
                pic.Rgba[i + 3] = a * inv;
            }
        }
        return pic;
    }

    /// <summary>
    /// Finds the nearest hit among the parts; r and u are the ray's place on the view plane. When
    /// two parts hit at the same t, the earlier one in the list wins.
    /// </summary>
    private static bool Cast(Prepared[] parts, Vector3 origin, Vector3 dir, float r, float u, out Color colour, out Vector3 normal)
    {
        float best = float.MaxValue;
        colour = default;
        normal = default;
        foreach (ref readonly var p in parts.AsSpan())
        {
            // Cheap rejection before the matrix work.
            if (r < p.MinR || r > p.MaxR || u < p.MinU || u > p.MaxU) continue;
            var o = Vector3.Transform(origin, p.Inverse);
            // Must not be normalised: with its length left as transformed, t means the same
            // distance along the original ray in every part's space, so hits on differently scaled
            // parts can be compared.
            var d = Vector3.TransformNormal(dir, p.Inverse);
            if (!Intersect(p.Shape, o, d, out var t, out var n) || t >= best) continue;
            best = t;
            colour = p.Colour;
            normal = Vector3.TransformNormal(n, p.NormalMatrix);
        }
        if (best == float.MaxValue) return false;
        normal = Mathf.Normalized(normal);
        // Seen from behind (planes, thin parts): light the face turned to the viewer.
        if (Vector3.Dot(normal, dir) > 0) normal = -normal;
        return true;
    }

    /// <summary>Nearest hit of the ray with the unit shape (as the engine sizes them), with its normal.</summary>
    internal static bool Intersect(PrimitiveType shape, Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        switch (shape)
        {
            case PrimitiveType.Sphere: return Sphere(o, d, Vector3.Zero, 0.5f, out t, out n);
            case PrimitiveType.Cube: return Box(o, d, new Vector3(0.5f), out t, out n);
            // A plane is a 10 by 10 box of almost no thickness, so it shares the box test.
            case PrimitiveType.Plane: return Box(o, d, new Vector3(5f, 0.0005f, 5f), out t, out n);
            case PrimitiveType.Cylinder: return Cylinder(o, d, out t, out n);
            case PrimitiveType.Capsule: return Capsule(o, d, out t, out n);
            // Any shape without a case above is treated as a cone.
            default: return Cone(o, d, out t, out n);
        }
    }

    /// <summary>
    /// Solves a·t² + 2b·t + k = 0; keeping b at half size removes the usual factors 4 and 2. From z
    /// = -2 along +Z with radius 0.5, b is -2, k is 3.75, disc is 0.25 and t is 1.5.
    /// </summary>
    private static bool Sphere(Vector3 o, Vector3 d, Vector3 c, float radius, out float t, out Vector3 n)
    {
        t = 0; n = default;
        var oc = o - c;
        float a = Vector3.Dot(d, d), b = Vector3.Dot(oc, d), k = Vector3.Dot(oc, oc) - radius * radius;
        float disc = b * b - a * k;
        if (disc < 0 || a == 0) return false;
        float s = MathF.Sqrt(disc);
        t = (-b - s) / a;
        // The near hit lies behind the origin, so take the far one; if that is behind too, the
        // sphere is missed.
        if (t < 0) t = (-b + s) / a;
        if (t < 0) return false;
        n = o + d * t - c;
        return true;
    }

    /// <summary>
    /// Intersects the stretches of t during which the ray is between each pair of opposite faces; h
    /// holds the half sizes. With o.X = -2, d.X = 1 and h.X = 0.5 the X stretch is 1.5 to 2.5,
    /// entered through the -X face.
    /// </summary>
    private static bool Box(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 n)
    {
        t = 0; n = default;
        float tMin = float.MinValue, tMax = float.MaxValue;
        int axis = 0;
        float sign = 1;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float hi = i == 0 ? h.X : i == 1 ? h.Y : h.Z;
            if (MathF.Abs(di) < 1e-9f)
            {
                // Parallel to this pair of faces: outside them the ray can't hit, and inside them
                // they set no limit.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float t1 = (-hi - oi) / di, t2 = (hi - oi) / di;
            float s = -1;
            // A ray travelling in the negative direction meets the high face first, so the ends
            // swap and the normal points the positive way.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            tMax = MathF.Min(tMax, t2);
            // The stretches no longer overlap, so the ray passes by the box.
            if (tMin > tMax) return false;
        }
        if (tMax < 0) return false;
        t = tMin >= 0 ? tMin : tMax;
        n = axis == 0 ? new Vector3(sign, 0, 0) : axis == 1 ? new Vector3(0, sign, 0) : new Vector3(0, 0, sign);
        return true;
    }

    /// <summary>
    /// Axis along Y, radius 0.5, from y = -1 to 1. The side and both caps are tried and the
    /// smallest t at or above zero is kept.
    /// </summary>
    private static bool Cylinder(Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        t = float.MaxValue; n = default;
        const float r = 0.5f, h = 1f;
        float a = d.X * d.X + d.Z * d.Z;
        // A ray parallel to the axis can't cross the side and is left to the caps.
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z, k = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * k;
            if (disc >= 0)
            {
                float s = MathF.Sqrt(disc);
                for (int j = 0; j < 2; j++)
                {
                    float ti = (-b + (j == 0 ? -s : s)) / a;
                    float y = o.Y + d.Y * ti;
                    // The roots come in rising order, so the first one within the height is the
                    // side's nearest. If the far root is taken instead, a ray from outside came in
                    // through a cap, whose smaller t wins below.
                    if (ti >= 0 && y >= -h && y <= h && ti < t) { t = ti; n = new Vector3(o.X + d.X * ti, 0, o.Z + d.Z * ti); break; }
                }
            }
        }
        if (MathF.Abs(d.Y) > 1e-12f)
        {
            for (int j = 0; j < 2; j++)
            {
                float cap = j == 0 ? -h : h;
                float ti = (cap - o.Y) / d.Y;
                float x = o.X + d.X * ti, z = o.Z + d.Z * ti;
                // The cap plane counts only within the radius, and only when nearer than the side
                // hit.
                if (ti >= 0 && x * x + z * z <= r * r && ti < t) { t = ti; n = new Vector3(0, MathF.Sign(cap), 0); }
            }
        }
        return t < float.MaxValue;
    }

    /// <summary>
    /// A straight side from y = -0.5 to 0.5 with a sphere of radius 0.5 around each end, 2 units
    /// tall in all.
    /// </summary>
    private static bool Capsule(Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        t = float.MaxValue; n = default;
        const float r = 0.5f, h = 0.5f;
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z, k = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * k;
            if (disc >= 0)
            {
                // The near root is enough for a ray from outside: if it misses the straight part,
                // the ray enters through an end sphere.
                float ti = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + d.Y * ti;
                if (ti >= 0 && y >= -h && y <= h) { t = ti; n = new Vector3(o.X + d.X * ti, 0, o.Z + d.Z * ti); }
            }
        }
        for (int j = 0; j < 2; j++)
        {
            float cy = j == 0 ? -h : h;
            // The sphere halves buried in the body need no clipping, because a ray from outside
            // meets the real surface first.
            if (Sphere(o, d, new Vector3(0, cy, 0), r, out var ts, out var ns) && ts < t) { t = ts; n = ns; }
        }
        return t < float.MaxValue;
    }

    private static bool Cone(Vector3 o, Vector3 d, out float t, out Vector3 n)
    {
        // Base of radius 0.5 at y = -0.5, tip at y = +0.5: x² + z² = (k·(0.5 − y))² with k = 0.5.
        t = float.MaxValue; n = default;
        const float k2 = 0.25f;
        float hh = 0.5f - o.Y;
        float a = d.X * d.X + d.Z * d.Z - k2 * d.Y * d.Y;
        // The ray is put into the cone equation, with hh as the origin's depth below the tip. From
        // z = -2 at y = 0 along +Z, a is 1, b is -4 and c is 3.9375, so t is 1.75 and the hit is
        // at z = -0.25, the cone's radius at that height.
        float b = 2f * (o.X * d.X + o.Z * d.Z + k2 * hh * d.Y);
        float c = o.X * o.X + o.Z * o.Z - k2 * hh * hh;
        if (MathF.Abs(a) > 1e-12f)
        {
            float disc = b * b - 4f * a * c;
            if (disc >= 0)
            {
                float s = MathF.Sqrt(disc);
                float t1 = (-b - s) / (2f * a), t2 = (-b + s) / (2f * a);
                // For steep rays a is negative, which reverses the order of the roots, so they are
                // sorted before the nearer one is tried.
                if (t1 > t2) (t1, t2) = (t2, t1);
                for (int j = 0; j < 2; j++)
                {
                    float ti = j == 0 ? t1 : t2;
                    var p = o + d * ti;
                    // The equation also describes a mirrored cone above the tip; the height check
                    // drops it along with everything below the base.
                    if (ti >= 0 && p.Y >= -0.5f && p.Y <= 0.5f && ti < t)
                    {
                        t = ti;
                        // Half the gradient of the cone equation. At the base edge (0.5, -0.5, 0)
                        // it is (0.5, 0.25, 0), outwards and slightly up.
                        n = new Vector3(p.X, k2 * (0.5f - p.Y), p.Z);
                        break;
                    }
                }
            }
        }
        if (MathF.Abs(d.Y) > 1e-12f)
        {
            float ti = (-0.5f - o.Y) / d.Y;
            float x = o.X + d.X * ti, z = o.Z + d.Z * ti;
            // The base disc: 0.25 is its radius squared, and its normal points down.
            if (ti >= 0 && x * x + z * z <= 0.25f && ti < t) { t = ti; n = -Vector3.UnitY; }
        }
        return t < float.MaxValue;
    }
}
