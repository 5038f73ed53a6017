/*
 * Checks which graphic a pointer hits and which object then receives the events. The hit tests
 * call EventSystem.RaycastAt directly on a canvas point. The event tests simulate taps and drags,
 * and small components put on the graphics record what arrives: Recorder keeps the order of
 * events, Stick keeps a live offset. Hit testing and delivery are separate steps, so a graphic can
 * be hit while an ancestor handles the event, or while nobody does.
 */
using System.Numerics;
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Tests.UI;

public class PointerEventTests : UITest
{
    private sealed class Recorder : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public Vector2 LastPress, TotalDelta;
        public void OnPointerDown(PointerEventData e) { Events.Add("down"); LastPress = e.pressPosition; }
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        /// <summary>
        /// A run of drag events is stored as one entry, so the expected list does not depend on the
        /// number of frames, while every delta is still summed. Events[^1] needs an earlier entry,
        /// which the press supplies.
        /// </summary>
        public void OnDrag(PointerEventData e) { if (Events[^1] != "drag") Events.Add("drag"); TotalDelta += e.delta; }
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    [Fact]
    public void The_top_most_graphic_is_hit_by_sibling_order_then_canvas_sorting_order()
    {
        // The canvas created first gets the higher order, so creation order alone cannot explain
        // the results.
        var back = NewCanvas(sortingOrder: 5, "back");
        var front = NewCanvas(sortingOrder: 1, "front");
        var a = ImageBox(back, "a", 0, 0, 500, 500);
        var b = ImageBox(back, "b", 100, 100, 100, 100);
        Frames(1);
        var p = new Vector2(150, 150);
        Assert.Same(b, EventSystem.RaycastAt(p)); // later sibling is on top

        // Point p lies inside both a and b; moving b to the front of the sibling list puts it
        // underneath.
        b.transform.SetAsFirstSibling();
        Assert.Same(a, EventSystem.RaycastAt(p));

        var top = ImageBox(front, "top", 0, 0, 1080, 1920);
        Assert.Same(a, EventSystem.RaycastAt(p)); // the canvas with the higher sorting order wins
        // The new order counts at once, without a frame in between.
        front.sortingOrder = 9;
        Assert.Same(top, EventSystem.RaycastAt(p));
        front.gameObject.SetActive(false);
        Assert.Same(a, EventSystem.RaycastAt(p));
        // Outside both a and b, and the full-size graphic is on the inactive canvas, so nothing is
        // left to hit.
        Assert.Null(EventSystem.RaycastAt(new Vector2(900, 900)));
    }

    [Fact]
    public void Raycast_targets_groups_and_clipping_decide_what_the_pointer_sees()
    {
        var canvas = NewCanvas();
        var under = ImageBox(canvas, "under", 0, 0, 1080, 1920);
        var overlay = ImageBox(canvas, "overlay", 0, 0, 1080, 1920);
        var p = new Vector2(50, 50);

        overlay.raycastTarget = false;
        Assert.Same(under, EventSystem.RaycastAt(p));
        overlay.raycastTarget = true;
        overlay.color = Color.clear; // invisible areas still catch taps
        Assert.Same(overlay, EventSystem.RaycastAt(p));

        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        Assert.Same(under, EventSystem.RaycastAt(p));
        group.blocksRaycasts = true;
        group.interactable = false; // not interactable still blocks
        Assert.Same(overlay, EventSystem.RaycastAt(p));
        // Out of the way, so that only the full-screen "under" lies behind the clipped row.
        overlay.gameObject.SetActive(false);

        // A child outside its clipping parent cannot be hit there.
        var viewport = Box(canvas, "viewport", 0, 0, 100, 100);
        viewport.gameObject.AddComponent<RectClip>();
        // The row is 300 wide in a viewport of 100. x = 200 is inside the row but beyond the clip,
        // so the hit falls through to the graphic behind.
        var row = Image(viewport, 0, 0, 300, 50);
        Assert.Same(row, EventSystem.RaycastAt(new Vector2(50, 25)));
        Assert.Same(under, EventSystem.RaycastAt(new Vector2(200, 25)));
    }

