namespace VarnisSdk.Core;

/// <summary>The platform's advertising-id service. It may block, and it throws when the service is unavailable.</summary>
public interface IAdvertisingIdService
{
    string GetAdvertisingId();
}
