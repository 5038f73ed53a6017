/*
 * Plays the tutorial island, checking where the guiding finger points at each stage, which stored
 * flags switch the guide on or off, and how the offer to move on to the main island appears and
 * works. The flags and coins are stored before the scene is entered, because the scene starts from
 * them. AssertFingerOn carries the finger checks: it compares the finger with the place the
 * manager computes for a label and makes sure the hand does not hide that label. The offer tests
 * either swap in a bare object through a static factory, which must be put back, or click through
 * the offer the game builds itself.
 */
using System.Numerics;
using Core.Data;
using Game.Island;
using Hordekeep.Engine;

namespace Hordekeep.GameTests.Island;

public class IslandTutorialTests : IslandTest
{
    private RectTransform Finger => Manager.tutorialFinger!;

    /// <summary>
    /// The finger presses on <paramref name="label"/> (what is shown there, the thing to tap): its tip on the
    /// label's top edge, its hand leaving the label uncovered.
    /// </summary>
    private void AssertFingerOn(Component label)
    {
        Assert.True(Manager.IsFingerShown, "the finger is hidden");
        // The ship rocks on the water; a few canvas units either way are the same place.
        var expected = MoneyGameManager.FingerOn((RectTransform)label.transform);
        Assert.True(Vector2.Distance(expected, Finger.anchoredPosition) < 12f, $"the finger is at {Finger.anchoredPosition}, not {expected}");
        Assert.True(label.gameObject.activeInHierarchy, $"{label.name} is hidden");
        var hand = ((RectTransform)Finger.Find("Hand")!).GetCanvasRect();
        var shown = ((RectTransform)label.transform).GetCanvasRect();
        // Two rectangles are apart when they are separated on at least one axis, so one true
        // comparison is enough. Touching edges count as apart: a hand ending at x = 100 does not
        // cover a label starting at 100.
        Assert.True(hand.xMax <= shown.x || shown.xMax <= hand.x || hand.yMax <= shown.y || shown.yMax <= hand.y,
            $"the hand {hand} covers {label.name} {shown}");
    }

    [Fact]
    public void The_guide_leads_from_the_free_castle_to_the_ship_and_the_first_reward_ends_it()
    {
        // Marks the guide as pending; without this flag the same scene shows no finger, as the
        // theory below checks.
        PlayerPrefs.SetInt(Names.IsMiniGameTutorial, 1);
        Enter(SceneNames.MiniGameTutorial);
        Host.Run(2);
        var free = Castle("TutorialMoneyCastle1");
        var paid = Castle("TutorialMoneyCastle2");
        // While the guide runs, the second castle's price is hidden so that it does not compete
        // with the free one; the first reward brings it back.
        Assert.False(paid.costLabel!.gameObject.activeSelf);
        AssertFingerOn(free.costLabel!);

        TapCastle("TutorialMoneyCastle1");
        Host.Run(10);
        AssertFingerOn(free.charactersCounterInstance!);

        TapCastle("TutorialMoneyCastle1");
        Host.Run(2);
        // Between sending the characters and a ship that can sail there is nothing to tap, so the
        // finger has to be gone.
        Assert.False(Manager.IsFingerShown);
        RunUntil("every character is aboard", () => Ship.CanBeSend());
        Host.Run(1);
        AssertFingerOn(Ship.tapLabel!);

        TapShip();
        // Checked straight after the tap: the finger must not linger on the ship while it is at
        // sea.
        Assert.False(Manager.IsFingerShown);
        RunUntil("the ship is back", () => Ship.IsReturn(), 60 * 10);
        Host.Run(1);
        AssertFingerOn(Ship.shipCoinsTooltip!);

        TapShip();
        Assert.False(Manager.IsFingerShown);
        // The first reward changes both flags together, pending from 1 to 0 and complete from 0 to
        // 1.
        Assert.Equal(0, PlayerPrefs.GetInt(Names.IsMiniGameTutorial));
        Assert.Equal(1, PlayerPrefs.GetInt(Names.IsMiniGameTutorialComplete));
        Assert.True(paid.costLabel.gameObject.activeSelf);
        // Gives the finger half a minute's worth of nothing to do, in frames, to prove that it
        // does not come back after the end.
        Host.Run(30);
        Assert.False(Manager.IsFingerShown);
    }

