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
        if (Database.Instance is null) new GameObject("Database").AddComponent<Database>();
        var levels = new GameObject("LevelManager").AddComponent<LevelManager>();
        // Leaving a lost level for the menu ends the comeback offer.
        if (Progress.GetBool(Names.WasDead, ProgressKeys.WasDeadDefault))
        {
            PlayerPrefs.SetString(Names.WasDead, "false");
            PlayerPrefs.Save();
        }

        var canvas = UIFactory.CreateCanvas("MenuCanvas");
        var root = canvas.transform;
        UIFactory.CreateImage("Sky", root, Sky).rectTransform.Stretch();
        var hillBack = UIFactory.CreateImage("HillBack", root, HillDark, null, new Vector2(1800, 1400));
        hillBack.cornerRadius = 700f;
        hillBack.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(300, -700), new Vector2(1800, 1400));
        var hill = UIFactory.CreateImage("Hill", root, Hill, null, new Vector2(2000, 1400));
        hill.cornerRadius = 700f;
        hill.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-400, -820), new Vector2(2000, 1400));

        var title = UIFactory.CreateText("Title", root, "Hordekeep", 150f);
        title.bold = true;
        title.color = Color.white;
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -360), new Vector2(1000, 220));
        var tagline = UIFactory.CreateText("Tagline", root, "Gather your crowd. Take every castle.", 46f);
        tagline.color = Color.Html("#0F3057");
        tagline.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -560), new Vector2(1000, 80));

        var coins = UIFactory.CreateImage("Coins", root, new Color(0f, 0f, 0f, 0.3f), null, new Vector2(420, 100));
        coins.cornerRadius = 50f;
        coins.rectTransform.Place(new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(420, 100));
        var coin = UIFactory.CreateImage("Icon", coins.transform, LevelScreen.Accent, null, new Vector2(70, 70));
        coin.cornerRadius = 35f;
        coin.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(70, 70));
        var coinsText = UIFactory.CreateText("Text", coins.transform, PlayerPrefs.GetInt(Names.Score).ToString(System.Globalization.CultureInfo.InvariantCulture), 54f, TextAlign.MiddleLeft);
        coinsText.bold = true;
        coinsText.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(110, 0), new Vector2(300, 90));

        int number = PlayerPrefs.GetInt(ProgressKeys.LevelNum, 0);
        var level = UIFactory.CreateText("Level", root, number == 0 ? "Tutorial" : "Level " + (number + 1), 72f);
        level.bold = true;
        level.color = Color.white;
        level.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 620), new Vector2(900, 110));

        var play = UIFactory.CreateButton("StartButton", root, "Play", LevelScreen.Accent, new Vector2(620, 210), 110f);
        play.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 360), new Vector2(620, 210));
        if (play.GetComponentInChildren<Text>() is { } label)
        {
            label.bold = true;
            label.color = Color.Html("#3B2300");
        }
        play.onClick.AddListener(levels.LoadLevel);
        _ = scene;
    }
}
