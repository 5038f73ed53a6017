/*
 * Checks the run's castle, skin and hat database against the shipped content, and the handler that
 * raises a castle along its ladder. Choices live in PlayerPrefs, so a test stores them before
 * Create builds the database, or calls ReloadCastle after changing them later. The handler test
 * reads the raised castle back from the same database.
 */
using Core.Data;
using Core.Handlers;
using Core.Managers;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.CoreTests;

public sealed class DatabaseTests : CoreTest
{
    private static Database Create() => ContentFixture.NewDatabase();

    /// <summary>
    /// The stored castle choice is a model's name, not its type, so tests look the name up from the
    /// first stats of that type.
    /// </summary>
    private static string ModelOf(CastleType type) =>
        ContentFixture.Shipped.CastleStats.First(s => s.castleType == type).CastleModel!.name;

    [Fact]
    public void The_chosen_castle_skin_and_upgrade_level_give_the_player_castle()
    {
        PlayerPrefs.SetString("Castle", ModelOf(CastleType.Aztec));
        PlayerPrefs.SetInt("CastleUpgradeLevel", 3);
        var db = Create();
        Assert.Same(db.GetCastleStatsByLevel(CastleType.Aztec, CastleLevel.Three), db.GetPlayerCastleStats());
        Assert.Same(ContentFixture.Shipped.DefaultSkin, db.GetPlayerSkin());

        PlayerPrefs.SetString("Castle", ModelOf(CastleType.Cosmos));
        // Level 14 is past the ladder's end, so the reload takes level Ten and logs the one
        // warning counted below.
        PlayerPrefs.SetInt("CastleUpgradeLevel", 14);
        db.ReloadCastle();
        Assert.Same(db.GetCastleStatsByLevel(CastleType.Cosmos, CastleLevel.Ten), db.playerCastle);
        Assert.Single(Lines(LogLevel.Warning));

        // A name that matches no model leaves the castle from the previous load in place, so
        // Cosmos is still expected.
        PlayerPrefs.SetString("Castle", "NoSuchModel");
        db.ReloadCastle();
        Assert.Equal(CastleType.Cosmos, db.playerCastle!.castleType);
    }

    [Fact]
    public void The_default_skin_is_the_players_from_the_start_and_the_others_stay_locked()
    {
        var db = Create();
        var worn = db.GetSkins().Single(s => s.Skin == db.defaultPlayerSkin);
        Assert.True(worn.IsOpen());
        Assert.All(db.GetSkins().Where(s => s != worn), s => Assert.False(s.IsOpen()));
        // What was stored beside the open flag (a VIP default's ad count, say) is kept.
        Assert.Equal(0, worn.GetStatus().progress);
    }

    [Fact]
    public void Without_a_chosen_castle_the_player_castle_stays_unset()
    {
        var db = Create();
        Assert.Null(db.GetPlayerCastleStats());
        Assert.Null(db.GetCastleStatsByLevel((CastleType)42, CastleLevel.Zero));
    }

    [Fact]
    public void Two_coin_purchases_switch_a_bonus_to_ads_for_this_run_only()
    {
        var db = Create();
        // One purchase is not enough: the first toggle leaves the bonus off and the second turns
        // it on, without touching the coins bonus.
        db.ToggleSlavesBonus();
        Assert.False(db.IsSlavesBonusActive());
        db.ToggleSlavesBonus();
        Assert.True(db.IsSlavesBonusActive());
        Assert.False(db.IsCoinsBonusToggle());

        GameLoop.ResetEngine(); // a new run
        Assert.False(Create().IsSlavesBonusActive());
    }

    [Fact]
    public void A_second_database_removes_itself()
    {
        var first = Create();
        var second = Create();
        // The frame lets the surplus object go; its variable still holds a reference, so the check
        // below uses the conversion to bool.
        Host.Run(1);
        Assert.Same(first, Database.Instance);
        Assert.False(second);
    }

