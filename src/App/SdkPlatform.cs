using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Hordekeep.Engine;
using VarnisSdk.Core;

namespace Hordekeep.App;

/// <summary>The SDK's key/value store: the game's preferences store (the SDK adds its own key prefix).</summary>
internal sealed class PrefsKeyValueStore : IKeyValueStore
{
    public int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => PlayerPrefs.SetInt(key, value);
    public float GetFloat(string key, float defaultValue) => PlayerPrefs.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => PlayerPrefs.SetFloat(key, value);
    public string GetString(string key, string defaultValue) => PlayerPrefs.GetString(key, defaultValue);
    public void SetString(string key, string value) => PlayerPrefs.SetString(key, value);
    public bool HasKey(string key) => PlayerPrefs.HasKey(key);
    public void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);
    public void Save() => PlayerPrefs.Save();
}

/// <summary>The SDK's log lines go to the engine's log.</summary>
internal sealed class EngineSdkLog : ISdkLog
{
    public void Info(string message) => Log.Info(message);
    // Its warnings and errors are about reaching the publisher's service: one console line says the game plays offline.
    public void Warning(string message) => Log.Service(LogLevel.Warning, message);
    public void Error(string message) => Log.Service(LogLevel.Error, message);
}

/// <summary>What this desktop tells about itself; it plays the part of the phone build.</summary>
internal sealed class DesktopDeviceInfo : IDeviceInfo
{
    private readonly Lazy<string> _id;

    public DesktopDeviceInfo(string dataDir) => _id = new Lazy<string>(() => StableId(dataDir));

    public string AppVersion => Application.version;
    public int ScreenWidth => Screen.width;
    public int ScreenHeight => Screen.height;
    public float ScreenDpi => Screen.dpi;
    public string DeviceUniqueIdentifier => _id.Value;
    public string Manufacturer => ReadFirstLine("/sys/devices/virtual/dmi/id/sys_vendor") ?? "unknown";
    public string OSVersion => RuntimeInformation.OSDescription;
    // A process started without a locale runs on the invariant culture, whose code "iv" is no language.
    public string LocaleLanguage => CultureInfo.CurrentCulture is { Name.Length: > 0, TwoLetterISOLanguageName: { Length: 2 } l } ? l : "en";

    public string LocaleCountry
    {
        get
        {
            try { return CultureInfo.CurrentCulture.Name.Length > 0 ? new RegionInfo(CultureInfo.CurrentCulture.Name).TwoLetterISORegionName : ""; }
            catch (ArgumentException) { return ""; }
        }
    }

    /// <summary>
    /// A per-install id: the one kept in the data folder's device-id file when there is one (simulated players
    /// give each folder its own), else the machine id hashed with the game's name (the raw machine id never
    /// leaves the machine), else a random id kept in that file.
    /// </summary>
    private static string StableId(string dataDir)
    {
        var file = Path.Combine(dataDir, "device-id");
        if (ReadFirstLine(file) is { Length: > 0 } kept) return kept;
        var machine = ReadFirstLine("/etc/machine-id");
        if (!string.IsNullOrEmpty(machine))
            return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("hordekeep:" + machine)))[..32].ToLowerInvariant();
        try
        {
            var id = Guid.NewGuid().ToString("N");
            File.WriteAllText(file, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Guid.NewGuid().ToString("N"); }
    }

    private static string? ReadFirstLine(string path)
    {
        try { return File.Exists(path) ? File.ReadLines(path).FirstOrDefault()?.Trim() : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
