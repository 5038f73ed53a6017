namespace Core.Data;

/// <summary>Remote "unlockSettings": the levels whose win unlocks the castle-upgrade and island tutorials.</summary>
public sealed class TunerUnlockModel
{
    public string unlockBaseSceneName = "";
    public string unlockMiniGameSceneName = "";

    public static bool Parse(string? json, out TunerUnlockModel? result) => TunerJsonParser.Parse(json, out result);
}
