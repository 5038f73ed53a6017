using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>Every visible copy of one primitive in one colour: a single instanced draw.</summary>
public sealed class RenderBatch
{
    internal RenderBatch(PrimitiveType type, Color color)
    {
        this.type = type;
        this.color = color;
    }

    public PrimitiveType type { get; }
    public Color color { get; }
    public bool transparent => color.a < 0.999f;

    private Matrix4x4[] _matrices = new Matrix4x4[16];

    /// <summary>Object-to-world matrices (row vectors) of this frame's instances.</summary>
    public ReadOnlySpan<Matrix4x4> matrices => _matrices.AsSpan(0, count);

    public int count { get; private set; }

    /// <summary>Frames this batch has gone unused (old colours are dropped after a while).</summary>
    internal int idleFrames;

    internal void Clear() => count = 0;

    internal void Add(in Matrix4x4 m)
    {
        if (count == _matrices.Length) Array.Resize(ref _matrices, count * 2);
        _matrices[count++] = m;
    }
}
