/*
 * Checks the game's clips as sample data, without playing them: each must have a plausible length,
 * a clear peak and no broken samples. A second test makes sure that asking for clips does not
 * disturb the engine's random stream, which would change the game's own draws.
 */
using Core.Managers;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Battle.Sound;

public class GameSoundsTests : SoundTest
{
    [Fact]
    public void Every_clip_exists_is_audible_and_stays_in_range()
    {
        var res = SoundResourcesObject.Load();
        var effects = new[]
        {
            res.buffSound, res.coinGrabSound, res.multipleSound, res.upgradeCastleSound, res.giftSound, res.giftOpenSound,
            res.giftOpenedSound, res.shipSailedSound, res.shipSailedAwaySound, res.miniGameCoinsSound, res.bossSound,
            res.explosionSound, GameSounds.ButtonClick, GameSounds.Pop,
        };
        foreach (var clip in effects)
        {
            Assert.InRange(clip.length, 0.04f, 1.5f);
            AssertAudible(clip);
        }
        Assert.InRange(GameSounds.MenuMusic.length, 7.9f, 8.1f);
        Assert.InRange(GameSounds.Crowd.length, 2.9f, 3.1f);
        AssertAudible(GameSounds.MenuMusic);
        AssertAudible(GameSounds.Crowd);
    }

    [Fact]
    public void Making_the_clips_leaves_the_game_random_stream_alone()
    {
        Hordekeep.Engine.Random.InitState(5);
        // The first number after seed 5 is the reference. After reseeding and asking for two
        // clips, the next draw must still be that number; a single draw made by the clips would
        // shift it.
        var expected = Hordekeep.Engine.Random.NextUInt();
        Hordekeep.Engine.Random.InitState(5);
        _ = GameSounds.Explosion;
        _ = GameSounds.Crowd;
        Assert.Equal(expected, Hordekeep.Engine.Random.NextUInt());
    }

    private static void AssertAudible(AudioClip clip)
    {
        // A peak of at least 0.2 rules out silence and one of at most 1 rules out overdriven
        // samples. Max throws on an empty array, so a clip without samples fails as well.
        float peak = clip.samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 1f);
        // Checked apart from the peak, because Max passes over NaN when there are ordinary numbers
        // to choose from.
        Assert.All(clip.samples, s => Assert.False(float.IsNaN(s)));
    }
}
