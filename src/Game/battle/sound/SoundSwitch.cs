using Core.Data;
using Hordekeep.Engine;

namespace Core.Managers;

/// <summary>The one persisted sound switch, "SoundState"; every player reads it before it plays.</summary>
public static class SoundSwitch
{
    // The music fader asks every frame: an unreadable stored text is reported once, not once a frame.
    private static string? _lastText;
    private static bool _lastValue = ProgressKeys.SoundStateDefault;

    public static bool IsOn
    {
        get
        {
            if (!PlayerPrefs.HasKey(ProgressKeys.SoundState)) return ProgressKeys.SoundStateDefault;
            var text = PlayerPrefs.GetString(ProgressKeys.SoundState);
            if (text == _lastText) return _lastValue;
            _lastValue = Progress.ParseBool(text, ProgressKeys.SoundStateDefault, ProgressKeys.SoundState);
            _lastText = text;
            return _lastValue;
        }
    }

    /// <summary>Stores "True" or "False" and saves at once.</summary>
    public static void Set(bool on)
    {
        Progress.SetBool(ProgressKeys.SoundState, on);
        Progress.Save();
    }
}
