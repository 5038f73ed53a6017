/*
 * Checks the generated rival rows and the board that displays them. The first tests call
 * LeaderboardRows.Build directly with the small shared flag and name lists, and the later ones
 * create the view on a canvas and let the host run its animations. The player's place is kept in
 * PlayerPrefs, so it carries over from one showing to the next.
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
    private static readonly NamesDictionary Names = new() { names = { "Ava", "Bo", "Cy" } };

    /// <summary>
    /// Richer rivals lie 1 to 999 coins above the balance and poorer ones 0 to 999 below: 5000
    /// gives 5001 to 5999 and 4001 to 5000. A balance of 1 would reach down to -998, hence the
    /// floor of 0.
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
        Assert.Equal((4212, "Ann", "Japan", shown), (player.Place, player.Name, player.FlagName, player.CoinsCount));
        var rivals = rows.Where(r => !r.IsPlayer).ToList();
        // The nearest richer rival shares the player's place: richer rows hold 4203 to 4212 and
        // poorer ones 4213 to 4222, so the comparison has to include 4212.
        var richer = rivals.Where(r => r.Place <= 4212).ToList();
        var poorer = rivals.Where(r => r.Place > 4212).ToList();
        Assert.Equal(Enumerable.Range(4203, 10), richer.Select(r => r.Place).Order());
        Assert.Equal(Enumerable.Range(4213, 10), poorer.Select(r => r.Place).Order());
        Assert.All(richer, r => Assert.InRange(r.CoinsCount, richMin, richMax));
        Assert.All(poorer, r => Assert.InRange(r.CoinsCount, poorMin, poorMax));
        Assert.All(rivals, r => Assert.Contains(r.Name, Names.names));
        // Skipped for the new player: with 0 shown and poorer rivals at 0 or 1, sorting and ties
        // leave no fixed row for the player.
        if (coins > 1) Assert.Equal(Leaderboard.PlayerRow, rows.IndexOf(player));
    }

    [Fact]
    public void The_generated_rows_do_not_touch_the_battles_random_stream()
    {
        Hordekeep.Engine.Random.InitState(9);
        uint expected = Hordekeep.Engine.Random.NextUInt();
        // Same seed again, so the next draw equals the expected one only if Build took nothing
        // from this stream in between.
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
        // Three showings of three places each: 4212 - 9 = 4203. The stored place and the row on
        // the board must agree.
        Assert.Equal(4203, PlayerPrefs.GetInt(ProgressKeys.PlayerPlace));
        Assert.Equal(4203, board.playerData!.Place);
    }

    [Fact]
    public void A_hostile_name_is_drawn_as_plain_text_in_the_rows_and_the_summary()
    {
        // The trailing direction-override character is dropped from the label, while the tags stay
        // and are drawn literally because rich text is off.
        PlayerPrefs.SetString(ProgressKeys.PlayerName, "<b>Boss</b>\u202E");
        var board = LeaderboardView.Create(UIFactory.CreateCanvas().transform);
        Host.Run(2);
        Assert.Equal("<b>Boss</b>", board.playerNameLabel!.text);
        Assert.False(board.playerNameLabel.richText);
        var cells = EngineObject.FindObjectsOfType<LeaderCell>();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(cells);
        Assert.All(cells, c => Assert.False(c.leaderName!.richText));
    }
}
