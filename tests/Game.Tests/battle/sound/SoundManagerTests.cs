/*
 * Checks how SoundManager varies what it plays: pitch climbs with quick pick-ups, pops are thinned
 * out, and nothing happens while sound is off. The tests pass in one short clip and read the count
 * and pitch of what was played. The manager keeps its pitch and pop counter between calls, so the
 * order and timing of calls decide the outcome.
 */
using Core.Managers;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Battle.Sound;

public class SoundManagerTests : SoundTest
{
    private readonly SoundManager _sound;
    private readonly AudioClip _clip = new("Blip", new float[100]);

    public SoundManagerTests() => _sound = SoundManager.Create();

    public enum Kind { Coin, Multiplier, Boost }

    /// <summary>
    /// Lets one theory run the same timing through each of the three pick-up methods.
    /// </summary>
    private void Play(Kind kind)
    {
        switch (kind)
        {
            case Kind.Coin: _sound.PlayCoinSound(_clip); break;
            case Kind.Multiplier: _sound.PlayMultiplierSound(_clip); break;
            default: _sound.PlayBoostSound(_clip); break;
        }
    }

    [Theory]
    [InlineData(Kind.Coin)]
    [InlineData(Kind.Multiplier)]
    [InlineData(Kind.Boost)]
    public void Quick_pick_ups_climb_in_pitch_and_a_quiet_second_resets_it(Kind kind)
    {
        Host.Step();
        Play(kind);
        Seconds(0.3f);
        Play(kind);
        Seconds(0.3f);
        Play(kind);
        // Two pauses of 0.3 s keep the climb going, 0.2 per call: 1, 1.2, 1.4. These 101 frames,
        // about 1.7 s, are long enough to bring the pitch back to 1.
        Host.Run(101);
        Play(kind);

        var pitches = OneShots("Blip").Select(p => MathF.Round(p.pitch, 3)).ToArray();
        Assert.Equal(new[] { 1f, 1.2f, 1.4f, 1f }, pitches);
    }

    [Fact]
    public void The_pop_is_heard_on_every_third_call()
    {
        var heard = new List<int>();
        for (int call = 1; call <= 10; call++)
        {
            // Whether a call was heard shows only in the growth of the played list.
            int before = Audio.played.Count;
            _sound.PlayPopSound(_clip);
            if (Audio.played.Count > before) heard.Add(call);
        }

        Assert.Equal(new[] { 3, 6, 9 }, heard);
        Assert.All(Audio.played, p => Assert.InRange(p.pitch, 1f, 1.2f));
    }

    [Fact]
    public void A_pop_rate_below_one_is_taken_as_one()
    {
        // Six calls give three pops, not six: a rate of one still leaves a silent call for each
        // one heard.
        _sound._playPopSoundRate = 0;
        for (int call = 0; call < 6; call++) _sound.PlayPopSound(_clip);
        Assert.Equal(3, Audio.played.Count);
    }

    [Fact]
    public void With_sound_off_nothing_plays_and_nothing_advances()
    {
        SoundSwitch.Set(false);
        Host.Step();

        _sound.PlaySound(_clip);
        _sound.PlayCoinSound(_clip);
        for (int i = 0; i < 5; i++) _sound.PlayPopSound(_clip);

        Assert.Empty(Audio.played);
        // Muted calls must leave pitch and counter at their starting values, or the first sounds
        // after switching on would come at the wrong pitch or count.
        Assert.Equal(1f, _sound.coinSoundPitch);
        Assert.Equal(0, _sound._actualPopRate);

        SoundSwitch.Set(true);
        _sound.PlaySound(_clip);
        Assert.Single(OneShots("Blip"));
    }
}