    /// <summary>
    /// In the first row the reward itself moves the complete flag from 0 to 1; in the second the
    /// flag is set from the start and outweighs a guide that is still marked as pending.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)] // not guided, but the first reward still completes it
    [InlineData(1, 1, 1)] // already complete: nothing is guided
    public void Without_the_guide_the_first_reward_marks_the_tutorial_done(int pending, int complete, int completeAfter)
    {
        PlayerPrefs.SetInt(Names.IsMiniGameTutorial, pending);
        PlayerPrefs.SetInt(Names.IsMiniGameTutorialComplete, complete);
        Enter(SceneNames.MiniGameTutorial);
        Host.Run(2);
        Assert.False(Manager.IsFingerShown);
        // Unlike in the guided run, the second castle shows its price from the start.
        Assert.True(Castle("TutorialMoneyCastle2").costLabel!.gameObject.activeSelf);

        TapCastle("TutorialMoneyCastle1");
        TapCastle("TutorialMoneyCastle1");
        RunUntil("every character is aboard", () => Ship.CanBeSend());
        TapShip();
        RunUntil("the ship is back", () => Ship.IsReturn(), 60 * 10);
        TapShip();

        Assert.False(Manager.IsFingerShown);
        Assert.Equal(completeAfter, PlayerPrefs.GetInt(Names.IsMiniGameTutorialComplete));
    }

    [Fact]
    public void The_tutorial_island_offers_the_island_once_every_castle_is_bought()
    {
        // The factory is static and shared with other tests, hence the restore in the finally
        // block below, which runs even when an assertion fails.
        var previous = IslandSceneBuilder.IslandOfferFactory;
        // A bare object is enough here, as the test looks only at whether the offer is active.
        IslandSceneBuilder.IslandOfferFactory = parent =>
        {
            var offer = new GameObject("IslandOffer");
            offer.transform.SetParent(parent, false);
            return offer;
        };
        try
        {
            // Enough coins to buy the paid castle once the free one is taken.
            Score = 60;
            Enter(SceneNames.MiniGameTutorial);
            var offer = Manager.nextLevelPopUp!;
            TapCastle("TutorialMoneyCastle1");
            Host.Run(2);
            // One castle of two is bought, so the offer must still be hidden; this guards against
            // showing it after any purchase.
            Assert.False(offer.activeSelf);
            TapCastle("TutorialMoneyCastle2");
            Host.Run(2);
            Assert.True(offer.activeSelf);
        }
        finally
        {
            IslandSceneBuilder.IslandOfferFactory = previous;
        }
    }

    /// <summary>
    /// Uses the offer from the game's own factory, so the button is found by name and tapped. The
    /// ninety frames let the fade finish before the tap, and three frames are what Enter also
    /// allows for a scene to load.
    /// </summary>
    [Fact]
    public void The_offer_unlocks_the_island_and_takes_the_player_there()
    {
        Score = 60;
        Enter(SceneNames.MiniGameTutorial);
        Steps()
            .Tap("buy the free castle", ScreenOf(Castle("TutorialMoneyCastle1").transform.position + CastleTapHeight))
            .Tap("buy the other", ScreenOf(Castle("TutorialMoneyCastle2").transform.position + CastleTapHeight))
            .Run("let the offer show", 2)
            .Check("the offer is up", () => Manager.nextLevelPopUp!.activeInHierarchy)
            .Run("the offer fades in", 90)
            .TapOn("take the island", "ClaimButton")
            .Run("the island loads", 3)
            .Check("the island is unlocked", () => PlayerPrefs.GetInt(ProgressKeys.Island) == 1)
            .Check("and open", () => SceneManager.GetActiveScene().name == SceneNames.MiniGame);
    }
}
