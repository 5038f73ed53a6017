using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// The coins of a won level that are not banked yet: written with the win's other progress and paid
/// when the player claims, or at the next start when the app closed on the win screen. Banking adds
/// the coins and removes the claim in one save, so a crash neither loses nor doubles them.
/// </summary>
public static class PendingClaim
{
    public const string Key = "PendingWinCoins";

    public static bool IsPending => PlayerPrefs.HasKey(Key);

    public static int Amount => PlayerPrefs.GetInt(Key);

    // Set when this run recorded the claim that is pending: one settled then was left by a scene change
    // (a bonus level taken from the win screen's offer), not by the game closing.
    private static bool _recordedThisRun;

    /// <summary>Records <paramref name="coins"/> as owed; the caller's save (the win's) stores it.</summary>
    public static void Record(int coins)
    {
        PlayerPrefs.SetInt(Key, Math.Max(0, coins));
        _recordedThisRun = true;
    }

    /// <summary>Adds <paramref name="coins"/> to the balance and drops the claim, in one save.</summary>
    public static void Bank(int coins, Wallet? wallet = null)
    {
        wallet ??= new Wallet();
        int room = int.MaxValue - wallet.Balance;
        _recordedThisRun = false;
        PlayerPrefs.Batch(() =>
        {
            PlayerPrefs.DeleteKey(Key);
            wallet.Add(Math.Clamp(coins, 0, Math.Max(0, room)));
            PlayerPrefs.Save();
        });
    }

    /// <summary>
    /// Pays a claim left on the win screen, by a run that ended there or by a level started from there (a
    /// bonus level taken from its offer); returns the coins paid.
    /// </summary>
    public static int Settle()
    {
        if (!IsPending) return 0;
        int coins = Math.Max(0, Amount);
        bool leftThisRun = _recordedThisRun;
        Bank(coins);
        Log.Info(leftThisRun
            ? $"Paid {coins} coins of a win that was left without a claim for another level"
            : $"Paid {coins} coins of a win that was not claimed before the game closed");
        return coins;
    }
}
