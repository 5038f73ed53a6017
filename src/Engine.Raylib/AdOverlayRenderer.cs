/*
 * Paints the desktop ad network's banner, full-window ad and debugging screen as plain rectangles
 * and text. Over wraps the game's UI callback, and Draw then picks the screens from the state of
 * the installed network. No state is kept between frames: motion is computed from the ad's elapsed
 * time. Coordinates are canvas units with y growing upwards, and later calls cover earlier ones,
 * so the order of the draw calls matters.
 */
using System.Globalization;
using Hordekeep.Engine.Platform;
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Raylib;

/// <summary>
/// Draws what the desktop ad network puts on screen, over the game's UI: the bottom banner, the full-window
/// house ad (a made-up game, animated, with its countdown and a close button once it may be closed) and the
/// network's debugging screen. Everything is read from the network's state each frame.
/// </summary>
public static class AdOverlayRenderer
{
    private static readonly Color AdBack = Color.Html("#12324A");
    private static readonly Color AdGlow = Color.Html("#1E5A7A");
    private static readonly Color Sand = Color.Html("#F2C46D");
    private static readonly Color Play = Color.Html("#3CCB6C");
    private static readonly Color Ink = Color.Html("#0B1420");
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Panel = Color.Html("#F4F1EA");
    private static readonly Color Muted = Color.Html("#5B6472");
    private static readonly Color[] Pebbles = [Color.Html("#FF8A5B"), Color.Html("#FFD166"), Color.Html("#6EE7B7"), Color.Html("#93C5FD"), Color.Html("#F9A8D4")];

    private const string GameName = "QUOKKA QUARRY";

    /// <summary>The game's UI first, then the ad network's screens on top.</summary>
    public static Action<IUIDrawList> Over(Action<IUIDrawList> ui) => list =>
    {
        // The UI has to go first, because whatever is drawn later lands on top.
        ui(list);
        Draw(list);
    };

    public static void Draw(IUIDrawList list)
    {
        // With any other mediation service installed, or none, there is nothing to draw.
        if (PlatformServices.AdMediation is not DesktopAdMediation network) return;
        var ad = network.Showing;
        // A showing ad suppresses both the banner and the debugger. Without an ad the two can
        // appear together, the debugger over the banner.
        if (ad is not null) DrawAd(list, ad);
        else if (network.BannerVisible) DrawBanner(list, network.BannerBackground);
        if (network.DebuggerOpen && ad is null) DrawDebugger(list, network);
    }

    private static void DrawBanner(IUIDrawList list, Color background)
    {
        var strip = AdScreenLayout.Banner;
        list.DrawRect(strip, background);
        var inner = new CanvasRect(strip.x + 90, strip.y + 15, strip.width - 180, strip.height - 30);
        list.DrawRect(inner, AdBack, 18f);
        // A corner radius of half the side turns this 80-unit square into a disc.
        list.DrawRect(new CanvasRect(inner.x + 20, inner.y + 20, 80, 80), Sand, 40f);
        // The name ends 580 units from the left edge and the button starts 230 from the right, so
        // they stay apart only while the inner box is at least 810 wide, which means a strip of at
        // least 990.
        list.DrawText(new CanvasRect(inner.x + 120, inner.y, 460, inner.height), GameName, 44f, Color.white, TextAlign.MiddleLeft, bold: true);
        list.DrawRect(new CanvasRect(inner.xMax - 230, inner.y + 20, 210, 80), Play, 40f);
        list.DrawText(new CanvasRect(inner.xMax - 230, inner.y + 20, 210, 80), "PLAY", 40f, Color.white, TextAlign.MiddleCenter, bold: true);
        list.DrawText(new CanvasRect(strip.x + 8, strip.yMax - 34, 60, 30), "Ad", 24f, Color.white, TextAlign.MiddleLeft, bold: true);
    }

