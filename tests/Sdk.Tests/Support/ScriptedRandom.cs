/*
 * Makes the SDK's random choices repeatable: queued floats are used in order, and a generator with
 * a fixed seed takes over when they run out.
 */
using VarnisSdk.Core;

namespace Hordekeep.Sdk.Tests.Support;

/// <summary>Gives the scripted draws first, then seeded ones.</summary>
public sealed class ScriptedRandom : ISdkRandom
{
    private readonly Queue<float> _values = new();
    private readonly SystemSdkRandom _fallback = new(1234);

    public void Enqueue(params float[] values)
    {
        foreach (var v in values)
        {
            _values.Enqueue(v);
        }
    }

    public int DrawsLeft => _values.Count;

    public float Value() => _values.Count > 0 ? _values.Dequeue() : _fallback.Value();

    /// <summary>
    /// Bytes come from the seeded generator alone and use up no scripted draw.
    /// </summary>
    public byte NextByte() => _fallback.NextByte();
}
