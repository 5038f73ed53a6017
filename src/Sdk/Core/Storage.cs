/*
 * Puts a common prefix on each key before it reaches the current store, which keeps SDK entries
 * apart from the app's own. The setters do not call Save, so durability is left to the caller.
 */
namespace VarnisSdk.Core;

/// <summary>The SDK's namespace in the platform's key/value store.</summary>
public static class Storage
{
    public const string StoragePrefix = "@VARNIS_SDK";

    public static string GetKey(string key) => StoragePrefix + "/" + key;

    public static string GetString(string key) => SdkServices.Store.GetString(GetKey(key), string.Empty);

    public static void SetString(string key, string value) => SdkServices.Store.SetString(GetKey(key), value);

    /// <summary>
    /// A missing key reads as 0, the same as a stored 0; HasKey tells them apart.
    /// </summary>
    public static int GetInt(string key) => SdkServices.Store.GetInt(GetKey(key), 0);

    public static void SetInt(string key, int value) => SdkServices.Store.SetInt(GetKey(key), value);

    public static float GetFloat(string key) => SdkServices.Store.GetFloat(GetKey(key), 0f);

    public static void SetFloat(string key, float value) => SdkServices.Store.SetFloat(GetKey(key), value);

    /// <summary>
    /// Bools are kept as ints, 1 or 0 as SetBoot writes them, so a missing key reads as false.
    /// </summary>
    public static bool GetBool(string key) => GetInt(key) != 0;

    public static void SetBoot(string key, bool value) => SetInt(key, value ? 1 : 0);

    internal static bool HasKey(string key) => SdkServices.Store.HasKey(GetKey(key));

    internal static void DeleteKey(string key) => SdkServices.Store.DeleteKey(GetKey(key));
}
