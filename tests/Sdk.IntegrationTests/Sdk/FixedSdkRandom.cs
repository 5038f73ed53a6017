using VarnisSdk.Core;

namespace Hordekeep.Sdk.IntegrationTests.Sdk;

/// <summary>Draws a fixed value, so experiment assignment is known in advance.</summary>
public sealed class FixedSdkRandom(float value) : ISdkRandom
{
    private byte _next;

    public float Value() => value;

    public byte NextByte() => _next++;
}
