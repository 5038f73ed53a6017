using System.Numerics;
using Hordekeep.Engine;
using Hordekeep.Engine.Tweening;
using Hordekeep.Engine.UI;
using Random = Hordekeep.Engine.Random;

namespace Game.Battle;

/// <summary>
/// A floating badge ("Eat!", "Kill!", "Collect!") that pops up at the player, drifts by a random step,
/// fades, swells and shrinks back, and then removes itself.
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

    /// <summary>The canvas badges are put on (the level's indicator layer).</summary>
    public static Transform? Layer;

    public static string Text(CongratsType type) => type switch
    {
        CongratsType.Eat => "Eat!",
        CongratsType.Kill => "Kill!",
        _ => "Collect!",
    };

    public static Color Tint(CongratsType type) => type switch
    {
        CongratsType.Eat => Color.Html("#F59E0B"),
        CongratsType.Kill => Color.Html("#EF4444"),
        _ => Color.Html("#22C55E"),
    };

    /// <summary>Makes a badge at <paramref name="playerPosition"/> on the level's layer; none without one.</summary>
    public static Congrats? Show(Vector3 playerPosition, CongratsType type)
    {
        if (Layer is null || !Layer) return null;
        var rt = UIFactory.CreateElement("Congrats", Layer, new Vector2(300, 110));
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        var img = UIFactory.CreateImage("Badge", rt, Tint(type), null, new Vector2(300, 110));
        img.cornerRadius = 55f;
        img.raycastTarget = false;
        img.rectTransform.Stretch();
        var text = UIFactory.CreateText("Text", img.transform, Text(type), 64f);
        text.bold = true;
        text.color = Color.white;
        text.raycastTarget = false;
        text.rectTransform.Stretch();
        var badge = rt.gameObject.AddComponent<Congrats>();
        badge.image = img;
        badge.label = text;
        badge.rectTransform = rt;
        badge.Initialize(playerPosition, type);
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
            rectTransform.anchoredPosition = CanvasSpace.FromScreen(new Vector2(screen.X, screen.Y));
        }
        if (image is not null)
            image.sprite = type switch { CongratsType.Eat => eatEnemySprite, CongratsType.Kill => killEnemySprite, _ => collectBonusSprite } ?? image.sprite;
        move = new Vector2(Random.Range(xMoveRange.X, xMoveRange.Y), Random.Range(yMoveRange.X, yMoveRange.Y));
        moveTime = Random.Range(moveTimeRange.X, moveTimeRange.Y);

        if (rectTransform is not null) rectTransform.TweenAnchorPos(rectTransform.anchoredPosition + move, moveTime);
        image?.TweenFade(0f, moveTime);
        label?.TweenFade(0f, moveTime);
        var half = moveTime / 2f;
        transform.TweenScale(new Vector3(scaleRange.Y, scaleRange.Y, 1f), half)
            .OnComplete(() =>
            {
                if (!this) return;
                transform.TweenScale(new Vector3(scaleRange.X, scaleRange.X, 1f), half).OnComplete(() =>
                {
                    if (this) Destroy(gameObject);
                });
            });
    }
}
