/*
 * Assembles the dialog's object tree in code and hands back a NameSelector that stays switched
 * off. A full-screen dim image is the root; under it a bar carries the titled panel with the name
 * field, the message line, the grid of country tiles and the continue button. Tile clicks are
 * wired here, while the random and continue buttons are only handed over and get their listeners
 * when the selector is first enabled. All selector fields must therefore be set before the root is
 * switched on.
 */
using System.Numerics;
using Game.Level;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// Builds the name and country dialog. It is drawn at 1.25 × its on-screen size because the dialog's
/// body settles at 0.8 of its scale.
/// </summary>
public static class NameSelectorView
{
    /// <summary>
    /// Multiplies theme sizes so that the bar's scale cancels out: a size of 40 becomes 50 here and
    /// shows as 40. Literal sizes are already in bar units, so the 1200 wide bar shows 960 wide.
    /// </summary>
    private const float K = 1f / NameSelector.BarScale;
    private static readonly Vector2 BarSize = new(1200, 1780);

    /// <summary>A hidden name dialog under <paramref name="parent"/>; enabling its object opens it.</summary>
    public static NameSelector Create(Transform parent)
    {
        var dim = UIFactory.CreateImage("NameSelector", parent, UITheme.Dim.WithAlpha(0.8f));
        dim.rectTransform.Stretch();
        // Must come before the selector is added: its OnEnable reads the bar, tiles and buttons,
        // which are not assigned until the end.
        dim.gameObject.SetActive(false);
        var bar = UIFactory.CreateElement("Bar", dim.transform, BarSize);
        bar.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, BarSize);
        var panel = UIKit.Panel("Panel", bar, BarSize, "Who are you?", PanelTone.Info);
        panel.title.fontSize = UITheme.HeaderSize * K;
        panel.header.rectTransform.sizeDelta = new Vector2(BarSize.X, UITheme.HeaderHeight * K);
        var body = panel.body;
        // The header was enlarged by K, so the body's top inset grows with it; otherwise the
        // caption would slide under the header.
        body.offsetMax = new Vector2(body.offsetMax.X, -(UITheme.HeaderHeight * K + UITheme.PanelPadding));

        var nameCaption = UIKit.Label("NameCaption", body, "Your name", UITheme.BodySize * K, UITheme.TextMuted, align: TextAlign.MiddleLeft);
        nameCaption.rectTransform.Place(new Vector2(0f, 1f), new Vector2(30, 0), new Vector2(700, 70));
        var field = UIFactory.CreateInputField("NameField", body, "Enter Name...", UITheme.Well.WithAlpha(1f), Color.white, new Vector2(800, 150), UITheme.ButtonSize * K);
        // Leaves room to type past the allowed length, so the name check can shorten the text and
        // say so.
        field.characterLimit = PlayerNameRules.MaxLength * 2;
        ((RectTransform)field.transform).Place(new Vector2(0f, 1f), new Vector2(30, -80), new Vector2(800, 150));
        field.GetComponent<Image>()!.cornerRadius = 40f;
        if (field.textComponent is { } typed) typed.richText = false;
        var random = UIKit.Button("RandomizeButton", body, "Random", ButtonStyle.Secondary, new Vector2(290, 150));
        ((RectTransform)random.transform).Place(new Vector2(1f, 1f), new Vector2(-30, -80), new Vector2(290, 150));

        var message = UIKit.Label("Message", body, "", UITheme.BodySize * K, UITheme.Warning, bold: true);
        message.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -240), new Vector2(1060, 70));
        message.gameObject.SetActive(false);

        var countryCaption = UIKit.Label("CountryCaption", body, "Your country", UITheme.BodySize * K, UITheme.TextMuted, align: TextAlign.MiddleLeft);
        countryCaption.rectTransform.Place(new Vector2(0f, 1f), new Vector2(30, -320), new Vector2(700, 70));
        // With a 216 step, four rows of five tiles end at 826 of the 860 height, so 20 flags fit.
        var grid = UIFactory.CreateElement("Flags", body, new Vector2(1080, 860));
        grid.Place(new Vector2(0.5f, 1f), new Vector2(0, -410), new Vector2(1080, 860));

        var selector = dim.gameObject.AddComponent<NameSelector>();
        var flags = FlagsObject.Load();
        const int columns = 5;
        var cellSize = new Vector2(200, 200);
        for (int i = 0; i < flags.flags.Count; i++)
        {
            var entry = flags.flags[i];
            int col = i % columns, row = i / columns;
            // The object's name is the key NameSelector matches against the stored country and the
            // system region, so it must stay the flag name.
            var well = UIFactory.CreateImage(entry.FlagName, grid, UITheme.Well, null, cellSize - new Vector2(28, 28));
            well.cornerRadius = 28f;
            // The chosen tile grows to 1.2: tiles are small enough that it still clears its neighbours.
            well.rectTransform.Place(new Vector2(0f, 1f), new Vector2(col * 216f + 6f, -row * 216f - 6f), cellSize - new Vector2(28, 28));
            var picture = UIFactory.CreateImage("Flag", well.transform, Color.white, entry.FlagSprite, new Vector2(150, 100));
            picture.preserveAspect = true;
            picture.raycastTarget = false;
            picture.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(140, 92));
            // As large as the tile allows (long names shrink to fit): readable on the smallest window.
            var label = UIKit.Label("Name", well.transform, entry.FlagName, 36f, UITheme.TextLight, bold: true);
            label.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(166, 48));
            var button = well.gameObject.AddComponent<Button>();
            // Declared inside the loop, so each listener keeps its own tile's country.
            var name = entry.FlagName;
            button.onClick.AddListener(() => selector.SetCountry(name));
            selector.countryButtons.Add(button);
        }

        var go = UIKit.Button("ContinueButton", body, "Continue", ButtonStyle.Primary, new Vector2(640, 170));
        ((RectTransform)go.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 10), new Vector2(640, 170));

        selector.continueButtons.Add(go.button!);
        selector.nameField = field;
        selector.randomizeButton = random.button;
        // This is the dim backdrop, not the panel built above: it fades while the bar shrinks on
        // closing, and its starting alpha is restored on reopening.
        selector.panel = dim;
        selector.bar = bar;
        selector.message = message;
        // Sharing the loaded list keeps the selector's random draw to countries that have a tile.
        selector.flagsDictionaty = flags;
        return selector;
    }
}
