using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;
using Random = Hordekeep.Engine.Random;

namespace Game.Battle;

/// <summary>
/// A floating badge ("Eat!", "Kill!", "Collect!") that pops up at the player, drifts by a random step,
/// fades, swells and shrinks back, and then hides until it is shown again.
/// </summary>
public class Congrats : MonoBehaviour
{
    public Image? image;
    public Text? label;
    public Sprite? eatEnemySprite;
    public Sprite? killEnemySprite;
    public Sprite? collectBonusSprite;
    public Vector2 xMoveRange = new(-160f, 160f);
    public Vector2 yMoveRange = new(160f, 320f);
    public Vector2 scaleRange = new(0.8f, 1.3f);
    public Vector2 moveTimeRange = new(0.7f, 1.1f);
    public RectTransform? rectTransform;

    public CongratsType type;
    public float moveTime;
    public Vector2 move;

    public static string Text(CongratsType type) => type switch
    {
        CongratsType.Eat => "Eat!",
        CongratsType.Kill => "Kill!",
        _ => "Collect!",
    };

    // Read once: each praise would otherwise parse its colour again.
    private static readonly Color EatTint = Color.Html("#F59E0B");
    private static readonly Color KillTint = Color.Html("#EF4444");
    private static readonly Color CollectTint = Color.Html("#22C55E");

    public static Color Tint(CongratsType type) => type switch
    {
        CongratsType.Eat => EatTint,
        CongratsType.Kill => KillTint,
        _ => CollectTint,
    };

    // The level whose layer the badge is on; it waits there, hidden, for the next praise once its motion is done.
    private BattleHost? _host;

    /// <summary>Canvas units above the leader's feet where the badge starts: over the leader's name plate, not under it.</summary>
    public float startAbove = 250f;

    private LabelSlot? _slot;
    private Vector2 _from;
    private float _elapsed;
    private bool _running;

    /// <summary>
    /// Makes (or reuses) a badge at <paramref name="playerPosition"/> on the badge layer of <paramref name="host"/>'s
    /// level; none without one. Badges that finished their motion wait hidden on the layer, so a praise makes nothing new.
    /// </summary>
    public static Congrats? Show(BattleHost? host, Vector3 playerPosition, CongratsType type)
    {
        if (host?.praiseLayer is not { } layer || !layer) return null;
        var spares = host.spareBadges;
        Congrats? badge = null;
        while (spares.Count > 0 && badge is null)
        {
            var spare = spares.Pop();
            if (spare && ReferenceEquals(spare.transform.parent, layer)) badge = spare;
        }
        badge ??= Build(layer);
        badge._host = host;
        if (badge.image is not null) badge.image.color = Tint(type);
        if (badge.label is not null)
        {
            badge.label.text = Text(type);
            badge.label.color = Color.white;
        }
        badge.gameObject.SetActive(true);
        badge.Initialize(playerPosition, type);
        return badge;
    }

    private static Congrats Build(Transform layer)
    {
        var rt = UIFactory.CreateElement("Congrats", layer, new Vector2(300, 110));
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        var img = UIFactory.CreateImage("Badge", rt, Color.white, null, new Vector2(300, 110));
        img.cornerRadius = 55f;
        img.raycastTarget = false;
        img.rectTransform.Stretch();
        var text = UIFactory.CreateText("Text", img.transform, "", 64f);
        text.bold = true;
        text.color = Color.white;
        text.raycastTarget = false;
        text.rectTransform.Stretch();
        var badge = rt.gameObject.AddComponent<Congrats>();
        badge.image = img;
        badge.label = text;
        badge.rectTransform = rt;
        badge._slot = new LabelSlot(rt, LabelSlot.Praise) { canShrink = false };
        return badge;
    }

    public void Initialize(Vector3 playerPosition, CongratsType congratsType)
    {
        type = congratsType;
        rectTransform ??= transform as RectTransform;
        transform.localScale = new Vector3(scaleRange.X, scaleRange.X, 1f);
        if (rectTransform is not null && Camera.main is { } cam)
        {
            var screen = cam.WorldToScreenPoint(playerPosition);
            rectTransform.anchoredPosition = CanvasSpace.FromScreen(new Vector2(screen.X, screen.Y)) + new Vector2(0f, startAbove);
        }
        if (image is not null)
            image.sprite = type switch { CongratsType.Eat => eatEnemySprite, CongratsType.Kill => killEnemySprite, _ => collectBonusSprite } ?? image.sprite;
        move = new Vector2(Random.Range(xMoveRange.X, xMoveRange.Y), Random.Range(yMoveRange.X, yMoveRange.Y));
        moveTime = Random.Range(moveTimeRange.X, moveTimeRange.Y);
        _from = rectTransform?.anchoredPosition ?? Vector2.Zero;
        _elapsed = 0f;
        _running = true;
        if (_slot is not null) _slot.group.alpha = _slot.alpha = 1f;
    }

    // Drifts by the step and fades over the whole time; swells to the largest scale over the first half and back.
    protected override void Update()
    {
        if (!_running) return;
        _elapsed += Time.deltaTime;
        float t = moveTime > 0f ? MathF.Min(1f, _elapsed / moveTime) : 1f;
        float swell = t < 0.5f ? t * 2f : (1f - t) * 2f;
        float scale = scaleRange.X + (scaleRange.Y - scaleRange.X) * swell;
        if (rectTransform is not null)
        {
            if (_slot is not null) LabelSpacing.Want(_slot, _from + move * t, rectTransform.sizeDelta * scale);
            else rectTransform.anchoredPosition = _from + move * t;
        }
        if (image is not null) image.color = image.color.WithAlpha(1f - t);
        if (label is not null) label.color = label.color.WithAlpha(1f - t);
        transform.localScale = new Vector3(scale, scale, 1f);
        if (t < 1f) return;
        _running = false;
        gameObject.SetActive(false);
        if (_host is { } host && ReferenceEquals(transform.parent, host.praiseLayer)) host.spareBadges.Push(this);
        else Destroy(gameObject);
    }
}
