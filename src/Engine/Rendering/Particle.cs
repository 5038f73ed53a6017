using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>One live particle (world space).</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float startSize;
    /// <summary>Current size: shrinks towards the end of the life when the system asks for it.</summary>
    public float size;
    public Color color;
    public float startLifetime;
    /// <summary>Seconds left to live.</summary>
    public float remainingLifetime;
}

/// <summary>A value that is either fixed or drawn uniformly between two bounds for each particle.</summary>
public struct MinMax
{
    public float min, max;

    public MinMax(float value) => min = max = value;
    public MinMax(float min, float max) { this.min = min; this.max = max; }

    public float Evaluate() => min == max ? min : Random.Range(min, max);

    public static implicit operator MinMax(float value) => new(value);
}

public enum ParticleShape { Sphere, Cone }

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}
