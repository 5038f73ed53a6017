using Hordekeep.Engine;

namespace Game.Services;

/// <summary>
/// Stands in for a haptics device: counts what was played. Each kind is
/// logged the first time only, since followers can ask for feedback many times a second.
/// </summary>
public sealed class HapticsRecorder : IHaptics
{
    private readonly int[] _counts = new int[Enum.GetValues<HapticTypes>().Length];

    public int Total => _counts.Sum();

    public void Play(HapticTypes type)
    {
        if (_counts[(int)type]++ == 0) Log.Info($"Haptics: {type}");
    }

    public void Clear()
    {
        Array.Clear(_counts);
    }
}
