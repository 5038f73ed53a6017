/*
 * Checks how the tuner's JSON texts become model objects and what happens when they cannot. Parse
 * returns true with a model or false with null, and the logging of a failed text depends on
 * whether an exception occurred. Lists that are null, or that hold null entries, come out empty,
 * so callers can loop over them without a test. The log lines are read from the base class.
 */
using Core.Data;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Level.Tuner;

public class TunerJsonParserTests : TunerTest
{
    /// <summary>
    /// Member names must match the JSON keys exactly as written, and a key the model does not have,
    /// such as "extra", is ignored. The lists are searched by scene name through For, which returns
    /// null for a scene that is not listed.
    /// </summary>
    [Fact]
    public void Every_model_reads_its_members_by_name()
    {
        Assert.True(TunerUnlockModel.Parse("{\"unlockBaseSceneName\":\"L3\",\"unlockMiniGameSceneName\":\"L5\",\"extra\":1}", out var unlock));
        Assert.Equal(("L3", "L5"), (unlock!.unlockBaseSceneName, unlock.unlockMiniGameSceneName));

        Assert.True(TunerEntitiesSpeedSettingsArrayModel.Parse(
            "{\"tunerEntitiesSpeedModels\":[{\"scene_name\":\"L1\",\"player_speed\":7.5,\"enemy_speed\":6,\"player_army_replenishment\":0.2,\"enemy_army_replenishment\":0.1}]}",
            out var speed));
        var entry = speed!.For("L1")!;
        Assert.Equal((7.5f, 6f, 0.2f, 0.1f), (entry.player_speed, entry.enemy_speed, entry.player_army_replenishment, entry.enemy_army_replenishment));
        Assert.Null(speed.For("L2"));

        Assert.True(TunerRewardSettingsArrayModel.Parse("{\"tunerRewardModels\":[{\"scene_name\":\"L1\",\"coins_on_win\":150,\"coins_on_win_from_reward\":3}]}", out var reward));
        Assert.Equal((150, 3), (reward!.For("L1")!.coins_on_win, reward.For("L1")!.coins_on_win_from_reward));

        Assert.True(TunerAdModel.Parse("{\"first_inter_timeout\":60,\"inter_timeout\":45,\"inter_after_reward_timeout\":30,\"banner_enable\":true}", out var ad));
        Assert.Equal((60, 45, 30, true), (ad!.first_inter_timeout, ad.inter_timeout, ad.inter_after_reward_timeout, ad.banner_enable));

        Assert.True(TunerSkinsArray.Parse("{\"skins\":[{\"alias\":\"Knight\",\"reward\":4}]}", out var skins));
        Assert.Equal(("Knight", 4), (skins!.skins[0].alias, skins.skins[0].reward));

        // A member absent from the JSON keeps its default, so the reward from the missing key
        // reads 0.
        Assert.True(TunerLevelRewardModel.Parse("{\"scene_name\":\"L2\",\"coins_on_win\":1}", out var single));
        Assert.Equal(0, single!.coins_on_win_from_reward);
    }

    /// <summary>
    /// The flag tells whether an exception is logged. Malformed text, a wrong root such as 0 or
    /// [1], and a member of the wrong type do log one. The texts null and {} are readable JSON that
    /// gives no usable model, so they fail without an error line.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("abc", true)]
    [InlineData("", true)]
    [InlineData("{\"first_inter_timeout\":\"soon\"}", true)]
    [InlineData("[1]", true)]
    [InlineData("null", false)]
    [InlineData("{}", false)]
    public void Texts_that_are_not_a_model_do_not_parse(string json, bool exception)
    {
        Assert.False(TunerAdModel.Parse(json, out var result));
        Assert.Null(result);

        // The raw text is logged at Info level in both kinds of failure; only the error line
        // differs.
        Assert.Contains((LogLevel.Info, "Json Value: " + json), Lines);
        Assert.Equal(exception, Lines.Contains((LogLevel.Error, "Exception found with Json Value: " + json)));
    }

    [Fact]
    public void A_null_list_reads_as_an_empty_one()
    {
        // Here the whole list is null, while the next case has a list whose single entry is null.
        // That entry is dropped, so the result has no elements rather than one null.
        Assert.True(TunerSkinsArray.Parse("{\"skins\":null}", out var skins));
        Assert.Empty(skins!.skins);
        Assert.True(TunerEntitiesSpeedSettingsArrayModel.Parse("{\"tunerEntitiesSpeedModels\":[null]}", out var speed));
        Assert.Empty(speed!.tunerEntitiesSpeedModels);
    }
}
