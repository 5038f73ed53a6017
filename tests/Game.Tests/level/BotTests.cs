/*
 * Checks how a Bot chooses its goal: taking a castle, hunting the player or fetching a pickup,
 * along with the parsing of bot settings and the ranking of CharacterData. The bot tests build
 * leaders and castles with helpers inherited from BattleTest, call Begin, and only then set the
 * bot's stats. After that they either call Decide directly, which tests a decision without running
 * a frame, or let Host run frames so that the bot's own update decides. Random choices are made
 * repeatable by a seed, or kept out by setting both probabilities to 0.
 */
using Core.Data;
using System.Numerics;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.GameTests.Battle;

namespace Hordekeep.GameTests.Level;

public class BotTests : BattleTest
{
    /// <summary>
    /// Collectable with empty overrides, so grabbing it changes nothing and the test sees only
    /// which pickup the bot chose.
    /// </summary>
    private sealed class Pickup : Collectable
    {
        public override void Initialize() { }
        public override void GrabCollectable(Character character) { }
    }

    private static Pickup MakePickup(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<SphereCollider>().isTrigger = true;
        return go.AddComponent<Pickup>();
    }

    /// <summary>
    /// Repeats one decision 20000 times from the same start and compares the shares with the
    /// expected chances. Two rolls of 70/99 must both succeed for the castle; the hunt is rolled
    /// only when the castle is not chosen, so it gets 30/99 of the remaining half.
    /// </summary>
    [Fact]
    public void Default_settings_go_for_a_player_castle_half_the_time_and_hunt_the_player_about_one_time_in_seven()
    {
        var player = Leader("player", new Vector3(0, 0, -10), player: true);
        var bot = Leader<Bot>("bot", new Vector3(0, 0, 10));
        var home = Castle(new Vector3(0, 0, -14), Stats(10), player);
        Begin(player, bot);
        Assert.Same(player, home.GetOwner());
        bot.SetBotStats(new BotStats());

        Hordekeep.Engine.Random.InitState(2024);
        const int draws = 20000;
        int castle = 0, hunt = 0, none = 0;
        for (int i = 0; i < draws; i++)
        {
            // The state starts as FollowCharacter, so a hunt can be told from no decision only by
            // currentCharacter being set again. That is why the goals are cleared in each round.
            bot.currentState = BotBehaviour.FollowCharacter;
            bot.currentCastle = null;
            bot.currentCharacter = null;
            bot.currentDecisionTime = 0f;
            bot.Decide();
            if (bot.currentState == BotBehaviour.CaptureCastle && bot.currentCastle == home) castle++;
            else if (bot.currentState == BotBehaviour.FollowCharacter && bot.currentCharacter == player) hunt++;
            else if (bot.currentDecisionTime <= 0f) none++;
        }
        // 70·70/99² ≈ 0.500; the hunt: (1 − 70/99 + 70/99·29/99) · 30/99 ≈ 0.151.
        Assert.InRange(castle / (double)draws, 0.485, 0.515);
        Assert.InRange(hunt / (double)draws, 0.14, 0.163);
        // A decision that set a positive decision time but chose neither goal would land in no
        // counter, and the sum would fall short of draws.
        Assert.Equal(draws, castle + hunt + none);
    }

    /// <summary>
    /// Probability p wins p times in 99. At 98 about 1980 of 2000 rolls win, and the upper bound of
    /// 1999 demands at least one miss; 99 and 100 both leave no room for a miss.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(98, false)]
    [InlineData(99, true)]
    [InlineData(100, true)]
    public void A_roll_succeeds_for_at_most_the_probability(int probability, bool always)
    {
        Hordekeep.Engine.Random.InitState(5);
        int wins = Enumerable.Range(0, 2000).Count(_ => Bot.Roll(probability));
        if (always) Assert.Equal(2000, wins);
        else if (probability == 0) Assert.Equal(0, wins);
        else Assert.InRange(wins, 1900, 1999);
    }

    [Fact]
    public void A_bot_short_of_followers_for_its_castle_goes_for_the_nearest_pick_up()
    {
        var player = Leader("player", new Vector3(0, 0, -20), player: true);
        var bot = Leader<Bot>("bot", Vector3.Zero);
        // The bot gets a castle because one without a castle dies, as a later test shows. Spawning
        // is off so that crowd sizes stay as Crowd sets them.
        Castle(new Vector3(0, 0, 20), Stats(10), bot).spawnSlaves = false;
        // The player has a castle: one with nothing at all would be hunted down first.
        Castle(new Vector3(0, 0, -30), Stats(10), player).spawnSlaves = false;
        var target = Castle(new Vector3(10, 0, 0), Stats(5));
        Begin(player, bot);
        bot.SetBotStats(new BotStats { CastleCaptureProbability = 0, KingHuntPropability = 0 });
        // The pickup at distance 9 is listed before the one at distance 3, so simply taking the
        // first in the list would fail the test.
        var far = MakePickup("far", new Vector3(-9, 0, 0));
        var near = MakePickup("near", new Vector3(-3, 0, 0));
        bot.collectables.AddRange(new Collectable[] { far, near });
        Crowd(bot, 12);

        // Guards the premise: the bot's 12 followers are too few against the 15 in this castle.
        Assert.Equal(15, target.GetOccupiedSlavesCount());
        bot.currentCastle = target;
        bot.currentState = BotBehaviour.CaptureCastle;
        // A decision time well above 0 and a run of only two frames show that the bot drops the
        // castle without waiting for that time to run out.
        bot.currentDecisionTime = 5f;
        Host.Run(2);

        Assert.Equal(BotBehaviour.GrabMultiplier, bot.currentState);
        Assert.Same(near, bot.collectable);
        Assert.Null(bot.currentCastle);
    }

