/*
 * Drives the simulated ad screen and the debugger with scheduled touches on a headless screen.
 * Points are given in canvas units and turned into pixels by At, and Tap runs a few frames so that
 * the touch is handled before the test goes on.
 */
using System.Numerics;
using Core.Data;
using Core.Managers;
using Game.Services;
using Hordekeep.Engine;
using Hordekeep.Engine.Headless;
using Hordekeep.Engine.UI;

namespace Hordekeep.GameTests.Services;

public class AdScreenTests : ServicesTest
{
    /// <summary>Screen pixels of a canvas point (the headless screen is 540 × 960).</summary>
    private static Vector2 At(float canvasX, float canvasY) => CanvasSpace.ToScreen(new Vector2(canvasX, canvasY));

    private void Tap(Vector2 point)
    {
        // Scheduled for the coming frame, since input for a frame already run would be lost.
        Host.Schedule(new Tap(Host.Frames + 1, point));
        Host.Run(3);
    }

    [Fact]
    public void A_shown_ad_takes_every_tap_and_closes_only_from_its_close_button_once_allowed()
    {
        // Without automatic closing the ad stays until its button is pressed, which is possible
        // after 2 seconds.
        AdSettings.AutoClose = false;
        AdSettings.RewardedCloseAfter = 2;
        int pressed = 0;
        var canvas = UIFactory.CreateCanvas("Game UI", 10);
        // Covers the canvas, so a tap that slips through the ad anywhere would raise the counter.
        var under = UIFactory.CreateButton("Under", canvas.transform, "Under", Color.white, new Vector2(1080, 1920));
        under.onClick.AddListener(() => pressed++);
        new GameServices().EnsureCreated();
        Assert.True(Host.RunUntil(() => ADManager.Instance!.IsRewardAdReady(), 600));
        int clicks = 0;
        Ads.Rewarded.OnAdClicked += _ => clicks++;

        ADManager.Instance!.ShowRewardAd(Places.Menu, null);
        Host.Step();
        Assert.True(AudioListener.pause);
        Tap(At(540, 960));
        Tap(At(990, 1830)); // the close button is not there yet: a tap on the ad
        Assert.NotNull(Ads.Showing);
        Wait(2);
        Tap(At(990, 1830));

        Assert.Null(Ads.Showing);
        // The two early taps count as ad clicks; the closing tap counts neither as a click nor as
        // a press on the game's button.
        Assert.Equal((0, 2), (pressed, clicks));
        Host.Step();
        Assert.False(AudioListener.pause);
        Tap(At(540, 960));
        Assert.Equal(1, pressed);
    }

    /// <summary>
    /// The control needs 50 steps of at least a frame, so 40 held frames can't be enough, and 70
    /// are.
    /// </summary>
    [Theory]
    [InlineData(40, false)]
    [InlineData(70, true)]
    public void The_hidden_debug_control_opens_the_debugger_once_held_long_enough_and_its_close_button_shuts_it(int heldFrames, bool opens)
    {
        new GameServices().EnsureCreated();
        var canvas = UIFactory.CreateCanvas("Menu", 10);
        var hidden = UIFactory.CreateImage("Debug", canvas.transform, new Color(0, 0, 0, 0), size: new Vector2(200, 200));
        var control = hidden.gameObject.AddComponent<DebugButton>();
        control.pressTime = 0.5f; // 50 steps of at least a frame each
        Host.Step();

        var point = At(540, 960);
        // A drag that starts and ends at the same point acts as a long press.
        Host.Schedule(new Drag(Host.Frames + 1, point, point, 1, heldFrames));
        Host.Run(heldFrames + 5);

        Assert.Equal(opens, Ads.DebuggerOpen);
        if (!opens) return;
        Tap(At(930, 1550));
        Assert.False(Ads.DebuggerOpen);
    }
}
