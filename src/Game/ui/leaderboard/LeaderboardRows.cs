using Game.Level;

namespace Game.UI;

/// <summary>
/// The generated standings around the player: ten richer rivals above and ten poorer below, with
/// random names and flags and coins drawn around the player's own.
/// </summary>
public static class LeaderboardRows
{
    public const int BotsCountBySide = 10;
    public const int CoinsSpread = 999;

    /// <summary>
    /// The rows, richest first. <paramref name="coins"/> is the balance the rivals are drawn around,
    /// <paramref name="shownCoins"/> the figure the player's own row shows.
    /// </summary>
    public static List<LeaderboardData> Build(int place, int coins, int shownCoins, string name, string country, FlagsObject flags, NamesDictionary names)
    {
        var rows = new List<LeaderboardData>(2 * BotsCountBySide + 1);
        var player = new LeaderboardData(place, country, name, coins, true);
        rows.Add(player);
        for (int i = 0; i < BotsCountBySide; i++)
        {
            // Above the player, never tied with it: c + 1 to c + 999.
            int top = SafeAdd(coins, CoinsSpread);
            int richer = top > coins ? ScreenRandom.Range(coins + 1, top + 1) : coins;
            rows.Add(new LeaderboardData(place - i, ScreenRandom.FlagName(flags), ScreenRandom.Name(names), richer, false));
        }
        for (int i = 0; i < BotsCountBySide; i++)
        {
            int poorer = Math.Max(0, ScreenRandom.Range(SafeAdd(coins, -CoinsSpread), coins + 1));
            rows.Add(new LeaderboardData(place + i + 1, ScreenRandom.FlagName(flags), ScreenRandom.Name(names), poorer, false));
        }
        rows.Sort((a, b) => a.CompareTo(b));
        rows.Reverse();
        int at = rows.IndexOf(player);
        rows[at] = new LeaderboardData(place, country, name, shownCoins, true);
        return rows;
    }

    private static int SafeAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue - 1);
}
