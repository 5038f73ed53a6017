/*
 * Plays visits to the money island in the headless host and checks both what is on screen and what
 * PlayerPrefs holds afterwards. A test stores any coins or records it needs, enters the scene,
 * which reads them, then taps castles and the ship through the inherited helpers and lets frames
 * run. Two kinds of time are at work: frames move the characters and the ship, while the manual
 * clock fills the castles. The first tap on a castle buys it, a later one sends its ready
 * characters, and the ship can sail once nobody is still on the way.
 */
using Core.Data;
using Game.Island;
using Hordekeep.Engine;
using Hordekeep.Tests.Support;

namespace Hordekeep.GameTests.Island;

public class IslandSceneTests : IslandTest
{
    /// <summary>
    /// Two voyages with ten characters each: the first pays 10 × 20 = 200, the second 10 × 10 =
    /// 100, so the score ends at 300. Between them the clock moves thirty seconds, which at one
    /// character per three seconds refills the castle that the first voyage emptied.
    /// </summary>
    [Fact]
    public void A_free_castle_fills_the_ship_which_sails_returns_and_pays_the_first_price_then_the_regular_one()
    {
        var screens = new List<string>();
        // Shown is a static event, so the handler has to come off even when Enter throws;
        // otherwise it would go on collecting screens from later tests.
        Game.UI.UIScreens.Shown += screens.Add;
        try { Enter(); }
        finally { Game.UI.UIScreens.Shown -= screens.Add; }
        Assert.Equal([nameof(IslandScreen)], screens);
        var castle = Castle("MoneyCastle1");
        // The arguments of a link are evaluated when the chain reaches it, so ScreenOf uses the
        // ship's position at that moment and not the one it had at the start.
        Steps()
            .Check("the castle is not bought yet", () => !castle.IsPurchased())
            .Check("the ship's bar says what fills it instead of 0/0", () => Manager.capacitySlider! is { emptyNote.activeSelf: true } bar
                && bar.loadParts.All(p => !p.activeSelf))
            .Tap("tap the free castle", ScreenOf(castle.transform.position + CastleTapHeight))
            .Check("it is bought and full at once", () => castle.IsPurchased() && castle.GetReadyCount() == 10 && castle.charactersCounterInstance!.Ready == 10)
            .Run("a frame for the ship to take its places", 1)
            .Check("the ship has ten places", () => Ship.capacity == 10)
            .Run("a frame for the bar", 1)
            .Check("the bar shows the load", () => Manager.capacitySlider! is { emptyNote.activeSelf: false } bar
                && bar.loadParts.All(p => p.activeSelf) && bar.label!.text == "0/10")
            .Tap("tap the castle again", ScreenOf(castle.transform.position + CastleTapHeight))
            .Check("its characters left", () => castle.GetReadyCount() == 0 && Ship.needToCollect == 10)
            .Until("every character is aboard", () => Ship.GetCollectedBotsCount() == 10 && Ship.needToCollect == 0, 1200)
            .Check("the load bar is full and the ship can sail", () => Manager.capacitySlider!.Collected == 10 && Ship.CanBeSend())
            .Tap("tap the ship", ScreenOf(Ship.transform.position + ShipTapHeight))
            .Check("it sails on its first voyage", () => Ship.IsSwim() && PlayerPrefs.GetInt(ProgressKeys.ShipNum) == 2)
            .Run("a frame", 1)
            .Check("the load bar is empty while at sea", () => Manager.capacitySlider!.Collected == 0)
            .Until("the ship is back", () => Ship.IsReturn(), 600)
            .Tap("tap the returned ship", ScreenOf(Ship.transform.position + ShipTapHeight))
            .Check("the first payout is 20 a character, saved", () => Score == 200 && PlayerPrefs.GetInt(ProgressKeys.IsFirstTime) == 1 && PlayerPrefs.Store.PendingChanges == 0)
            .Check("the ship is empty and docked", () => Ship.GetCollectedBotsCount() == 0 && !Ship.IsReturn() && !Ship.IsSwim())
            .Do("thirty seconds pass", () => Clock.Advance(TimeSpan.FromSeconds(30)))
            .Tap("send the ten new characters", ScreenOf(castle.transform.position + CastleTapHeight))
            .Until("they are aboard", () => Ship.GetCollectedBotsCount() == 10 && Ship.needToCollect == 0, 1200)
            .Tap("sail", ScreenOf(Ship.transform.position + ShipTapHeight))
            .Until("back again", () => Ship.IsReturn(), 600)
            .Tap("collect", ScreenOf(Ship.transform.position + ShipTapHeight))
            .Check("this voyage pays 10 a character", () => Score == 200 + 100);
    }

