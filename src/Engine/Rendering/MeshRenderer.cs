namespace Hordekeep.Engine;

/// <summary>
/// Draws a mesh with a material at its object's transform. Renderers that share a primitive part and a
/// colour are drawn together in one instanced batch, so thousands of identical figures cost a few draws.
/// </summary>
public class MeshRenderer : Behaviour
{
    public Mesh? mesh;
    public Material material = new();

    /// <summary>Index in the live-renderer list, -1 while not drawn.</summary>
    internal int registryIndex = -1;

    /// <summary>The whole-mesh batch this renderer went into last frame: most frames it is the same one.</summary>
    internal RenderBatch? lastBatch;

    internal override void EngineEnable() => RenderWorld.Add(this);
    internal override void EngineDisable() => RenderWorld.Remove(this);
    internal override void EngineDestroy() => RenderWorld.Remove(this);

    protected internal override void OnCloned(Component original)
    {
        registryIndex = -1;
        lastBatch = null;
        // Each copy gets its own material so that recolouring one figure does not recolour the template.
        if (original is MeshRenderer o) material = new Material(o.material);
    }
}
