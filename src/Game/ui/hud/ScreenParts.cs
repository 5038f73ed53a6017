using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.UI;

/// <summary>Small compositions of the theme's builders that the level screens and popups share.</summary>
public static class ScreenParts
{
    /// <summary>A round pill button showing <paramref name="icon"/> in its label's colour.</summary>
    public static PillButton IconButton(string name, Transform parent, Sprite icon, float size, ButtonStyle style = ButtonStyle.Secondary)
    {
        var pill = UIKit.Button(name, parent, "", style, new Vector2(size, size));
        var image = UIFactory.CreateImage("Icon", pill.transform, UITheme.ButtonColors(style).label, icon, new Vector2(size * 0.56f, size * 0.56f));
        image.raycastTarget = false;
        image.preserveAspect = true;
        return pill;
    }

    /// <summary>
    /// A wide button with the rewarded-ad mark on its left and <paramref name="label"/> beside it, after a coin
    /// when it pays <paramref name="coins"/>; returns the label.
    /// </summary>
    public static Text AdButton(string name, Transform parent, string label, ButtonStyle style, Vector2 size, out PillButton button, bool coins = false)
    {
        button = UIKit.Button(name, parent, "", style, size);
        var ink = UITheme.ButtonColors(style).label;
        float icon = size.Y * 0.5f;
        var mark = UIFactory.CreateImage("Ad", button.transform, ink, HudIcons.Play, new Vector2(icon, icon));
        mark.raycastTarget = false;
        mark.preserveAspect = true;
        mark.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(size.Y * 0.45f, 0), new Vector2(icon, icon));
        float left = size.Y * 0.45f + icon + 16f;
        if (coins)
        {
            float coin = size.Y * 0.52f;
            var c = UIKit.CoinIcon("Coin", button.transform, coin);
            c.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-size.X * 0.16f, 0), new Vector2(coin, coin));
            var figure = UIKit.Label("Label", button.transform, label, MathF.Min(UITheme.ButtonSize + 16f, size.Y * 0.5f), ink, bold: true, align: TextAlign.MiddleLeft);
            figure.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-size.X * 0.16f + coin * 0.5f + 14f, 0), new Vector2(size.X * 0.5f, size.Y));
            figure.rectTransform.pivot = new Vector2(0f, 0.5f);
            figure.rectTransform.anchoredPosition = new Vector2(-size.X * 0.16f + coin * 0.5f + 14f, 0);
            return figure;
        }
        var text = UIKit.Label("Label", button.transform, label, MathF.Min(UITheme.ButtonSize + 8f, size.Y * 0.48f), ink, bold: true);
        text.rectTransform.Stretch(left, size.Y * 0.45f);
        return text;
    }

    /// <summary>A coin and a gain figure side by side, centred in a well; returns the figure.</summary>
    public static Text CoinFigure(string name, Transform parent, Vector2 size, float fontSize)
    {
        var well = UIKit.Well(name, parent, size);
        float coin = size.Y * 0.62f;
        var icon = UIKit.CoinIcon("Coin", well.transform, coin);
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-size.X * 0.22f, 0), new Vector2(coin, coin));
        var figure = UIKit.Label("Figure", well.transform, "+0", fontSize, UITheme.Primary, bold: true, align: TextAlign.MiddleLeft);
        figure.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(size.X * 0.12f, 0), new Vector2(size.X * 0.5f, size.Y));
        return figure;
    }

    /// <summary>An element pinned to the top of <paramref name="parent"/>, <paramref name="top"/> units down from it.</summary>
    public static RectTransform Row(string name, Transform parent, float top, Vector2 size)
    {
        var row = UIFactory.CreateElement(name, parent, size);
        row.Place(new Vector2(0.5f, 1f), new Vector2(0, -top), size);
        return row;
    }
}