    [Fact]
    public void Characters_on_their_way_block_the_ship_and_the_way_back()
    {
        Enter();
        TapCastle("MoneyCastle1");
        // The first tap bought the castle; this one sends its characters walking to the ship.
        TapCastle("MoneyCastle1");
        Assert.True(Ship.needToCollect > 0);

        // Both ways out are tried while characters are still walking. Two frames then give a
        // wrongly accepted request time to show as a sailing ship or a changed scene.
        TapShip();
        Manager.OnClose();
        Host.Run(2);
        Assert.False(Ship.IsSwim());
        Assert.Equal(SceneNames.MiniGame, SceneManager.GetActiveScene().name);

        RunUntil("every character is aboard", () => Ship.needToCollect == 0);
        // The same call that was refused above now leads to the menu, so it was the walking
        // characters that held it back.
        Manager.OnClose();
        Host.Run(2);
        Assert.Equal(SceneNames.Menu, SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void A_ship_left_at_sea_is_back_on_the_next_visit_and_pays()
    {
        Enter();
        TapCastle("MoneyCastle1");
        TapCastle("MoneyCastle1");
        RunUntil("every character is aboard", () => Ship.needToCollect == 0);
        TapShip();
        // Thirty frames are short enough to leave the ship at sea, which the next assertion
        // confirms before the scene is loaded again.
        Host.Run(30);
        Assert.True(Ship.IsSwim());

        // Loading the scene a second time builds a new ship, so its load of ten and its returned
        // state must come from what was stored. No frames of the voyage are waited for: entering
        // is enough to bring it back.
        Enter();
        Assert.True(Ship.IsReturn());
        Assert.False(Ship.IsSwim());
        Assert.Equal(10, Ship.GetCollectedBotsCount());
        TapShip();
        Assert.Equal(200, Score);
    }

    /// <summary>
    /// The castle costs 100: 99 coins are one short and stay untouched, exactly 100 is enough and
    /// leaves 0, and 250 leaves 150.
    /// </summary>
    [Theory]
    [InlineData(99, false, 99)]
    [InlineData(100, true, 0)]
    [InlineData(250, true, 150)]
    public void A_castle_is_bought_only_with_enough_coins_and_in_one_save(int coins, bool bought, int left)
    {
        Score = coins;
        // Saving the coins now keeps the test's own setup out of the pending changes counted at
        // the end.
        PlayerPrefs.Save();
        Enter();
        // Taken after entering, so it is the record the scene works with; a refused purchase must
        // leave this text exactly as it is.
        string before = PlayerPrefs.GetString("MoneyCastle2");

        TapCastle("MoneyCastle2");

        Assert.Equal(bought, Castle("MoneyCastle2").IsPurchased());
        Assert.Equal(left, Score);
        Assert.Equal(0, PlayerPrefs.Store.PendingChanges);
        // The stored record is read separately from the live castle, as a purchase that only
        // changed the object in memory would be lost on the next visit.
        var stored = JsonUtility.FromJson<CastleSaveModel>(PlayerPrefs.GetString("MoneyCastle2"));
        Assert.Equal(bought, stored.Purchased);
        if (!bought) Assert.Equal(before, PlayerPrefs.GetString("MoneyCastle2"));
    }

    [Fact]
    public void Production_follows_the_interval_and_a_full_ship_leaves_the_rest_ready()
    {
        Enter();
        var castle = Castle("MoneyCastle1");
        // Before it is bought the castle already produces: 10 characters, one per 3 seconds.
        Clock.Advance(TimeSpan.FromSeconds(16));
        // A full load takes 10 × 3 = 30 seconds. After 16 of them the castle is at 16 / 30 = 53.3
        // %, shown as 53, and 16 / 3 = 5.33 gives five whole characters; the 14 seconds below
        // complete the thirty.
        Assert.Equal(53, castle.GetPercentage());
        Assert.Equal(5, castle.GetReadyCount());
        Clock.Advance(TimeSpan.FromSeconds(14));
        Assert.Equal(10, castle.GetReadyCount());

        TapCastle("MoneyCastle1");
        // Writes the ship's load straight into the store instead of playing a voyage; after one
        // frame the ship reports 10 - 6 = 4 free places.
        PlayerPrefs.SetInt(ProgressKeys.ShipBotsCollected, 6);
        Host.Run(1);
        Assert.Equal(4, Ship.GetCapacityRemains());

        TapCastle("MoneyCastle1");
        // Ten are ready but four places are free, so four leave and 10 - 4 = 6 stay behind in the
        // castle.
        Assert.Equal(4, Ship.needToCollect);
        Assert.Equal(6, castle.GetReadyCount());
        Host.Run(1);
        Assert.Equal(6, castle.charactersCounterInstance!.Ready);
        RunUntil("the four are aboard", () => Ship.needToCollect == 0);
        Assert.Equal(10, Ship.GetCollectedBotsCount());
        // A day away: the castle is full, never beyond its capacity.
        Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(10, castle.GetReadyCount());
    }

    [Fact]
    public void A_damaged_castle_record_is_moved_aside_and_the_castle_starts_afresh()
    {
        // Cut short, of the wrong kind, and an interval that ends before it starts (it would never fill).
        const string cut = "{\"EndTime\":{\"value\":12";
        // This one parses without trouble and even claims to be purchased; only its times, an end
        // of 100 before a start of 200, give it away. That is why the loop below expects an
        // unbought castle here too.
        const string backwards = "{\"EndTime\":{\"value\":100},\"StartTime\":{\"value\":200},\"Purchased\":true}";
        PlayerPrefs.SetString("MoneyCastle1", cut);
        // A number under a key that should hold text; the copy set aside is expected to read "5".
        PlayerPrefs.SetInt("MoneyCastle2", 5);
        PlayerPrefs.SetString("MoneyCastle4", backwards);
        PlayerPrefs.Save();

        Enter();

        foreach (var (name, original) in new[] { ("MoneyCastle1", cut), ("MoneyCastle2", "5"), ("MoneyCastle4", backwards) })
        {
            // The key is matched by its beginning, since more may follow the suffix. Single also
            // fails if a record was set aside twice or not at all.
            var aside = PlayerPrefs.Store.Keys.Single(k => k.StartsWith(name + IslandRecords.UnreadableSuffix, StringComparison.Ordinal));
            Assert.Equal(original, PlayerPrefs.GetString(aside));
            // The castle's own key must hold a readable record again, or the next visit would meet
            // the same damage.
            Assert.True(JsonUtility.TryFromJson<CastleSaveModel>(PlayerPrefs.GetString(name), out var fresh));
            Assert.False(fresh.Purchased);
            Assert.False(Castle(name).IsPurchased());
        }
        Assert.Contains(Logged, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void Quitting_while_characters_walk_puts_them_aboard()
    {
        Enter();
        TapCastle("MoneyCastle1");
        TapCastle("MoneyCastle1");
        Host.Run(20);
        // Makes sure the case is the intended one: with everybody already aboard after the twenty
        // frames, the shutdown would have nothing to settle.
        Assert.True(Ship.needToCollect > 0);

        GameLoop.Shutdown();

        // Ten is the whole load, those already aboard plus those still walking, and no change may
        // be left unsaved.
        Assert.Equal(10, PlayerPrefs.GetInt(ProgressKeys.ShipBotsCollected));
        Assert.Equal(0, PlayerPrefs.Store.PendingChanges);
    }

    [Fact]
    public void A_game_killed_while_characters_walk_has_them_aboard_at_the_next_visit()
    {
        Enter();
        TapCastle("MoneyCastle1");
        TapCastle("MoneyCastle1");
        Host.Run(20);
        int aboard = Ship.GetCollectedBotsCount();
        // Nobody is lost between castle and ship: those aboard and those on the way add up to the
        // ten that were sent.
        Assert.True(Ship.needToCollect > 0 && aboard + Ship.needToCollect == 10);
        // Killed: nothing runs on the way out, so only what is saved now is there at the next start.
        Assert.Equal(0, PlayerPrefs.Store.PendingChanges);

        // Stands in for the next start. The store stays in memory here, so the check for pending
        // changes has to come before this call.
        Enter();

        Assert.Equal(0, Ship.needToCollect);
        Assert.Equal(10, PlayerPrefs.GetInt(ProgressKeys.ShipBotsCollected));
        // The clock has not moved since the characters left, so a count above zero would mean they
        // were given back to the castle as well as put aboard.
        Assert.Equal(0, Castle("MoneyCastle1").GetReadyCount());
        Assert.True(Ship.CanBeSend());
    }
}
