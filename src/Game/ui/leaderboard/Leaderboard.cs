using System.Globalization;
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// The standings: generated around the player (ten richer rivals above, ten poorer below) in the menu and
/// after a won level, where each showing moves the player up three places; in the money bonus level the
/// level's own leaders ranked by the coins they picked up.
/// </summary>
public class Leaderboard : MonoBehaviour, IPopUp
{
    public const int playerStartPosition = 4212;
    public const int botsCountBySide = LeaderboardRows.BotsCountBySide;
    public const float CellSize = 170f;
    /// <summary>Places the player climbs each time the standings follow a won level.</summary>
    public const int PlacesPerWin = 3;
    /// <summary>The row the player's own row lands on when no rival ties it.</summary>
    public const int PlayerRow = 10;

    public List<LeaderboardData> data = new();
    public FlagsObject? flagsDictionary;
    public NamesDictionary? namesDictionary;
    public RecyclingScrollList? scroller;
    public LeaderCell? cell;
    public Text? playerPlaceLabel;
    public Text? playerCoinsLabel;
    public Image? playerFlag;
    public Text? playerNameLabel;
    public Button? defaultExitButton;
    public Button? activateExitButton;
    public LeaderboardData? playerData;
    public int playerMoneyCount;
    public string playerName = "";
    public string playerCountry = "";
    public int playerPlace;
    public Action<LeaderCell>? OnCellUpdated;
    public bool isInitialized;
    public Action? callback;
    /// <summary>The level's own leaders are ranked (the money bonus level).</summary>
    public bool moneyBonusLevel;
    /// <summary>Fades the whole popup in and out.</summary>
    public CanvasGroup? group;

    protected override void OnEnable()
    {
        if (isInitialized) return;
        isInitialized = true;
        if (activateExitButton is not null)
        {
            activateExitButton.onClick.AddListener(Exit);
            activateExitButton.gameObject.SetActive(false);
        }
        if (scroller is not null) scroller.onBindRow = BindRow;
        InitializeData();
        scroller?.SetItemCount(GetNumberOfCells());
        ShowCell(0f, PlayerIndex);
        // Once more after the first layout: in the frame it is enabled the list cannot yet measure its view,
        // takes it for too tall and stops short, between two rows.
        Tweens.DelayedCall(0.05f, () => ShowCell(0f, PlayerIndex), unscaled: true).SetTarget(this);
    }

    /// <summary>The row the player's own row stands on (<see cref="PlayerRow"/> when it has none).</summary>
    public int PlayerIndex => playerData is not null && data.IndexOf(playerData) is var at and >= 0 ? at : PlayerRow;

    /// <summary>Builds the generated rows around the player from the stored place, balance, name and country.</summary>
    public void InitializeData()
    {
        flagsDictionary ??= FlagsObject.Load();
        namesDictionary ??= NamesDictionary.Load();
        playerPlace = PlayerPrefs.GetInt(ProgressKeys.PlayerPlace, playerStartPosition);
        playerMoneyCount = PlayerPrefs.GetInt(Names.Score, 1);
        playerName = PlayerNameRules.Stored();
        playerCountry = StoredCountry();
        data = LeaderboardRows.Build(playerPlace, playerMoneyCount, PlayerPrefs.GetInt(Names.Score), playerName, playerCountry, flagsDictionary, namesDictionary);
        playerData = data.Find(r => r.IsPlayer);
        SetSummary(playerPlace, PlayerPrefs.GetInt(Names.Score));
    }

    private static string StoredCountry()
    {
        var country = PlayerPrefs.GetString(ProgressKeys.PlayerCountry);
        return country.Length == 0 ? "USA" : country;
    }

    private void SetSummary(int place, int coins)
    {
        if (playerPlaceLabel is not null) playerPlaceLabel.text = Number(place);
        if (playerCoinsLabel is not null) playerCoinsLabel.text = Number(coins);
        if (playerFlag is not null) playerFlag.sprite = (flagsDictionary ??= FlagsObject.Load()).GetFlagByName(playerCountry);
        if (playerNameLabel is not null) playerNameLabel.text = playerName;
    }

    public void AddCallBack(Action callback) => this.callback = callback;

