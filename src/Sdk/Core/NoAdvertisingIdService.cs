namespace VarnisSdk.Core;

/// <summary>A platform without an advertising-id service.</summary>
public sealed class NoAdvertisingIdService : IAdvertisingIdService
{
    public string GetAdvertisingId() => throw new InvalidOperationException("Advertising id service is not available");
}
