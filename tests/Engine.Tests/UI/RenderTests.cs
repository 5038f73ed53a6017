/*
 * Checks what the UI renderer sends to its draw list: fills, group alpha, draw order, clipping and
 * text layout. Each test builds a canvas, renders into a new recorder and inspects the recorded
 * calls. Because every render starts from an empty list, a test can change a property and render
 * again to see only the new result. The wrapping and auto-size tests also ask the text component
 * directly and compare its answers with the shared text measurer.
 */
using System.Numerics;
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Tests.UI;

public class RenderTests : UITest
{
    [Fact]
    public void Filled_images_draw_only_their_share()
    {
        var canvas = NewCanvas();
        var bar = ImageBox(canvas, "bar", 100, 100, 400, 40);
        bar.type = ImageType.Filled;
        // A quarter of 400 is 100, so the bar is drawn as a narrower rectangle instead of being
        // clipped.
        bar.fillAmount = 0.25f;
        bar.cornerRadius = 8;

        var call = RecordingDrawList.Render().Calls.Single();
        // Without a sprite the image becomes a plain rectangle, which is the call that carries the
        // corner radius.
        Assert.Equal("rect", call.Kind);
        RectTransformTests.AssertRect(new CanvasRect(100, 100, 100, 40), call.Rect);
        Assert.Equal(8f, call.Radius);

        // The filled part now ends at the bar's right edge: 100 + 400 - 100 = 300 + 100 = 400.
        bar.fillOrigin = 1; // from the right
        RectTransformTests.AssertRect(new CanvasRect(400, 100, 100, 40), RecordingDrawList.Render().Calls.Single().Rect);

        var sprite = new Sprite("timer", new Texture2D("timer", 4, 4));
        bar.sprite = sprite;
        bar.fillMethod = FillMethod.Radial360;
        bar.fillClockwise = false;
        var radial = RecordingDrawList.Render().Calls.Single();
        Assert.Equal(("sprite", FillMethod.Radial360, 0.25f, true), (radial.Kind, radial.Fill, radial.FillAmount, radial.FromEnd));
        // A radial fill cannot be expressed by a smaller box, so the whole rectangle is passed on
        // and the share travels as an argument.
        RectTransformTests.AssertRect(new CanvasRect(100, 100, 400, 40), radial.Rect);

        // An empty fill produces no call at all, not a call with zero width.
        bar.fillAmount = 0;
        Assert.Empty(RecordingDrawList.Render().Calls);
        // Values above one are clamped when stored, so reading the property back gives 1.
        bar.fillAmount = 3;
        Assert.Equal(1f, bar.fillAmount);
    }

    [Fact]
    public void Group_alphas_multiply_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var canvas = NewCanvas();
        var panel = ImageBox(canvas, "panel", 0, 0, 500, 500);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = ImageBox(panel, "inner", 10, 10, 100, 100);
        inner.color = new Color(1, 0, 0, 0.8f);
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        innerGroup.alpha = 0.5f;

        var calls = RecordingDrawList.Render().Calls;
        Assert.Equal(0.5f, calls[0].Color.a, 4);
        // The image's own alpha times both groups: 0.8 × 0.5 × 0.5 = 0.2. Only alpha is scaled;
        // red stays at 1.
        Assert.Equal(0.2f, calls[1].Color.a, 4);
        Assert.Equal(1f, calls[1].Color.r);

        innerGroup.ignoreParentGroups = true;
        // Without the panel's group the product is 0.8 × 0.5 = 0.4.
        Assert.Equal(0.4f, RecordingDrawList.Render().Calls[1].Color.a, 4);

