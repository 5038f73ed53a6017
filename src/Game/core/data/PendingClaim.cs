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

    /// <summary>Records <paramref name="coins"/> as owed; the caller's save (the win's) stores it.</summary>
    public static void Record(int coins) => PlayerPrefs.SetInt(Key, Math.Max(0, coins));

    /// <summary>Adds <paramref name="coins"/> to the balance and drops the claim, in one save.</summary>
    public static void Bank(int coins, Wallet? wallet = null)
    {
        wallet ??= new Wallet();
        int room = int.MaxValue - wallet.Balance;
        PlayerPrefs.Batch(() =>
        {
            PlayerPrefs.DeleteKey(Key);
            wallet.Add(Math.Clamp(coins, 0, Math.Max(0, room)));
            PlayerPrefs.Save();
        });
    }

    /// <summary>Pays a claim left by a run that ended on the win screen; returns the coins paid.</summary>
    public static int Settle()
    {
        if (!IsPending) return 0;
        int coins = Math.Max(0, Amount);
        Bank(coins);
        Log.Info($"Paid {coins} coins of a win that was not claimed before the game closed");
        return coins;
    }
}