    private static void DrawAd(IUIDrawList list, AdShowing ad)
    {
        var full = AdScreenLayout.FullWindow;
        float t = (float)ad.Elapsed;
        list.DrawRect(full, AdBack);
        // The glow's diameter swings between 520 and 600 around a fixed centre at (540, 900), and
        // 540 is the middle of the 1080-unit width.
        float glow = 560f + 40f * MathF.Sin(t * 2f);
        list.DrawRect(new CanvasRect(540 - glow / 2, 900 - glow / 2, glow, glow), AdGlow, glow / 2);

        // Pebbles tumbling into the quarry, each on its own bounce.
        for (int i = 0; i < 9; i++)
        {
            float size = 70f + 18f * (i % 3);
            float x = 120f + i * 105f;
            // Speed and starting phase both depend on i, so the pebbles don't move in step.
            float phase = t * (1.6f + 0.13f * i) + i;
            // The absolute value turns the sine into bounces off a floor at y = 700. For i = 5 the
            // size is 106, x is 645 and the bounce reaches 290 units above the floor.
            float y = 700f + MathF.Abs(MathF.Sin(phase)) * (260f + 30f * (i % 4));
            list.DrawRect(new CanvasRect(x - size / 2, y, size, size), Pebbles[i % Pebbles.Length], size / 2);
        }
        float bob = 8f * MathF.Sin(t * 3f);
        // The block and its two dark dots share bob, so they move as one figure; a part added
        // without it would drift against the rest.
        list.DrawRect(new CanvasRect(390, 560 + bob, 300, 140), Sand, 60f);
        list.DrawRect(new CanvasRect(450, 650 + bob, 40, 40), Ink, 20f);
        list.DrawRect(new CanvasRect(590, 650 + bob, 40, 40), Ink, 20f);

        list.DrawText(new CanvasRect(0, 1330, 1080, 170), GameName, 104f, Color.white, TextAlign.MiddleCenter, bold: true);
        list.DrawText(new CanvasRect(0, 1240, 1080, 90), "Dig, stack and dash through the caves!", 48f, Sand, TextAlign.MiddleCenter);
        float pulse = 1f + 0.04f * MathF.Sin(t * 5f);
        var play = Scaled(new CanvasRect(290, 330, 500, 150), pulse);
        // The radius is scaled along with the box to stay at half its height: at a pulse of 1.04
        // the button is 520 by 156 with a radius of 78.
        list.DrawRect(play, Play, 75f * pulse);
        list.DrawText(play, "PLAY FREE", 64f, Color.white, TextAlign.MiddleCenter, bold: true);

        list.DrawRect(new CanvasRect(30, 1800, 90, 60), new Color(1f, 1f, 1f, 0.85f), 12f);
        list.DrawText(new CanvasRect(30, 1800, 90, 60), "Ad", 36f, Ink, TextAlign.MiddleCenter, bold: true);
        list.DrawText(new CanvasRect(140, 1790, 700, 80), Countdown(ad), 44f, Color.white, TextAlign.MiddleLeft, bold: true);

        var bar = new CanvasRect(60, 200, 960, 24);
        list.DrawRect(bar, new Color(1f, 1f, 1f, 0.2f), 12f);
        // An ad with no length counts as finished, which also avoids dividing by zero.
        float done = ad.Length <= 0 ? 1f : Math.Clamp((float)(ad.Elapsed / ad.Length), 0f, 1f);
        // The fill is never narrower than the bar's height of 24, which leaves room for two
        // rounded ends of radius 12. One percent would give 9.6 units and is drawn as 24, while
        // exactly zero draws nothing.
        if (done > 0) list.DrawRect(new CanvasRect(bar.x, bar.y, Math.Max(24f, bar.width * done), bar.height), Sand, 12f);

        if (ad.CanClose)
        {
            var close = AdScreenLayout.CloseButton;
            list.DrawRect(close, new Color(0f, 0f, 0f, 0.55f), close.width / 2);
            list.DrawText(close, "X", 64f, Color.white, TextAlign.MiddleCenter, bold: true);
        }
    }

