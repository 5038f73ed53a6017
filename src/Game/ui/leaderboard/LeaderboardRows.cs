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
    /// The rows, richest first, numbered from the player's <paramref name="place"/>. <paramref name="coins"/>
    /// is the balance the rivals are drawn around, <paramref name="shownCoins"/> the figure the player's own
    /// row shows and is ranked by. No rival goes by the player's <paramref name="name"/>.
    /// </summary>
    public static List<LeaderboardData> Build(int place, int coins, int shownCoins, string name, string country, FlagsObject flags, NamesDictionary names)
    {
        var rows = new List<LeaderboardData>(2 * BotsCountBySide + 1);
        var player = new LeaderboardData(place, country, name, shownCoins, true);
        rows.Add(player);
        // No two rows of one board go by the same name, the player's included (while the list has names enough).
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { name.Trim() };
        for (int i = 0; i < BotsCountBySide; i++)
        {
            // Above the player, never tied with it: c + 1 to c + 999.
            int top = SafeAdd(coins, CoinsSpread);
            int richer = top > coins ? ScreenRandom.Range(coins + 1, top + 1) : coins;
            rows.Add(new LeaderboardData(place - i - 1, ScreenRandom.FlagName(flags), RivalName(names, taken, name), richer, false));
        }
        for (int i = 0; i < BotsCountBySide; i++)
        {
            int poorer = Math.Max(0, ScreenRandom.Range(SafeAdd(coins, -CoinsSpread), coins + 1));
            rows.Add(new LeaderboardData(place + i + 1, ScreenRandom.FlagName(flags), RivalName(names, taken, name), poorer, false));
        }
        Rank(rows, player);
        return rows;
    }

    /// <summary>
    /// Orders <paramref name="rows"/> by coins, richest first (the player ahead of rivals with as many coins,
    /// rivals of equal coins as they stood), and numbers them so that the player's row keeps its own place and
    /// every row below it is one place further down.
    /// </summary>
    public static void Rank(List<LeaderboardData> rows, LeaderboardData player)
    {
        var order = new List<(LeaderboardData row, int at)>(rows.Count);
        for (int i = 0; i < rows.Count; i++) order.Add((rows[i], i));
        order.Sort((a, b) =>
        {
            int byCoins = b.row.CoinsCount.CompareTo(a.row.CoinsCount);
            if (byCoins != 0) return byCoins;
            if (a.row.IsPlayer != b.row.IsPlayer) return a.row.IsPlayer ? -1 : 1;
            return a.at.CompareTo(b.at);
        });
        for (int i = 0; i < order.Count; i++) rows[i] = order[i].row;
        int own = rows.IndexOf(player);
        if (own < 0) return;
        int first = player.Place - own;
        for (int i = 0; i < rows.Count; i++) rows[i].Place = first + i;
    }

    /// <summary>
    /// A name of the list drawn uniformly, with one draw as before; a name already on the board (the player's
    /// or a rival's) gives way to the next free one, and a list with none free left repeats the drawn one.
    /// </summary>
    private static string RivalName(NamesDictionary names, HashSet<string> taken, string playerName)
    {
        if (names.names.Count == 0) return "Rival";
        int drawn = ScreenRandom.Range(0, names.names.Count);
        var name = names.FreeFrom(drawn, candidate => !taken.Contains(candidate.Trim()))
            ?? names.FreeFrom(drawn, candidate => !SameName(candidate, playerName)) ?? "Rival";
        taken.Add(name.Trim());
        return name;
    }

    private static bool SameName(string a, string b) => string.Equals(a.Trim(), b.Trim(), StringComparison.OrdinalIgnoreCase);

    private static int SafeAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue - 1);
}
