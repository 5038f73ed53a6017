/*
 * Runs the castle upgrade screen from saved progress: the level, tutorial flag and coin score are
 * read from PlayerPrefs at each use rather than cached. Start picks the saved castle, draws it and
 * connects the buttons, so the castles and widgets must be assigned before it runs. Both upgrade
 * buttons end in Upgrade, which stores the new level, redraws the castle through ShowCastle and
 * raises Upgraded. Update calls Refresh every frame, which brings prices, button states, positions
 * and the preview in line with the saved values.
 */
using System.Globalization;
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Game.UI;
using Game.UI.Menu;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.CastleMenu;

/// <summary>
/// The castle upgrade screen: the player's castle at its upgrade level (0 to 10), the next upgrade's
/// effect, and the upgrade for coins or for a rewarded video. During the castle tutorial the first
/// upgrade is free.
/// </summary>
public class CastleManager : MonoBehaviour
{
    /// <summary>
    /// Preview has one row for each level below this one, so raising the limit needs more rows
    /// there as well.
    /// </summary>
    public const int maxUpgradeLevel = 10;

    /// <summary>The preview of the next upgrade, by current level: stat, from, to.</summary>
    public static readonly (CastleUpgradeDisplayEnum stat, int from, int to)[] Preview =
    [
        (CastleUpgradeDisplayEnum.Attack, 0, 3),
        (CastleUpgradeDisplayEnum.Hp, 80, 85),
        (CastleUpgradeDisplayEnum.Defence, 0, 10),
        (CastleUpgradeDisplayEnum.Attack, 3, 6),
        (CastleUpgradeDisplayEnum.Hp, 85, 90),
        (CastleUpgradeDisplayEnum.Defence, 10, 15),
        (CastleUpgradeDisplayEnum.Attack, 6, 10),
        (CastleUpgradeDisplayEnum.Hp, 90, 95),
        (CastleUpgradeDisplayEnum.Defence, 15, 20),
        (CastleUpgradeDisplayEnum.TopUpgrade, 0, 0),
    ];

    public Button? _adUpgradeButton;
    public Button? _coinsUpgradeButton;
    public Button? _backButton;
    public Text? _upgradeCostText;
    public Text? currentLevel;
    public LevelManager? _levelManager;
    public List<CastleDisplay> _castles = new();
    public CastleUpgradeDisplay? _upgradeDisplay;
    public Text? _coinsCount;
    public ParticleSystem? _upgradeVfx;
    public Sprite? _coinsButtonFreeSprite;
    public Sprite? _coinsButtonNotFreeSprite;
    public Image? _coinsButtonImage;
    public Vector2 _defaultCoinsButtonTransform;
    /// <summary>
    /// The spot for a button that stands alone: the free coin button in the tutorial, or the video
    /// button when only the video is offered.
    /// </summary>
    public Vector2 _tutorialCoinsButtonTransform;
    public Vector2 _defaultAdButtonTransform;
    public List<GameObject> tutorialHints = new();
    public Display? castleHpDisplay;
    /// <summary>Shown in place of the offer once the castle is at the top level.</summary>
    public GameObject? topLevelNotice;
    public int _defaultUpgradeCost = 1000;
    public int _secondUpgradeCost = 500;
    public int _upgradeCost;
    /// <summary>
    /// Start overwrites this only when the remote settings hold a value; otherwise the value set
    /// here stays.
    /// </summary>
    public bool adUpgradeOnly;
    public int _castleIndex;
    /// <summary>The scene's coin balance.</summary>
    public Wallet wallet = new();

    /// <summary>How long after an upgrade further presses are ignored: the celebration plays meanwhile.</summary>
    public const float UpgradeCooldown = 0.5f;

    private bool _started;
    /// <summary>
    /// Negative infinity lets the very first press through, whatever the clock reads.
    /// </summary>
    private float _busyUntil = float.NegativeInfinity;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1707", Justification = "Name the design gives.")]
    public int _currentCastleIndex
    {
        get => _castleIndex;
        // The inner Max keeps the upper bound at 0 for an empty list, where Clamp would otherwise
        // get -1 and throw. Shown still has to test for the empty list itself.
        set => _castleIndex = Math.Clamp(value, 0, Math.Max(0, _castles.Count - 1));
    }

    public static int Level => PlayerPrefs.GetInt(ProgressKeys.CastleUpgradeLevel);

    public static bool InTutorial => PlayerPrefs.GetInt(ProgressKeys.IsTutorial) == 1;

