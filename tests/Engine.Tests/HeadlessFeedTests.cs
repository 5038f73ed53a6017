/*
 * Checks the two ways of driving the headless host's input: a live pointer overlaid with scripted
 * taps, and a feed that dictates whole frames. The base class resets the engine and makes the
 * host; the tests set its callbacks before Run and record in AfterFrame what the game saw.
 */
using System.Numerics;
using Hordekeep.Engine.Headless;

namespace Hordekeep.Engine.Tests;

public class HeadlessFeedTests : EngineTest
{
    [Fact]
    public void A_scripted_tap_wins_over_the_live_pointer_on_its_press_and_release_frames_only()
    {
        var live = new Vector2(10, 10);
        var tap = new Vector2(200, 300);
        Host.LivePointer = () => (live, true);
        Host.Schedule(new Tap(2, tap));
        var seen = new List<(Vector2, bool)>();
        Host.AfterFrame += () => seen.Add((Input.mousePosition, Input.GetMouseButton(0)));

        Host.Run(5);

        // The tap takes over on frame 2 as a press and on frame 3 as a release, even though the
        // live pointer is held down throughout.
        Assert.Equal(new[] { (live, true), (live, true), (tap, true), (tap, false), (live, true) }, seen);
    }

    [Fact]
    public void A_fed_run_takes_each_frames_step_and_input_and_ends_with_the_feed()
    {
        var frames = new Queue<FrameInput>(new[]
        {
            new FrameInput { Delta = 0.05f, Pointer = new Vector2(1, 2), Pressed = true, Keys = 1ul << (int)KeyCode.W, Typed = "a", Width = 300, Height = 500 },
            new FrameInput { Delta = 0.01f, Pointer = new Vector2(3, 4), Typed = "", Width = 300, Height = 500 },
        });
        var steps = new List<float>();
        Host.BeforeTick = steps.Add;
        // Returning null ends the run, so Run(100) below stops after two frames.
        Host.Feed = () => frames.Count > 0 ? frames.Dequeue() : null;
        bool sawKey = false, sawUp = false;
        // The flags gather over frames because the key is down in the first one only, and the
        // release shows in the second, where Pressed is left false.
        Host.AfterFrame += () => { sawKey |= Input.GetKey(KeyCode.W) && Input.inputString == "a"; sawUp |= Input.GetMouseButtonUp(0); };

        Assert.Equal(2, Host.Run(100));
        Assert.True(Host.FeedEnded);
        Assert.Equal(new[] { 0.05f, 0.01f }, steps);
        // The clock advances by the fed steps, 0.05 + 0.01, and not by the host's usual sixtieth
        // of a second.
        Assert.Equal(0.06f, Time.realtimeSinceStartup, 5);
        Assert.True(sawKey && sawUp);
        Assert.Equal((300, 500), (Screen.width, Screen.height));
    }
}