    private static string Countdown(AdShowing ad)
    {
        // Rounding up keeps a started second on display: 4.2 seconds left reads as 5. A rewarded
        // ad changes its text when RewardPaid is set, not when the count runs out; other formats
        // show an empty string once nothing is left.
        int left = (int)Math.Ceiling(ad.Remaining);
        string seconds = left.ToString(CultureInfo.InvariantCulture);
        return ad.Format == AdFormat.Rewarded
            ? ad.RewardPaid ? "Reward earned!" : $"Reward in {seconds} s"
            : left > 0 ? $"{seconds} s" : "";
    }

    private static void DrawDebugger(IUIDrawList list, DesktopAdMediation network)
    {
        list.DrawRect(AdScreenLayout.FullWindow, Dim);
        var panel = AdScreenLayout.Debugger;
        list.DrawRect(panel, Panel, 32f);
        list.DrawText(new CanvasRect(panel.x + 40, panel.yMax - 130, 760, 100), "Mediation debugger", 60f, Ink, TextAlign.MiddleLeft, bold: true);
        var close = AdScreenLayout.DebuggerClose;
        list.DrawRect(close, Muted, 24f);
        list.DrawText(close, "X", 56f, Color.white, TextAlign.MiddleCenter, bold: true);

        // From here y is a cursor that moves down the panel, lowered after the status line and
        // after each row.
        float y = panel.yMax - 200;
        string started = network.IsInitialized ? "started" : "not started";
        // Only whether a key is present is shown, not the key itself.
        string key = network.SdkKey.Length > 0 ? "set" : "missing";
        list.DrawText(new CanvasRect(panel.x + 40, y, 880, 60), $"Network {started}, SDK key {key}", 40f, Muted, TextAlign.MiddleLeft);
        y -= 90;
        foreach (var unit in network.Units)
        {
            // A row covers y - 130 to y + 10, so the step of 160 leaves a gap of 20 between rows.
            var row = new CanvasRect(panel.x + 30, y - 130, panel.width - 60, 140);
            list.DrawRect(row, Color.white, 20f);
            list.DrawText(new CanvasRect(row.x + 24, row.y + 74, 560, 56), unit.AdUnitId, 38f, Ink, TextAlign.MiddleLeft, bold: true);
            list.DrawText(new CanvasRect(row.xMax - 300, row.y + 74, 276, 56), unit.Format.ToString(), 36f, Muted, TextAlign.MiddleRight);
            string error = unit.LastError.Length > 0 ? $", last error: {unit.LastError}" : "";
            list.DrawText(new CanvasRect(row.x + 24, row.y + 14, row.width - 48, 56),
                $"{unit.Status}: {unit.Loads} loads, {unit.Fills} filled, {unit.Shows} shown{error}", 32f, StatusColor(unit.Status), TextAlign.MiddleLeft);
            y -= 160;
            // The next row would start at y - 130, so stopping below panel.y + 140 keeps it at
            // least 10 units above the panel's bottom edge. Units that don't fit are left out
            // without a notice.
            if (y < panel.y + 140) break;
        }
        if (network.Units.Count == 0)
            list.DrawText(new CanvasRect(panel.x + 40, y - 60, 880, 60), "No ad units yet", 40f, Muted, TextAlign.MiddleLeft);
    }

    /// <summary>
    /// Green marks a unit that is ready or showing and red a failed load; every other status,
    /// including one added later, falls back to the muted grey.
    /// </summary>
    private static Color StatusColor(AdUnitStatus status) => status switch
    {
        AdUnitStatus.Ready or AdUnitStatus.Showing => Color.Html("#15803D"),
        AdUnitStatus.LoadFailed => Color.Html("#B91C1C"),
        _ => Muted,
    };

    /// <summary>
    /// Scales about the centre, so the pulsing button stays in place: (290, 330, 500, 150) at 1.04
    /// becomes (280, 327, 520, 156).
    /// </summary>
    private static CanvasRect Scaled(CanvasRect r, float s)
    {
        float w = r.width * s, h = r.height * s;
        return new CanvasRect(r.center.X - w / 2, r.center.Y - h / 2, w, h);
    }
}
