using Hordekeep.Engine;

namespace Core.Data;

/// <summary>A one-shot burst of particles (a castle's confetti, a death's flash).</summary>
public sealed record BurstTemplate(int Count, MinMax Speed, MinMax Lifetime, MinMax Size, float Duration, float Gravity, int MaxParticles)
{
    /// <summary>Sets <paramref name="system"/> up to emit this burst once, when played.</summary>
    public void Apply(ParticleSystem system, Color colour)
    {
        system.loop = false;
        system.playOnAwake = false;
        system.emissionRate = 0f;
        system.bursts.Add(new ParticleBurst { time = 0f, count = Count });
        system.startColor = colour;
        system.startSpeed = Speed;
        system.startLifetime = Lifetime;
        system.gravity = Gravity;
        system.startSize = Size;
        system.duration = Duration;
        system.maxParticles = MaxParticles;
    }
}
