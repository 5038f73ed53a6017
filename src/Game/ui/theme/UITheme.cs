using Hordekeep.Engine;

namespace Game.UI;

/// <summary>What a panel's header strip says about its content.</summary>
public enum PanelTone
{
    /// <summary>Win and success: green.</summary>
    Success,
    /// <summary>Loss and warning: red.</summary>
    Warning,
    /// <summary>Information: blue.</summary>
    Info,
    /// <summary>VIP and rare: purple.</summary>
    Rare,
}

/// <summary>The kinds of pill button.</summary>
public enum ButtonStyle
{
    /// <summary>The one action the screen wants: warm yellow with dark brown text.</summary>
    Primary,
    /// <summary>Other actions: blue with white text.</summary>
    Secondary,
}

/// <summary>
/// The look every screen shares, in canvas units of the 1080 × 1920 reference canvas: colours, type sizes,
/// corner radii, the shadow and motion times. Screens take their values from here instead of writing them inline.
/// </summary>
public static class UITheme
{
    // ---- Colour ----
    public static readonly Color Panel = Color.Html("#1E293B");
    /// <summary>The lighter well inside a panel that holds its figures.</summary>
    public static readonly Color Well = Color.Html("#0F172A").WithAlpha(0.6f);
    public static readonly Color Success = Color.Html("#22C55E");
    public static readonly Color Warning = Color.Html("#EF4444");
    public static readonly Color Info = Color.Html("#3B82F6");
    public static readonly Color Rare = Color.Html("#8B5CF6");

    public static readonly Color Primary = Color.Html("#FFC83D");
    public static readonly Color PrimaryLip = Color.Html("#D39A1C");
    public static readonly Color PrimaryText = Color.Html("#3B2A05");
    public static readonly Color Secondary = Info;
    public static readonly Color SecondaryLip = Color.Html("#1D4ED8");
    public static readonly Color SecondaryText = Color.white;

    public static readonly Color Coin = Color.Html("#FFC83D");
    public static readonly Color CoinRing = Color.Html("#D39A1C");
    public static readonly Color CoinShine = Color.Html("#FFE08A");
    /// <summary>The dark translucent pill every coin figure sits in.</summary>
    public static readonly Color CoinPill = new(0f, 0f, 0f, 0.35f);
    /// <summary>Tags, counters and other small pills over the world.</summary>
    public static readonly Color TagBack = new(0.06f, 0.09f, 0.16f, 0.6f);
    public static readonly Color Badge = Warning;

    public static readonly Color TextLight = Color.white;
    public static readonly Color TextMuted = Color.Html("#CBD5E1");
    /// <summary>What a popup lays over the world behind it.</summary>
    public static readonly Color Dim = new(0.02f, 0.04f, 0.09f, 0.6f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.35f);
    /// <summary>The empty part of a progress bar.</summary>
    public static readonly Color BarBack = Color.Html("#0F172A");

    /// <summary>Disabled controls keep this share of their colour's saturation.</summary>
    public const float DisabledSaturation = 0.45f;
    public const float DisabledOpacity = 0.6f;

    // ---- Type (the game's one font) ----
    public const float TitleSize = 96f;
    public const float HeaderSize = 72f;
    public const float FigureSize = 88f;
    public const float ButtonSize = 56f;
    public const float BodySize = 40f;
    public const float CaptionSize = 32f;
    /// <summary>A label that does not fit shrinks down to this share of its size, never below.</summary>
    public const float MinShrink = 0.4f;

    // ---- Shape and depth ----
    public const float PanelRadius = 36f;
    public const float HeaderHeight = 150f;
    /// <summary>Panel content keeps this far from the panel's edges.</summary>
    public const float PanelPadding = 40f;
    public const float ShadowOffset = 10f;
    /// <summary>How far a button's lip shows under its face.</summary>
    public const float LipDepth = 10f;
    /// <summary>The close button's side.</summary>
    public const float CloseButtonSize = 96f;
    /// <summary>The top bar's coin counter.</summary>
    public static readonly System.Numerics.Vector2 TopBarCoinsSize = new(340, 104);
    /// <summary>Anything that must be read keeps this far from the canvas edges.</summary>
    public const float SafeMargin = 48f;
    /// <summary>The top of the canvas that belongs to the top bar.</summary>
    public const float TopBarHeight = 160f;

    // ---- Motion (seconds) ----
    public const float FadeTime = 0.25f;
    public const float PopupInTime = 0.35f;
    public const float PopupOutTime = 0.2f;
    /// <summary>Popups grow from this scale to full size with a slight overshoot.</summary>
    public const float PopupFromScale = 0.8f;
    public const float PressBounceTime = 0.18f;
    /// <summary>The top of a button's press bounce, as on the bonus buttons.</summary>
    public const float PressBounceScale = 1.1f;
    public const float CountUpTime = 0.6f;

    /// <summary>The header colour of a panel of the given meaning.</summary>
    public static Color Tone(PanelTone tone) => tone switch
    {
        PanelTone.Success => Success,
        PanelTone.Warning => Warning,
        PanelTone.Rare => Rare,
        _ => Info,
    };

    /// <summary>
    /// The face, lip and label colours of a pill button; a disabled one keeps its shape and style, washed out
    /// and see-through.
    /// </summary>
    public static (Color face, Color lip, Color label) ButtonColors(ButtonStyle style, bool enabled = true)
    {
        var (face, lip, label) = style == ButtonStyle.Secondary
            ? (Secondary, SecondaryLip, SecondaryText)
            : (Primary, PrimaryLip, PrimaryText);
        return enabled ? (face, lip, label) : (Washed(face), Washed(lip), label.WithAlpha(label.a * DisabledOpacity));
    }

    /// <summary>A colour at <see cref="DisabledSaturation"/> of its saturation and <see cref="DisabledOpacity"/>.</summary>
    public static Color Washed(Color c)
    {
        float grey = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
        var washed = Color.Lerp(new Color(grey, grey, grey, c.a), c, DisabledSaturation);
        return washed.WithAlpha(c.a * DisabledOpacity);
    }
}
