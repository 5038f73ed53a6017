using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// Every visible copy of one primitive in one colour, or of one whole mesh (<see cref="Mesh.batchWhole"/>)
/// in one material colour: a single instanced draw.
/// </summary>
public sealed class RenderBatch
{
    /// <summary>Alpha from which a colour counts as opaque.</summary>
    public const float Opaque = 0.999f;

    internal RenderBatch(RenderQueue owner, PrimitiveType type, Color color, Mesh? mesh = null)
    {
        this.owner = owner;
        this.type = type;
        this.color = color;
        this.mesh = mesh;
    }

    /// <summary>The primitive of a one-primitive batch (unused by a whole-mesh batch).</summary>
    public PrimitiveType type { get; }
    public Color color { get; }

    /// <summary>The whole mesh drawn by this batch, or null for a batch of one primitive (<see cref="type"/>).</summary>
    public Mesh? mesh { get; }

    public bool transparent => color.a < Opaque;

    private Matrix4x4[] _matrices = new Matrix4x4[16];

    /// <summary>Object-to-world matrices (row vectors) of this frame's instances.</summary>
    public ReadOnlySpan<Matrix4x4> matrices => _matrices.AsSpan(0, count);

    public int count { get; private set; }

    /// <summary>Frames this batch has gone unused (old colours are dropped after a while).</summary>
    internal int idleFrames;

    internal readonly RenderQueue owner;

    /// <summary>Set when the queue forgets this batch, so that no renderer goes on filling it.</summary>
    internal bool dropped;

    internal void Clear() => count = 0;

    internal void Add(in Matrix4x4 m)
    {
        if (count == _matrices.Length) Array.Resize(ref _matrices, count * 2);
        _matrices[count++] = m;
    }
}
