using System.Numerics;
using Core.Data;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// The first dialog a new player meets: a name (typed, or drawn from the names list) and a country
/// flag. The country is stored as soon as one is picked; the name when the player continues, once it
/// passes <see cref="PlayerNameRules"/>.
/// </summary>
public class NameSelector : MonoBehaviour
{
    public const string PlayerCountry = "PlayerCountry";
    public const string PlayerName = "PlayerName";
    public const float SelectedScale = 1.2f;
    public const float BarScale = 0.8f;

    public List<Button> continueButtons = new();
    public InputField? nameField;
    public Button? randomizeButton;
    public Image? panel;
    public Transform? bar;
    public List<Button> countryButtons = new();
    public NamesDictionary? namesDictionary;
    public FlagsObject? flagsDictionaty;
    public string currentName = "";
    /// <summary>Tells the player why a name was refused or changed.</summary>
    public Text? message;
    public Color messageColor = UITheme.Warning;

    /// <summary>Raised once the name is stored and the dialog hidden (the menu's daily rewards wait for it).</summary>
    public event Action? Closed;

    private bool _wired;
    private bool _closing;
    private float _panelAlpha = -1f;

    protected override void OnEnable()
    {
        _closing = false;
        if (bar is not null)
        {
            bar.KillTweens();
            bar.localScale = Vector3.Zero;
            bar.TweenScale(new Vector3(BarScale, BarScale, 1f), 0.3f).SetEase(Ease.OutBack).SetUpdate(true);
        }
        if (panel is not null)
        {
            if (_panelAlpha < 0f) _panelAlpha = panel.color.a;
            panel.color = panel.color.WithAlpha(_panelAlpha);
        }
        namesDictionary ??= NamesDictionary.Load();
        flagsDictionaty ??= FlagsObject.Load();
        // The country chosen before, else the one this computer is set to, else one drawn (the draw is made
        // either way, so the screens' stream goes on as before).
        var drawn = ScreenRandom.FlagName(flagsDictionaty);
        var flag = Known(PlayerPrefs.GetString(PlayerCountry, "")) ?? LocalCountry() ?? drawn;
        SelectFlag(flag);
        SetCountry(flag);
        SetMessage(null);
        UIScreens.Report(nameof(NameSelector));

        if (_wired) return;
        _wired = true;
        nameField?.onEndEdit.AddListener(text => currentName = text);
        randomizeButton?.onClick.AddListener(Randomize);
        foreach (var b in continueButtons) b.onClick.AddListener(Continue);
    }

    private string? Known(string name) =>
        name.Length > 0 && countryButtons.Exists(b => b.gameObject.name == name) ? name : null;

    /// <summary>The flag of the region the system is set to, matched by its English name or its three-letter code.</summary>
    private string? LocalCountry()
    {
        try
        {
            var region = System.Globalization.RegionInfo.CurrentRegion;
            foreach (var b in countryButtons)
            {
                var name = b.gameObject.name;
                if (string.Equals(name, region.EnglishName, StringComparison.OrdinalIgnoreCase)
                    || string.Equals(name, region.ThreeLetterISORegionName, StringComparison.OrdinalIgnoreCase))
                    return name;
            }
        }
        catch (ArgumentException) { }
        return null;
    }

    public void Randomize()
    {
        var name = ScreenRandom.Name(namesDictionary ??= NamesDictionary.Load());
        nameField?.SetTextWithoutNotify(name);
        currentName = name;
        SetMessage(null);
    }

    public void SelectFlag(string value)
    {
        foreach (var b in countryButtons)
        {
            bool chosen = b.gameObject.name == value;
            float s = chosen ? SelectedScale : 1f;
            b.transform.TweenScale(new Vector3(s, s, 1f), 0.1f).SetUpdate(true);
            // The size alone is hard to see at a glance; the chosen tile also lights up.
            if (b.GetComponent<Image>() is { } tile) tile.color = chosen ? UITheme.Info : UITheme.Well;
        }
    }

    public void SetCountry(string value)
    {
        SelectFlag(value);
        PlayerPrefs.SetString(PlayerCountry, value);
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Stores the name and closes, or stays with a message: an empty name is refused; a name with
    /// hidden characters or too long is shown cleaned in the field, for the player to confirm.
    /// </summary>
    public void Continue()
    {
        if (_closing) return;
        // What the field shows counts, also when its editing has not ended yet.
        var typed = nameField?.text ?? currentName;
        var check = PlayerNameRules.Check(typed);
        if (!check.Accepted)
        {
            if (nameField?.placeholder is Text hint)
            {
                hint.text = PlayerNameRules.EnterName;
                hint.color = messageColor;
            }
            SetMessage(typed.Length > 0 ? PlayerNameRules.EnterName : null);
            return;
        }
        if (check.Name != typed)
        {
            nameField?.SetTextWithoutNotify(check.Name);
            currentName = check.Name;
            SetMessage(check.Message);
            return;
        }
        currentName = check.Name;
        _closing = true;
        panel?.TweenFade(0f, 0.3f).SetUpdate(true);
        if (bar is null) Store();
        else bar.TweenScale(Vector3.Zero, 0.3f).SetUpdate(true).OnComplete(Store);
    }

    private void Store()
    {
        PlayerPrefs.SetString(PlayerName, currentName);
        PlayerPrefs.Save();
        gameObject.SetActive(false);
        Closed?.Invoke();
    }

    private void SetMessage(string? text)
    {
        if (message is null) return;
        message.text = text ?? "";
        message.color = messageColor;
        message.gameObject.SetActive(text is not null);
    }

    protected override void OnDestroy() => this.KillTweens();
}
