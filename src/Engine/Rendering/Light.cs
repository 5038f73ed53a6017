using System.Numerics;

namespace Hordekeep.Engine;

public enum LightType { Directional }

/// <summary>A directional light shining along its object's forward axis.</summary>
public sealed class Light : Behaviour
{
    private static readonly List<Light> Live = new();

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;

    /// <summary>The direction the light travels in world space.</summary>
    public Vector3 direction => IsAttached ? transform.forward : Vector3.UnitZ;

    /// <summary>The first enabled light, or null (the window then uses a soft light from above).</summary>
    public static Light? main => Live.Count > 0 ? Live[0] : null;

    internal override void EngineEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
    }

    internal override void EngineDisable() => Live.Remove(this);
    internal override void EngineDestroy() => Live.Remove(this);
}
