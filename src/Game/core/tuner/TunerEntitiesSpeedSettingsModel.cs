namespace Core.Data;

/// <summary>Leader speeds and castle replenishment for one level scene.</summary>
public sealed class TunerEntitiesSpeedSettingsModel
{
    public string scene_name = "";
    public float player_speed;
    public float enemy_speed;
    public float player_army_replenishment;
    public float enemy_army_replenishment;
}
