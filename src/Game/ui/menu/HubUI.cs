using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;

namespace Game.UI.Menu;

/// <summary>The hub screens' own pieces, made of the theme's builders: icons, entry tiles and the top bar.</summary>
public static class HubUI
{
    public static readonly Color Tile = Color.Html("#1E293B").WithAlpha(0.92f);

    /// <summary>A picture that lets the pointer through.</summary>
    public static Image Icon(string name, Transform parent, Sprite sprite, float size, Vector2 anchor, Vector2 position)
    {
        var image = UIFactory.CreateImage(name, parent, Color.white, sprite, new Vector2(size, size));
        image.raycastTarget = false;
        image.preserveAspect = true;
        image.rectTransform.Place(anchor, position, new Vector2(size, size));
        return image;
    }

    /// <summary>
    /// A rounded tile with a picture and a caption under it, bouncing on press: the menu's entries around the
    /// castle. The tile is the button's target, so a disabled entry greys out as a whole.
    /// </summary>
    public static Button EntryTile(string name, Transform parent, string caption, Sprite icon, Vector2 anchor, Vector2 position, float size = 190f)
    {
        // The tile itself is only the clear hit area; its shadow is drawn first and the navy face over it, so
        // the shadow shows below the tile only, and all of them move together when the tile bounces.
        var tile = UIFactory.CreateImage(name, parent, Color.clear, null, new Vector2(size, size));
        tile.rectTransform.Place(anchor, position, new Vector2(size, size));
        var shadow = UIKit.Shadow(tile.transform, new Vector2(size, size), 40f);
        shadow.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -UITheme.ShadowOffset), new Vector2(size, size));
        var face = UIFactory.CreateImage("Face", tile.transform, Tile, null, new Vector2(size, size));
        face.cornerRadius = 40f;
        face.raycastTarget = false;
        face.rectTransform.Stretch();
        var button = tile.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.pressedScale = 0.92f;
        Icon("Icon", tile.transform, icon, size * 0.6f, new Vector2(0.5f, 1f), new Vector2(0, -size * 0.08f));
        var label = UIKit.Label("Caption", tile.transform, caption, UITheme.CaptionSize, bold: true);
        label.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, size * 0.04f), new Vector2(size - 16f, size * 0.28f));
        var lockIcon = Icon("Lock", tile.transform, HubIcons.Lock, size * 0.42f, new Vector2(1f, 1f), new Vector2(size * 0.12f, size * 0.12f));
        button.onClick.AddListener(() => Bounce(tile.transform));
        var entryLock = tile.gameObject.AddComponent<EntryLock>();
        entryLock.button = button;
        entryLock.lockIcon = lockIcon.gameObject;
        lockIcon.gameObject.SetActive(false);
        return button;
    }

    /// <summary>The theme's press bounce: up a little and back, on unscaled time.</summary>
    public static void Bounce(Transform t)
    {
        t.KillTweens();
        t.localScale = Vector3.One;
        float half = UITheme.PressBounceTime / 2f;
        Tweens.Sequence()
            .Append(t.TweenScale(UITheme.PressBounceScale, half))
            .Append(t.TweenScale(1f, half))
            .SetTarget(t)
            .SetUpdate(true);
    }

    /// <summary>A round button with a picture only (close, back).</summary>
    public static Button RoundButton(string name, Transform parent, Sprite icon, Vector2 anchor, Vector2 position, float size = 120f)
    {
        var hit = UIFactory.CreateImage(name, parent, Color.clear, null, new Vector2(size, size));
        hit.rectTransform.Place(anchor, position, new Vector2(size, size));
        var button = hit.gameObject.AddComponent<Button>();
        button.pressedScale = 0.9f;
        Icon("Icon", hit.transform, icon, size, new Vector2(0.5f, 0.5f), Vector2.Zero);
        return button;
    }

    /// <summary>Keeps <paramref name="pill"/>'s look in step with its button's state.</summary>
    public static PillState KeepPainted(PillButton pill)
    {
        var state = pill.gameObject.AddComponent<PillState>();
        state.pill = pill;
        return state;
    }

    /// <summary>The top bar's coin counter at the top left.</summary>
    public static CoinPill CoinCounter(Transform root, Core.Data.Wallet wallet)
    {
        var coins = TopBarCoins("Coins", root, wallet.Balance);
        coins.Bind(wallet);
        return coins;
    }

    /// <summary>The top bar's coin pill at the top left, for a screen that shows its balance itself.</summary>
    public static CoinPill TopBarCoins(string name, Transform root, int amount = 0)
    {
        var coins = UIKit.CoinPill(name, root, UITheme.TopBarCoinsSize, amount);
        coins.rectTransform.Place(new Vector2(0f, 1f), new Vector2(UITheme.SafeMargin, -36), UITheme.TopBarCoinsSize);
        return coins;
    }

    /// <summary>The shared close button at the top bar's right end.</summary>
    public static Button TopBarClose(string name, Transform root)
    {
        var close = UIKit.CloseButton(name, root);
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-UITheme.SafeMargin, -40), new Vector2(UITheme.CloseButtonSize, UITheme.CloseButtonSize));
        close.gameObject.AddComponent<EscapePresses>();
        return close.button!;
    }

    /// <summary>A caption with a soft dark pill behind it, for labels over the world.</summary>
    public static ThemedTag Caption(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, Color? back = null) 
    {
        var tag = UIKit.Tag(name, parent, text, size, back);
        tag.root.Place(anchor, position, size);
        return tag;
    }
}
