namespace Core.Data;

/// <summary>Win reward and ad multiplier for one level scene.</summary>
public sealed class TunerLevelRewardModel
{
    public string scene_name = "";
    public int coins_on_win;
    public int coins_on_win_from_reward;

    public static bool Parse(string? json, out TunerLevelRewardModel? result) => TunerJsonParser.Parse(json, out result);
}
