using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Hordekeep.Balance;

/// <summary>
/// What the levels pay against what the game sells: per regular level the coins of a win and a loss with and
/// without the rewarded ads (the level's rewards from its file, the pick-ups measured), and for every price in
/// the game how many levels a player must win, in order, to afford it.
/// </summary>
public static class Economy
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>The ad claim's multiplier when no remote setting gives the level another.</summary>
    public const int AdMultiplier = Game.Level.LevelRewardPolicy.DefaultMultiplier;

    public sealed record LevelPay(
        string Level, int Runs, double WinRate, int WinScore, int LoseAdReward, double WinPickups, double LossPickups, double MeasuredCoins)
    {
        public double WinPlain => WinScore + WinPickups;
        public double WinAd => WinScore * AdMultiplier + WinPickups;
        public double LossAd => LoseAdReward + LossPickups;
        /// <summary>A loss with its ad pays less than a win with its ad.</summary>
        public bool LossBelowWin => LoseAdReward < WinScore * AdMultiplier;
        /// <summary>Coins until the level is won, replaying each loss: without ads a loss pays nothing.</summary>
        public double PerLevelPlain => WinPlain;
        public double PerLevelAds => WinRate <= 0 ? double.NaN : WinAd + (1 / WinRate - 1) * LossAd;
    }

    public sealed record Price(string What, int Coins);

    public static List<LevelPay> Pay(IReadOnlyList<RunResult> runs, BalanceOptions options)
    {
        var list = new List<LevelPay>();
        foreach (var level in options.RegularLevels)
        {
            var games = runs.Where(r => r.Level == level && r.Ended).ToList();
            if (games.Count == 0) continue;
            var (win, lose) = Rewards(options.ContentDir, level);
            var wins = games.Where(r => r.Won).ToList();
            var losses = games.Where(r => r.Lost).ToList();
            list.Add(new LevelPay(level, games.Count, wins.Count / (double)games.Count, win, lose,
                wins.Count == 0 ? 0 : wins.Average(r => r.LevelCoins), losses.Count == 0 ? 0 : losses.Average(r => r.LevelCoins),
                games.Average(r => r.CoinsEarned)));
        }
        return list;
    }

    /// <summary>winScore and loseADReward of a level file (the defaults of the level flow when absent).</summary>
    public static (int win, int loseAd) Rewards(string contentDir, string level)
    {
        var file = Path.Combine(contentDir, "scenes", level + ".json");
        var settings = JsonNode.Parse(File.ReadAllText(file))?["settings"];
        return (settings?["winScore"]?.GetValue<int>() ?? 100, settings?["loseADReward"]?.GetValue<int>() ?? 500);
    }

    /// <summary>The level file marks the timed coin race.</summary>
    public static bool IsMoneyLevel(string contentDir, string level)
    {
        var file = Path.Combine(contentDir, "scenes", level + ".json");
        return File.Exists(file) && JsonNode.Parse(File.ReadAllText(file))?["settings"]?["isMoneyBonusLevel"]?.GetValue<bool>() == true;
    }

    /// <summary>Every price of the game: castle upgrades, the two menu bonuses, a shop skin, the island's castles and characters.</summary>
    public static List<Price> Prices(string contentDir)
    {
        var prices = new List<Price>();
        var castle = new Game.CastleMenu.CastleManager();
        int total = 0;
        for (int level = 1; level < Game.CastleMenu.CastleManager.maxUpgradeLevel; level++)
        {
            total += castle.CostAt(level);
            prices.Add(new Price($"castle level {level + 1} (from level {level}; {total} in all)", castle.CostAt(level)));
        }
        var menu = new Game.UI.Menu.MenuManager();
        for (int step = 0; step < 3; step++)
        {
            prices.Add(new Price($"start followers bonus, step {step + 1}", menu.slavesBonusCost + step * menu.slavesBonusCostByLevel));
            prices.Add(new Price($"win coins bonus, step {step + 1}", menu.coinsBonusCost + step * menu.coinsBonusCostByLevel));
        }
        prices.Add(new Price("a skin in the shop", new Game.UI.Shop.SkinPanelManager().skinsOpenCost));
        var island = Game.Island.IslandReader.Load(Game.Island.IslandReader.PathIn(contentDir));
        prices.Add(new Price("the island's first character", island.firstBotCost));
        prices.Add(new Price("an island character", island.botCost));
        foreach (var scene in island.scenes)
            foreach (var c in scene.castles.Where(c => c.cost > 0 && c.purchase == Game.Island.MoneyCastle.PurchaseType.Default))
                prices.Add(new Price($"{scene.scene} castle {c.name}", c.cost));
        return prices;
    }

    /// <summary>The order a player wins levels in: the list, then round the levels of the replay range for ever.</summary>
    public static IEnumerable<string> Road(BalanceOptions options)
    {
        foreach (var l in options.RegularLevels) yield return l;
        var (from, to) = ReplayRange(options.ContentDir, options.RegularLevels.Count);
        while (true)
            for (int i = from; i <= to; i++) yield return options.RegularLevels[i];
    }

    private static (int from, int to) ReplayRange(string contentDir, int count)
    {
        var range = JsonNode.Parse(File.ReadAllText(Path.Combine(contentDir, "data", "levels.json")))?["levelsRange"];
        int from = Math.Clamp(range?["x"]?.GetValue<int>() ?? 0, 0, count - 1);
        int to = Math.Clamp(range?["y"]?.GetValue<int>() ?? count - 1, from, count - 1);
        return (from, to);
    }

    /// <summary>Levels won until the coins reach <paramref name="price"/>, or null past <paramref name="limit"/>.</summary>
    public static int? LevelsUntil(int price, IEnumerable<string> road, Func<string, double> perLevel, int limit = 200)
    {
        double coins = 0;
        int n = 0;
        foreach (var level in road)
        {
            if (n >= limit) return null;
            var pay = perLevel(level);
            if (double.IsNaN(pay)) return null;
            coins += pay;
            n++;
            if (coins >= price) return n;
        }
        return null;
    }

    public static string Table(IReadOnlyList<RunResult> runs, BalanceOptions options)
    {
        var pay = Pay(runs, options);
        var byLevel = pay.ToDictionary(p => p.Level);
        var sb = new StringBuilder();
        sb.AppendLine("coins per regular level (win reward and lose-panel ad reward from the level files, pick-ups measured; ad claim x" + AdMultiplier.ToString(C) + ")");
        sb.AppendLine(string.Create(C, $"{"level",-16} {"win%",5} {"win",6} {"win+ad",7} {"loss",5} {"loss+ad",8} {"loss<win",8} {"to win",7} {"+ads",7} {"measured",9}"));
        foreach (var p in pay)
            sb.AppendLine(string.Create(C, $"{p.Level,-16} {p.WinRate * 100,5:0} {p.WinPlain,6:0} {p.WinAd,7:0} {0,5} {p.LossAd,8:0} {(p.LossBelowWin ? "yes" : "NO"),8} {p.PerLevelPlain,7:0} {Coins(p.PerLevelAds),7} {p.MeasuredCoins,9:0}"));
        sb.AppendLine("\"to win\" is what a level pays by the time it is won, each loss replayed; \"measured\" is the mean balance gained per game as played.");
        if (pay.Count == options.RegularLevels.Count)
        {
            sb.AppendLine();
            sb.AppendLine(string.Create(C, $"{"price",-48} {"coins",6} {"levels",7} {"+ads",6}"));
            foreach (var price in Prices(options.ContentDir))
            {
                var plain = LevelsUntil(price.Coins, Road(options), l => byLevel[l].PerLevelPlain);
                var ads = LevelsUntil(price.Coins, Road(options), l => byLevel[l].PerLevelAds);
                sb.AppendLine(string.Create(C, $"{price.What,-48} {price.Coins,6} {Show(plain),7} {Show(ads),6}"));
            }
            sb.AppendLine("levels: regular levels won, in the player's order, until the coins of those wins alone reach the price.");
        }
        else sb.AppendLine("(levels until each purchase need every regular level played)");
        return sb.ToString();
    }

    private static string Show(int? n) => n?.ToString(C) ?? "-";

    // A level never won pays nothing by the time it is won: there is no such time.
    private static string Coins(double v) => double.IsNaN(v) ? "-" : v.ToString("0", C);
}
