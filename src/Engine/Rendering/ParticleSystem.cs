using System.Numerics;

namespace Hordekeep.Engine;

/// <summary>
/// Emits and moves simple particles in world space: a shape (sphere or cone along the object's forward
/// axis), a rate per second and timed bursts, with gravity. Memory is fixed at <see cref="maxParticles"/>;
/// nothing is allocated while it runs.
/// </summary>
public sealed class ParticleSystem : MonoBehaviour
{
    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public MinMax startLifetime = 1f;
    public MinMax startSpeed = 5f;
    public MinMax startSize = 0.2f;
    public Color startColor = Color.white;
    /// <summary>Multiplier of the world's gravity (9.81 m/s² down).</summary>
    public float gravity;
    public ParticleShape shape = ParticleShape.Sphere;
    /// <summary>Radius of the sphere, or of the cone's base disc.</summary>
    public float radius = 0.5f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float coneAngle = 25f;
    public float emissionRate = 10f;
    public List<ParticleBurst> bursts = new();
    /// <summary>Particles shrink to nothing over their life when set.</summary>
    public bool shrinkOverLifetime = true;
    public int maxParticles = 1000;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing, _emitting;
    private float _cycleTime, _emitDebt;

    public const float Gravity = 9.81f;

    public bool isPlaying => _playing;
    public bool isEmitting => _emitting;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _cycleTime;

    /// <summary>Starts (or restarts) the cycle; live particles carry on.</summary>
    public void Play()
    {
        _playing = _emitting = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
    }

    /// <summary>Stops emitting; live particles fade out on their own unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
        if (_count == 0) _playing = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        var origin = transform.position;
        var rotation = transform.rotation;
        for (int i = 0; i < count && _count < _particles.Length; i++) Spawn(origin, rotation);
        if (_count > 0 && !_emitting) _playing = true;
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, _count);
        _particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>The live particles without copying (for the window).</summary>
    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, _count);

    protected internal override void Awake() => EnsureCapacity();

    protected internal override void OnEnable()
    {
        RenderWorld.Add(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Remove(this);
        Stop(true);
    }

    protected internal override void OnCloned(Component original)
    {
        // Made with the copy, not on its first activation: pooled effects are copied before a level starts
        // and first switched on in the middle of a fight.
        _particles = new Particle[Math.Max(1, maxParticles)];
        _count = 0;
        _playing = _emitting = false;
        registryIndex = -1;
    }

    internal int registryIndex = -1;

    protected internal override void Update() => Simulate(Time.deltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        EnsureCapacity();
        if (_emitting) EmitFor(dt);

        var g = new Vector3(0f, -Gravity * gravity * dt, 0f);
        var parts = _particles;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref parts[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                parts[i] = parts[--_count];
                i--;
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            p.size = shrinkOverLifetime && p.startLifetime > 0f ? p.startSize * (p.remainingLifetime / p.startLifetime) : p.startSize;
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    private void EmitFor(float dt)
    {
        var origin = transform.position;
        var rotation = transform.rotation;
        float cycle = MathF.Max(1e-3f, duration);
        float remaining = dt;
        // Walk the frame in pieces so that bursts and rates stay right across cycle wraps.
        while (remaining > 0f && _emitting)
        {
            float step = MathF.Min(remaining, cycle - _cycleTime);
            float end = _cycleTime + step;
            for (int b = 0; b < bursts.Count; b++)
            {
                var burst = bursts[b];
                if (burst.time < _cycleTime || burst.time >= end) continue;
                for (int k = 0; k < burst.count && _count < _particles.Length; k++) Spawn(origin, rotation);
            }
            _emitDebt += emissionRate * step;
            while (_emitDebt >= 1f - 1e-4f)
            {
                _emitDebt -= 1f;
                if (_count < _particles.Length) Spawn(origin, rotation);
            }
            _cycleTime = end;
            remaining -= step;
            if (_cycleTime >= cycle - 1e-6f)
            {
                if (loop) _cycleTime = 0f;
                else _emitting = false;
            }
        }
    }

    private void Spawn(Vector3 origin, Quaternion rotation)
    {
        Vector3 offset, dir;
        if (shape == ParticleShape.Cone)
        {
            var disc = Random.insideUnitCircle * radius;
            offset = new Vector3(disc.X, disc.Y, 0f);
            // A direction inside the cone around +Z, spread evenly over the cap.
            float cosMax = MathF.Cos(Mathf.Clamp(coneAngle, 0f, 90f) * Mathf.Deg2Rad);
            float z = Mathf.Lerp(cosMax, 1f, Random.value);
            float a = Random.value * MathF.PI * 2f;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            dir = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
            offset = Vector3.Transform(offset, rotation);
            dir = Vector3.Transform(dir, rotation);
        }
        else
        {
            dir = Random.onUnitSphere;
            offset = dir * (radius * MathF.Cbrt(Random.value));
        }
        float size = startSize.Evaluate();
        float life = MathF.Max(1e-3f, startLifetime.Evaluate());
        _particles[_count++] = new Particle
        {
            position = origin + offset,
            velocity = dir * startSpeed.Evaluate(),
            startSize = size,
            size = size,
            color = startColor,
            startLifetime = life,
            remainingLifetime = life,
        };
    }

    private void EnsureCapacity()
    {
        int cap = Math.Max(1, maxParticles);
        if (_particles.Length == cap) return;
        var next = new Particle[cap];
        _count = Math.Min(_count, cap);
        _particles.AsSpan(0, _count).CopyTo(next);
        _particles = next;
    }
}
