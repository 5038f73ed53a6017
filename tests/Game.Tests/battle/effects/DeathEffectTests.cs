/*
 * Follows an Ink and a Blink out of an ObjectPool and back again. Each test builds a template in
 * code, fills a pool with one copy, takes it and steps the host at 60 frames per second. The
 * pool's count tells who holds the effect: 0 while it is in use, 1 once it has returned itself.
 * Nothing in the tests puts an effect back by hand.
 */
using System.Numerics;
using Core.Patterns;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.Battle;

/// <summary>The ink splash and the flash a death leaves: how long they stay out of their pools and how the splash fades.</summary>
public sealed class DeathEffectTests : CoreTest
{
    private static Ink InkTemplate()
    {
        var go = new GameObject("ink");
        go.SetActive(false);
        var splat = new GameObject("splat");
        splat.transform.SetParent(go.transform, false);
        // The template's alpha is 0.7, yet a splash must read 1 as soon as it is taken, so the
        // opacity cannot simply come from this material.
        splat.AddComponent<MeshRenderer>().material = new Material(new Color(0.2f, 0.2f, 0.8f, 0.7f));
        return go.AddComponent<Ink>();
    }

    private static Blink BlinkTemplate(float particleLife)
    {
        var go = new GameObject("blink");
        go.SetActive(false);
        var flash = go.AddComponent<ParticleSystem>();
        // With no loop, no start on awake and no steady emission, the burst of three at time zero
        // is the only source of particles. The flash therefore ends when that burst dies,
        // particleLife seconds after Play.
        flash.loop = false;
        flash.playOnAwake = false;
        flash.emissionRate = 0f;
        flash.duration = 0.1f;
        flash.startLifetime = particleLife;
        flash.bursts.Add(new ParticleBurst { time = 0f, count = 3 });
        return go.AddComponent<Blink>();
    }

    private float Alpha(Ink ink) => ink._spriteRenderer!.material.color.a;

    [Fact]
    public void A_splash_stays_opaque_for_its_time_then_fades_out_in_a_tenth_of_a_second_and_goes_back()
    {
        var pool = new ObjectPool<Ink>(InkTemplate());
        pool.Fill(1);
        var ink = pool.Get(Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2f, ink._erraseTime);
        Assert.Equal(1f, Alpha(ink));

        Host.Run(117); // 1.95 s
        Assert.Equal(1f, Alpha(ink));
        Assert.True(ink.gameObject.activeSelf);

        Host.Run(6); // 2.05 s: half way through the fade
        Assert.InRange(Alpha(ink), 0.2f, 0.8f);
        Assert.Equal(0, pool.Count);

        // Frame 129 is 2.15 s, past the 2 s wait and the 0.1 s fade.
        Host.Run(6);
        Assert.False(ink.gameObject.activeSelf);
        Assert.Equal(1, pool.Count);

        // Taken again, the same splash starts opaque.
        Assert.Same(ink, pool.Get(Vector3.Zero, Quaternion.Identity));
        Assert.Equal(1f, Alpha(ink));
    }

    /// <summary>
    /// Both lives outlast the 0.1 s duration of the system, so a return timed by the duration alone
    /// would come too early.
    /// </summary>
    public static TheoryData<float> ParticleLives => new() { 0.2f, 0.9f };

    [Theory]
    [MemberData(nameof(ParticleLives))]
    public void A_flash_goes_back_to_its_pool_when_its_particles_have_stopped(float particleLife)
    {
        var pool = new ObjectPool<Blink>(BlinkTemplate(particleLife));
        pool.Fill(1);
        var blink = pool.Get(Vector3.Zero, Quaternion.Identity);
        blink.Play();

        // Stops 0.1 s before the particles die, after about 6 frames for 0.2 s and 48 for 0.9 s.
        // The 12 frames further down end 0.1 s after their death.
        Host.Run((int)((particleLife - 0.1f) * 60));
        Assert.True(blink.IsPlaying());
        Assert.Equal(0, pool.Count);

        Host.Run(12);
        Assert.False(blink.IsPlaying());
        Assert.False(blink.gameObject.activeSelf);
        Assert.Equal(1, pool.Count);
    }
}
