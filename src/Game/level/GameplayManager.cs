/*
 * Drives a level scene through its phases. Start launches a coroutine that initializes the level,
 * waits for a press that counts or for RequestStart, then asks GameManager for the InGame state.
 * GameManager answers through events: GameStart, Win and Lose here are its subscribers, so a
 * result goes from Update or the money countdown to ChangeState and comes back as a call. Update
 * polls for the result until isAlreadyLoseOrWin is set, and also refreshes the targets and the
 * castle bar. The character lists filled in BaseInitialize are shared by nearly all of this, so
 * that method has to run before the start event.
 */
using Core.Patterns;
using System.Collections;
using System.Numerics;
using Core.Data;
using Core.Handlers;
using Core.Managers;
using Game.Battle;
using Game.Services;
using Hordekeep.Engine;
using Random = Hordekeep.Engine.Random;

namespace Game.Level;

/// <summary>
/// Runs one level scene from load to result: reads the remote tuning, finds the leaders, waits for
/// the first tap, starts the level, decides every frame whether it is lost or won, feeds the castle
/// occupation bar and the target markers, and hands out the side rewards of a win.
/// </summary>
public class GameplayManager : MonoBehaviour, ILevelContext
{
    public const string BonusLevelId = "bonus_level";
    public const string TutorialLevelId = "tutorial";

    private static readonly SingleInstance<GameplayManager> One = new(SecondInstance.DestroyItself, keepAcrossLoads: false);

    public static GameplayManager? Instance => One.Current;

    public List<Character> bots = new();
    /// <summary>
    /// Holds the player and the bots in the order found; the index here is also the slot number
    /// given to the occupation slider.
    /// </summary>
    public List<Character> characters = new();
    public Character? player;
    /// <summary>
    /// Set in BaseInitialize for a boss whose IsMainBoss is true. That boss is in bots as well, so
    /// it counts among the rivals too.
    /// </summary>
    public Character? _boss;
    public CastleStats? _levelDefaultCastle;
    public SkinObject? castleObject;
    public ModelTemplate? levelHat;
    public int winScore = 100;
    public int loseADReward = 500;
    public bool _isBonusLevel;
    public bool isMoneyBonusLevel;
    public int moneyBonusGameTime = 30;
    /// <summary>
    /// The amount added to one skin's progress per win; the same number goes to the screen.
    /// </summary>
    public int _skinProgress = 25;
    public int giftCost = 300;
    public AudioClip? loseSound;
    public AudioClip? winSound;
    public bool startCastleTutorial;
    public bool showMiniGameTutorial;
    public bool showBonusLevel;
    /// <summary>
    /// Filled only when isMoneyBonusLevel is set; in other levels BaseInitialize leaves it empty,
    /// so GetCoinsCount answers 0 there.
    /// </summary>
    public List<CharacterData> charactersData = new();
    /// <summary>
    /// Level number, where 0 means the tutorial. BaseInitialize does not set it for a bonus level.
    /// </summary>
    public int _currentLevel;
    /// <summary>
    /// Ends the result checks in Update. A loss sets it there, a win sets it in Win.
    /// </summary>
    public bool isAlreadyLoseOrWin;
    /// <summary>
    /// Overwritten for each character in Update, so after the loop it holds the share of the last
    /// one in characters.
    /// </summary>
    public float progressValue;
    public bool giftCollected;
    public int moneyBonusGameTimer;
    /// <summary>
    /// Counts CoinCollected calls for analytics; the per-character coins of the money level are
    /// kept apart, in charactersData.
    /// </summary>
    public int coinsCount;
    public TunerEntitiesSpeedSettingsArrayModel? speedSettingsModel;
    public TunerRewardSettingsArrayModel? levelRewardModel;
    public bool isInitialized;

    public CastleOccupationSlider? castleOccupationSlider;
    /// <summary>The edge pointers to the nearest castle to take and the nearest chest.</summary>
    public NearPointDisplay? nearPointDisplay;
    public NearChestDisplay? nearChestDisplay;
    public ILevelScreen? screen;

    /// <summary>The nearest castle the player does not own, for the target marker; none when it owns them all.</summary>
    public Castle? targetCastle;
    /// <summary>The nearest treasure chest, for the chest marker.</summary>
    public Collectable? targetChest;

    /// <summary>The gift handed out by the last win's gift check: an item or <see cref="giftCost"/> coins.</summary>
    public SkinObject? giftItem;
    /// <summary>
    /// Zero when the last gift check gave an item; giftItem is null when it gave coins.
    /// </summary>
    public int giftCoins;

