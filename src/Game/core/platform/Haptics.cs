using Hordekeep.Engine;

namespace Game.Services;

/// <summary>The kinds of haptic feedback the game asks for.</summary>
public enum HapticTypes { Success, LightImpact, HeavyImpact }

/// <summary>A device that plays haptic feedback.</summary>
public interface IHaptics
{
    void Play(HapticTypes type);
}

/// <summary>The haptics device the game uses; the desktop has none, so a recorder stands in.</summary>
public static class Haptics
{
    private static IHaptics _device = new HapticsRecorder();

    public static IHaptics Device
    {
        get => _device;
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Play(HapticTypes type)
    {
        try { _device.Play(type); }
        catch (Exception e) { Log.Exception(e, "Haptics"); }
    }
}
