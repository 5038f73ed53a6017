/*
 * Gathers three identifiers and keeps them in memory, where the properties read as empty until
 * collection has run. CollectProps takes the device id and the install id first, then tries the
 * advertising id, which may fail without affecting the other two. CollectIdfa can be repeated
 * alone, while the install id is created once and then reused from Storage.
 */
using System.Threading.Tasks;

namespace VarnisSdk.Core.DeviceProperties;

/// <summary>The advertising id, the device's unique id and the SDK's own install id.</summary>
public sealed class DeviceIdsPropsProvider
{
    public const string StoragePrefix = "DP_IDS";
    public const string kIdfa = "IDFA";
    public const string kIdfm = "IDFM";

    private string _idfa = string.Empty;
    private string _idfv = string.Empty;
    private string _idfm = string.Empty;
    private bool _idfaFailureLogged;

    public string Idfa => _idfa;

    public string Idfv => _idfv;

    public string Idfm => _idfm;

    public static string GetStorageKey(string key) => StoragePrefix + "/" + key;

    public async Task CollectProps()
    {
        _idfv = CollectIdfv();
        _idfm = CollectIdfm();
        await CollectIdfa();
    }

    /// <summary>
    /// A stored id wins and the service is not asked. An id from the service is kept only in
    /// memory, and a failure leaves it empty instead of throwing.
    /// </summary>
    public Task CollectIdfa()
    {
        var stored = Storage.GetString(GetStorageKey(kIdfa));
        if (stored.Length > 0)
        {
            _idfa = stored;
            return Task.CompletedTask;
        }

        try
        {
            _idfa = SdkServices.AdvertisingIdService.GetAdvertisingId() ?? string.Empty;
        }
        catch (Exception e)
        {
            // Asked again before every upload while empty: a missing service would fill the log.
            if (!_idfaFailureLogged)
            {
                _idfaFailureLogged = true;
                SdkServices.Log.Info(e.Message);
            }

            _idfa = string.Empty;
        }

        return Task.CompletedTask;
    }

    public string CollectIdfv() => SdkServices.DeviceInfo.DeviceUniqueIdentifier ?? string.Empty;

    /// <summary>
    /// Only returns the id; CollectProps puts it in the field. A new id is saved before returning,
    /// so later calls give the same one.
    /// </summary>
    public string CollectIdfm()
    {
        var key = GetStorageKey(kIdfm);
        var stored = Storage.GetString(key);
        if (stored.Length > 0)
        {
            return stored;
        }

        var bytes = new byte[16];
        for (var i = 0; i < bytes.Length; i++)
        {
            bytes[i] = SdkServices.Random.NextByte();
        }

        var id = new Guid(bytes).ToString("D");
        Storage.SetString(key, id);
        return id;
    }
}