    /// <summary>Raised after every upgrade with the new level.</summary>
    public event Action<int>? Upgraded;

    protected override void Start()
    {
        _levelManager ??= FindObjectOfType<LevelManager>();
        if (TunerManager.Instance is { } tuner && tuner.GetBoolValue("castles_upgrade_for_reward_only", out var only)) adUpgradeOnly = only;
        _currentCastleIndex = 0;
        if (Database.Instance is not null)
        {
            var chosen = PlayerPrefs.GetString(ProgressKeys.Castle);
            // FindIndex gives -1 when no castle bears the saved name, and the first castle then
            // stays chosen.
            int found = _castles.FindIndex(c => c.GetCastle()?.name == chosen);
            if (found >= 0) _currentCastleIndex = found;
        }
        ShowCastle();
        _adUpgradeButton?.onClick.AddListener(UpgradeForAd);
        _coinsUpgradeButton?.onClick.AddListener(UpgradeForCoins);
        _backButton?.onClick.AddListener(() => _levelManager?.LoadMenu());
        _started = true;
        UIScreens.Report(nameof(CastleMenuScene));
        Refresh();
    }

    public CastleDisplay? Shown => _castles.Count == 0 ? null : _castles[_currentCastleIndex];

    /// <summary>
    /// Hides every castle before showing the chosen one, so two never stand together. Called at the
    /// start and again after each upgrade, since the look, the stats and the height of the hit
    /// point label depend on the level.
    /// </summary>
    private void ShowCastle()
    {
        foreach (var c in _castles) c.gameObject.SetActive(false);
        if (Shown is not { } display) return;
        display.gameObject.SetActive(true);
        display.SetUpgradeStatus(Level);
        if (display.GetCurrentCastleStats() is { } stats)
        {
            Database.Instance?.SetCastleStats(stats);
            if (castleHpDisplay is not null)
            {
                castleHpDisplay.Value = (stats.OccupiedCastleHP + stats.AdditionalCastleHP).ToString(CultureInfo.InvariantCulture);
                // The label floats 1.5 above the model, so a castle whose top is at 4 gets its
                // label at 5.5. This must follow SetUpgradeStatus, which is given the level to
                // display.
                castleHpDisplay.transform.position = new Vector3(0f, HighestPoint(display) + 1.5f, 0f);
            }
        }
    }

