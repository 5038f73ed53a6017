namespace Hordekeep.Engine;

/// <summary>
/// The live renderers and particle systems of the loaded scenes. Renderers join when they become active
/// and enabled and leave when they stop, so gathering a frame walks only what can be seen.
/// </summary>
public static class RenderWorld
{
    private static readonly List<MeshRenderer> Renderers = new(1024);

    // How many renderers ahead of the one gathered its object is fetched (its transform at half that).
    private const int PrefetchAhead = 16;
    private static readonly List<ParticleSystem> Systems = new(32);

    internal static void Add(MeshRenderer r)
    {
        if (r.registryIndex >= 0) return;
        r.registryIndex = Renderers.Count;
        Renderers.Add(r);
    }

    internal static void Remove(MeshRenderer r)
    {
        int i = r.registryIndex;
        if (i < 0) return;
        var last = Renderers[^1];
        Renderers[i] = last;
        last.registryIndex = i;
        Renderers.RemoveAt(Renderers.Count - 1);
        r.registryIndex = -1;
    }

    internal static void Add(ParticleSystem p)
    {
        if (p.registryIndex >= 0) return;
        p.registryIndex = Systems.Count;
        Systems.Add(p);
    }

    internal static void Remove(ParticleSystem p)
    {
        int i = p.registryIndex;
        if (i < 0) return;
        var last = Systems[^1];
        Systems[i] = last;
        last.registryIndex = i;
        Systems.RemoveAt(Systems.Count - 1);
        p.registryIndex = -1;
    }

    /// <summary>Fills <paramref name="queue"/> with this frame's batches and live particle systems.</summary>
    public static void Gather(RenderQueue queue)
    {
        queue.Begin();
        var renderers = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Renderers);
        int n = renderers.Length;
        for (int i = 0; i < n; i++)
        {
            // Thousands of followers lie scattered over the heap: ask for each renderer, then its transform and
            // material, then the transform's parent a few turns before they are read, so the waits overlap.
            if (i + PrefetchAhead < n) Prefetch.Object(renderers[i + PrefetchAhead]);
            if (i + PrefetchAhead / 2 < n && renderers[i + PrefetchAhead / 2] is var soon)
            {
                Prefetch.Bytes(soon.TransformOrNull, Transform.HotBytes, Transform.HotStart);
                Prefetch.Object(soon.material, 1);
            }
            if (i + PrefetchAhead / 4 < n && renderers[i + PrefetchAhead / 4].TransformOrNull?.parent is { } parent)
                Prefetch.Bytes(parent, Transform.HotBytes, Transform.HotStart);
            var r = renderers[i];
            var mesh = r.mesh;
            if (mesh is null) continue;
            var world = r.transform.localToWorldMatrix;
            var material = r.material;
            var baseColor = material.color;
            if (mesh.batchWhole && !material.transparent && baseColor.a >= RenderBatch.Opaque && mesh.OpaqueParts())
            {
                var batch = r.lastBatch;
                if (batch is null || batch.dropped || batch.mesh != mesh || batch.color != baseColor || batch.owner != queue)
                    r.lastBatch = batch = queue.BatchFor(mesh, baseColor);
                batch.Add(world);
                continue;
            }
            float fade = material.transparent ? baseColor.a : 1f;
            var parts = mesh.parts;
            for (int p = 0; p < parts.Count; p++)
            {
                var part = parts[p];
                var color = baseColor;
                if (part.color is { } own)
                {
                    color = own;
                    color.a *= fade;
                }
                if (color.a <= 0f) continue;
                queue.BatchFor(part.type, color).Add(part.local * world);
            }
        }
        for (int i = 0; i < Systems.Count; i++)
            if (Systems[i].particleCount > 0) queue.particleSystems.Add(Systems[i]);
        queue.End();
    }
}
