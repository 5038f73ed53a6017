/*
 * Checks layout groups by comparing the canvas rectangles of their children with hand-worked
 * positions, and factory-made controls by tapping and dragging them. Canvas coordinates have their
 * origin at the lower left with Y upwards, on a canvas of 1080 by 1920, and a CanvasRect is given
 * by its lower-left corner and size. Groups are arranged either by calling Arrange or by letting a
 * frame run.
 */
using System.Numerics;
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Tests.UI;

public class LayoutAndFactoryTests : UITest
{
    [Fact]
    public void A_vertical_group_stacks_active_children_with_padding_spacing_and_alignment()
    {
        var canvas = NewCanvas();
        var group = Box(canvas, "group", 100, 100, 400, 1000).gameObject.AddComponent<VerticalLayoutGroup>();
        group.paddingTop = 10;
        group.paddingLeft = 20;
        group.spacing = 5;
        var a = Box(group, "a", 0, 0, 100, 50);
        var hidden = Box(group, "hidden", 0, 0, 100, 500);
        hidden.gameObject.SetActive(false);
        var b = Box(group, "b", 0, 0, 200, 80);
        b.pivot = new Vector2(0.5f, 0.5f); // popping children keep their pivot
        group.Arrange();

        // The group's top is at 1100. Less 10 of padding and a's height of 50, a starts at y =
        // 1040; less 5 of spacing and b's 80, b starts at 955. The inactive child takes neither
        // height nor spacing.
        RectTransformTests.AssertRect(new CanvasRect(120, 1040, 100, 50), a.GetCanvasRect());
        RectTransformTests.AssertRect(new CanvasRect(120, 955, 200, 80), b.GetCanvasRect());
        Assert.Equal(new Vector2(0.5f, 0.5f), b.pivot);

        group.childAlignment = TextAlign.MiddleCenter;
        // Expanding changes only the width here, from 100 to 380; a keeps its height of 50 and
        // lands at y = 612.5.
        group.expandChildren = true;
        group.Arrange();
        // Inner area 380 × 990 from (120, 100); block of 135 centred.
        RectTransformTests.AssertRect(new CanvasRect(120, 100 + 990 / 2f + 135 / 2f - 50, 380, 50), a.GetCanvasRect());
    }

    [Fact]
    public void A_horizontal_group_lines_children_up_left_to_right()
    {
        var canvas = NewCanvas();
        var group = Box(canvas, "group", 0, 0, 1000, 100).gameObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 10;
        group.childAlignment = TextAlign.LowerRight;
        var a = Box(group, "a", 0, 0, 100, 40);
        var b = Box(group, "b", 0, 0, 50, 60);
        // No Arrange call: the group lays itself out during the frame. Packed to the right edge, b
        // starts at 1000 - 50 = 950 and a at 950 - 10 - 100 = 840, both on the bottom edge.
        Frames(1);
        RectTransformTests.AssertRect(new CanvasRect(840, 0, 100, 40), a.GetCanvasRect());
        RectTransformTests.AssertRect(new CanvasRect(950, 0, 50, 60), b.GetCanvasRect());
    }

    [Fact]
    public void Factory_controls_work_when_tapped()
    {
        var canvas = UIFactory.CreateCanvas();
        var button = UIFactory.CreateButton("Play", canvas.transform, "Play", Color.green);
        button.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(400, 140));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var toggle = UIFactory.CreateToggle("Haptics", canvas.transform, true, Color.gray, Color.white);
        toggle.rectTransform.Place(new Vector2(0, 1), new Vector2(50, -50), new Vector2(100, 100));
        var slider = UIFactory.CreateSlider("Volume", canvas.transform, Color.gray, Color.green);
        var field = UIFactory.CreateInputField("Name", canvas.transform, "Enter Name...", Color.white, Color.black);
        field.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -400), new Vector2(700, 120));

        // The taps aim at the middle of the controls, with the first Place argument read as both
        // anchor and pivot. The button covers y 100 to 240, so 170; the toggle has its top left at
        // (50, 1870), so (100, 1820); the field covers y 1400 to 1520, so 1460.
        Tap(new Vector2(540, 170));
        Tap(new Vector2(100, 1820));
        // The slider is not placed, so it stays centred and runs from x = 240 to 840; 690 is 450
        // of 600 along.
        Tap(new Vector2(540 + 150, 960)); // three quarters along the 600-wide slider
        // Tapped last, because a tap outside the field would end its edit and clear the focus
        // checked below.
        Tap(new Vector2(540, 1920 - 460));

        Assert.Equal(1, clicks);
        Assert.False(toggle.isOn);
        Assert.Equal(0.75f, slider.value, 2);
        Assert.Equal(0.75f * 600, slider.fillRect!.GetCanvasRect().width, 0);
        Assert.True(field.isFocused);
        // Focus alone does not hide the placeholder; the field is still empty.
        Assert.True(field.placeholder!.enabled);

        var labels = RecordingDrawList.Render().Calls.Where(c => c.Kind == "text").Select(c => c.Text).ToArray();
        Assert.Contains("Play", labels);
        Assert.Contains("Enter Name...", labels);
    }

    [Fact]
    public void A_factory_scroll_list_clips_to_its_viewport_and_scrolls_by_drag()
    {
        var canvas = UIFactory.CreateCanvas();
        var row = UIFactory.CreateImage("Row", null, Color.white, size: new Vector2(900, 170));
        // The row template needs a Text child, as onBindRow looks one up in every row it fills.
        UIFactory.CreateText("Name", row.transform, "").rectTransform.Stretch();
        var list = UIFactory.CreateScrollList("Leaders", canvas.transform, row.gameObject, 170);
        list.onBindRow = (r, i) => r.GetComponentInChildren<Text>()!.text = $"#{i + 1}";
        list.SetItemCount(21);
        Frames(1);

        // Rows are made for what fits the viewport and not for all 21 items; onBindRow gives them
        // their item's text.
        Assert.Equal(9, list.rows.Count); // ceil(1200 / 170) + 1
        var drawn = RecordingDrawList.Render().Calls;
        // The first call that is not a plain rectangle must open the clip region, ahead of any row
        // text.
        Assert.Equal("push", drawn.First(c => c.Kind != "rect").Kind);
        Assert.Contains(drawn, c => c.Text == "#1");
        Assert.DoesNotContain(drawn, c => c.Text == "#9"); // made, but below the viewport

        // Without this the list could coast on after the release and the final position would not
        // be settled.
        list.scrollRect!.inertia = false;
        // Dragging up by 500 brings later rows in: #1 is only 170 high and leaves at the top,
        // while #9, starting 1360 down, comes inside the 1200-high viewport.
        DragCanvas(new Vector2(540, 600), new Vector2(540, 1100), frames: 5);
        var after = RecordingDrawList.Render().Calls;
        Assert.DoesNotContain(after, c => c.Text == "#1");
        Assert.Contains(after, c => c.Text == "#9");
    }
}