    /// <summary>
    /// World height of the topmost corner among the bounding boxes of the castle's mesh parts. It
    /// starts from 0, so a castle without meshes gives 0 and the result is never below the ground
    /// plane.
    /// </summary>
    private static float HighestPoint(CastleDisplay display)
    {
        float top = 0f;
        foreach (var r in display.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is null) continue;
            var m = r.transform.localToWorldMatrix;
            foreach (var part in r.mesh.parts)
            {
                var (lo, hi) = ModelTemplate.PrimitiveBounds(part.type);
                for (int i = 0; i < 8; i++)
                {
                    // The three low bits of i choose low or high on each axis, which visits all
                    // eight corners: i = 5 (binary 101) takes high X, low Y, high Z.
                    var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
                    // The part's own matrix applies first, then the object's; the reverse order
                    // would give wrong heights for turned or scaled objects.
                    top = MathF.Max(top, Vector3.Transform(Vector3.Transform(corner, part.local), m).Y);
                }
            }
        }
        return top;
    }

    /// <summary>
    /// Unscaled time keeps the cooldown running even when the game's time scale is 0.
    /// </summary>
    private bool Busy => Time.unscaledTime < _busyUntil;

    public void UpgradeForAd()
    {
        if (Level >= maxUpgradeLevel || Busy) return;
        HubServices.ShowRewardAd(Places.CastleUpgradeMenu, () =>
        {
            // The level can have changed while the video ran, so Upgrade tests it again, and
            // nothing is reported if it refuses.
            if (!Upgrade()) return;
            HubServices.Send("castle_reward_upgraded", ("level_number", Level));
        });
    }

    /// <summary>The coin upgrade; during the tutorial it is free. The coins and the level are saved together.</summary>
    public void UpgradeForCoins()
    {
        if (Level >= maxUpgradeLevel || Busy) return;
        if (InTutorial)
        {
            // The batch groups both tutorial flags with the level that Upgrade writes. The Busy
            // test above also covers this branch, so a quick second press cannot buy a paid
            // upgrade right after the free one.
            PlayerPrefs.Batch(() =>
            {
                PlayerPrefs.SetInt(ProgressKeys.IsTutorial, 0);
                PlayerPrefs.SetInt(ProgressKeys.IsTutorialComplete, 1);
                Upgrade();
            });
            return;
        }
        bool upgraded = false;
        // The price is worked out before the callback raises the level: going from level 1 to 2
        // costs 500, not the 1000 of level 2. The flag carries Upgrade's own result out of the
        // callback.
        if (!wallet.TryPurchase(CostAt(Level), () => upgraded = Upgrade())) return;
        if (upgraded) HubServices.Send("castle_coins_upgraded", ("level_number", Level));
    }

    public int CostAt(int level) => level == 1 ? _secondUpgradeCost : _defaultUpgradeCost;

    /// <summary>
    /// The one place where the level rises, by one step: level 9 becomes 10, and 10 is refused with
    /// false and no side effects.
    /// </summary>
    private bool Upgrade()
    {
        int level = Level;
        if (level > maxUpgradeLevel - 1) return false;
        _busyUntil = Time.unscaledTime + UpgradeCooldown;
        _upgradeVfx?.Play();
        PlayerPrefs.SetInt(ProgressKeys.CastleUpgradeLevel, level + 1);
        PlayerPrefs.Save();
        // Must come after the level is stored, because ShowCastle reads Level again.
        ShowCastle();
        Upgraded?.Invoke(level + 1);
        return true;
    }

    protected override void Update()
    {
        if (_started) Refresh();
    }

    private void Refresh()
    {
        int level = Level;
        bool tutorial = InTutorial;
        int score = PlayerPrefs.GetInt(ProgressKeys.Score);
        _upgradeCost = CostAt(level);
        if (_upgradeCostText is not null) _upgradeCostText.text = _upgradeCost.ToString(CultureInfo.InvariantCulture);

        bool below = level < maxUpgradeLevel;
        // Only the video sells the upgrade when the remote settings say so and at the last step.
        bool adOnly = !tutorial && (adUpgradeOnly || level == maxUpgradeLevel - 1);
        SetInteractable(_adUpgradeButton, below);
        // Outside the tutorial the score must reach the price: at level 1, 500 coins enable the
        // button and 499 do not.
        SetInteractable(_coinsUpgradeButton, below && (score >= _upgradeCost || tutorial));

        foreach (var hint in tutorialHints) SetShown(hint, tutorial);
        if (_coinsButtonImage is not null)
        {
            var sprite = tutorial ? _coinsButtonFreeSprite : _coinsButtonNotFreeSprite;
            if (sprite is not null) _coinsButtonImage.sprite = sprite;
        }
        SetShown(_upgradeCostText?.gameObject, !tutorial);
        SetShown(_adUpgradeButton?.gameObject, below && !tutorial);
        SetShown(_coinsUpgradeButton?.gameObject, below && !adOnly);
        Place(_coinsUpgradeButton, tutorial ? _tutorialCoinsButtonTransform : _defaultCoinsButtonTransform);
        // When the video is the only offer the coin button is hidden, so the video button takes
        // the middle spot.
        Place(_adUpgradeButton, adOnly ? _tutorialCoinsButtonTransform : _defaultAdButtonTransform);

        if (_coinsCount is not null) _coinsCount.text = score.ToString(CultureInfo.InvariantCulture);
        if (currentLevel is not null) currentLevel.text = "Level " + level.ToString(CultureInfo.InvariantCulture);

        SetShown(topLevelNotice, !below);
        if (_upgradeDisplay is not null)
        {
            SetShown(_upgradeDisplay.gameObject, below);
            if (below)
            {
                // Level 4, for example, picks the row Hp 85 to 90. The clamp matters just for a
                // negative stored level, as the top level is excluded above.
                var (stat, from, to) = Preview[Math.Clamp(level, 0, Preview.Length - 1)];
                _upgradeDisplay.SetDisplayValue(from, to, stat);
            }
        }
    }

    private static void Place(Button? b, Vector2 position)
    {
        // Refresh comes here every frame, so the position is written only when it differs. A null
        // button fails the pattern and is skipped.
        if (b?.transform is RectTransform rt && rt.anchoredPosition != position) rt.anchoredPosition = position;
    }

    private static void SetInteractable(Selectable? s, bool value)
    {
        if (s is not null) s.interactable = value;
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go is not null && go.activeSelf != shown) go.SetActive(shown);
    }
}
