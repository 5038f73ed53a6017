/*
 * Checks the leaderboard on two levels: the plain rows that LeaderboardRows.Build returns, and the
 * view that LeaderboardView.Create puts on a canvas and the host steps frame by frame. The row
 * tests set a random seed before building, because the rivals are drawn. The view tests go through
 * PlayerPrefs instead: score or name is stored first, the board is created or activated, and the
 * stored place is compared with what the rows and labels show. Flags and Names feed the row tests.
 */
using Core.Data;
using Game.Level;
using Game.UI;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;
using Hordekeep.GameTests.CoreTests;

namespace Hordekeep.GameTests.UI;

public class LeaderboardTests : CoreTest
{
    private static readonly FlagsObject Flags = FlagsObject.Parse("""{"flags":[{"FlagName":"USA","colors":["#FFFFFF"]},{"FlagName":"Japan","colors":["#FF0000"]}]}""", "test");
    /// <summary>
    /// Three names cannot cover twenty rivals, so rivals built from this list repeat names and
    /// uniqueness needs a longer list. "Bo" is the entry the player's own name collides with.
    /// </summary>
    private static readonly NamesDictionary Names = new() { names = { "Ava", "Bo", "Cy" } };

    /// <summary>
    /// Rivals are expected within 999 coins of the balance. For 5000 that gives 5001 to 5999 above
    /// and 4001 to 5000 below; for 1 it gives 2 to 1000 above, while 1 - 999 is negative and
    /// becomes 0.
    /// </summary>
    [Theory]
    // A new player: the balance counts as 1 for the rivals, the row shows 0; the poorer ones are clamped at 0.
    [InlineData(1, 0, 2, 1000, 0, 1)]
    [InlineData(5000, 5000, 5001, 5999, 4001, 5000)]
    public void Ten_richer_and_ten_poorer_rivals_surround_the_player(int coins, int shown, int richMin, int richMax, int poorMin, int poorMax)
    {
        Hordekeep.Engine.Random.InitState(5);
        var rows = LeaderboardRows.Build(4212, coins, shown, "Ann", "Japan", Flags, Names);

        Assert.Equal(21, rows.Count);
        Assert.Equal(rows.Select(r => r.CoinsCount).OrderByDescending(c => c), rows.Select(r => r.CoinsCount));
        var player = Assert.Single(rows, r => r.IsPlayer);
        // The row carries the shown amount, not the balance the rivals were drawn around; the
        // first case tells them apart with 0 and 1.
        Assert.Equal((4212, "Ann", "Japan", shown), (player.Place, player.Name, player.FlagName, player.CoinsCount));
        // One place a row, counted from the player's stored place.
        int at = rows.IndexOf(player);
        // With the player at index 10 the places run from 4202 to 4222. The index can be lower
        // down for a new player, since a "poorer" rival holding 1 coin still outranks a shown 0.
        Assert.Equal(Enumerable.Range(4212 - at, 21), rows.Select(r => r.Place));
        var rivals = rows.Where(r => !r.IsPlayer).ToList();
        // The comparison is strict, so a rival with exactly the player's balance belongs to the
        // poorer ten, which is why poorMax equals coins.
        var richer = rivals.Where(r => r.CoinsCount > coins).ToList();
        Assert.Equal(10, richer.Count);
        Assert.All(richer, r => Assert.InRange(r.CoinsCount, richMin, richMax));
        Assert.All(rivals.Except(richer), r => Assert.InRange(r.CoinsCount, poorMin, poorMax));
        Assert.All(rivals, r => Assert.Contains(r.Name, Names.names));
        // Rivals as rich as the player rank below it.
        if (coins == shown) Assert.Equal(Leaderboard.PlayerRow, at);
        else Assert.All(rows.Take(at), r => Assert.True(r.CoinsCount > shown));
    }

    [Fact]
    public void No_rival_goes_by_the_players_name_and_the_draws_stay_the_same()
    {
        FreshScreenStream(5);
        // "Zed" is not in the list, so this board is the control: it proves that seed 5 does draw
        // a "Bo", and that its absence from the other board is no accident.
        var other = LeaderboardRows.Build(4212, 300, 300, "Zed", "USA", Flags, Names);
        FreshScreenStream(5);
        // The same name in another case and with spaces around it is still the player's.
        var own = LeaderboardRows.Build(4212, 300, 300, " bo ", "USA", Flags, Names);

        Assert.DoesNotContain(own, r => !r.IsPlayer && r.Name == "Bo");
        Assert.Contains(other, r => r.Name == "Bo");
        // Only the names differ: the coins and flags come from the same draws.
        Assert.Equal(other.Select(r => (r.CoinsCount, r.FlagName)), own.Select(r => (r.CoinsCount, r.FlagName)));
    }

