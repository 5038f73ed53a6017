/*
 * Checks which bonus list the remote setting better_bonus_levels selects, and that LevelManager
 * draws its bonus levels from that list. Arrange first puts the TunerManager into one of six
 * states, then the test asks Settings and LevelManager in turn.
 */
using System.Text.Json;
using Core.Data;
using Core.Managers;
using Hordekeep.Engine;
using VarnisSdk.Tuner;

namespace Hordekeep.GameTests.CoreTests.Loading;

public class BonusLevelTests : LoadingTest
{
    /// <summary>
    /// NotLoaded is an enabled manager without a config; Missing has a config that lacks the key.
    /// </summary>
    public enum Remote { NoManager, Disabled, NotLoaded, Missing, False, True }

    private static void Arrange(Remote remote)
    {
        if (remote == Remote.NoManager) return;
        var tuner = new GameObject("Tuner").AddComponent<TunerManager>();
        string? value = remote switch { Remote.False => "false", Remote.True => "true", _ => null };
        if (remote is Remote.Disabled or Remote.Missing or Remote.False or Remote.True)
        {
            var items = value is null ? "" : $"{{\"id\":1,\"key\":\"better_bonus_levels\",\"value\":{value},\"description\":\"\",\"conditions\":[]}}";
            tuner.Config = TunerConfig.FromParametersJson($"[{items}]");
        }
        tuner.isEnabled = remote != Remote.Disabled;
    }

    [Theory]
    [InlineData(Remote.NoManager, true)]
    [InlineData(Remote.Disabled, true)]
    [InlineData(Remote.NotLoaded, true)]
    [InlineData(Remote.True, true)]
    [InlineData(Remote.False, false)]
    [InlineData(Remote.Missing, false)]
    public void The_remote_setting_picks_the_bonus_list(Remote remote, bool newList)
    {
        Arrange(remote);
        // The new list is the default while no remote config can answer. A loaded config without
        // the key counts as false.
        var expected = newList ? Settings.newBonusLevels : Settings.bonusLevels;

        Assert.Same(expected, Settings.GetBonusLevels());

        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        // Forty draws give each level of a short list ample chance to appear, and comparing sets
        // also exposes a level from the wrong list.
        var picked = Enumerable.Range(0, 40).Select(_ => manager.GetBonusLevel()!).ToHashSet();
        Assert.Equal(expected.ToHashSet(), picked);
    }

    [Fact]
    public void An_empty_bonus_list_gives_no_level_and_logs()
    {
        // Without a TunerManager the new list is in use, so this is the one to empty.
        Settings.newBonusLevels.Clear();
        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();

        Assert.Null(manager.GetBonusLevel());
        Assert.Single(Lines(LogLevel.Error));
    }
}
