/*
 * Parses the JSON through TunerJsonParser, then drops null entries, so readers can loop over skins
 * without null checks.
 */
namespace Core.Data;

/// <summary>Remote "skins_rewarded".</summary>
public sealed class TunerSkinsArray
{
    public TunerSkinModel[] skins = [];

    public static bool Parse(string? json, out TunerSkinsArray? result)
    {
        if (!TunerJsonParser.Parse(json, out result)) return false;
        result!.skins = TunerModels.Entries(result.skins);
        return true;
    }
}
