using System.Collections;
using Core.Data;
using Hordekeep.Engine;

namespace Game.Island;

public partial class MoneyGameManager
{
    /// <summary>Units above a castle or the ship where the finger first points.</summary>
    public float fingerOffset = 30f;
    /// <summary>Units above a castle with ready characters, or the returned ship.</summary>
    public float fingerNearOffset = 40f;

    /// <summary>
    /// True while the reward handler is attached, so a repeated `StartTutorial` does not attach it
    /// twice.
    /// </summary>
    private bool _tutorialSubscribed;

    /// <summary>
    /// The island's tutorial: the first reward collected completes it; while it is pending, a finger
    /// leads from a free castle to the ship and back.
    /// </summary>
    public void StartTutorial()
    {
        if (PlayerPrefs.GetInt(Names.IsMiniGameTutorialComplete) != 0) return;
        if (ship is not null && !_tutorialSubscribed)
        {
            ship.OnRewardCollect += OnFirstRewardCollected;
            _tutorialSubscribed = true;
        }
        if (PlayerPrefs.GetInt(Names.IsMiniGameTutorial) != 1) return;
        foreach (var castle in moneyCastles)
        {
            if (!castle.IsFree())
            {
                castle.Hide();
                continue;
            }
            if (!castle.IsPurchased())
            {
                PointAt(castle.costLabel, castle.transform.position, fingerOffset);
                var guided = castle;
                void OnBought()
                {
                    guided.OnPurchased -= OnBought;
                    StartCoroutine(Guide(guided));
                }
                castle.OnPurchased += OnBought;
            }
            else
            {
                StartCoroutine(Guide(castle));
            }
        }
    }

    private void OnFirstRewardCollected()
    {
        if (ship is not null) ship.OnRewardCollect -= OnFirstRewardCollected;
        _tutorialSubscribed = false;
        tutorialFinger?.gameObject.SetActive(false);
        PlayerPrefs.SetInt(Names.IsMiniGameTutorial, 0);
        PlayerPrefs.SetInt(Names.IsMiniGameTutorialComplete, 1);
        PlayerPrefs.Save();
        foreach (var castle in moneyCastles) castle.Show();
    }

    private IEnumerator Guide(MoneyCastle castle)
    {
        yield return new WaitForSeconds(0.1f);
        while (ship is not null && castle.CanBeCollected() && !ship.CanBeSend() && !ship.IsReturn())
        {
            PointAt(castle.charactersCounterInstance, castle.transform.position, fingerNearOffset);
            castle.Show();
            yield return null;
        }
        if (ship is null) yield break;
        PointAt(ship.tapLabel, ship.Position, fingerOffset);
        while (PlayerPrefs.GetInt(Names.IsMiniGameTutorialComplete) != 1)
        {
            if (ship.CanBeSend()) SetFinger(true);
            else if (!ship.IsReturn()) SetFinger(false);
            else PointAt(ship.shipCoinsTooltip, ship.Position, fingerNearOffset);
            yield return null;
        }
    }

    /// <summary>Canvas units from the middle of what the finger points at to the finger's tip, sideways.</summary>
    public const float FingerSideOffset = 215f;
    /// <summary>Canvas units the finger's tip sits below the point, level with the lower half of the label there.</summary>
    public const float FingerDrop = 40f;
    /// <summary>Canvas units between the finger's tip and the top of the tag it presses on.</summary>
    public const float FingerGap = 4f;

    /// <summary>
    /// Points at <paramref name="target"/>, the tag or hint to press: the tip on the middle of its top edge, the
    /// hand above it, so the tag stays readable. Without a shown tag, beside the point <paramref name="units"/>
    /// above <paramref name="world"/>.
    /// </summary>
    private void PointAt(Component? target, System.Numerics.Vector3 world, float units)
    {
        if (tutorialFinger is null) return;
        tutorialFinger.anchorMin = tutorialFinger.anchorMax = System.Numerics.Vector2.Zero;
        var tag = target is not null && target && target.gameObject.activeInHierarchy ? target.transform as RectTransform : null;
        tutorialFinger.anchoredPosition = tag is not null ? FingerOn(tag) : FingerBeside(ScreenAnchor.Above(camera ?? Camera.main, world, units));
        // The tag follows its castle or the rocking ship on screen; the finger follows the tag.
        if (tutorialFinger.GetComponent<TutorialFinger>() is { } finger) finger.target = tag;
        SetFinger(true);
    }

    /// <summary>Where the finger's tip goes to press <paramref name="tag"/>: on the middle of its top edge.</summary>
    public static System.Numerics.Vector2 FingerOn(RectTransform tag)
    {
        var r = tag.GetCanvasRect();
        return new System.Numerics.Vector2(r.center.X, r.yMax + FingerGap);
    }

    /// <summary>
    /// Where the finger's tip goes for a point: beside it rather than on it, so the hand leaves the tag, tap
    /// hint or payout shown there readable; on the side with more room, towards the canvas's middle.
    /// </summary>
    public static System.Numerics.Vector2 FingerBeside(System.Numerics.Vector2 point)
    {
        float side = point.X < Hordekeep.Engine.UI.CanvasSpace.ReferenceWidth / 2f ? FingerSideOffset : -FingerSideOffset;
        return point + new System.Numerics.Vector2(side, -FingerDrop);
    }

    private void SetFinger(bool shown)
    {
        // `Guide` calls this every frame, so the object is switched only on a change.
        if (tutorialFinger is not null && tutorialFinger.gameObject.activeSelf != shown) tutorialFinger.gameObject.SetActive(shown);
    }

    /// <summary>Whether the tutorial's finger is showing.</summary>
    public bool IsFingerShown => tutorialFinger is not null && tutorialFinger.gameObject.activeSelf;
}
