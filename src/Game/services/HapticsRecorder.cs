using Hordekeep.Engine;

namespace Game.Services;

/// <summary>
/// Stands in for a haptics device: counts what was played and keeps the latest kinds. Each kind is
/// logged the first time only, since followers can ask for feedback many times a second.
/// </summary>
public sealed class HapticsRecorder : IHaptics
{
    private const int Keep = 64;
    private readonly Queue<HapticTypes> _recent = new();
    private readonly int[] _counts = new int[Enum.GetValues<HapticTypes>().Length];

    /// <summary>The latest kinds played, oldest first.</summary>
    public IReadOnlyCollection<HapticTypes> Recent => _recent;

    public int CountOf(HapticTypes type) => _counts[(int)type];

    public int Total => _counts.Sum();

    public void Play(HapticTypes type)
    {
        if (_counts[(int)type]++ == 0) Log.Info($"Haptics: {type}");
        if (_recent.Count == Keep) _recent.Dequeue();
        _recent.Enqueue(type);
    }

    public void Clear()
    {
        _recent.Clear();
        Array.Clear(_counts);
    }
}
