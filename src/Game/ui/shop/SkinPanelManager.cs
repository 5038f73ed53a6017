using System.Globalization;
using Core.Data;
using Core.Managers;
using Game.Battle;
using Game.Level;
using Game.UI;
using Game.UI.Menu;
using Core.Patterns;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI.Shop;

/// <summary>
/// The shop's tabs and the preview of the player's leader wearing the chosen items. The menu holds one
/// too, without tabs, so that its preview wears what was chosen.
/// </summary>
public class SkinPanelManager : MonoBehaviour
{
    public List<SkinsTabRoot> _skinsTabRoots = new();
    public CharacterModel? _characterModel;
    public Transform? _characterModelTransform;
    public Button? _closeButton;
    public LevelManager? _levelManager;
    public int skinsOpenCost = 1000;
    public Text? coinsCountText;
    public SkinsTabRoot? defaultPanel;
    /// <summary>The scene's coin balance.</summary>
    public Wallet wallet = new();

    /// <summary>The tab shown on top.</summary>
    public SkinsTabRoot? OpenedPanel { get; private set; }

    public event Action? SkinChanged;

    protected override void Start()
    {
        _levelManager ??= FindObjectOfType<LevelManager>();
        _closeButton?.onClick.AddListener(() => _levelManager?.LoadMenu());
        RestoreWorn();
        Initialize(skinsOpenCost);
        if (defaultPanel is not null) OpenPanel(defaultPanel);
        // The menu keeps a manager of its own for the daily rewards; only the shop's is a screen.
        if (SceneManager.GetActiveScene().name == SceneNames.Shop) UIScreens.Report(nameof(ShopScene));
    }

    /// <summary>Puts the stored skin and hat on the preview and on the player's leader of the levels.</summary>
    public void RestoreWorn()
    {
        if (Database.Instance is not { } database) return;
        database.RestoreWorn();
        if ((database.playerSkin ?? database.defaultPlayerSkin) is { } body) ChangeSkin(body, false);
        if (database.playerHat is { } hat) ChangeHat(hat, false);
    }


    public void Initialize(int skinOpenCost)
    {
        foreach (var tab in _skinsTabRoots) tab.Initialize(this, skinOpenCost);
    }

    public void OpenPanel(SkinsTabRoot skinsTabRoot)
    {
        if (SceneManager.GetActiveScene().name != SceneNames.Menu)
            HubServices.Send("shop_open", ("section_name", skinsTabRoot.name));
        int position = 0;
        foreach (var tab in _skinsTabRoots)
        {
            if (ReferenceEquals(tab, skinsTabRoot)) continue;
            tab.transform.SetSiblingIndex(position++);
            tab.OnDeactivate();
            tab.gameObject.SetActive(false);
        }
        skinsTabRoot.gameObject.SetActive(true);
        skinsTabRoot.transform.SetSiblingIndex(position);
        OpenedPanel = skinsTabRoot;
        TabOpened?.Invoke(skinsTabRoot);
    }

    /// <summary>Raised when a tab comes on top (the tab headers follow it).</summary>
    public event Action<SkinsTabRoot>? TabOpened;

    protected override void Update()
    {
        if (coinsCountText is not null) coinsCountText.text = PlayerPrefs.GetInt(ProgressKeys.Score).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Dresses the preview in <paramref name="skin"/>; the hat is put back by the tabs after <see cref="SkinChanged"/>.</summary>
    public void ChangeSkin(ModelTemplate skin, bool onSelected)
    {
        if (_characterModelTransform is not null)
        {
            if (_characterModel is not null) DestroyImmediate(_characterModel.gameObject);
            _characterModel = BattleBuilder.Model(skin, _characterModelTransform);
            var pose = _characterModel.gameObject.AddComponent<PreviewPose>();
            pose.body = _characterModel.transform.Find("Body");
            if (SceneManager.GetActiveScene().name == SceneNames.Shop)
            {
                _characterModel.Dance();
                pose.dancing = true;
            }
            if (Database.Instance?.playerHat is { } hat && _skinsTabRoots.Count == 0) _characterModel.SetHat(hat);
        }
        if (onSelected) foreach (var tab in _skinsTabRoots) tab.Reload();
        SkinChanged?.Invoke();
    }

    public void ChangeHat(ModelTemplate hat, bool onSelected)
    {
        _characterModel?.SetHat(hat);
        if (onSelected) foreach (var tab in _skinsTabRoots) tab.Reload();
    }
}
