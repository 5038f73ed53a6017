namespace Core.Data;

/// <summary>Remote "speed_settings": one entry per level scene.</summary>
public sealed class TunerEntitiesSpeedSettingsArrayModel
{
    public TunerEntitiesSpeedSettingsModel[] tunerEntitiesSpeedModels = [];

    public static bool Parse(string? json, out TunerEntitiesSpeedSettingsArrayModel? result)
    {
        if (!TunerJsonParser.Parse(json, out result)) return false;
        result!.tunerEntitiesSpeedModels = TunerModels.Entries(result.tunerEntitiesSpeedModels);
        return true;
    }

    /// <summary>The entry of the named scene, or none.</summary>
    public TunerEntitiesSpeedSettingsModel? For(string sceneName) =>
        Array.Find(tunerEntitiesSpeedModels, m => m.scene_name == sceneName);
}
