/*
 * Builds theme widgets on a canvas in an empty scene and checks how they look, move and answer
 * taps. Most tests go through SceneSteps, which carries out each step as it is chained, advances
 * the host's frames and throws a SceneStepException when a step does not hold. Values that exist
 * only during an animation, such as the peak of a bounce, are sampled inside the Until conditions
 * and judged in a later Check. The last test covers the messages of SceneSteps itself.
 */
using System.Numerics;
using Core.Data;
using Game.UI;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;
using Hordekeep.GameTests.CoreTests;
using Hordekeep.Tests.Support;

namespace Hordekeep.GameTests.UI;

public sealed class ThemeTests : CoreTest
{
    private readonly Transform _root;

    public ThemeTests()
    {
        // The scene gets an empty builder, so the canvas made below holds nothing but the widgets
        // a test adds.
        SceneManager.Register("Theme", _ => { });
        SceneManager.LoadSceneImmediate("Theme");
        _root = UIFactory.CreateCanvas("Test").transform;
    }

    [Fact]
    public void A_pill_button_bounces_on_press_and_a_disabled_one_stays_washed_out_and_ignores_taps()
    {
        // Play adds 1 and Buy adds 10, so the total tells which button fired: 1 after Play, still
        // 1 after the disabled Buy, and 11 once Buy is enabled.
        int clicks = 0;
        var play = UIKit.Button("Play", _root, "Play", ButtonStyle.Primary, new Vector2(600, 180), () => clicks++);
        play.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 300), new Vector2(600, 180));
        var buy = UIKit.Button("Buy", _root, "Buy", ButtonStyle.Secondary, new Vector2(600, 180), () => clicks += 10, enabled: false);
        buy.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -300), new Vector2(600, 180));
        float widest = 1f;

        new SceneSteps(Host)
            .Check("the primary face is the theme's yellow over its lip", () =>
                play.face!.color == UITheme.Primary && play.lip!.color == UITheme.PrimaryLip && play.label!.color == UITheme.PrimaryText)
            .TapOn("press Play", play.rectTransform)
            .Check("the click arrived", () => clicks == 1)
            .Until("the bounce grows and settles", () =>
            {
                // The peak lies between two resting states, so it has to be collected while the
                // frames run.
                widest = MathF.Max(widest, play.transform.localScale.X);
                // Both halves are needed: the scale is also exactly 1 before the bounce starts,
                // and only a recorded peak above 1.05 proves that it has happened.
                return widest > 1.05f && play.transform.localScale.X == 1f;
            }, 60)
            .Check("it topped out at the bonus buttons' scale", () => widest <= UITheme.PressBounceScale + 1e-4f, () => $"{widest}")
            .TapOn("press the disabled Buy", buy.rectTransform)
            .Check("nothing happened", () => clicks == 1 && buy.transform.localScale.X == 1f)
            .Check("it is washed out and see-through", () =>
                buy.face!.color.a < 1f && buy.face.color != UITheme.Secondary && buy.gameObject.activeInHierarchy)
            .Do("enable it", () => buy.SetEnabled(true))
            .TapOn("press Buy", buy.rectTransform)
            .Check("now it works in its own colours", () => clicks == 11 && buy.face!.color == UITheme.Secondary);
    }

    [Fact]
    public void A_popup_dims_the_world_and_scales_in_from_0_8_past_full_size()
    {
        var popup = UIKit.Popup("Popup", _root, new Vector2(800, 600));
        var panel = UIKit.Panel("Panel", popup.content!, new Vector2(800, 600), "Reward", PanelTone.Success);
        // Both start outside the range the popup moves in, so the first sample replaces them.
        float smallest = 2f, largest = 0f;
        bool shown = false;

        new SceneSteps(Host)
            .Check("it starts hidden", () => !popup.IsShown)
            .Do("show it", () => popup.Show(() => shown = true))
            .Until("it has grown in", () =>
            {
                // Sampled until the callback given to Show sets shown, which covers the growth
                // from about 0.8, the overshoot above 1.01 and the return to 1.
                float s = popup.content!.localScale.X;
                smallest = MathF.Min(smallest, s);
                largest = MathF.Max(largest, s);
                return shown;
            }, 60)
            .Check("from 0.8, a little past 1, ending at 1", () =>
                smallest < 0.9f && smallest >= UITheme.PopupFromScale - 1e-4f && largest > 1.01f && popup.content!.localScale.X == 1f,
                () => $"{smallest}..{largest}")
            .Check("the world behind is dimmed to 60 %", () => MathF.Abs(popup.dim!.color.a - 0.6f) < 1e-3f)
            .Check("the header speaks for the panel", () => panel.header.color == UITheme.Success && panel.title.text == "Reward")
            .Do("hide it", () => popup.Hide())
            .Until("it is gone", () => !popup.IsShown, 60);
    }

    [Fact]
    public void A_label_that_does_not_fit_shrinks_instead_of_clipping()
    {
        // The same 300 by 60 box is used for a long and a short text, so the difference in drawn
        // size comes from the text alone.
        var label = UIKit.Label("Name", _root, "A rather long player name", UITheme.BodySize);
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));
        var fits = UIKit.Label("Short", _root, "Hi", UITheme.BodySize);
        fits.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 60));

        Assert.True(label.GetDrawnFontSize() < UITheme.BodySize, $"{label.GetDrawnFontSize()}");
        // Scales the width at body size down to the drawn size: a text 600 wide at body size
        // passes only when drawn at about half that size. The extra unit allows for rounding.
        Assert.True(label.preferredSize.X * label.GetDrawnFontSize() / UITheme.BodySize <= 300f + 1f, $"{label.preferredSize} {label.GetDrawnFontSize()}");
        // Wrapping onto a second line would also make the text fit, so it is ruled out separately.
        Assert.DoesNotContain("\n", label.GetDrawnText());
        Assert.Equal(UITheme.BodySize, fits.GetDrawnFontSize());
    }

    [Fact]
    public void A_coin_pill_bound_to_a_wallet_counts_up_to_each_new_balance()
    {
        // The balance is stored before the wallet is created, so that binding has 40 to show.
        PlayerPrefs.SetInt(Names.Score, 40);
        var wallet = new Wallet();
        var pill = UIKit.CoinPill("Coins", _root, new Vector2(400, 100));
        var seen = new List<int>();

        new SceneSteps(Host)
            .Do("bind it", () => pill.Bind(wallet))
            .Check("it shows the balance at once", () => pill.amount!.text == "40")
            .Do("bank 60 coins", () => wallet.Add(60))
            .Until("it reaches the new balance", () =>
            {
                // Collects the shown number until the text reads 100. The final check wants at
                // least one value strictly between 40 and 100 and no step backwards; repeated
                // values are fine.
                seen.Add(pill.shown);
                return pill.amount!.text == "100";
            }, 120)
            .Check("counting up, not jumping", () => seen.Any(v => v > 40 && v < 100) && seen.SequenceEqual(seen.Order()));
    }

    [Fact]
    public void A_step_that_does_not_hold_names_itself_and_the_steps_before_it()
    {
        // This step succeeds first, so the error raised below has an earlier step to list.
        var steps = new SceneSteps(Host).Run("wait a little", 2);

        // The condition can never hold, so the step uses up its 5 frames, and that limit must
        // appear in the message.
        var error = Assert.Throws<SceneStepException>(() => steps.Until("the impossible", () => false, 5));
        Assert.Contains("\"the impossible\"", error.Message);
        Assert.Contains("wait a little", error.Message);
        Assert.Contains("5 frames", error.Message);
        Assert.Throws<SceneStepException>(() => steps.TapOn("press a button that is not there", "Nowhere"));
    }
}