    /// <summary>
    /// Both probabilities are 0, so no roll can start the hunt; the player having neither castle
    /// nor followers does. One castle, or 3 followers without a castle, is enough to prevent it.
    /// </summary>
    [Theory]
    [InlineData(false, 0, true)]
    [InlineData(true, 0, false)]
    [InlineData(false, 3, false)]
    public void A_player_left_with_nothing_is_hunted_by_bots_whose_settings_never_hunt(bool playerOwnsCastle, int playerCrowd, bool hunted)
    {
        var player = Leader("player", new Vector3(0, 0, -20), player: true);
        var bot = Leader<Bot>("bot", Vector3.Zero);
        Castle(new Vector3(0, 0, 20), Stats(10), bot).spawnSlaves = false;
        if (playerOwnsCastle) Castle(new Vector3(0, 0, -30), Stats(10), player).spawnSlaves = false;
        Begin(player, bot);
        bot.SetBotStats(new BotStats { CastleCaptureProbability = 0, KingHuntPropability = 0 });
        Crowd(bot, 20);
        if (playerCrowd > 0) Crowd(player, playerCrowd);
        bot.currentState = BotBehaviour.GrabMultiplier;
        bot.currentCharacter = null;
        Host.Run(3);

        Assert.Equal(hunted, bot.currentState == BotBehaviour.FollowCharacter && ReferenceEquals(bot.currentCharacter, player));
        if (!hunted) return;
        // Choosing the player as the goal is not enough: within 60 more frames the bot must also
        // get over 1 unit nearer.
        var before = Vector3.Distance(bot.transform.position, player.transform.position);
        Host.Run(60);
        Assert.True(Vector3.Distance(bot.transform.position, player.transform.position) < before - 1f, "the bot closes in");
    }

    /// <summary>
    /// In both cases the bot owns two castles to the player's one. With 100 followers against 10 it
    /// goes for the castle, with 55 against 10 it does not, so a larger crowd alone is not
    /// sufficient.
    /// </summary>
    [Theory]
    [InlineData(100, 10, true)]
    [InlineData(55, 10, false)]
    public void A_bot_that_has_the_player_beaten_goes_for_the_player_s_castle_whatever_its_settings_draw(int botCrowd, int playerCrowd, bool presses)
    {
        var player = Leader("player", new Vector3(0, 0, -20), player: true);
        var bot = Leader<Bot>("bot", Vector3.Zero);
        Castle(new Vector3(0, 0, 20), Stats(10), bot).spawnSlaves = false;
        Castle(new Vector3(10, 0, 20), Stats(10), bot).spawnSlaves = false;
        var home = Castle(new Vector3(0, 0, -30), Stats(10), player);
        home.spawnSlaves = false;
        Begin(player, bot);
        bot.SetBotStats(new BotStats { CastleCaptureProbability = 0, KingHuntPropability = 0 });
        Crowd(bot, botCrowd);
        Crowd(player, playerCrowd);
        bot.currentState = BotBehaviour.GrabMultiplier;
        bot.currentDecisionTime = 0f;
        bot.Decide();

        Assert.Equal(presses, bot.currentState == BotBehaviour.CaptureCastle && ReferenceEquals(bot.currentCastle, home));
    }

    /// <summary>
    /// Bounds the wait and the lead that end a stand-off against 30 followers. With 55 the attack
    /// comes after 600 frames (10 seconds) but within 780 (13 seconds); with 35 the bot has the
    /// larger crowd, yet does not attack within 780.
    /// </summary>
    [Theory]
    [InlineData(55, 13f, true)]
    [InlineData(55, 10f, false)]
    [InlineData(35, 13f, false)]
    public void A_bot_that_stands_off_from_a_smaller_player_crowd_goes_for_it(int botCrowd, float seconds, bool attacks)
    {
        var player = Leader("player", new Vector3(0, 0, -12), player: true);
        var bot = Leader<Bot>("bot", Vector3.Zero);
        Castle(new Vector3(0, 0, 20), Stats(10), bot).spawnSlaves = false;
        Castle(new Vector3(10, 0, 20), Stats(10), bot).spawnSlaves = false;
        // As many castles as the bot: it has not got the player beaten.
        Castle(new Vector3(0, 0, -30), Stats(10), player).spawnSlaves = false;
        Castle(new Vector3(10, 0, -30), Stats(10), player).spawnSlaves = false;
        Begin(player, bot);
        // Settings that never hunt nor take a castle: the bot would stand there for ever.
        bot.SetBotStats(new BotStats { CastleCaptureProbability = 0, KingHuntPropability = 0, DontMove = false });
        Crowd(bot, botCrowd);
        Crowd(player, 30);
        bool hunted = Host.RunUntil(() => bot.currentState == BotBehaviour.FollowCharacter && ReferenceEquals(bot.currentCharacter, player), (int)(seconds * 60));

        Assert.Equal(attacks, hunted);
    }

