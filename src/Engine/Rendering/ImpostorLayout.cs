using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// Where the pictures of an impostor (see <see cref="Mesh.impostor"/>) lie and how they are seen. A standing
/// mesh is pictured from <see cref="Rows"/> elevations, level to straight down; a copy is drawn as a flat
/// quad facing the camera, showing the picture of the elevation nearest to the one it is seen from. Each
/// picture frames the mesh's outline from its elevation, so the quad covers little more than the figure.
/// A flat mesh (<see cref="flat"/>: a splat lying on the ground) is pictured once from straight above and
/// drawn as a quad in its own plane, turned and scaled with the copy: a picture of something flat is the
/// thing itself. The renderer's shaders repeat <see cref="Basis"/> and <see cref="Row"/>: keep them in step.
/// </summary>
internal sealed class ImpostorLayout
{
    public const int Rows = 10;

    /// <summary>Radians between two rows' elevations.</summary>
    public const float Step = MathF.PI / 2f / (Rows - 1);

    // Room left round the outline, as a share of its extent, so that filtering never reaches a neighbour.
    private const float Margin = 0.04f;

    // A mesh whose height is under this share of its narrower width is flat.
    private const float FlatRatio = 0.05f;

    private ImpostorLayout(Vector3 centre, float radius, Vector4[] cells, bool flat)
    {
        this.centre = centre;
        this.radius = radius;
        this.cells = cells;
        this.flat = flat;
    }

    /// <summary>Whether the mesh lies flat: one picture from above, its rectangle in the mesh's own x and z.</summary>
    public bool flat { get; }

    /// <summary>How many pictures there are: <see cref="Rows"/>, or one for a flat mesh.</summary>
    public int count => cells.Length;

    /// <summary>The middle of the mesh's bounds, in its own space: the point the quad is centred on.</summary>
    public Vector3 centre { get; }

    /// <summary>The farthest vertex from <see cref="centre"/>: how far the quad's depth is brought forward.</summary>
    public float radius { get; }

    /// <summary>For each row, the outline's rectangle on the picture plane round the centre (min x, min y, max x, max y).</summary>
    public Vector4[] cells { get; }

    /// <summary>
    /// The picture plane of a row: <paramref name="horizontal"/> is the view's direction on the ground
    /// (unit length). <c>view</c> points from the camera into the scene, <c>up</c> is the picture's up and
    /// <c>right</c> its right, as on screen.
    /// </summary>
    public static (Vector3 right, Vector3 up, Vector3 view) Basis(Vector3 horizontal, int row)
    {
        float a = row * Step, sin = MathF.Sin(a), cos = MathF.Cos(a);
        var view = horizontal * cos - Vector3.UnitY * sin;
        var up = horizontal * sin + Vector3.UnitY * cos;
        return (Vector3.Cross(up, view), up, view);
    }

    /// <summary>The row whose elevation is nearest to that of a look along <paramref name="view"/>.</summary>
    public static int Row(Vector3 view)
    {
        float elevation = MathF.Atan2(-view.Y, new Vector2(view.X, view.Z).Length());
        return (int)Math.Clamp(MathF.Floor(elevation / Step + 0.5f), 0f, Rows - 1);
    }

    /// <summary>The layout of a mesh whose vertices are <paramref name="positions"/>, seen along <paramref name="horizontal"/>.</summary>
    public static ImpostorLayout Of(IReadOnlyList<Vector3> positions, Vector3 horizontal)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = positions.Count == 0 ? Vector3.Zero : (min + max) / 2f;
        float radius = 0f;
        foreach (var p in positions) radius = MathF.Max(radius, Vector3.Distance(p, centre));
        var extent = max - min;
        if (positions.Count > 0 && extent.Y < FlatRatio * MathF.Min(extent.X, extent.Z))
        {
            var room = new Vector2(extent.X, extent.Z) * Margin;
            var cell = new Vector4(min.X - room.X, min.Z - room.Y, max.X + room.X, max.Z + room.Y);
            return new ImpostorLayout(centre, MathF.Max(radius, 1e-3f), new[] { cell }, flat: true);
        }
        var cells = new Vector4[Rows];
        for (int row = 0; row < Rows; row++)
        {
            var (right, up, _) = Basis(horizontal, row);
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            foreach (var p in positions)
            {
                var at = new Vector2(Vector3.Dot(p - centre, right), Vector3.Dot(p - centre, up));
                lo = Vector2.Min(lo, at);
                hi = Vector2.Max(hi, at);
            }
            if (positions.Count == 0) lo = hi = Vector2.Zero;
            var room = Vector2.Max(hi - lo, new Vector2(1e-3f)) * Margin;
            cells[row] = new Vector4(lo.X - room.X, lo.Y - room.Y, hi.X + room.X, hi.Y + room.Y);
        }
        return new ImpostorLayout(centre, MathF.Max(radius, 1e-3f), cells, flat: false);
    }

    /// <summary>
    /// The orthographic projection (column vectors) that draws a row's picture: the mesh's outline fills the
    /// viewport, nearer points have smaller depth.
    /// </summary>
    public Matrix4x4 Projection(Vector3 horizontal, int row)
    {
        if (flat)
        {
            // From above, x across and z up the picture; the top is nearest.
            var c = cells[0];
            float fx = 2f / (c.Z - c.X), fz = 2f / (c.W - c.Y);
            return new Matrix4x4(
                fx, 0f, 0f, -(c.X + c.Z) / 2f * fx,
                0f, 0f, fz, -(c.Y + c.W) / 2f * fz,
                0f, -1f / radius, 0f, centre.Y / radius,
                0f, 0f, 0f, 1f);
        }
        var (right, up, view) = Basis(horizontal, row);
        var cell = cells[row];
        float sx = 2f / (cell.Z - cell.X), sy = 2f / (cell.W - cell.Y);
        float cx = (cell.X + cell.Z) / 2f, cy = (cell.Y + cell.W) / 2f;
        return new Matrix4x4(
            right.X * sx, right.Y * sx, right.Z * sx, -(Vector3.Dot(centre, right) + cx) * sx,
            up.X * sy, up.Y * sy, up.Z * sy, -(Vector3.Dot(centre, up) + cy) * sy,
            view.X / radius, view.Y / radius, view.Z / radius, -Vector3.Dot(centre, view) / radius,
            0f, 0f, 0f, 1f);
    }
}
