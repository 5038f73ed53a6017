namespace Core.Data;

/// <summary>Remote "level_reward_settings": one entry per level scene.</summary>
public sealed class TunerRewardSettingsArrayModel
{
    public TunerLevelRewardModel[] tunerRewardModels = [];

    public static bool Parse(string? json, out TunerRewardSettingsArrayModel? result)
    {
        if (!TunerJsonParser.Parse(json, out result)) return false;
        result!.tunerRewardModels = TunerModels.Entries(result.tunerRewardModels);
        return true;
    }

    /// <summary>The entry of the named scene, or none.</summary>
    public TunerLevelRewardModel? For(string sceneName) => Array.Find(tunerRewardModels, m => m.scene_name == sceneName);
}
