using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>
/// Builds the standings popup: the player's summary line, the list of rows and the exits. The win screen
/// activates it from its popup queue; the menu shows it with <see cref="Leaderboard.defaultExitButton"/> as its close.
/// </summary>
public static class LeaderboardView
{
    /// <summary>
    /// Sizes and offsets here are in layout units and depend on each other: the rows and the
    /// summary share RowWidth, which leaves 960 - 860 = 100 units of the panel's width.
    /// </summary>
    private static readonly Vector2 PanelSize = new(960, 1600);
    private const float RowWidth = 860f;

    /// <summary>
    /// A leaderboard under <paramref name="parent"/>: for a level, invisible (scaled to 0) until activated; for the
    /// menu (<paramref name="menu"/>), switched off until the menu shows it, closed by its corner button.
    /// </summary>
    public static Leaderboard Create(Transform parent, bool menu = false)
    {
        var dim = UIFactory.CreateImage("Leaderboard", parent, UITheme.Dim);
        dim.rectTransform.Stretch();
        // Built switched off: the rows are made when it is first enabled, once every part is in place.
        dim.gameObject.SetActive(false);
        var group = dim.gameObject.AddComponent<CanvasGroup>();
        var panel = UIKit.Panel("Panel", dim.transform, PanelSize, "Leaderboard", PanelTone.Info);
        var body = panel.body;

        var summary = UIKit.Well("PlayerSummary", body, new Vector2(RowWidth, 150));
        summary.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(RowWidth, 150));
        var place = UIKit.Label("Place", summary.transform, "0", 56f, UITheme.Primary, bold: true, align: TextAlign.MiddleLeft);
        place.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(200, 90));
        var flag = UIFactory.CreateImage("Flag", summary.transform, Color.white, null, new Vector2(84, 56));
        flag.raycastTarget = false;
        flag.preserveAspect = true;
        flag.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(240, 0), new Vector2(84, 56));
        var name = UIKit.Label("Name", summary.transform, "", 48f, bold: true, align: TextAlign.MiddleLeft);
        name.richText = false;
        name.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(344, 0), new Vector2(260, 90));
        var coins = UIKit.CoinPill("Coins", summary.transform, new Vector2(230, 80));
        ((RectTransform)coins.transform).Place(new Vector2(1f, 0.5f), new Vector2(-24, 0), new Vector2(230, 80));

        var row = Row();
        // Whole rows only: a list scrolled to its end (or to the player) never shows half a row under the
        // summary. The menu's board has no continue button, so its list takes that band too.
        var listSize = new Vector2(RowWidth, Leaderboard.CellSize * (menu ? 7 : 6));
        var list = UIFactory.CreateScrollList("Rows", body, row.gameObject, Leaderboard.CellSize, listSize);
        ((RectTransform)list.transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -180), listSize);

        var exit = UIKit.Button("ContinueButton", body, "Continue", ButtonStyle.Primary, new Vector2(520, 130));
        ((RectTransform)exit.transform).Place(new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(520, 130));
        var close = UIKit.CloseButton("CloseButton", panel.root);
        ((RectTransform)close.transform).Place(new Vector2(1f, 1f), new Vector2(28, 28), new Vector2(96, 96));

        var board = dim.gameObject.AddComponent<Leaderboard>();
        board.group = group;
        board.scroller = list;
        board.cell = row;
        board.playerPlaceLabel = place;
        board.playerCoinsLabel = coins.amount;
        board.playerFlag = flag;
        board.playerNameLabel = name;
        board.activateExitButton = exit.button;
        board.defaultExitButton = close.button;
        if (menu)
        {
            exit.gameObject.SetActive(false);
            return board;
        }
        close.gameObject.SetActive(false);
        dim.transform.localScale = Vector3.Zero;
        dim.gameObject.SetActive(true);
        return board;
    }

    private static LeaderCell Row()
    {
        // The row fills its 170 units; its card sits inside with a gap above and below.
        var row = UIFactory.CreateElement("LeaderCell", null, new Vector2(RowWidth, Leaderboard.CellSize));
        // The height is 170 - 16 = 154, matching the two insets of 8 given to Stretch below;
        // change them together.
        var back = UIFactory.CreateImage("Card", row, UITheme.Well, null, new Vector2(RowWidth, Leaderboard.CellSize - 16f));
        back.rectTransform.Stretch(0, 0, 8, 8);
        back.cornerRadius = 28f;
        back.raycastTarget = false;
        var cell = row.gameObject.AddComponent<LeaderCell>();
        cell.background = back;
        cell.defaultColor = Color.Html("#334155");
        // Same value as firstGradientPart, so the player's row starts its flicker from its resting
        // colour and returns to it without a jump when the flicker ends.
        cell.playerColor = Color.Html("#B45309");
        cell.firstGradientPart = Color.Html("#B45309");
        cell.secondGradientPart = Color.Html("#F59E0B");
        cell.characterPlace = UIKit.Label("Place", row, "0", 44f, bold: true, align: TextAlign.MiddleLeft);
        cell.characterPlace.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(28, 0), new Vector2(170, 80));
        cell.flag = UIFactory.CreateImage("Flag", row, Color.white, null, new Vector2(78, 52));
        cell.flag.raycastTarget = false;
        cell.flag.preserveAspect = true;
        cell.flag.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(210, 0), new Vector2(78, 52));
        cell.leaderName = UIKit.Label("Name", row, "", 44f, align: TextAlign.MiddleLeft);
        cell.leaderName.richText = false;
        cell.leaderName.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(310, 0), new Vector2(300, 80));
        // The icon is the same for every row, so the cell keeps no reference to it and SetData
        // never touches it.
        var coin = UIKit.CoinIcon("Coin", row, 52f);
        coin.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-200, 0), new Vector2(52, 52));
        cell.coinsCount = UIKit.Label("Coins", row, "0", 44f, UITheme.Primary, bold: true, align: TextAlign.MiddleRight);
        // Offset 28 plus width 160 reaches 188 units in from the right edge, just short of the
        // coin icon's offset of 200; a wider label would run into the icon.
        cell.coinsCount.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-28, 0), new Vector2(160, 80));
        return cell;
    }
}