    /// <summary>The win screen's showing: the player climbs <see cref="PlacesPerWin"/> places and its row flickers.</summary>
    public void Activate()
    {
        transform.localScale = Vector3.One;
        gameObject.SetActive(true);
        defaultExitButton?.gameObject.SetActive(false);
        activateExitButton?.gameObject.SetActive(true);

        playerPlace = PlayerPrefs.GetInt(ProgressKeys.PlayerPlace, playerStartPosition) - PlacesPerWin;
        PlayerPrefs.SetInt(ProgressKeys.PlayerPlace, playerPlace);
        PlayerPrefs.Save();
        int coins = LevelScore();
        if (!moneyBonusLevel && playerData is not null)
        {
            // The won level's coins may lift the player past rivals: rank the rows again from the new place.
            playerData.ResetData(playerPlace, playerCountry, playerName, coins, true);
            LeaderboardRows.Rank(data, playerData);
        }
        scroller?.Reload();
        if (playerCoinsLabel is not null) playerCoinsLabel.text = Number(coins);

        if (group is not null)
        {
            group.KillTweens();
            group.alpha = 0f;
            Tweens.Sequence()
                .AppendInterval(0.3f)
                .Append(group.TweenFade(1f, 0.5f))
                .InsertCallback(0.3f, () => ShowCell(0.5f, PlayerIndex))
                .SetTarget(group)
                .SetUpdate(true);
        }
        else ShowCell(0f, PlayerIndex);
        if (!moneyBonusLevel && playerData is { } row)
            Tweens.DelayedCall(0.8f, () => row.ToggleFlicker(true), unscaled: true).SetTarget(this);
    }

    private static int LevelScore() =>
        GameManager.Instance?.scoreManager is { } score ? score.GetLevelScore() : PlayerPrefs.GetInt(Names.Score);

    private bool _exiting;

    /// <summary>The win screen's continue: fades out, then runs the callback once and hides.</summary>
    public void Exit()
    {
        if (_exiting) return;
        _exiting = true;
        group?.TweenFade(0f, 0.2f).SetUpdate(true);
        Tweens.DelayedCall(0.2f, () =>
        {
            var next = callback;
            callback = null;
            gameObject.SetActive(false);
            _exiting = false;
            next?.Invoke();
        }, unscaled: true).SetTarget(this);
    }

    /// <summary>The standings shown as they are (the place does not move), for screens that close them with <see cref="Close"/>.</summary>
    public void Open(Action? closed = null)
    {
        callback = closed;
        gameObject.SetActive(true);
        transform.localScale = Vector3.One;
        activateExitButton?.gameObject.SetActive(false);
        defaultExitButton?.gameObject.SetActive(true);
        if (group is not null)
        {
            group.KillTweens();
            group.alpha = 0f;
            group.TweenFade(1f, 0.2f).SetTarget(group).SetUpdate(true);
        }
        ShowCell(0f, PlayerIndex);
    }

    /// <summary>Fades out, hides, then runs the callback given to <see cref="Open"/>.</summary>
    public void Close() => Exit();

    /// <summary>The money bonus level's standings: its leaders in coin order, the player's row flickering.</summary>
    public void SetLevelScore(IReadOnlyList<CharacterData> levelData)
    {
        moneyBonusLevel = true;
        flagsDictionary ??= FlagsObject.Load();
        data.Clear();
        for (int k = 0; k < levelData.Count; k++)
        {
            var entry = levelData[k];
            bool isPlayer = entry.Character is Player;
            var flag = isPlayer ? StoredCountry() : ScreenRandom.FlagName(flagsDictionary);
            var name = isPlayer ? PlayerNameRules.Stored() : entry.Character.characterName;
            var row = new LeaderboardData(k + 1, flag, name, entry.CoinsCount, isPlayer);
            if (isPlayer)
            {
                row.ToggleFlicker(true);
                playerData = row;
            }
            data.Add(row);
        }
        scroller?.SetItemCount(GetNumberOfCells());
    }

    // ---- The recycling list's data source ----

    public int GetNumberOfCells() => data.Count;

    public float GetCellViewSize(int dataIndex) => CellSize;

    /// <summary>Fills <paramref name="view"/> with row <paramref name="dataIndex"/>.</summary>
    public LeaderCell GetCellView(int dataIndex, LeaderCell view)
    {
        var row = data[dataIndex];
        // Each row carries its place: the generated rows count on from the player's stored place, the money
        // bonus level's from the first.
        view.SetData(row, row.Place);
        if (row.IsPlayer && playerPlaceLabel is not null) playerPlaceLabel.text = Number(row.Place);
        OnCellUpdated?.Invoke(view);
        return view;
    }

    private void BindRow(GameObject row, int index)
    {
        if (index < 0 || index >= data.Count) return;
        if (row.GetComponent<LeaderCell>() is { } view) GetCellView(index, view);
    }

    /// <summary>Scrolls so that row <paramref name="index"/> shows as the third row, over <paramref name="time"/> seconds.</summary>
    public void ShowCell(float time, int index) => scroller?.ScrollTo(index, time, 2f * CellSize);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroy() => this.KillTweens();
}