    [Fact]
    public void Events_go_to_the_nearest_ancestor_that_handles_them()
    {
        var canvas = NewCanvas();
        var panel = ImageBox(canvas, "panel", 0, 0, 400, 400);
        var rec = panel.gameObject.AddComponent<Recorder>();
        var icon = ImageBox(panel, "icon", 10, 10, 50, 50);

        // The icon is what gets hit, but it has no handler, so the panel's Recorder receives the
        // events.
        Tap(new Vector2(30, 30));
        Assert.Equal(new[] { "down", "up", "click" }, rec.Events);
        Assert.Equal(new Vector2(30, 30), rec.LastPress);

        rec.Events.Clear();
        DragCanvas(new Vector2(30, 30), new Vector2(230, 130), frames: 10);
        // A drag replaces the click, and the release is reported before the end of the drag.
        Assert.Equal(new[] { "down", "begin", "drag", "up", "end" }, rec.Events);
        // The deltas add up to the whole travel, so no movement is lost when the drag begins.
        Assert.Equal(200f, rec.TotalDelta.X, 1);
        Assert.Equal(100f, rec.TotalDelta.Y, 1);

        // Pressed on the icon, released off the panel: up, but no click.
        rec.Events.Clear();
        // Raised beyond the length of this movement, so it never turns into a drag and only the
        // rule about where the pointer is released can suppress the click.
        EventSystem.dragThreshold = 5000;
        DragCanvas(new Vector2(30, 30), new Vector2(900, 900), frames: 3);
        Assert.Equal(new[] { "down", "up" }, rec.Events);

        // A disabled handler gets nothing.
        rec.Events.Clear();
        rec.enabled = false;
        Tap(new Vector2(30, 30));
        Assert.Empty(rec.Events);
        // Disabling the handler does not change the hit test: the icon is still the current hit.
        Assert.Same(icon, EventSystem.currentHit);
    }

    private sealed class Stick : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public Vector2 Offset;
        public int Drags;
        /// <summary>
        /// Cleared during the press, before any movement is judged, so that drag events need not
        /// wait for the threshold.
        /// </summary>
        public void OnPointerDown(PointerEventData e) => e.useDragThreshold = false;
        /// <summary>
        /// Measured from the press point and not summed, so the offset is right even if a movement
        /// was missed.
        /// </summary>
        public void OnDrag(PointerEventData e) { Drags++; Offset = e.position - e.pressPosition; }
        public void OnPointerUp(PointerEventData e) => Offset = Vector2.Zero;
    }

    [Fact]
    public void A_stick_can_take_drags_from_the_first_movement()
    {
        var canvas = NewCanvas();
        var area = ImageBox(canvas, "stick area", 0, 0, 1080, 960);
        area.color = Color.clear;
        var stick = area.gameObject.AddComponent<Stick>();
        // Only 8 canvas units of travel. After 3 frames the drag is still under way with part or
        // all of that as its offset; 5 more frames take it past the release, which resets the
        // offset to zero.
        Host.Schedule(new Headless.Drag(Host.Frames, ToScreen(new Vector2(500, 500)), ToScreen(new Vector2(508, 500)), 4, 2));
        Frames(3);
        Assert.True(stick.Drags > 0);
        Assert.InRange(stick.Offset.X, 1f, 8f);
        Frames(5);
        Assert.Equal(Vector2.Zero, stick.Offset);
    }

    [Fact]
    public void Pointer_over_UI_tells_world_input_apart()
    {
        var canvas = NewCanvas();
        ImageBox(canvas, "button", 0, 0, 200, 200);
        Host.Schedule(new Headless.Tap(Host.Frames, ToScreen(new Vector2(100, 100))));
        Frames(1);
        Assert.True(EventSystem.IsPointerOverUI());
        Assert.True(EventSystem.pressStartedOverUI);
        // Put one frame ahead so that it starts as a new press after the first tap. There is no
        // graphic at (800, 800), so both answers must turn false; pressStartedOverUI goes by the
        // latest press.
        Host.Schedule(new Headless.Tap(Host.Frames + 1, ToScreen(new Vector2(800, 800))));
        Frames(2);
        Assert.False(EventSystem.IsPointerOverUI());
        Assert.False(EventSystem.pressStartedOverUI);
    }

    private static Image Image(Component parent, float x, float y, float w, float h) => ImageBox(parent, "img", x, y, w, h);
}
