namespace Game.Battle;

/// <summary>The remote speed tuning of one level scene, as leaders and castles read it.</summary>
public interface ISpeedSettingsModel
{
    float player_speed { get; }
    float enemy_speed { get; }
    float player_army_replenishment { get; }
    float enemy_army_replenishment { get; }
}
