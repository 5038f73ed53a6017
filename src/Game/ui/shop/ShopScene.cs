/*
 * Assembles the shop in one pass of code and hands the finished pieces to the components that run
 * it. Build makes sure the item database is filled, sets up the backdrop and the stands, then
 * creates the SkinPanelManager that the tabs are registered with. For each item list it calls Tab,
 * which lays out a scrolling grid through ItemCell, and pairs the result with a header button.
 * Order matters: the database is filled before its lists are read, and the manager exists before
 * the tabs that keep a reference to it.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Level;
using Game.Scenes;
using Game.UI;
using Game.UI.Menu;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI.Shop;

/// <summary>
/// Builds the "Shop" scene: the player's leader (or castle) on a podium, the tabs of skins, hats and castle
/// skins as grids of items, and the roulette's coin and video buttons.
/// </summary>
public static class ShopScene
{
    /// <summary>
    /// Four cells and three gaps take 4 * 212 + 3 * 20 = 908 units, which fits the 920 left of
    /// GridSize's width after the 30-unit insets. Changing Columns, Cell or Gap needs this sum
    /// checked again, because the grid scrolls only vertically.
    /// </summary>
    public const int Columns = 4;
    public const float Cell = 212f;
    public const float Gap = 20f;
    public static readonly Vector2 GridSize = new(980, 560);

    /// <summary>
    /// ItemCell passes these two on as plainColor and wornColor, so Unchecked brings back the same
    /// colour the face was built with.
    /// </summary>
    private static readonly Color CellBack = Color.Html("#334155");
    private static readonly Color CellWorn = Color.Html("#475569");

    public static void Build(Scene scene, GameContent content)
    {
        _ = scene;
        var context = SceneContext.Create();
        var database = Database.Instance ?? new GameObject("Database").AddComponent<Database>();
        // An empty castle table is taken as the sign of an unfilled database; one that already
        // holds castle stats keeps its data and content is not applied again.
        if (database.castleStatsDatabase.Count == 0) database.Use(content);
        var levels = context.levels = new GameObject("LevelManager").AddComponent<LevelManager>();

        var (_, envGroups) = HubWorld.Build(new Vector3(0f, 2.6f, -14f), new Vector3(0f, -0.5f, 0f), 33f);
        // The world number may run past the backdrops: with 3 groups, world 7 shows index 2. There
        // must be at least one group, since Math.Clamp throws when its upper bound is -1.
        int world = Math.Clamp(levels.GetWorldNumber(), 0, envGroups.Count - 1);
        for (int i = 0; i < envGroups.Count; i++) envGroups[i].SetActive(i == world);
        var podium = LevelMeshes.Renderer("Podium", new GameObject("Stage").transform, Mesh.Primitive(PrimitiveType.Cylinder), Color.Html("#F1F5F9"));
        podium.transform.position = new Vector3(0f, 0.1f, 0f);
        podium.transform.localScale = new Vector3(2.6f, 0.2f, 2.6f);
        var stand = new GameObject("CharacterStand");
        stand.transform.position = new Vector3(0f, 0.3f, 0f);
        stand.transform.rotation = Mathf.Euler(0f, 180f, 0f);
        // Anything parented to this stand inherits its turn and the 0.4 scale, so a castle shrinks
        // to the podium scene without its own model being changed.
        var castleStand = new GameObject("CastleStand");
        castleStand.transform.position = new Vector3(0f, 0.3f, 1.5f);
        castleStand.transform.rotation = Mathf.Euler(0f, 200f, 0f);
        castleStand.transform.localScale = new Vector3(0.4f, 0.4f, 0.4f);

        var panel = new GameObject("SkinPanelManager").AddComponent<SkinPanelManager>();
        panel._levelManager = levels;
        panel._characterModelTransform = stand.transform;
        panel.wallet = context.wallet;
        var preview = panel.gameObject.AddComponent<ShopPreview>();
        preview.panel = panel;
        preview.characterStand = stand.transform;
        preview.castleStand = castleStand.transform;

        var canvas = UIFactory.CreateCanvas("ShopCanvas");
        var root = canvas.transform;
        HubUI.CoinCounter(root, context.wallet);
        panel._closeButton = HubUI.TopBarClose("CloseButton", root);
        var title = UIKit.Label("Title", root, "Shop", UITheme.TitleSize, bold: true);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(700, 120));

        var tabsRow = UIFactory.CreateElement("Tabs", root, new Vector2(980, 100));
        tabsRow.Place(new Vector2(0.5f, 0f), new Vector2(0, 1000), new Vector2(980, 100));
        var grids = UIFactory.CreateElement("Grids", root, GridSize);
        grids.Place(new Vector2(0.5f, 0f), new Vector2(0, 300), GridSize);

        // The order here is the order of the headers and of _skinsTabRoots, and the first entry
        // becomes the default tab.
        var tabs = new (string name, string caption, List<SkinObject> items)[]
        {
            ("Skins", "Skins", database.GetSkins()),
            ("Hats", "Hats", database.GetHats()),
            ("Castles", "Castles", database.GetCastlesSkins()),
        };
        var headers = new List<(SkinsTabRoot tab, PillButton header)>();
        for (int i = 0; i < tabs.Length; i++)
        {
            var tab = Tab(grids, tabs[i].name, tabs[i].items, panel);
            var header = UIKit.Button(tabs[i].name + "Tab", tabsRow, tabs[i].caption, ButtonStyle.Secondary, new Vector2(300, 96));
            // Centres land at -330, 0 and 330, which leaves 30 between headers 300 wide and
            // centres the row only for three tabs.
            header.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 330f, 0), new Vector2(300, 96));
            tab.openTabButton = header.button;
            panel._skinsTabRoots.Add(tab);
            headers.Add((tab, header));
        }
        panel.defaultPanel = panel._skinsTabRoots[0];
        // Headers start out Secondary and are restyled only when the manager raises TabOpened; the
        // loop resets the others too, so a single header stays highlighted.
        panel.TabOpened += opened =>
        {
            foreach (var (tab, header) in headers) header.SetStyle(tab == opened ? ButtonStyle.Primary : ButtonStyle.Secondary);
        };
    }

    /// <summary>
    /// Builds one tab's panel and fills the fields its SkinsTabRoot works with. The panels all
    /// stretch over the same grids rectangle and none is hidden here, so which one shows is left to
    /// the manager.
    /// </summary>
    private static SkinsTabRoot Tab(RectTransform grids, string name, List<SkinObject> items, SkinPanelManager panel)
    {
        var back = UIFactory.CreateImage(name, grids, UITheme.Panel.WithAlpha(0.95f), null, GridSize);
        back.cornerRadius = UITheme.PanelRadius;
        back.rectTransform.Stretch();
        var tab = back.gameObject.AddComponent<SkinsTabRoot>();
        tab._skinOpenIterationsCount = 10;
        tab._skinPanelManager = panel;
        // VIP items are passed over because SkinChangeButton.Open counts a video step for them and
        // may return without opening. A list without a plain item leaves _openByDefault unset.
        if (items.Find(i => !i.IsVip) is { } first) tab._openByDefault = first.Skin;

        var viewport = UIFactory.CreateImage("Viewport", back.transform, Color.clear);
        viewport.rectTransform.Stretch(30, 30, 30, 30);
        viewport.gameObject.AddComponent<RectClip>();
        var scroll = back.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.viewport = viewport.rectTransform;
        // Rounds up so that a part-filled last row still gets its height: 9 items give (9 + 3) / 4
        // = 3 rows and a content height of 3 * 212 + 2 * 20 = 676, more than the viewport's 500,
        // so the grid scrolls.
        int rows = (items.Count + Columns - 1) / Columns;
        float contentHeight = rows * Cell + (rows - 1) * Gap;
        var content = UIFactory.CreateElement("Content", viewport.transform, new Vector2(GridSize.X - 60, contentHeight));
        content.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(GridSize.X - 60, contentHeight));
        scroll.content = content;
        tab._skinsScrollRect = scroll;
        tab._skinsMask = viewport.rectTransform;

        float width = Columns * Cell + (Columns - 1) * Gap;
        for (int i = 0; i < items.Count; i++)
        {
            // Gives the cell's centre, measured from the middle of the content's top edge, with y
            // going down as negative. The integer division picks the row: item 5 is column 1, row
            // 1, so x = -454 + 106 + 232 = -116 and y = -232 - 106 = -338.
            var at = new Vector2(-width / 2f + Cell / 2f + i % Columns * (Cell + Gap), -(i / Columns) * (Cell + Gap) - Cell / 2f);
            tab._skinChangeButtons.Add(ItemCell(content, items[i], at));
        }

        // Both opening buttons are children of the panel, so they appear and vanish with their
        // tab, but not of the viewport, whose clip would cut them off below the panel's lower
        // edge.
        var coinsButton = UIKit.Button(name + "CoinsOpen", back.transform, "", ButtonStyle.Primary, new Vector2(460, 150));
        coinsButton.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-245, -230), new Vector2(460, 150));
        HubUI.Icon("Icon", coinsButton.transform, HubIcons.Coin, 76f, new Vector2(0f, 0.5f), new Vector2(34, 4));
        var cost = UIKit.Label("Cost", coinsButton.transform, "1000", UITheme.ButtonSize, UITheme.PrimaryText, bold: true);
        cost.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-34, 4), new Vector2(300, 90));
        tab._coinsOpenButton = coinsButton.button;
        tab._skinOpenCostText = cost;
        tab.coinsOpenPill = coinsButton;

        var adButton = UIKit.Button(name + "AdOpen", back.transform, "", ButtonStyle.Secondary, new Vector2(460, 150));
        adButton.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(245, -230), new Vector2(460, 150));
        HubUI.Icon("Icon", adButton.transform, HubIcons.Video, 84f, new Vector2(0f, 0.5f), new Vector2(34, 4));
        var adLabel = UIKit.Label("Text", adButton.transform, "Random", UITheme.ButtonSize, bold: true);
        adLabel.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-34, 4), new Vector2(300, 90));
        tab._adSkinOpenButton = adButton.button;
        tab.adOpenPill = adButton;
        return tab;
    }

    /// <summary>
    /// Children drawn later cover earlier ones, so the creation order is part of the look: the
    /// frame comes before the face, which leaves only the frame's rim visible.
    /// </summary>
    private static SkinChangeButton ItemCell(RectTransform content, SkinObject item, Vector2 at)
    {
        var size = new Vector2(Cell, Cell);
        var tile = UIFactory.CreateImage(item.name, content, Color.clear, null, size);
        tile.rectTransform.anchorMin = tile.rectTransform.anchorMax = new Vector2(0.5f, 1f);
        // The pivot has to be the centre because the position passed in is the cell's centre, not
        // its corner.
        tile.rectTransform.pivot = new Vector2(0.5f, 0.5f);
        tile.rectTransform.sizeDelta = size;
        tile.rectTransform.anchoredPosition = at;
        // The roulette's highlight: a golden rim just outside the tile.
        var frame = UIFactory.CreateImage("SelectionFrame", tile.transform, UITheme.Primary, null, size);
        frame.cornerRadius = 36f;
        // The rim reaches 9 units beyond the tile into the gap, so it must not take presses there.
        frame.raycastTarget = false;
        frame.rectTransform.Stretch(-9, -9, -9, -9);
        // IsSelected reads this object's active state, so a frame left on would count as selected
        // from the start.
        frame.gameObject.SetActive(false);
        var face = UIFactory.CreateImage("Face", tile.transform, CellBack, null, size);
        face.cornerRadius = 28f;
        face.raycastTarget = false;
        face.rectTransform.Stretch();
        var button = tile.gameObject.AddComponent<Button>();
        button.pressedScale = 0.94f;

        // The cell does not know its tab yet: skinsTabRoot is set through Initialize, and until
        // then pressing an open item puts nothing on.
        var cell = tile.gameObject.AddComponent<SkinChangeButton>();
        cell.item = item;
        cell._skinType = item.SkinType;
        cell.isVip = item.IsVip;
        cell.button = button;
        cell.selectionFrame = frame;
        cell.lockSprite = item.LockSprite;
        cell.unlockSprite = item.UnlockSprite;
        cell.face = face;
        cell.wornColor = CellWorn;
        cell.plainColor = CellBack;

        // The open picture is only the starting one. SkinChangeButton.Update swaps in the locked
        // or open sprite from the saved record, and keeps the current picture when the sprite it
        // wants is null.
        var picture = HubUI.Icon("Preview", tile.transform, item.UnlockSprite, Cell * 0.8f, new Vector2(0.5f, 0.5f), new Vector2(0, 6));
        cell.previewImage = picture;
        var lockDim = UIFactory.CreateImage("Lock", tile.transform, new Color(0f, 0f, 0f, 0.25f), null, size);
        lockDim.cornerRadius = 28f;
        lockDim.raycastTarget = false;
        lockDim.rectTransform.Stretch();
        lockDim.transform.SetSiblingIndex(1);
        cell.lockImage = lockDim;

        cell.checkMark = HubUI.Icon("Check", tile.transform, HubIcons.Check, 64f, new Vector2(1f, 1f), new Vector2(10, 10));
        cell.checkMark.gameObject.SetActive(false);
        // Plain items leave adCount, adCountRoot and adImage null, which SkinChangeButton checks
        // for. On VIP items its Update rewrites the count, "1/3" after one video of three, and
        // hides all three parts once the item is open.
        if (item.IsVip)
        {
            var vip = UIKit.Tag("Vip", tile.transform, "VIP", new Vector2(96, 44), UITheme.Rare, 30f);
            vip.root.Place(new Vector2(0f, 1f), new Vector2(8, -8), new Vector2(96, 44));
            var ads = UIKit.Tag("Ads", tile.transform, "0/3", new Vector2(150, 50), UITheme.TagBack, 32f);
            ads.root.Place(new Vector2(0.5f, 0f), new Vector2(14, 8), new Vector2(150, 50));
            cell.adCount = ads.label;
            cell.adCountRoot = ads.root.gameObject;
            cell.adImage = HubUI.Icon("Video", tile.transform, HubIcons.Video, 56f, new Vector2(0f, 0f), new Vector2(6, 4));
        }
        return cell;
    }
}
