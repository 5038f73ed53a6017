/*
 * Checks the aids drawn over a level: the edge pointer to a castle, the progress bar, the praise
 * badges and the spacing of labels. The tests call each one directly and read its fields and
 * positions instead of comparing pictures. Badges and label spacing carry state from call to call:
 * a finished badge is used again, and places already taken count until the next frame.
 */
using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Hordekeep.GameTests.Level.Pieces;

public class IndicatorTests : PieceTest
{
    /// <summary>
    /// The camera looks at the origin from above and behind, so a castle there is on screen, while
    /// one at 300 or -300 along x is far off to the right or left.
    /// </summary>
    private NearPointDisplay Pointer()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 20, -12);
        cam.transform.LookAt(Vector3.Zero);
        var rt = UIFactory.CreateElement("pointer", UIFactory.CreateCanvas("c").transform, new Vector2(96, 96));
        var img = UIFactory.CreateImage("disc", rt, Color.white);
        var p = rt.gameObject.AddComponent<NearPointDisplay>();
        p.rectTransform = rt;
        p.pivot = rt;
        p.images.Add(img);
        p.camera = cam;
        return p;
    }

    [Fact]
    public void The_pointer_hides_while_its_castle_is_on_screen_and_shows_clamped_at_the_edge_pointing_at_it_when_it_is_not()
    {
        var pointer = Pointer();
        var owner = Leader("red", new Vector3(50, 0, 50));
        owner.characterColor = Color.Html("#FF0000");
        var castle = Castle(Vector3.Zero, Stats(5), owner);
        Host.Run(2);
        pointer.SetTarget(castle);
        pointer.Point();
        Assert.False(pointer.shown);
        // The red belongs to the owner, not to the castle, so this shows that SetTarget takes the
        // colour from the castle's leader.
        Assert.Equal(Color.Html("#FF0000").r, pointer.images[0].color.r, 3);

        castle.transform.position = new Vector3(300, 0, 0);
        pointer.Point();
        Assert.True(pointer.shown);
        var at = pointer.rectTransform!.anchoredPosition;
        Assert.Equal(CanvasSpace.ReferenceWidth - EdgePointer.Margin, at.X, 1);
        Assert.InRange(at.Y, EdgePointer.Margin, CanvasSpace.ReferenceHeight - EdgePointer.Margin);
        // A cosine between 0.5 and 1 allows up to 60 degrees either side of straight right. The
        // exact tilt depends on the camera's perspective, so only the side is fixed; the left case
        // below mirrors it.
        Assert.InRange(MathF.Cos(pointer.angle * MathF.PI / 180f), 0.5f, 1f);

        castle.transform.position = new Vector3(-300, 0, 0);
        pointer.Point();
        Assert.Equal(EdgePointer.Margin, pointer.rectTransform.anchoredPosition.X, 1);
        Assert.InRange(MathF.Cos(pointer.angle * MathF.PI / 180f), -1f, -0.5f);
    }

    [Fact]
    public void Without_a_target_the_pointer_is_hidden_in_the_default_colour()
    {
        var pointer = Pointer();
        Host.Run(1);
        pointer.SetTarget(null);
        pointer.Point();
        Assert.False(pointer.shown);
        Assert.Equal(pointer.defaultColor.r, pointer.images[0].color.r, 3);
        // Hiding is done by disabling the images, so each of them is checked as well as the flag.
        Assert.True(pointer.images.TrueForAll(i => !i.enabled));
    }

    private static LevelProgressBar Bar(int checkmarks)
    {
        var bar = new GameObject("bar").AddComponent<LevelProgressBar>();
        for (int i = 0; i < checkmarks; i++) bar._checkmarks.Add(new GameObject("c" + i).AddComponent<Checkmark>());
        return bar;
    }

    /// <summary>
    /// The steps before the value are done and the one at the value is current, so 2 gives DDCEE.
    /// The slider is not simply value / 5, since 2 gives 0.6 while 0 gives 0, and the bonus rows
    /// differ again, so each row states its own share.
    /// </summary>
    [Theory]
    [InlineData(2, false, 0.6f, "DDCEE")]
    [InlineData(0, false, 0f, "CEEEE")]
    [InlineData(4, false, 0.8f, "DDDDC")]
    [InlineData(1, true, 0.4f, "DCEEE")]
    [InlineData(3, true, 0.4f, "DDDCE")]
    public void The_progress_bar_fills_its_slider_and_marks_the_steps(int value, bool bonus, float slider, string marks)
    {
        var bar = Bar(5);
        bar.SetProgressStatus(value, bonus);
        Assert.Equal(slider, bar.sliderValue, 3);
        // D done, C current, E empty; a current step keeps whether it was done.
        var shown = string.Concat(bar._checkmarks.Select(c => c.current ? 'C' : c.completed ? 'D' : 'E'));
        Assert.Equal(marks, shown);
    }

    [Fact]
    public void A_badge_starts_small_at_the_player_and_removes_itself_after_its_motion()
    {
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>().transform.position = new Vector3(0, 10, -10);
        Battle.praiseLayer = UIFactory.CreateCanvas("badges").transform;
        var badge = Congrats.Show(Battle, Vector3.Zero, CongratsType.Collect)!;
        Assert.Equal("Collect!", badge.label!.text);
        Assert.Equal(badge.scaleRange.X, badge.transform.localScale.X, 3);
        // The duration differs from badge to badge within a range, so the waits below are worked
        // out from this badge's own moveTime, with 0.3 seconds to spare at the end.
        Assert.InRange(badge.moveTime, badge.moveTimeRange.X, badge.moveTimeRange.Y);
        Seconds(badge.moveTime / 2f);
        Assert.True(badge.transform.localScale.X > badge.scaleRange.X + 0.2f, "it swells half way");
        Seconds(badge.moveTime / 2f + 0.3f);
        Assert.False(badge.gameObject.activeSelf);

        // The next praise reuses the hidden badge, whole again, with its own text and colour.
        var next = Congrats.Show(Battle, Vector3.Zero, CongratsType.Kill)!;
        Assert.Same(badge, next);
        Assert.True(next.gameObject.activeSelf);
        Assert.Equal("Kill!", next.label!.text);
        // Checks the full alpha and the starting scale because the badge has already run through
        // its motion once and must not keep what that left behind.
        Assert.Equal(1f, next.image!.color.a, 3);
        Assert.Equal(next.scaleRange.X, next.transform.localScale.X, 3);
    }

    /// <summary>
    /// Labels are 120 wide and 64 high. The second, 40 to the side of the first, overlaps it and
    /// moves down by 64 plus the gap; the third has to pass both. The one at x = 700 is 400 away
    /// and stays where it was asked for.
    /// </summary>
    [Fact]
    public void Labels_of_one_frame_do_not_cover_each_other_and_a_new_frame_starts_afresh()
    {
        // The taken places are static and outlive a test, so they are cleared before the first
        // label.
        LabelSpacing.Reset();
        var size = new Vector2(120, 64);
        var first = LabelSpacing.Place(new Vector2(300, 1500), size, 48);
        var second = LabelSpacing.Place(new Vector2(340, 1500), size, 48);
        var third = LabelSpacing.Place(new Vector2(320, 1490), size, 48);
        var apart = LabelSpacing.Place(new Vector2(700, 1500), size, 48);
        var low = LabelSpacing.Place(new Vector2(300, 60), size, 48);
        var lower = LabelSpacing.Place(new Vector2(300, 60), size, 48);

        Assert.Equal(new Vector2(300, 1500), first);
        Assert.Equal(new Vector2(340, 1500 - 64 - LabelSpacing.Gap), second);
        Assert.True(third.Y + 64 <= second.Y, "the third goes below both");
        Assert.Equal(new Vector2(700, 1500), apart);
        Assert.Equal(new Vector2(300, 60), low);
        // One label height below 60 would be under 0, so the margin of 48 wins.
        Assert.Equal(48, lower.Y); // never below the margin, even if it must overlap there

        // One step moves on to a new frame, so the spot that was pushed down before is now free
        // and returned unchanged.
        Host.Run(1);
        Assert.Equal(new Vector2(340, 1500), LabelSpacing.Place(new Vector2(340, 1500), size, 48));
    }
}
