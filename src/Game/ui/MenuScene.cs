/*
 * Builds the menu from code in a single pass of Build. It first readies the managers and the
 * stored run flag, then creates a canvas and adds sky, hills, castle, texts and the Play button
 * under its root. The backdrop comes first so that the later elements lie over it. RoundHill and
 * Emblem draw the scenery, and Emblem composes the castle from Block calls. Coins and level number
 * are read from PlayerPrefs once, so the labels show the values at build time.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>A simple main menu: the title, the coin balance, the level number and the Play button.</summary>
public static class MenuScene
{
    private static readonly Color Sky = Color.Html("#7CC6F2");
    private static readonly Color Hill = Color.Html("#6BBF59");
    private static readonly Color HillDark = Color.Html("#4E9F44");

    public static void Build(Scene scene)
    {
        // The database is created only when no instance exists, so building the menu again does
        // not add a second one. It comes before the level manager, which is created on every
        // build.
        if (Database.Instance is null) new GameObject("Database").AddComponent<Database>();
        var levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        // Leaving a lost level for the menu ends the comeback offer.
        if (Progress.GetBool(Names.WasDead, ProgressKeys.WasDeadDefault))
        {
            // The flag is stored as the text "false" and saved at once, and only when it was set,
            // so an ordinary visit to the menu writes nothing.
            PlayerPrefs.SetString(Names.WasDead, "false");
            PlayerPrefs.Save();
        }

        var canvas = UIFactory.CreateCanvas("MenuCanvas");
        var root = canvas.transform;
        UIFactory.CreateImage("Sky", root, Sky).rectTransform.Stretch();
        // Two round hills rising from the bottom edge.
        RoundHill(root, "HillBack", HillDark, 2600f, new Vector2(700, 960));
        RoundHill(root, "Hill", Hill, 3000f, new Vector2(-500, 800));
        Emblem(root, new Vector2(0, 700));

        var title = UIFactory.CreateText("Title", root, "Hordekeep", 150f);
        title.bold = true;
        title.color = Color.white;
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -360), new Vector2(1000, 220));
        var tagline = UIFactory.CreateText("Tagline", root, "Gather your crowd. Take every castle.", 46f);
        tagline.color = Color.Html("#0F3057");
        tagline.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -560), new Vector2(1000, 80));

        var coins = UIFactory.CreateImage("Coins", root, new Color(0f, 0f, 0f, 0.3f), null, new Vector2(420, 100));
        // Half the pill's height of 100, which rounds its ends fully; the coin icon does the same
        // with 35 for a side of 70.
        coins.cornerRadius = 50f;
        coins.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(420, 100));
        var coin = UIFactory.CreateImage("Icon", coins.transform, UITheme.Primary, null, new Vector2(70, 70));
        coin.cornerRadius = 35f;
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(70, 70));
        var coinsText = UIFactory.CreateText("Text", coins.transform, PlayerPrefs.GetInt(Names.Score).ToString(System.Globalization.CultureInfo.InvariantCulture), 54f, TextAlign.MiddleLeft);
        coinsText.bold = true;
        coinsText.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(300, 90));

        int number = PlayerPrefs.GetInt(ProgressKeys.LevelNum, 0);
        var levelTag = UIFactory.CreateImage("LevelTag", root, new Color(0f, 0f, 0f, 0.3f), null, new Vector2(420, 96));
        levelTag.cornerRadius = 48f;
        levelTag.raycastTarget = false;
        levelTag.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 580), new Vector2(420, 96));
        // The stored number counts from zero and zero is the tutorial, so a stored 1 reads "Level
        // 2".
        var level = UIFactory.CreateText("Level", levelTag.transform, number == 0 ? "Tutorial" : "Level " + (number + 1), 64f);
        level.bold = true;
        level.color = Color.white;
        level.rectTransform.Stretch();

        var playPill = UIKit.Button("StartButton", root, "Play", ButtonStyle.Primary, new Vector2(620, 200));
        var play = playPill.button!;
        ((RectTransform)playPill.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 340), new Vector2(620, 200));
        if (playPill.label is { } label) label.fontSize = 104f;
        // Play is bound to the level manager created above, so that object must exist before this
        // line.
        play.onClick.AddListener(levels.LoadLevel);
        _ = scene;
    }

    /// <summary>
    /// Draws a circle by rounding a square's corners by half its side. The top argument is where
    /// its highest point goes, measured from the middle of the bottom edge: HillBack has top 960
    /// and diameter 2600, so it is placed at 960 - 2600 = -1640 and only its cap shows.
    /// </summary>
    private static void RoundHill(Transform root, string name, Color color, float diameter, Vector2 top)
    {
        var hill = UIFactory.CreateImage(name, root, color, null, new Vector2(diameter, diameter));
        hill.cornerRadius = diameter / 2f;
        hill.raycastTarget = false;
        hill.rectTransform.Place(new Vector2(0.5f, 0f), top - new Vector2(0, diameter), new Vector2(diameter, diameter));
    }

    /// <summary>A flat castle standing on the hill: a keep between two towers, with battlements and a flag.</summary>
    private static void Emblem(Transform root, Vector2 foot)
    {
        var wall = Color.Html("#F1F5F9");
        var shade = Color.Html("#CBD5E1");
        var roof = Color.Html("#EF4444");
        // Parts are placed from the middle of this box's bottom edge, so moving foot moves the
        // whole castle.
        var castle = UIFactory.CreateElement("Emblem", root, new Vector2(520, 560));
        castle.Place(new Vector2(0.5f, 0f), foot, new Vector2(520, 560));
        Block(castle, "Keep", wall, new Vector2(0, 0), new Vector2(300, 300), 12f);
        // Merlons centre on -120, -40, 40 and 120, leaving gaps of 30, and stand at 300, the
        // keep's height.
        for (int i = 0; i < 4; i++) Block(castle, "Merlon", wall, new Vector2(-120 + i * 80, 300), new Vector2(50, 44), 6f);
        Block(castle, "Gate", Color.Html("#7C4A1E"), new Vector2(0, 0), new Vector2(110, 150), 55f);
        foreach (float x in new[] { -190f, 190f })
        {
            Block(castle, "Tower", shade, new Vector2(x, 0), new Vector2(130, 400), 10f);
            // The roof starts at 390 on a tower 400 high, so the overlap of 10 leaves no seam.
            Block(castle, "Roof", roof, new Vector2(x, 390), new Vector2(160, 70), 35f);
            Block(castle, "Window", Color.Html("#334155"), new Vector2(x, 260), new Vector2(40, 60), 20f);
        }
        Block(castle, "Pole", Color.Html("#475569"), new Vector2(0, 344), new Vector2(10, 130), 0f);
        // Centred on 38 and 70 wide, the flag begins at 3, just inside the pole's right edge at 5.
        Block(castle, "Flag", UITheme.Info, new Vector2(38, 420), new Vector2(70, 50), 6f);
    }

    /// <summary>
    /// Here bottom is the offset of the part's lower middle point. Parts ignore raycasts, as they
    /// are only decoration.
    /// </summary>
    private static void Block(RectTransform parent, string name, Color color, Vector2 bottom, Vector2 size, float radius)
    {
        var image = UIFactory.CreateImage(name, parent, color, null, size);
        image.cornerRadius = radius;
        image.raycastTarget = false;
        image.rectTransform.Place(new Vector2(0.5f, 0f), bottom, size);
    }
}