    /// <summary>
    /// DontMove holds the bot in place but does not exempt it from dying without a castle.
    /// </summary>
    [Fact]
    public void A_bot_that_does_not_move_still_dies_once_it_owns_no_castle()
    {
        var player = Leader("player", new Vector3(0, 0, -20), player: true);
        var bot = Leader<Bot>("bot", Vector3.Zero);
        Castle(new Vector3(0, 0, -24), Stats(10), player);
        Begin(player, bot);
        bot.SetBotStats(new BotStats { DontMove = true });
        var start = bot.transform.position;
        Host.Run(3);

        Assert.True(bot.IsDead());
        Assert.Equal(start, bot.transform.position);
    }

    /// <summary>
    /// The first Red entry gives 22 and hides the later 33. Green has UseDefaultParameters, so its
    /// own 44 gives way to 11. Yellow stands only in the second L1 group, so the search must go on
    /// past the first group of that name. Purple and L2 have no entry and get 11.
    /// </summary>
    [Fact]
    public void Bot_settings_take_the_first_matching_element_and_fall_back_to_the_defaults()
    {
        const string json = """
        {
          "DefaultStats": { "CastleCaptureProbability": 11 },
          "BotStats": [
            { "LevelName": "L1", "botStats": [
                { "BotID": "Red", "UseDefaultParameters": false, "BotStats": { "CastleCaptureProbability": 22 } },
                { "BotID": "Red", "UseDefaultParameters": false, "BotStats": { "CastleCaptureProbability": 33 } },
                { "BotID": "Green", "UseDefaultParameters": true, "BotStats": { "CastleCaptureProbability": 44 } } ] },
            { "LevelName": "L1", "botStats": [
                { "BotID": "Yellow", "UseDefaultParameters": false, "BotStats": { "CastleCaptureProbability": 55 } } ] }
          ]
        }
        """;
        var settings = BotsStatsObject.Parse(json, "test");

        Assert.Equal(22, settings.Find("L1", BotsEnum.Red).CastleCaptureProbability);
        Assert.Equal(11, settings.Find("L1", BotsEnum.Green).CastleCaptureProbability);
        Assert.Equal(55, settings.Find("L1", BotsEnum.Yellow).CastleCaptureProbability);
        Assert.Equal(11, settings.Find("L1", BotsEnum.Purple).CastleCaptureProbability);
        Assert.Equal(11, settings.Find("L2", BotsEnum.Red).CastleCaptureProbability);
        // The JSON's default stats leave this value out, so 30 comes from BotStats itself.
        Assert.Equal(30, settings.Find("L2", BotsEnum.Red).KingHuntPropability);
        Assert.Throws<ContentException>(() => BotsStatsObject.Parse("{ \"BotStats\": [ { \"botStats\": [ { \"BotID\": \"Blue\" } ] } ] }", "test"));
    }

    [Fact]
    public void The_shipped_bot_settings_name_levels_of_the_game()
    {
        var previous = Application.contentPath;
        // contentPath is static and shared with other tests, so it is put back even when an
        // assertion fails.
        Application.contentPath = ContentPath();
        try
        {
            var settings = BotsStatsObject.Load();
            var levels = Core.Data.LevelManagerSettings.Default;
            Assert.NotEmpty(settings.BotStats);
            // Settings are looked up by level name, so an entry whose name is in none of the three
            // lists would not apply to a listed level.
            Assert.All(settings.BotStats, g => Assert.True(levels.levels.Contains(g.LevelName) || levels.bonusLevels.Concat(levels.newBonusLevels).Any(b => b.LevelName == g.LevelName), g.LevelName));
        }
        finally { Application.contentPath = previous; }
    }

    private static string ContentPath() => Hordekeep.GameTests.CoreTests.ContentFixture.ContentPath;

    [Fact]
    public void Characters_data_rank_by_coins_and_a_missing_entry_counts_as_smaller()
    {
        var a = new CharacterData(null!, 5);
        var b = new CharacterData(null!, 9);
        Assert.True(a.CompareTo(b) < 0);
        Assert.Equal(0, a.CompareTo(a));
        Assert.True(a.CompareTo(null) > 0);
    }
}
