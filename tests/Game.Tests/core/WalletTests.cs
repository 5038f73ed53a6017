/*
 * Pins down how the wallet changes the coin balance stored under Names.Score: gains, spending,
 * refusals, repairs, and purchases that join a payment to a grant. The balance lives only in
 * PlayerPrefs, so tests set it there and read it back. PendingChanges tells whether a save has
 * happened, and _heard collects the balances announced through Changed.
 */
using Core.Data;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.CoreTests;

public sealed class WalletTests : CoreTest
{
    private readonly Wallet _wallet = new();
    private readonly List<int> _heard = new();

    /// <summary>
    /// Changed passes the new balance, so the list holds balances, not amounts; setting the store
    /// directly adds nothing to it.
    /// </summary>
    public WalletTests() => _wallet.Changed += _heard.Add;

    [Fact]
    public void Gains_and_spending_change_the_stored_balance_save_it_and_are_heard()
    {
        PlayerPrefs.SetInt(Names.Score, 120);
        _wallet.Add(35);
        Assert.Equal(155, PlayerPrefs.GetInt(Names.Score));
        Assert.Equal(0, PlayerPrefs.Store.PendingChanges);

        Assert.True(_wallet.TrySpend(155));
        Assert.Equal(0, _wallet.Balance);
        Assert.Equal(0, PlayerPrefs.Store.PendingChanges);
        Assert.Equal(new[] { 155, 0 }, _heard);

        // Another part wrote the store directly: the wallet reads it, it does not cache.
        PlayerPrefs.SetInt(Names.Score, 7);
        Assert.Equal(7, _wallet.Balance);
    }

    [Fact]
    public void A_spend_or_purchase_past_the_balance_is_refused_and_changes_nothing()
    {
        PlayerPrefs.SetInt(Names.Score, 99);
        bool granted = false;

        Assert.False(_wallet.TrySpend(100));
        Assert.False(_wallet.TryPurchase(100, () => granted = true));
        Assert.False(_wallet.CanAfford(100));

        Assert.False(granted);
        Assert.Equal(99, _wallet.Balance);
        Assert.Empty(_heard);
    }

    [Fact]
    public void Negative_amounts_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _wallet.Add(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => _wallet.TrySpend(-5));
        // Asking about a negative price answers false, while adding or spending one throws.
        Assert.False(_wallet.CanAfford(-5));
        Assert.Equal(0, _wallet.Balance);
    }

    [Fact]
    public void A_purchase_and_its_grant_land_in_one_save_even_when_the_grant_saves_on_its_own()
    {
        PlayerPrefs.SetInt(Names.Score, 500);
        // Saving first empties the pending count, so the grant's own changes can be counted from
        // zero.
        PlayerPrefs.Save();
        int pendingInsideGrant = -1;

        bool bought = _wallet.TryPurchase(300, () =>
        {
            PlayerPrefs.SetString("Hat_Crown", "{\"progress\":0,\"isOpen\":true,\"canBeOpened\":false}");
            // The item's own operation saves; inside a purchase that waits for the purchase's one save.
            PlayerPrefs.Save();
            PlayerPrefs.SetString("Hat", "Hat_Crown");
            pendingInsideGrant = PlayerPrefs.Store.PendingChanges;
        });

        Assert.True(bought);
        // Hat_Crown and Hat make two: the inner Save wrote nothing, and the coins are not yet
        // deducted while the grant runs.
        Assert.Equal(2, pendingInsideGrant);
        Assert.Equal(0, PlayerPrefs.Store.PendingChanges);
        Assert.Equal(200, _wallet.Balance);
        Assert.Equal("Hat_Crown", PlayerPrefs.GetString("Hat"));
        Assert.Equal(new[] { 200 }, _heard);
    }

    [Fact]
    public void A_grant_that_fails_keeps_the_coins_and_saves_nothing()
    {
        PlayerPrefs.SetInt(Names.Score, 500);
        PlayerPrefs.Save();

        Assert.Throws<InvalidOperationException>(() => _wallet.TryPurchase(300, () =>
        {
            PlayerPrefs.SetString("Hat", "Hat_Crown");
            PlayerPrefs.Save();
            throw new InvalidOperationException("no such hat");
        }));

        Assert.Equal(500, _wallet.Balance);
        // Only the Hat value waits: the grant's Save was held back, and its change is not rolled
        // back, just left unsaved.
        Assert.Equal(1, PlayerPrefs.Store.PendingChanges);
        Assert.Empty(_heard);
        // Saves work normally again afterwards.
        PlayerPrefs.Save();
        Assert.Equal(0, PlayerPrefs.Store.PendingChanges);
    }

    /// <summary>
    /// Near the top, adding 100 to int.MaxValue - 5 stops at int.MaxValue rather than wrapping. A
    /// stored -40 counts as 0 first, so a gain of 10 gives 10, not -30.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 100, int.MaxValue, false)]
    [InlineData(-40, 10, 10, true)]
    public void The_balance_saturates_and_a_negative_one_is_repaired_on_read(int stored, int gain, int after, bool repaired)
    {
        var logged = new List<string>();
        void OnLog(LogLevel level, string text) => logged.Add(text);
        // The log event is static, so the handler is removed in finally to keep it from outliving
        // the test.
        Log.MessageLogged += OnLog;
        try
        {
            PlayerPrefs.SetInt(Names.Score, stored);
            _wallet.Add(gain);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }

        Assert.Equal(after, PlayerPrefs.GetInt(Names.Score));
        Assert.Equal(repaired, logged.Exists(l => l.Contains("\"Score\" holds -40") && l.Contains("repaired to 0")));
    }
}
