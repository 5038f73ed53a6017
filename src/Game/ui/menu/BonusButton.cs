using System.Globalization;
using System.Numerics;
using Core.Patterns;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI.Menu;

/// <summary>
/// One of the menu's two permanent upgrades: its level ("3 LV"), the bonus now and after the next level,
/// and the price, an ad picture or a free picture. A press bounces the button; presses that arrive while it
/// bounces are ignored, so a double tap buys once.
/// </summary>
public class BonusButton : MonoBehaviour
{
    public const float BounceTime = 0.2f;

    public Button? _button;
    public Text? _level;
    public Text? _cost;
    public Image? _image;
    public Sprite? _adSprite;
    public Sprite? _coinsSprite;
    public Sprite? _freeSprite;
    public Text? prevValue;
    public Text? nextValue;
    public Vector3 _startScale = Vector3.One;
    public Vector3 _endScale = Vector3.One;
    public string _id = "";
    public int _bonusByLevel;
    /// <summary>Says "Watch" on the video look and "Free" on the free look, where the price would be.</summary>
    public Text? lookLabel;
    /// <summary>The pill behind the price, coloured by the look.</summary>
    public Image? pricePill;

    private bool _wired;
    private float _busyUntil = float.NegativeInfinity;

    /// <summary>Raised once per accepted press, after the bounce has started.</summary>
    public event Action? Pressed;

    /// <summary>The click event of its button.</summary>
    public UIEvent? onClick => _button?.onClick;

    /// <summary>How the button looks now: the ad look, the free look or the price.</summary>
    public BonusButtonLook Look { get; private set; }

    public void Initialize(string id)
    {
        _startScale = transform.localScale;
        _endScale = _startScale / 1.1f;
        _id = id;
        if (_wired || _button is null) return;
        _wired = true;
        _button.onClick.AddListener(OnButtonClick);
    }

    private void OnButtonClick()
    {
        if (Time.unscaledTime < _busyUntil) return;
        _busyUntil = Time.unscaledTime + 2 * BounceTime;
        Bounce();
        Pressed?.Invoke();
    }

    private void Bounce()
    {
        transform.KillTweens();
        transform.localScale = _startScale;
        Tweens.Sequence()
            .Append(transform.TweenScale(_endScale, BounceTime).SetUpdate(true))
            .Append(transform.TweenScale(_startScale, BounceTime).SetUpdate(true))
            .SetTarget(transform)
            .SetUpdate(true);
    }

    public int GetLevel() => PlayerPrefs.GetInt(_id, 0);

    /// <summary>Stores the next level and saves: the save that commits the whole purchase.</summary>
    public void IncLevel()
    {
        int level = GetLevel() + 1;
        PlayerPrefs.SetInt(_id, level);
        PlayerPrefs.Save();
        if (_level is not null) _level.text = Number(level);
        RefreshValues(level);
    }

    /// <summary>The tag's text: the level and "LV" a space apart, so a "0" never reads as a letter of the label.</summary>
    public static string LevelText(int level) => Number(level) + " LV";

    public void SetCost(int value)
    {
        if (_cost is not null) _cost.text = Number(value);
    }

    public void SetBonusByLevel(int value) => _bonusByLevel = value;

    public void Reload(bool isAdReward, bool isFree)
    {
        int level = GetLevel();
        if (_level is not null) _level.text = LevelText(level);
        RefreshValues(level);
        Look = isFree ? BonusButtonLook.Free : isAdReward ? BonusButtonLook.Ad : BonusButtonLook.Coins;
        SetShown(_cost, Look == BonusButtonLook.Coins);
        if (lookLabel is not null)
        {
            lookLabel.text = Look switch { BonusButtonLook.Ad => "Watch", BonusButtonLook.Free => "Free", _ => "" };
            lookLabel.color = Look == BonusButtonLook.Coins ? UITheme.PrimaryText : Color.white;
        }
        if (pricePill is not null)
            pricePill.color = Look switch { BonusButtonLook.Ad => UITheme.Rare, BonusButtonLook.Free => UITheme.Success, _ => UITheme.Primary };
        if (_image is not null)
        {
            var sprite = Look switch { BonusButtonLook.Free => _freeSprite, BonusButtonLook.Ad => _adSprite, _ => _coinsSprite };
            if (sprite is not null) _image.sprite = sprite;
        }
    }

    private void RefreshValues(int level)
    {
        if (prevValue is not null)
        {
            prevValue.text = Number(level * _bonusByLevel);
            SetShown(prevValue, true);
        }
        if (nextValue is not null)
        {
            nextValue.text = Number((level + 1) * _bonusByLevel);
            SetShown(nextValue, true);
        }
    }

    private static void SetShown(Component? c, bool shown)
    {
        if (c is not null && c.gameObject.activeSelf != shown) c.gameObject.SetActive(shown);
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
