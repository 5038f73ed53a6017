using System.Globalization;
using Core.Data;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// A coin figure in its dark pill with the coin icon on the left. Bound to a <see cref="Wallet"/> it follows
/// the balance, counting up to a new value rather than jumping.
/// </summary>
public class CoinPill : MonoBehaviour
{
    public RectTransform rectTransform => (RectTransform)transform;

    public Text? amount;
    /// <summary>The coin on the pill's left, where flying coins land.</summary>
    public Image? icon;
    public int shown;

    private Wallet? _wallet;
    private Tweener? _count;

    /// <summary>Shows <paramref name="value"/> at once.</summary>
    public void SetAmount(int value)
    {
        _count?.Kill();
        _count = null;
        Show(value);
    }

    /// <summary>Counts from the figure shown to <paramref name="value"/> over <see cref="UITheme.CountUpTime"/>.</summary>
    public void CountTo(int value)
    {
        _count?.Kill();
        float from = shown;
        _count = Tweens.To(() => from, v => { from = v; Show((int)MathF.Round(v)); }, value, UITheme.CountUpTime)
            .SetEase(Ease.OutCubic)
            .SetTarget(this)
            .SetUpdate(true);
    }

    /// <summary>Follows <paramref name="wallet"/>'s balance from now on; the figure starts at the current balance.</summary>
    public void Bind(Wallet wallet)
    {
        Unbind();
        _wallet = wallet;
        wallet.Changed += OnBalance;
        SetAmount(wallet.Balance);
    }

    private void OnBalance(int balance) => CountTo(balance);

    private void Unbind()
    {
        if (_wallet is not null) _wallet.Changed -= OnBalance;
        _wallet = null;
    }

    private void Show(int value)
    {
        shown = value;
        if (amount is not null) amount.text = value.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        Unbind();
        this.KillTweens();
    }
}