    [Fact]
    public void No_two_rows_of_a_board_share_a_name_while_the_list_has_names_enough()
    {
        FreshScreenStream(7);
        var many = new NamesDictionary();
        // Forty names less the player's own "Name3" leave 39 for twenty rivals, so no repeat is
        // forced.
        for (int i = 0; i < 40; i++) many.names.Add("Name" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var rows = LeaderboardRows.Build(4212, 300, 300, "Name3", "USA", Flags, many);
        Assert.Equal(rows.Count, rows.Select(r => r.Name).Distinct().Count());
    }

    /// <summary>The screens' stream starts again from <paramref name="seed"/> (it restarts only when the run's seed changes).</summary>
    private static void FreshScreenStream(int seed)
    {
        // The draw in between is thrown away; it makes the screens' stream take up seed + 1.
        // Without it, a second call with the same seed would not count as a change and the stream
        // would simply run on.
        Hordekeep.Engine.Random.BeginRun(seed + 1);
        ScreenRandom.Range(0, 2);
        Hordekeep.Engine.Random.BeginRun(seed);
    }

    [Fact]
    public void The_generated_rows_do_not_touch_the_battles_random_stream()
    {
        Hordekeep.Engine.Random.InitState(9);
        // The first number after seed 9 is the yardstick. A single draw by Build from this stream
        // would make the last line return a later number.
        uint expected = Hordekeep.Engine.Random.NextUInt();
        Hordekeep.Engine.Random.InitState(9);
        LeaderboardRows.Build(4212, 300, 300, "Ann", "USA", Flags, Names);
        Assert.Equal(expected, Hordekeep.Engine.Random.NextUInt());
    }

    [Fact]
    public void Each_showing_after_a_win_moves_the_player_up_three_places_and_its_row_flickers()
    {
        var board = LeaderboardView.Create(UIFactory.CreateCanvas().transform);
        Host.Run(2);
        for (int i = 0; i < 3; i++)
        {
            board.Activate();
            Host.Run(70);
            Assert.NotNull(board.playerData);
            Assert.True(board.playerData!.Flicking);
            board.Exit();
            Host.Run(20);
        }
        // Three showings of three places each: 4212 - 9 = 4203.
        Assert.Equal(4203, PlayerPrefs.GetInt(ProgressKeys.PlayerPlace));
        Assert.Equal(4203, board.playerData!.Place);
    }

    [Fact]
    public void The_coins_of_a_win_lift_the_player_past_rivals_and_every_row_shows_its_own_place()
    {
        // The score is stored before the view exists, so its first rows are built around 300; the
        // later 1000 then has rivals to overtake.
        PlayerPrefs.SetInt(Core.Data.Names.Score, 300);
        var board = LeaderboardView.Create(UIFactory.CreateCanvas().transform);
        Host.Run(2);
        Assert.Equal("4212", board.playerPlaceLabel!.text);
        // The won level brought 700 coins: more than most of the richer rivals, drawn from 301 to 1299.
        PlayerPrefs.SetInt(Core.Data.Names.Score, 1000);
        board.Activate();
        Host.Run(70);

        var rows = board.data;
        Assert.Equal(rows.Select(r => r.CoinsCount).OrderByDescending(c => c), rows.Select(r => r.CoinsCount));
        var player = board.playerData!;
        Assert.Equal((4209, 1000), (player.Place, player.CoinsCount));
        Assert.True(rows.IndexOf(player) < Leaderboard.PlayerRow, "the player passed no rival");
        // Passing rivals changes the index, while the place still moves by three only. The rows
        // are renumbered around it: at index 4 the top row would read 4205.
        Assert.Equal(Enumerable.Range(4209 - rows.IndexOf(player), rows.Count), rows.Select(r => r.Place));
        Assert.Equal("4209", board.playerPlaceLabel.text);
        // The cells on screen show their rows' places; the player's own shows the stored one.
        var cells = EngineObject.FindObjectsOfType<LeaderCell>().Where(c => c.gameObject.activeInHierarchy && c.GetData() is not null).ToList();
        Assert.Contains(cells, c => c.GetData()!.IsPlayer);
        Assert.All(cells, c => Assert.Equal(c.GetData()!.Place.ToString(System.Globalization.CultureInfo.InvariantCulture), c.characterPlace!.text));
        Assert.Equal(4209, PlayerPrefs.GetInt(ProgressKeys.PlayerPlace));
    }

    [Fact]
    public void A_hostile_name_is_drawn_as_plain_text_in_the_rows_and_the_summary()
    {
        PlayerPrefs.SetString(ProgressKeys.PlayerName, "<b>Boss</b>\u202E");
        var board = LeaderboardView.Create(UIFactory.CreateCanvas().transform);
        Host.Run(2);
        // The right-to-left override character at the end is dropped, while the angle brackets
        // stay and show literally because rich text is off.
        Assert.Equal("<b>Boss</b>", board.playerNameLabel!.text);
        Assert.False(board.playerNameLabel.richText);
        var cells = EngineObject.FindObjectsOfType<LeaderCell>();
        Assert.NotEmpty(cells);
        Assert.All(cells, c => Assert.False(c.leaderName!.richText));
    }
}
