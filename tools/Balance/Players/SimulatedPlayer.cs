using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Hordekeep.Balance.Players;

/// <summary>One simulated install: its data folder, device id, whether it takes rewarded ads, and the seed of each session.</summary>
public sealed record SimulatedPlayer(int Number, string DataDir, string DeviceId, bool TakesAds, int Seed)
{
    /// <summary>
    /// The players of a run. Who takes ads is drawn from the run's seed; each player's device id and game seeds
    /// follow from the seed and its number, so a run played again is the same crowd.
    /// </summary>
    public static List<SimulatedPlayer> Crowd(PlayersOptions options, string root)
    {
        var draw = new Random(options.Seed);
        var players = new List<SimulatedPlayer>();
        for (var n = 1; n <= options.Players; n++)
        {
            var id = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes($"simulated player {options.Seed}:{n}")))[..32].ToLowerInvariant();
            var dir = Path.Combine(root, "player-" + n.ToString("D4", CultureInfo.InvariantCulture));
            players.Add(new SimulatedPlayer(n, dir, id, draw.NextDouble() < options.AdTakers, unchecked((options.Seed * 100_003) + (n * 1_009))));
        }

        return players;
    }

    /// <summary>The seed of one app start: its own for each session, so the game's draws differ from start to start.</summary>
    public int SessionSeed(int session) => unchecked(Seed + (session * 7_919)) & int.MaxValue;
}
