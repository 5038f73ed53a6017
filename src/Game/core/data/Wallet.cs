using Hordekeep.Engine;

namespace Core.Data;

/// <summary>
/// The player's coin balance, the progress key "Score". The store stays the one truth (nothing is cached), so
/// every wallet sees what another part wrote; the wallet adds the rules (no negative amounts, no spending past
/// the balance) and a change event that counters listen to. Each change is saved at once.
/// </summary>
public sealed class Wallet
{
    /// <summary>Raised with the new balance after every change made through this wallet.</summary>
    public event Action<int>? Changed;

    public int Balance => Progress.GetCount(Names.Score);

    public bool CanAfford(int price) => price >= 0 && Balance >= price;

    /// <summary>Banks <paramref name="amount"/> coins (0 or more) and saves.</summary>
    public void Add(int amount)
    {
        if (amount < 0) throw new ArgumentOutOfRangeException(nameof(amount), amount, "a gain cannot be negative");
        if (amount == 0) return;
        // A balance at the largest count stays there: wrapping would turn a fortune into a debt.
        Set(Progress.AddSaturating(Balance, amount));
        PlayerPrefs.Save();
        Changed?.Invoke(Balance);
    }

    /// <summary>Takes <paramref name="price"/> coins and saves; refuses, changing nothing, when the balance is short.</summary>
    public bool TrySpend(int price) => TryPurchase(price, null);

    /// <summary>
    /// Takes <paramref name="price"/> coins and runs <paramref name="grant"/> (which writes what was bought), all
    /// in one store save, so a crash cannot keep the coins without the item or the item without the coins.
    /// Refuses, changing nothing, when the balance is short. A grant that throws leaves the balance as it was.
    /// </summary>
    public bool TryPurchase(int price, Action? grant)
    {
        if (price < 0) throw new ArgumentOutOfRangeException(nameof(price), price, "a price cannot be negative");
        int balance = Balance;
        if (balance < price) return false;
        PlayerPrefs.Batch(() =>
        {
            grant?.Invoke();
            // Read again: the grant may itself have paid or banked coins.
            Set(Balance - price);
            PlayerPrefs.Save();
        });
        Changed?.Invoke(Balance);
        return true;
    }

    private static void Set(int balance) => PlayerPrefs.SetInt(Names.Score, balance);
}