    [Fact]
    public void Random_hats_are_never_the_players_and_cover_the_others()
    {
        // The fixed seed makes the 400 draws repeatable, so full coverage of the other hats does
        // not hang on chance.
        Hordekeep.Engine.Random.InitState(7);
        var db = Create();
        var hats = db.hatsDatabase!.Opjects;
        db.SetPlayerHat(hats[2]);
        var seen = new HashSet<ModelTemplate>();
        for (int i = 0; i < 400; i++) seen.Add(db.GetRandomHat()!);
        Assert.DoesNotContain(hats[2], seen);
        Assert.Equal(hats.Count - 1, seen.Count);

        // With the worn hat as the only entry nothing is left to draw, which gives null and a
        // warning.
        db.hatsDatabase = new ObjectsDatabase("One") { Opjects = { hats[2] } };
        Assert.Null(db.GetRandomHat());
        Assert.Single(Lines(LogLevel.Warning));
    }

    [Fact]
    public void Index_lookups_fall_back_outside_the_lists()
    {
        var db = Create();
        Assert.Same(db.hatsDatabase!.Opjects[1], db.GetHatAt(1));
        Assert.Null(db.GetHatAt(-1));
        Assert.Null(db.GetSkinAt(99));
        Assert.Equal(1, db.GetHatIndexOf(db.GetHatAt(1)));
        Assert.Equal(-1, db.GetSkinIndexOf(db.GetHatAt(1)));
    }

    [Fact]
    public void The_item_list_is_written_into_the_data_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hk-db-" + Guid.NewGuid().ToString("N"));
        // The data path is static, so it is put back in the finally block even when an assertion
        // fails.
        var saved = Application.persistentDataPath;
        try
        {
            Application.persistentDataPath = dir;
            var db = Create();
            var path = db.WriteAllSkins();
            Assert.Equal(Path.Combine(dir, "Skins.txt"), path);
            // Hats come before skins, and each name ends in CR LF whatever the platform.
            var expected = string.Concat(db.GetHats().Concat(db.GetSkins()).Select(i => i.name + "\r\n"));
            Assert.Equal(expected, File.ReadAllText(path));
            Assert.StartsWith(db.GetHats()[0].name + "\r\n", expected);
        }
        finally
        {
            Application.persistentDataPath = saved;
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Upgrading_a_castle_ladder_stops_at_its_top_and_applies_the_stats()
    {
        var db = Create();
        var all = db.GetAllCastleStats();
        // Four rungs are numbered 0 to 3, hence a top level of 3 below; an unknown name gives 0.
        var ladder = new CastleUpgradeModel { Name = "Keep", castlesStats = all.Where(s => s.castleType == CastleType.Castle).Take(4).ToList() };
        var handler = new GameObject("Upgrades").AddComponent<CastlesUpgradeHandler>();
        handler.castleUpgrades = new() { ladder };
        Assert.Equal(3, handler.GetMaxUpgradesLevelByName("Keep"));
        Assert.Equal(0, handler.GetMaxUpgradesLevelByName("Nope"));

        handler.UpgradeCastleByName("Keep");
        Assert.Equal(1, handler.GetUpgradeStatusByName("Keep"));
        Assert.Same(ladder.castlesStats[1], db.playerCastle);
        Assert.Equal(ladder.castlesStats[1].name, PlayerPrefs.GetString("CastleStats"));

        // Already at the top: the level stays 3, yet the stats are applied again, moving the
        // player castle from rung 1 to rung 3.
        PlayerPrefs.SetInt("Keep_Upgrade", 3);
        handler.UpgradeCastleByName("Keep");
        Assert.Equal(3, handler.GetUpgradeStatusByName("Keep"));
        Assert.Same(ladder.castlesStats[3], db.playerCastle);
        Assert.Equal(0, PlayerPrefs.Store.PendingChanges);
    }
}
