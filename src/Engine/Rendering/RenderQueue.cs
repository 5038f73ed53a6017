/*
 * Collects one frame's instances into reusable batches, keyed by shape and colour or by mesh and
 * colour. A frame runs Begin, then BatchFor with matrices added to what it returns, then End,
 * which totals the work and retires long-idle batches. Each batch sits both in the list and in one
 * of the two dictionaries, so adding or removing one must touch both.
 */
namespace Hordekeep.Engine;

/// <summary>What to draw this frame: instanced batches and particle systems, gathered by <see cref="RenderWorld"/>.</summary>
public sealed class RenderQueue
{
    private readonly Dictionary<(PrimitiveType, Color), RenderBatch> _byKey = new();
    private readonly Dictionary<(Mesh, Color), RenderBatch> _byMesh = new();
    private readonly List<RenderBatch> _batches = new();
    internal readonly List<ParticleSystem> particleSystems = new();

    /// <summary>All batches, including empty ones kept for reuse (skip <c>count == 0</c>).</summary>
    public IReadOnlyList<RenderBatch> batches => _batches;

    public IReadOnlyList<ParticleSystem> particles => particleSystems;

    public int instanceCount { get; private set; }

    public int drawCount { get; private set; }

    internal void Begin()
    {
        for (int i = 0; i < _batches.Count; i++) _batches[i].Clear();
        particleSystems.Clear();
        instanceCount = 0;
    }

    internal RenderBatch BatchFor(PrimitiveType type, Color color)
    {
        if (!_byKey.TryGetValue((type, color), out var batch))
        {
            batch = new RenderBatch(this, type, color);
            _byKey[(type, color)] = batch;
            _batches.Add(batch);
        }
        return batch;
    }

    internal RenderBatch BatchFor(Mesh mesh, Color color)
    {
        if (!_byMesh.TryGetValue((mesh, color), out var batch))
        {
            // The Cube here is only a filler: a non-null mesh marks the batch as whole-mesh, and
            // End picks the dictionary by that.
            batch = new RenderBatch(this, PrimitiveType.Cube, color, mesh);
            _byMesh[(mesh, color)] = batch;
            _batches.Add(batch);
        }
        return batch;
    }

    internal void End()
    {
        int draws = 0;
        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (b.count > 0) { b.idleFrames = 0; draws++; instanceCount += b.count; continue; }
            // Colour tweens leave many one-off colours behind; forget those unused for a few seconds.
            if (++b.idleFrames > 300)
            {
                // Renderers cache their last batch and bypass BatchFor, so the flag must be set or
                // they would keep filling a batch that is no longer listed.
                b.dropped = true;
                if (b.mesh is { } mesh) _byMesh.Remove((mesh, b.color));
                else _byKey.Remove((b.type, b.color));
                // The last batch fills the gap; walking backwards means it has already been
                // counted.
                _batches[i] = _batches[^1];
                _batches.RemoveAt(_batches.Count - 1);
            }
        }
        drawCount = draws;
    }
}
