/*
 * Checks the battle's on-screen aids: the castle pointer, the level progress bar, the praise
 * badges and the spacing of crowded labels. Small builders (Pointer, Bar, Slot) make each piece by
 * hand, and the tests then drive it by direct calls or by running frames. The label tests follow a
 * fixed cycle: run a frame, call Want for each label that needs room, then call Layout once and
 * read the positions. LabelSpacing keeps static state, so those tests reset it before they make
 * slots.
 */
using System.Numerics;
using Game.Battle;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Hordekeep.GameTests.Level.Pieces;

public class IndicatorTests : PieceTest
{
    /// <summary>
    /// The camera looks at the origin from above and behind, so a castle at zero is in view and one
    /// 300 units to either side is not. One element serves as both rectTransform and pivot.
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
        // The pointer takes its colour from the castle's owner, not from the castle.
        Assert.Equal(Color.Html("#FF0000").r, pointer.images[0].color.r, 3);

        castle.transform.position = new Vector3(300, 0, 0);
        pointer.Point();
        Assert.True(pointer.shown);
        var at = pointer.rectTransform!.anchoredPosition;
        Assert.Equal(CanvasSpace.ReferenceWidth - EdgePointer.Margin, at.X, 1);
        Assert.InRange(at.Y, EdgePointer.Margin, CanvasSpace.ReferenceHeight - EdgePointer.Margin);
        // The angle is in degrees; a cosine from 0.5 to 1 means the pointer aims within 60 degrees
        // of straight right. The mirrored case below asks for -1 to -0.5, within 60 degrees of
        // straight left.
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
        Assert.True(pointer.images.TrueForAll(i => !i.enabled));
    }

    private static LevelProgressBar Bar(int checkmarks)
    {
        var bar = new GameObject("bar").AddComponent<LevelProgressBar>();
        for (int i = 0; i < checkmarks; i++) bar._checkmarks.Add(new GameObject("c" + i).AddComponent<Checkmark>());
        return bar;
    }

    /// <summary>
    /// The marks follow the value: that many done, then one current, then empty, so 2 of 5 gives
    /// DDCEE. The slider is not simply the value over five: 2 gives 0.6 but 4 gives 0.8, and the
    /// bonus rows give 0.4 for both 1 and 3.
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
        Assert.InRange(badge.moveTime, badge.moveTimeRange.X, badge.moveTimeRange.Y);
        // The duration is drawn from a range, so the waits are worked out from the badge's own
        // moveTime rather than a fixed number.
        Seconds(badge.moveTime / 2f);
        Assert.True(badge.transform.localScale.X > badge.scaleRange.X + 0.2f, "it swells half way");
        Seconds(badge.moveTime / 2f + 0.3f);
        // The badge is switched off rather than destroyed, which is what lets the next Show take
        // it up again.
        Assert.False(badge.gameObject.activeSelf);

        // The next praise reuses the hidden badge, whole again, with its own text and colour.
        var next = Congrats.Show(Battle, Vector3.Zero, CongratsType.Kill)!;
        Assert.Same(badge, next);
        Assert.True(next.gameObject.activeSelf);
        Assert.Equal("Kill!", next.label!.text);
        // A reused badge still carries the end of its last motion, so Show has to put back alpha
        // and scale as well as the text.
        Assert.Equal(1f, next.image!.color.a, 3);
        Assert.Equal(next.scaleRange.X, next.transform.localScale.X, 3);
    }

    /// <summary>
    /// Anchors at the canvas corner and a pivot at the bottom middle make anchoredPosition the
    /// bottom centre of the label. Cover depends on this.
    /// </summary>
    private static LabelSlot Slot(Transform canvas, string name, Vector2 size, int priority, bool withPlate = false)
    {
        var root = UIFactory.CreateElement(name, canvas, size);
        root.anchorMin = root.anchorMax = Vector2.Zero;
        root.pivot = new Vector2(0.5f, 0f);
        var slot = new LabelSlot(root, priority);
        if (withPlate)
        {
            slot.extra = UIFactory.CreateElement("plate", root, new Vector2(size.X, 44));
            // The size a label takes up once its plate is dropped; the tests pass the full size to
            // Want and compare against this one when Compact is set.
            slot.compactSize = new Vector2(112, 64);
        }
        return slot;
    }

    /// <summary>
    /// X is a centre, so half widths are added; Y is a bottom edge, so full heights are. Two pills
    /// 120 wide at the same height overlap when 100 apart but not at 120, as merely touching does
    /// not count.
    /// </summary>
    private static bool Cover(LabelSlot a, Vector2 sizeA, LabelSlot b, Vector2 sizeB) =>
        MathF.Abs(a.root.anchoredPosition.X - b.root.anchoredPosition.X) < (sizeA.X + sizeB.X) / 2f
        && a.root.anchoredPosition.Y < b.root.anchoredPosition.Y + sizeB.Y && b.root.anchoredPosition.Y < a.root.anchoredPosition.Y + sizeA.Y;

    [Fact]
    public void Crowded_labels_keep_the_players_count_in_place_move_a_step_or_drop_the_name_plate_and_hide_the_rest()
    {
        LabelSpacing.Reset();
        var canvas = UIFactory.CreateCanvas("labels").transform;
        var leader = new Vector2(210, 112);
        var pill = new Vector2(120, 64);
        var player = Slot(canvas, "player", leader, LabelSlot.PlayerLeader, withPlate: true);
        var rival = Slot(canvas, "rival", leader, LabelSlot.RivalLeader, withPlate: true);
        var castle = Slot(canvas, "castle", pill, LabelSlot.Castle);
        var praise = Slot(canvas, "praise", pill, LabelSlot.Praise);
        var far = Slot(canvas, "far", pill, LabelSlot.Praise);
        var at = new Vector2(540, 900);

        // Asked for in any order: the praise first, the player's last.
        Host.Run(1);
        LabelSpacing.Want(praise, at, pill);
        LabelSpacing.Want(far, new Vector2(900, 400), pill);
        LabelSpacing.Want(castle, at + new Vector2(10, 0), pill);
        LabelSpacing.Want(rival, at + new Vector2(20, 10), leader);
        LabelSpacing.Want(player, at, leader);
        LabelSpacing.Layout();

        // The player's label asked last and still has its exact spot, so priority decides and not
        // the order of the calls.
        Assert.Equal(at, player.root.anchoredPosition);
        Assert.True(player.Shown && !player.Compact);
        Assert.True(rival.Shown);
        // With a width of 210 this allows a shift of up to 241.5 units.
        Assert.True(Vector2.Distance(rival.root.anchoredPosition, at) <= leader.X * 1.15f, "the rival's label stays by its owner");
        Assert.False(Cover(player, leader, rival, rival.Compact ? new Vector2(112, 64) : leader));
        // It has the same low priority as the praise label but nothing near it, so it must not
        // move at all.
        Assert.Equal(new Vector2(900, 400), far.root.anchoredPosition);
        Assert.True(far.Shown);
        Assert.Equal(0, LabelSpacing.LastOverlaps);
        // Whatever found no room near its owner is hidden, not stacked somewhere else.
        foreach (var s in new[] { castle, praise })
            if (!s.Shown) Assert.Equal(0f, s.group.alpha);

        // A label with room again comes back gently.
        Host.Run(1);
        // Only the praise label asks in this frame. The others hold no room without a new Want, so
        // it gets the spot it was first refused or pushed from.
        LabelSpacing.Want(praise, at, pill);
        LabelSpacing.Layout();
        Assert.True(praise.Shown);
        Assert.Equal(at, praise.root.anchoredPosition);
        Assert.InRange(praise.group.alpha, 0f, 0.99f);
        // Want is repeated before every Layout because a label must ask again each frame to stay;
        // ten frames are enough to finish the fade.
        for (int i = 0; i < 10; i++)
        {
            Host.Run(1);
            LabelSpacing.Want(praise, at, pill);
            LabelSpacing.Layout();
        }
        Assert.Equal(1f, praise.group.alpha, 3);
    }

    [Fact]
    public void A_rival_pressed_on_all_sides_drops_its_name_plate_before_it_hides_and_labels_stay_below_the_top_bar()
    {
        LabelSpacing.Reset();
        var canvas = UIFactory.CreateCanvas("labels").transform;
        var leader = new Vector2(210, 112);
        var wide = new Vector2(600, 112);
        Host.Run(1);
        var player = Slot(canvas, "player", wide, LabelSlot.PlayerLeader);
        var rival = Slot(canvas, "rival", leader, LabelSlot.RivalLeader, withPlate: true);
        var under = Slot(canvas, "under", wide, LabelSlot.PlayerLeader);
        var high = Slot(canvas, "high", leader, LabelSlot.Castle);
        // Wide labels just above the rival's pill and just below it: only the pill fits between them.
        LabelSpacing.Want(player, new Vector2(540, 900 + 64 + LabelSpacing.Gap + 1), wide);
        // The free band between the wide labels is 64 high plus the gap and one unit on each side,
        // so the full 112 cannot fit. Getting clear sideways would take 405 units, half of 600
        // plus half of 210.
        LabelSpacing.Want(under, new Vector2(540, 900 - LabelSpacing.Gap - 1 - wide.Y), wide);
        LabelSpacing.Want(rival, new Vector2(540, 900), leader);
        // At 1900 with a height of 112 its top would reach 2012, so Layout has to push it down
        // below the reserved strip.
        LabelSpacing.Want(high, new Vector2(200, 1900), leader);
        LabelSpacing.Layout();

        Assert.True(rival.Shown);
        Assert.True(rival.Compact);
        Assert.False(rival.extra!.gameObject.activeSelf);
        Assert.True(high.root.anchoredPosition.Y + leader.Y <= CanvasSpace.ReferenceHeight - Display.TopReserved);
        Assert.Equal(0, LabelSpacing.LastOverlaps);
    }
}
