namespace Hordekeep.Engine;

/// <summary>A sound as mono 32-bit float samples, made in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency = 44100)
    {
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
    }

    public string name { get; }
    public float[] samples { get; }
    public int frequency { get; }
    public float length => samples.Length / (float)frequency;

    /// <summary>Slot for the audio back-end's own handle.</summary>
    internal object? nativeHandle;
}