        // The panel itself is no longer drawn at zero alpha, but the walk must still go on into
        // its children, since a group below may ignore this one.
        panel.GetComponent<CanvasGroup>()!.alpha = 0;
        Assert.Single(RecordingDrawList.Render().Calls); // the ignoring child still shows
    }

    [Fact]
    public void Canvases_draw_in_sorting_order_and_parents_before_children()
    {
        var top = NewCanvas(sortingOrder: 2, "top");
        var bottom = NewCanvas(sortingOrder: -1, "bottom");
        // Each image gets its own colour, so the sequence of colours identifies the draw order.
        // The top canvas is created first to show that sortingOrder decides, not creation order.
        ImageBox(top, "t", 0, 0, 10, 10).color = Color.red;
        var b = ImageBox(bottom, "b", 0, 0, 10, 10);
        b.color = Color.blue;
        ImageBox(b, "b-child", 0, 0, 5, 5).color = Color.green;
        var hiddenGraphic = ImageBox(bottom, "b2", 0, 0, 10, 10);
        // Disabling the image component hides just that graphic; its child is still visited and
        // drawn in yellow.
        hiddenGraphic.enabled = false;
        ImageBox(hiddenGraphic, "b2-child", 0, 0, 5, 5).color = Color.yellow;

        Assert.Equal(new[] { Color.blue, Color.green, Color.yellow, Color.red }, RecordingDrawList.Render().Calls.Select(c => c.Color));

        // Here a disabled canvas component takes its whole tree out of the render, unlike a
        // disabled image. An inactive game object does the same for the bottom canvas.
        top.enabled = false;
        Assert.DoesNotContain(Color.red, RecordingDrawList.Render().Calls.Select(c => c.Color));
        bottom.gameObject.SetActive(false);
        Assert.Empty(RecordingDrawList.Render().Calls);
    }

    [Fact]
    public void Clipping_parents_push_their_rectangle_and_skip_what_lies_outside()
    {
        var canvas = NewCanvas();
        var viewport = Box(canvas, "viewport", 100, 100, 200, 200);
        viewport.gameObject.AddComponent<RectClip>();
        ImageBox(viewport, "in", 0, 0, 50, 50);
        // This box starts 500 above the bottom of a viewport only 200 high, so it has no overlap
        // and must not reach the draw list, while the push and pop still come as a pair.
        ImageBox(viewport, "out", 0, 500, 50, 50);

        var kinds = RecordingDrawList.Render().Calls.Select(c => c.Kind).ToArray();
        Assert.Equal(new[] { "push", "rect", "pop" }, kinds);
        RectTransformTests.AssertRect(new CanvasRect(100, 100, 200, 200), RecordingDrawList.Render().Calls[0].Rect);
    }

    [Fact]
    public void Text_scales_with_its_parents_and_rich_text_splits_into_runs()
    {
        var canvas = NewCanvas();
        var panel = Box(canvas, "panel", 0, 0, 1000, 200);
        panel.localScale = new Vector3(0.5f, 0.5f, 1);
        var label = Box(panel, "label", 0, 0, 1000, 200).gameObject.AddComponent<Text>();
        label.text = "+100";
        label.fontSize = 60;
        label.color = Color.white;

        var plain = RecordingDrawList.Render().Calls.Single();
        // The drawn size follows the parent's scale: 60 × 0.5 = 30.
        Assert.Equal(("+100", 30f), (plain.Text, plain.Size));

        label.text = "Get <color=#FF0000>x2</color> <b>now</b>";
        var runs = RecordingDrawList.Render().Calls;
        // Every change of style starts a new run, and the space between the two tags is a run of
        // its own, so no character is lost.
        Assert.Equal(new[] { "Get ", "x2", " ", "now" }, runs.Select(r => r.Text));
        Assert.Equal(Color.red, runs[1].Color);
        Assert.Equal(new[] { false, false, false, true }, runs.Select(r => r.Bold));
        Assert.True(runs[1].Rect.x > runs[0].Rect.x && runs[3].Rect.x > runs[1].Rect.x);
        Assert.Equal("Get x2 now", label.plainText);

        // Unknown tags are kept as literal text and do not split the run.
        label.text = "a <notatag> b";
        Assert.Equal("a <notatag> b", RecordingDrawList.Render().Calls.Single().Text);
    }

    [Fact]
    public void Plain_text_wraps_between_words_to_its_width()
    {
        var canvas = NewCanvas();
        var label = Box(canvas, "label", 0, 0, 300, 400).gameObject.AddComponent<Text>();
        label.fontSize = 40;
        label.text = "Collect coins to upgrade your castle";
        var drawn = RecordingDrawList.Render().Calls.Single().Text!;
        var lines = drawn.Split('\n');
        Assert.True(lines.Length > 1);
        // A line break replaces the space it falls on, so joining the lines with spaces must give
        // back the exact text.
        Assert.Equal(label.text, string.Join(' ', lines));
        Assert.All(lines, l => Assert.True(TextMetrics.Measurer.Measure(l, 40).X <= 300, l));

        // A word is never cut, even if it is wider than the box, so no line break may appear.
        label.text = "Supercalifragilisticexpialidocious!"; // one word stays whole
        Assert.Equal(label.text, label.GetDrawnText());
        label.wrap = false;
        label.text = "no wrap at all here please";
        Assert.Equal(label.text, label.GetDrawnText());
    }

    [Fact]
    public void Auto_size_shrinks_long_text_to_fit_but_not_below_the_minimum()
    {
        var canvas = NewCanvas();
        var label = Box(canvas, "label", 0, 0, 300, 100).gameObject.AddComponent<Text>();
        label.fontSize = 50;
        label.autoSize = true;
        label.minFontSize = 5;
        label.text = "short";
        Assert.Equal(50f, label.GetDrawnFontSize());

        // Forty letters without a space cannot wrap, so the width alone forces the smaller size.
        label.text = new string('W', 40);
        float size = label.GetDrawnFontSize();
        Assert.True(size < 50f);
        Assert.True(TextMetrics.Measurer.Measure(label.text, size).X <= 300.01f);

        label.text = "many short words that wrap onto several lines before they fit the box";
        size = label.GetDrawnFontSize();
        var wrapped = label.GetDrawnText().Split('\n');
        // Wrapped text has to fit in height as well: the number of lines times the height of one
        // line at the chosen size. The extra 0.01 allows for rounding.
        Assert.True(wrapped.Length * TextMetrics.Measurer.Measure("A", size).Y <= 100.01f);
        Assert.All(wrapped, l => Assert.True(TextMetrics.Measurer.Measure(l, size).X <= 300.01f));

        // Going back to the unbreakable string shows that the size follows the current text and is
        // not left over from the wrapped one.
        label.text = new string('W', 40);
        size = label.GetDrawnFontSize();
        Assert.True(size < 50f);
        Assert.True(TextMetrics.Measurer.Measure(label.text, size).X <= 300.01f);

        // The letters would need less than 20 to fit, so the minimum wins and the text is allowed
        // to overflow.
        label.minFontSize = 20;
        label.fontSize = 49;
        Assert.Equal(20f, label.GetDrawnFontSize());
    }
}
