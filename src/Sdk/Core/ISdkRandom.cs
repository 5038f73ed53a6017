namespace VarnisSdk.Core;

/// <summary>The random draws of the SDK: install ids and experiment assignment.</summary>
public interface ISdkRandom
{
    /// <summary>A uniform number from 0 to 1, both ends possible.</summary>
    float Value();

    /// <summary>A uniform byte from 0 to 255.</summary>
    byte NextByte();
}
