/*
 * Checks the music, crowd and one-shot sounds of AudioManager against the switch that SoundSwitch
 * keeps in PlayerPrefs. The constructor creates the player, and each test then flips the switch or
 * calls the player and reads source volumes or the list of played shots. Music volume moves over
 * time, so those tests step the host between readings. Crowd volume is set within the call and is
 * read at once.
 */
using Core.Data;
using Core.Managers;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Battle.Sound;

public class AudioManagerTests : SoundTest
{
    private readonly AudioManager _audio;

    public AudioManagerTests() => _audio = AudioManager.Create();
    private AudioSource Music => _audio.musicSoundSource!;

    [Fact]
    public void The_sound_switch_is_on_until_stored_off()
    {
        // Nothing has been stored yet, and a missing value counts as on.
        Assert.True(SoundSwitch.IsOn);
        _audio.PlaySound(GameSounds.Coin);

        SoundSwitch.Set(false);
        Assert.Equal("False", PlayerPrefs.GetString(ProgressKeys.SoundState));
        _audio.PlaySound(GameSounds.Coin);

        // Two calls were made, but only the one before the switch went off may be heard.
        Assert.Single(OneShots(GameSounds.Coin.name));
    }

    [Fact]
    public void An_unreadable_switch_plays_sound_and_is_reported_once()
    {
        PlayerPrefs.SetString(ProgressKeys.SoundState, "loud");
        var errors = 0;
        void OnLog(LogLevel level, string _) { if (level == LogLevel.Error) errors++; }
        Log.MessageLogged += OnLog;
        try
        {
            // The frames and the play give the bad value several chances to be read, yet just one
            // error may be logged. Sound falls back to on.
            Host.Run(10);
            _audio.PlaySound(GameSounds.Coin);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }

        Assert.Single(OneShots(GameSounds.Coin.name));
        Assert.Equal(1, errors);
    }

    [Fact]
    public void Menu_music_fades_in_and_out_over_half_a_second()
    {
        Host.Step();
        Assert.Equal(0f, Music.volume);

        _audio.MusicActive(true);
        Seconds(0.25f);
        // Half way through the fade the volume is near 0.5; the wide range leaves room for frame
        // timing. The next 0.3 s bring the total to 0.55 s, just past the end.
        Assert.InRange(Music.volume, 0.35f, 0.65f);
        Seconds(0.3f);
        Assert.Equal(1f, Music.volume);

        _audio.MusicActive(false);
        Seconds(0.25f);
        Assert.InRange(Music.volume, 0.35f, 0.65f);
        Seconds(0.3f);
        Assert.Equal(0f, Music.volume);
    }

    [Fact]
    public void Switching_sound_off_silences_the_music_at_once_and_on_fades_it_back_in()
    {
        _audio.MusicActive(true);
        Seconds(1f);
        Assert.Equal(1f, Music.volume);

        SoundSwitch.Set(false);
        Host.Step();
        // A single frame is enough to reach 0: the fade applies to MusicActive and to switching
        // back on, not to switching off.
        Assert.Equal(0f, Music.volume);
        Seconds(1f);
        Assert.Equal(0f, Music.volume);

        // MusicActive is not called again. The earlier request stays in force while sound is off,
        // so the switch alone brings the music back.
        SoundSwitch.Set(true);
        Seconds(0.25f);
        Assert.InRange(Music.volume, 0.35f, 0.65f);
        Seconds(0.3f);
        Assert.Equal(1f, Music.volume);
    }

    [Fact]
    public void The_crowd_is_heard_only_when_enabled_with_sound_on()
    {
        var crowd = _audio.crowdSoundSource!;
        Assert.Equal(0f, crowd.volume);

        _audio.ChangeCrowdSoundState(true);
        Assert.Equal(1f, crowd.volume);
        SoundSwitch.Set(false);
        // No frame is stepped in this test. The volume must be right when the call returns, so the
        // call is repeated after each change of the switch.
        _audio.ChangeCrowdSoundState(true);
        Assert.Equal(0f, crowd.volume);
        SoundSwitch.Set(true);
        _audio.ChangeCrowdSoundState(false);
        Assert.Equal(0f, crowd.volume);
    }

    [Fact]
    public void The_first_player_survives_loads_and_a_second_removes_itself()
    {
        SceneManager.Register("Menu", _ => { });
        var second = AudioManager.Create();
        Host.Step();
        // The second player has destroyed itself by the next frame, and the engine's == then
        // reports it as null. Instance must go on pointing to the first, also after the scene load
        // below.
        Assert.True(second == null);

        SceneManager.LoadScene("Menu");
        Host.Step();
        Assert.Same(_audio, AudioManager.Instance);
        Assert.True(_audio != null);
    }
}
