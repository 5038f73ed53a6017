/*
 * Checks how anchors, pivot, size and position combine into a canvas rectangle, and how that
 * rectangle reacts to parent scale, offsets, world moves, parent resizes and copying. The tests
 * build small trees under a fresh canvas of 1080 × 1920 units with the origin at the bottom left,
 * then compare results through a tolerant rectangle check that the render tests use too.
 */
using System.Numerics;
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Tests.UI;

public class RectTransformTests : UITest
{
    /// <summary>
    /// Per axis, the start is the anchor point at the pivot's share of the anchor span, plus the
    /// position, minus pivot times size; the size is the anchor span plus sizeDelta. In the fifth
    /// row the height is 0 + 200 and y is 1920 - 10 - 200 = 1710. In the last row the width is 0.5
    /// × 1080 + 0 = 540 and x is 270 + 5 = 275.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, CanvasRect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rectangle on the 1080 × 1920 canvas
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), new(490, 910, 100, 100) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new(10, 20, 100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -20), new(100, 50), new(970, 1850, 100, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -100), new(20, 50, 1040, 1820) },
        { new(0, 1), Vector2.One, new(0.5f, 1), new(0, -10), new(0, 200), new(0, 1710, 1080, 200) },
        { new(0.25f, 0.5f), new(0.75f, 0.5f), new(0, 0.5f), new(5, 0), new(0, 100), new(275, 910, 540, 100) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, CanvasRect expected)
    {
        var canvas = NewCanvas();
        var go = new GameObject("e", ui: true);
        go.transform.SetParent(canvas.transform, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;

        AssertRect(expected, rt.GetCanvasRect());
        // The world position of a UI element is its pivot in canvas units.
        var p = rt.position;
        Assert.Equal(expected.x + expected.width * pivot.X, p.X, 3);
        Assert.Equal(expected.y + expected.height * pivot.Y, p.Y, 3);
    }

    [Fact]
    public void Parent_scale_shrinks_children_around_the_parent_pivot()
    {
        var canvas = NewCanvas();
        var panel = new GameObject("panel", ui: true);
        panel.transform.SetParent(canvas.transform, false);
        var prt = (RectTransform)panel.transform;
        prt.sizeDelta = new Vector2(200, 200);
        prt.localScale = new Vector3(0.5f, 0.5f, 1);

        var child = new GameObject("child", ui: true);
        child.transform.SetParent(panel.transform, false);
        var crt = (RectTransform)child.transform;
        // The child's top-right corner sits on the panel's. Half scale puts that corner at (590,
        // 1010) and makes the child 25 wide, so it starts at 565 and 985.
        crt.anchorMin = crt.anchorMax = crt.pivot = Vector2.One;
        crt.sizeDelta = new Vector2(50, 50);

        AssertRect(new CanvasRect(490, 910, 100, 100), prt.GetCanvasRect());
        AssertRect(new CanvasRect(565, 985, 25, 25), crt.GetCanvasRect());

        // A parent scaled to zero must collapse its children too, although their own sizeDelta is
        // still 50.
        prt.localScale = Vector3.Zero;
        Assert.Equal(0f, crt.GetCanvasRect().width);
    }

    [Fact]
    public void Offsets_set_the_edges_of_a_stretched_element()
    {
        var canvas = NewCanvas();
        var go = new GameObject("e", ui: true);
        go.transform.SetParent(canvas.transform, false);
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(10, 20);
        // With stretched anchors the offsets are insets from the parent's edges, and the upper
        // ones are negative to point inwards: 1080 - 10 - 30 = 1040 and 1920 - 20 - 40 = 1860.
        rt.offsetMax = new Vector2(-30, -40);

        AssertRect(new CanvasRect(10, 20, 1040, 1860), rt.GetCanvasRect());
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        // The local rectangle is measured from the pivot, here the centre, so it starts at minus
        // half the size.
        Assert.Equal(new CanvasRect(-520, -930, 1040, 1860), rt.rect);
    }

    [Fact]
    public void A_move_through_the_transform_becomes_the_anchored_position_and_survives_a_parent_resize()
    {
        var canvas = NewCanvas();
        var panel = Box(canvas, "panel", 100, 100, 400, 400);
        var rt = Box(panel, "e", 10, 10, 50, 50);
        rt.anchorMin = rt.anchorMax = Vector2.One; // hangs from the panel's top-right corner
        // The panel's corner is at (500, 500), so this offset puts the pivot at (440, 440).
        rt.anchoredPosition = new Vector2(-60, -60);

        rt.position = new Vector3(440, 440, 0); // world position = canvas units
        Assert.Equal(new Vector2(-60, -60), rt.anchoredPosition);
        rt.position = new Vector3(400, 450, 0);
        Assert.Equal(new Vector2(-100, -50), rt.anchoredPosition);

        // The panel's pivot is its bottom-left corner, so it grows up and right and its top-right
        // corner moves to (700, 700). The child keeps its offset of (-100, -50) from there.
        panel.sizeDelta = new Vector2(600, 600);
        Assert.Equal(new Vector3(600, 650, 0), rt.position); // at once, not only after the next layout
        AssertRect(new CanvasRect(600, 650, 50, 50), rt.GetCanvasRect());
    }

    [Fact]
    public void A_copy_keeps_the_layout_of_its_template()
    {
        var canvas = NewCanvas();
        var template = Box(canvas, "row", 30, 40, 200, 80);
        template.anchorMin = new Vector2(0, 1);
        template.anchorMax = new Vector2(1, 1);
        var copy = (RectTransform)EngineObject.Instantiate(template.gameObject, canvas.transform).transform;
        // Comparing with the template itself, not with fixed numbers, shows that anchors, pivot,
        // size and position were all carried over under the same parent.
        AssertRect(template.GetCanvasRect(), copy.GetCanvasRect());
    }

    internal static void AssertRect(CanvasRect expected, CanvasRect actual)
    {
        // Each component may differ by less than 0.01 to absorb float rounding. A NaN fails the
        // check, because comparisons with NaN are false.
        Assert.True(Math.Abs(expected.x - actual.x) < 0.01f && Math.Abs(expected.y - actual.y) < 0.01f
            && Math.Abs(expected.width - actual.width) < 0.01f && Math.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