    /// <summary>
    /// The manager whose events are hooked. It guards against hooking twice and lets OnDestroy
    /// unhook from the same object, whatever Instance returns by then.
    /// </summary>
    private GameManager? _subscribed;
    /// <summary>
    /// Stays set once requested, so a request made before the coroutine begins waiting still starts
    /// the level.
    /// </summary>
    private bool _startRequested;
    private readonly FlagsObject _flags = FlagsObject.Load();
    private readonly NamesDictionary _names = NamesDictionary.Load();
    // The names handed out in this level, so no two rivals go by the same name.
    private readonly HashSet<string> _namesGiven = new();
    /// <summary>
    /// Scratch list reused by each ranking, which saves a new list per coin.
    /// </summary>
    private readonly List<CharacterData> _ranking = new();

    protected override void Awake()
    {
        One.Register(this);
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.GameStartEvent -= GameStart;
            _subscribed.WinEvent -= Win;
            _subscribed.GameOverEvent -= Lose;
            _subscribed = null;
        }
        // A second instance that destroys itself comes through here too; the test keeps it from
        // releasing the registered one.
        if (One.Is(this)) One.Release(this);
    }

    protected override void Start() => StartCoroutine(StartRoutine());

    /// <summary>
    /// Initialization is done before the wait, so the characters are found and the events hooked by
    /// the time a press arrives. The wait checks once per frame.
    /// </summary>
    private IEnumerator StartRoutine()
    {
        Initialize();
        while (!(Input.GetMouseButtonDown(0) && PressStartsLevel()) && !_startRequested) yield return null;
        // Raises GameStartEvent synchronously, so GameStart has run by the time the screen
        // switches to its in-game view. With a main boss, its intro may still be playing then.
        GameManager.Instance?.ChangeState(GameState.InGame);
        screen?.ShowInGame();
        if (isMoneyBonusLevel)
        {
            // The countdown runs beside the normal win and loss checks in Update, which stay
            // active in a money level.
            StartCoroutine(MoneyBonusCountdown());
            RecalculateCharacterPlaces();
        }
    }

    /// <summary>
    /// Whether this frame's press starts the level: a press on the field (where the stick takes it, or
    /// on no screen element) does; a press on a button of the screen (settings, restart, home) or on a
    /// popup over it does what that button or popup does and leaves the level waiting.
    /// </summary>
    public static bool PressStartsLevel()
    {
        var hit = Hordekeep.Engine.UI.EventSystem.currentHit;
        return hit is null || hit.GetComponentInParent<Joystick>() is not null;
    }

    /// <summary>Starts the level as the first tap would (scripted runs).</summary>
    public void RequestStart() => _startRequested = true;

    public void Initialize()
    {
        BaseInitialize();
        if (_isBonusLevel) HideOccupationBar();
        isInitialized = true;
    }

    private void HideOccupationBar()
    {
        if (castleOccupationSlider is not null) castleOccupationSlider.gameObject.SetActive(false);
        screen?.HideOccupationBar();
    }

    public void BaseInitialize()
    {
        AudioManager.Instance?.MusicActive(false);

        // Without a TunerManager the values set on the component stay as they are. With one, a
        // text that is missing also leaves them alone.
        if (TunerManager.Instance is not null)
        {
            var scene = SceneManager.GetActiveScene().name;
            if (TunerSettings.GetString(TunerKeys.UnlockSettings, out var unlockText)
                && TunerUnlockModel.Parse(unlockText, out var unlock) && unlock is not null)
            {
                // Both flags are overwritten once the text parses: a scene that matches neither
                // name turns both off, even if they were ticked on the component.
                startCastleTutorial = unlock.unlockBaseSceneName == scene;
                showMiniGameTutorial = unlock.unlockMiniGameSceneName == scene;
            }
            // A text that is present but does not parse clears the model to null, and
            // TryGetSpeedSettingsModel then returns false.
            if (TunerSettings.GetString(TunerKeys.SpeedSettings, out var speedText))
                speedSettingsModel = TunerEntitiesSpeedSettingsArrayModel.Parse(speedText, out var speed) ? speed : null;
            if (TunerSettings.GetString(TunerKeys.LevelRewardSettings, out var rewardText))
                levelRewardModel = TunerRewardSettingsArrayModel.Parse(rewardText, out var reward) ? reward : null;
        }

        if (!_isBonusLevel)
        {
            var levels = FindObjectOfType<LevelManager>();
            // Without a LevelManager in the scene the stored level number is used, and 0 if none
            // is stored, which makes this the tutorial.
            _currentLevel = levels is not null ? levels.GetLevelNumber() : PlayerPrefs.GetInt(ProgressKeys.LevelNum, 0);
            if (_currentLevel == 0) GameManager.Instance?.SetTutorialState(true);
        }

        // The lists are emptied first, so calling this again does not enter characters twice.
        characters.Clear();
        bots.Clear();
        charactersData.Clear();
        var found = FindObjectsOfType<Character>(true);
        for (int i = 0; i < found.Length; i++)
        {
            var c = found[i];
            characters.Add(c);
            if (isMoneyBonusLevel) charactersData.Add(new CharacterData(c));
            if (c is Player) player = c;
            else
            {
                if (c is Boss boss && boss.IsMainBoss()) _boss = boss;
                bots.Add(c);
            }
            // Called once the character is in its lists, and before the start event; the full
            // Initialize waits for GameInit.
            c.PreInitialize();
        }

        // A repeated call with the same manager adds no second set of handlers, which would
        // otherwise run Win and its rewards twice.
        if (GameManager.Instance is { } game && !ReferenceEquals(_subscribed, game))
        {
            game.GameStartEvent += GameStart;
            game.WinEvent += Win;
            game.GameOverEvent += Lose;
            _subscribed = game;
        }
        ADManager.Instance?.HideBanner(false);
    }

    /// <summary>A main boss plays its intro first and starts the level when it ends; otherwise the level starts at once.</summary>
    public void GameStart()
    {
        // GameInit is handed over as the callback, so the bots and the player stay uninitialized
        // until the boss calls it.
        if (_boss is Boss boss && boss) boss.BossInitialize(GameInit);
        else GameInit();
    }

    public void GameInit()
    {
        // Bots are initialized before the player, the main boss among them.
        for (int i = 0; i < bots.Count; i++) bots[i].Initialize();
        player?.Initialize();
        // A player without a name is called "You", both in the field and on the label; a name
        // already set is kept.
        if (player is not null && player.characterName.Length == 0)
        {
            player.characterName = "You";
            if (player.GetDisplay() is { } label) label.CharacterName = "You";
        }
        ADManager.Instance?.ShowBanner();
    }

    protected override void Update()
    {
        var game = GameManager.Instance;
        // The loss is tested before the win and sets the flag at once, so if the player and the
        // last rival die in the same frame the level is lost.
        if (player is not null && player.IsDead() && !isAlreadyLoseOrWin)
        {
            ADManager.Instance?.HideBanner(true);
            game?.ChangeState(GameState.Lose);
            isAlreadyLoseOrWin = true;
        }

        if (!isAlreadyLoseOrWin)
        {
            int dead = 0;
            for (int i = 0; i < bots.Count; i++)
                if (bots[i].IsDead()) dead++;
            // Every rival out, or the main boss killed for good.
            bool bossDown = _boss is Boss boss && (boss.IsDead() || boss.IsDefeated());
            if ((dead == bots.Count || bossDown) && game is not null)
            {
                // The flag is not set here: ChangeState raises WinEvent, and Win sets it, which
                // stops this check from the next frame on.
                game.ChangeState(GameState.Win);
            }
        }

        var entities = game?.entitiesHandler;
        // Targets are refreshed every frame while the player is initialized. Outside that time the
        // fields keep their last values.
        if (player is not null && player.IsInitialized() && entities is not null)
        {
            targetCastle = entities.GetNearExceptCastle(player);
            // Anything that is not a Collectable becomes null here, and the chest marker below
            // further needs a TreasureChest.
            targetChest = entities.GetNearTreasureChest(player) as Collectable;
            nearPointDisplay?.SetTarget(targetCastle);
            nearChestDisplay?.SetTarget(targetChest as TreasureChest);
        }

        if (entities is not null && castleOccupationSlider is not null)
        {
            int total = entities.GetCastlesCount();
            for (int i = 0; i < characters.Count; i++)
            {
                var c = characters[i];
                // The cast keeps the division from being whole-number: 3 castles of 12 give 0.25
                // rather than 0. A level without castles gives 0 instead of dividing by zero.
                float share = total > 0 ? entities.GetCastlesCount(c) / (float)total : 0f;
                progressValue = share;
                castleOccupationSlider.UpdateValue(i, share, c.GetCharacterColor());
            }
        }
    }

    private IEnumerator MoneyBonusCountdown()
    {
        // Zero is shown for a full second too. Starting at 30, the screen shows 30 down to 0,
        // which is 31 waits, and the win comes when the timer reaches -1.
        moneyBonusGameTimer = moneyBonusGameTime;
        var second = new WaitForSeconds(1f);
        while (true)
        {
            if (moneyBonusGameTimer < 0)
            {
                GameManager.Instance?.ChangeState(GameState.Win);
                yield break;
            }
            screen?.ShowMoneyTimer(moneyBonusGameTimer);
            yield return second;
            moneyBonusGameTimer--;
        }
    }

    /// <summary>Ranks the leaders of the money bonus level, most coins first.</summary>
    public void RecalculateCharacterPlaces()
    {
        _ranking.Clear();
        _ranking.AddRange(charactersData);
        // Sorted ascending and then reversed to put the highest first. List.Sort is not stable, so
        // characters that compare equal may swap places between calls.
        _ranking.Sort((a, b) => a.CompareTo(b));
        _ranking.Reverse();
        // The list is refilled rather than replaced, so whoever got it from GetCharactersData sees
        // the new order.
        charactersData.Clear();
        charactersData.AddRange(_ranking);
        screen?.ShowRanking(charactersData);
    }

    /// <summary>
    /// Called through WinEvent inside GameManager's PlayerPrefs batch, so the store writes made
    /// here belong to the same save as those of the other win handlers. GameManager raises the
    /// event at most once per level.
    /// </summary>
    public void Win()
    {
        // Set first so that Update makes no further result checks.
        isAlreadyLoseOrWin = true;
        ADManager.Instance?.HideBanner(true);
        player?.IsInitialized(false);

        AnalyticsManager.Inctance?.SendEvent("coins_taken", ("coins_count", coinsCount), ("level_id", GetLevelID()));
        PlaySound(winSound);

        SkinObject? skin = null;
        if (!_isBonusLevel)
        {
            if (showBonusLevel && FindObjectOfType<LevelManager>()?.GetBonusLevel() is { } bonus)
                screen?.QueueUnlock(bonus);
            // A castle is announced while it is neither open nor checked.
            if (castleObject is not null && !castleObject.IsOpen() && !castleObject.IsChecked())
                screen?.QueueUnlock(castleObject);
            if (Database.Instance is { } database)
            {
                var skins = database.GetSkins();
                for (int i = 0; i < skins.Count; i++)
                {
                    // Picks the first skin in database order that is neither open nor checked;
                    // progress goes to that one alone.
                    if (skins[i].IsOpen() || skins[i].IsChecked()) continue;
                    skin = skins[i];
                    break;
                }
            }
        }

        // The screen is told before the progress is added, so it receives the skin in its old
        // state together with the step. On a bonus level, or with no skin left to work on, it
        // receives null.
        screen?.ShowSkinProgress(skin, _skinProgress);
        if (skin is not null)
        {
            skin.AddProgressStatus(_skinProgress);
            PlayerPrefs.Save();
        }

        if (giftCollected)
        {
            // GiftCheck must run first, as it fills the two fields read next.
            GiftCheck();
            if (giftItem is not null) screen?.AddGift(giftItem);
            else screen?.AddGift(giftCoins);
        }
    }

    /// <summary>After a win with the gift box picked up: an item or coins, stored for the menu's present button.</summary>
    public void GiftCheck()
    {
        // Decides between an item and coins, except on a first gift, which tries for an item
        // whatever the number is.
        int r = Random.Range(0, 2);
        bool first = Progress.GetBool(ProgressKeys.FirstGift, ProgressKeys.FirstGiftDefault);
        Progress.SetBool(ProgressKeys.HasGift, true);
        PlayerPrefs.SetString(ProgressKeys.HasGift, "true");
        PlayerPrefs.Save();

        // Both results are cleared so that one from an earlier check cannot linger; exactly one is
        // then filled.
        giftItem = null;
        giftCoins = 0;
        if (r == 1 || first)
        {
            SkinObject? prize = null;
            if (Database.Instance is { } database)
            {
                // Hats are considered only when no skin is locked.
                prize = LastLocked(database.GetSkins()) ?? LastLocked(database.GetHats());
                if (first && TunerSettings.GetString(TunerKeys.GiftboxFreeVipSkin, out var vip))
                {
                    // On a first gift the item named in the tuning replaces the usual pick, hats
                    // searched before skins. If no locked item has that name, the usual pick
                    // stands.
                    var named = LastLockedNamed(database.GetHats(), vip) ?? LastLockedNamed(database.GetSkins(), vip);
                    if (named is not null) prize = named;
                }
            }
            if (prize is not null) giftItem = prize;
            else giftCoins = giftCost;
        }
        else giftCoins = giftCost;
    }

    private static SkinObject? LastLocked(List<SkinObject> items)
    {
        // Walks from the end: with items open, locked, locked, open, it returns the one at index
        // 2.
        for (int i = items.Count - 1; i >= 0; i--)
            if (!items[i].IsOpen()) return items[i];
        return null;
    }

    private static SkinObject? LastLockedNamed(List<SkinObject> items, string name)
    {
        // The name must match exactly, including case.
        for (int i = items.Count - 1; i >= 0; i--)
            if (!items[i].IsOpen() && items[i].name == name) return items[i];
        return null;
    }

    public void Lose()
    {
        PlaySound(loseSound);
    }

    private static void PlaySound(AudioClip? clip)
    {
        if (clip is null) return;
        if (AudioManager.Instance is { } audio) audio.PlaySound(clip);
    }

    // ---- Queries ----

    public Character? GetPlayer() => player;
    public bool IsBonusLevel() => _isBonusLevel;
    public bool IsMoneyBonusGame() => isMoneyBonusLevel;
    public bool IsInitialized() => isInitialized;
    public ModelTemplate? GetLevelHat() => levelHat;
    public CastleStats? GetDefaultCastleStats() => _levelDefaultCastle;
    public List<CharacterData> GetCharactersData() => charactersData;
    public int GetLoseADReward() => loseADReward;
    public bool StartTutorial() => startCastleTutorial;
    public bool StartMiniGameTutorial() => showMiniGameTutorial;

    /// <summary>
    /// The stored bonus is added to the level's own score: 100 with a bonus of 20 gives 120.
    /// </summary>
    public int GetWinScore() => winScore + PlayerPrefs.GetInt(Names.CoinsBonus, 0);

    public string GetLevelID()
    {
        if (_isBonusLevel) return BonusLevelId;
        // Level 7 gives "7" and level 0 gives "tutorial". The invariant culture keeps the id the
        // same on every device, so analytics can group by it.
        return _currentLevel != 0 ? _currentLevel.ToString(System.Globalization.CultureInfo.InvariantCulture) : TutorialLevelId;
    }

    /// <summary>
    /// Looks up the entry for the active scene. On false the model is null, so callers need their
    /// own fallback.
    /// </summary>
    public bool TryGetSpeedSettingsModel(out TunerEntitiesSpeedSettingsModel? model)
    {
        var scene = SceneManager.GetActiveScene().name;
        Log.Debug("-----------------------------\r\n Current Active Scene: " + scene);
        model = null;
        if (speedSettingsModel is null)
        {
            Log.Debug("Get Speed Model Complete With result: False\r\n Speed Settings Model is null");
            return false;
        }
        var entries = speedSettingsModel.tunerEntitiesSpeedModels;
        // The loop does not stop at a match, so if a scene is listed twice the later entry wins;
        // null entries are skipped.
        for (int i = 0; i < entries.Length; i++)
            if (entries[i] is { } e && e.scene_name == scene) model = e;
        if (model is null)
        {
            Log.Debug("Get Speed Model Complete With result: False\r\n Output model is null");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Same lookup as for speed, with the same rule that the last matching entry wins.
    /// </summary>
    public bool TryGetLevelRewardModel(out TunerLevelRewardModel? model)
    {
        var scene = SceneManager.GetActiveScene().name;
        model = null;
        if (levelRewardModel is null) return false;
        var entries = levelRewardModel.tunerRewardModels;
        for (int i = 0; i < entries.Length; i++)
            if (entries[i] is { } e && e.scene_name == scene) model = e;
        return model is not null;
    }

    public void CoinCollected() => coinsCount += 1;

    /// <summary>
    /// Only marks the pickup; the gift itself is chosen in Win, so a lost level gives none.
    /// </summary>
    public void GiftCollected() => giftCollected = true;

    /// <summary>
    /// Ranks again after each change, so the screen follows the coins at once. A character not in
    /// the list changes no count.
    /// </summary>
    public void AddCoin(Character character, int count)
    {
        for (int i = 0; i < charactersData.Count; i++)
            if (ReferenceEquals(charactersData[i].Character, character)) charactersData[i].CoinsCount += count;
        RecalculateCharacterPlaces();
    }

    public int GetCoinsCount(Character character)
    {
        for (int i = 0; i < charactersData.Count; i++)
            if (ReferenceEquals(charactersData[i].Character, character)) return charactersData[i].CoinsCount;
        return 0;
    }

    public void ShowEat() => screen?.ShowEat();

    public string GetRandomCharacterName()
    {
        var name = _names.GetName(_namesGiven);
        _namesGiven.Add(name);
        return name;
    }

    public Sprite? GetRandomFlag() => _flags.GetRandomFlagSprite();

    public Sprite? GetFlag(string country) => _flags.GetFlagByName(country);
}
