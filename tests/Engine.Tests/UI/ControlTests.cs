/*
 * Drives buttons, toggles, sliders and input fields through simulated pointer and keyboard input
 * and checks their state, events and drawing. Tap and DragCanvas take canvas points, whereas input
 * given to Host.Schedule needs ToScreen first and does nothing until Frames reaches its frame
 * number. Drawing is checked by rendering into a RecordingDrawList and reading its calls. Listener
 * behaviour that does not depend on the pointer is tested by calling Press directly.
 */
using System.Numerics;
using Hordekeep.Engine.UI;

namespace Hordekeep.Engine.Tests.UI;

public class ControlTests : UITest
{
    /// <summary>
    /// The Button sits on the same object as the image, which gives it an area to be hit and
    /// something to tint.
    /// </summary>
    private static Button NewButton(Component parent, float x, float y, float w = 200, float h = 100)
    {
        var img = ImageBox(parent, "button", x, y, w, h);
        return img.gameObject.AddComponent<Button>();
    }

    [Fact]
    public void A_button_clicks_once_per_tap_only_while_interactable()
    {
        var canvas = NewCanvas();
        var button = NewButton(canvas, 100, 100);
        int clicks = 0, any = 0;
        button.onClick.AddListener(() => clicks++);
        // AnyClicked belongs to the class, not to one button, so the handler checks which button
        // it was given.
        Button.AnyClicked += b => { Assert.Same(button, b); any++; };

        Tap(new Vector2(150, 150));
        Assert.Equal(1, clicks);
        Assert.Equal(1, any);

        button.interactable = false;
        Tap(new Vector2(150, 150));
        // Button and group are switched off in turn, so either one alone must be enough to block
        // the click.
        button.interactable = true;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        Tap(new Vector2(150, 150));
        Assert.Equal(1, clicks);

        group.interactable = true;
        Tap(new Vector2(600, 600)); // missed
        Assert.Equal(1, clicks);
        Assert.Equal(1, any);
    }

    [Fact]
    public void Press_feedback_tints_and_shrinks_until_release()
    {
        var canvas = NewCanvas();
        var button = NewButton(canvas, 100, 100);
        // A drag with equal start and end is a press held in place. Frames(2) looks at it while
        // held, and Frames(5) runs past the release.
        Host.Schedule(new Headless.Drag(Host.Frames, ToScreen(new Vector2(150, 150)), ToScreen(new Vector2(150, 150)), 1, 3));
        Frames(2);
        Assert.True(button.isPressed);
        // Single also checks that the button's image is the only thing drawn.
        var pressed = RecordingDrawList.Render().Calls.Single();
        Assert.Equal(button.pressedColor, pressed.Color);
        Assert.True(pressed.Rect.width < 200);
        Frames(5);
        Assert.False(button.isPressed);
        Assert.Equal(200f, RecordingDrawList.Render().Calls.Single().Rect.width, 3);

        button.interactable = false;
        // Rendered with no frame in between, so the disabled tint has to follow the flag at once.
        Assert.Equal(button.disabledColor, RecordingDrawList.Render().Calls.Single().Color);
    }

    [Fact]
    public void Listeners_can_be_removed_and_a_copied_button_has_its_own()
    {
        var canvas = NewCanvas();
        var button = NewButton(canvas, 0, 0);
        var log = new List<string>();
        // Kept in a variable because RemoveListener needs an equal delegate; a second lambda with
        // the same body would not match.
        Action a = () => log.Add("a");
        button.onClick.AddListener(a);
        button.onClick.AddListener(() => log.Add("b"));
        button.onClick.RemoveListener(a);
        button.Press();
        Assert.Equal(new[] { "b" }, log);

        // Instantiate must not carry listeners over: the copy starts with 0 although the source
        // has one, and adding to the copy leaves the source at 1.
        var copy = EngineObject.Instantiate(button.gameObject, canvas.transform).GetComponent<Button>()!;
        Assert.Equal(0, copy.onClick.listenerCount);
        copy.onClick.AddListener(() => log.Add("copy"));
        Assert.Equal(1, button.onClick.listenerCount);

        button.onClick.RemoveAllListeners();
        button.Press();
        Assert.Equal(new[] { "b" }, log);
    }

    [Fact]
    public void A_listener_that_throws_does_not_stop_the_others()
    {
        var canvas = NewCanvas();
        var button = NewButton(canvas, 0, 0);
        bool second = false;
        var errors = new List<string>();
        Log.MessageLogged += (level, msg) => errors.Add(msg);
        // The throwing listener is added first, so the second one can run only if Press catches
        // the exception and goes on. The message must still reach the log.
        button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.onClick.AddListener(() => second = true);
        button.Press();
        Assert.True(second);
        Assert.Contains(errors, m => m.Contains("boom"));
    }

    [Fact]
    public void A_toggle_flips_on_tap_and_shows_its_mark_while_on()
    {
        var canvas = NewCanvas();
        var toggle = ImageBox(canvas, "toggle", 0, 0, 100, 100).gameObject.AddComponent<Toggle>();
        var mark = ImageBox(toggle, "mark", 10, 10, 80, 80);
        // The tap point lies inside the mark, so the mark is taken out of hit testing and the
        // toggle's own image receives the tap.
        mark.raycastTarget = false;
        toggle.graphic = mark;
        var values = new List<bool>();
        toggle.onValueChanged.AddListener(values.Add);

        // The toggle starts on, so the first tap reports false and the second true.
        Tap(new Vector2(50, 50));
        Assert.False(toggle.isOn);
        Assert.False(mark.enabled);
        Tap(new Vector2(50, 50));
        Assert.Equal(new[] { false, true }, values);
        Assert.True(mark.enabled);

        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal(2, values.Count);
    }

    [Fact]
    public void A_slider_follows_press_and_drag_within_its_range()
    {
        var canvas = NewCanvas();
        var slider = ImageBox(canvas, "slider", 100, 100, 400, 50).gameObject.AddComponent<Slider>();
        var fill = Box(slider, "fill", 0, 0, 0, 0);
        // With anchors spanning the parent and no extra size, the width of the fill depends only
        // on its anchors: at value 2.5 of 10 it is a quarter of 400, or 100.
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        fill.sizeDelta = Vector2.Zero;
        slider.fillRect = fill;
        slider.minValue = 0;
        slider.maxValue = 10;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        Tap(new Vector2(200, 125)); // a quarter of the way
        Assert.Equal(2.5f, slider.value, 3);
        Assert.Equal(100f, fill.GetCanvasRect().width, 2);

        slider.wholeNumbers = true;
        // The drag ends at x = 900, far beyond the slider's right edge at 500. Skip(1) leaves out
        // the 2.5 reported before whole numbers were switched on.
        DragCanvas(new Vector2(200, 125), new Vector2(900, 125), frames: 6);
        Assert.Equal(10f, slider.value); // clamped to the end
        Assert.All(values.Skip(1), v => Assert.Equal(MathF.Round(v), v));

        slider.value = 42;
        Assert.Equal(10f, slider.value);
        // NaN fails every ordered comparison, so an ordinary clamp would let it through; here it
        // ends up at the minimum.
        slider.value = float.NaN;
        Assert.Equal(0f, slider.value);
    }

    [Fact]
    public void An_input_field_takes_typed_text_after_a_tap_and_ends_the_edit_on_return()
    {
        var canvas = NewCanvas();
        var field = ImageBox(canvas, "field", 100, 100, 600, 100).gameObject.AddComponent<InputField>();
        var label = Box(field, "text", 0, 0, 600, 100).gameObject.AddComponent<Text>();
        var placeholder = Box(field, "placeholder", 0, 0, 600, 100).gameObject.AddComponent<Text>();
        placeholder.text = "Enter Name...";
        field.textComponent = label;
        field.placeholder = placeholder;
        field.characterLimit = 8;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        Host.Schedule(new Headless.TypeText(Host.Frames, "ignored"));
        Frames(1);
        Assert.Equal("", field.text); // not focused yet

        Tap(new Vector2(200, 150));
        Assert.True(field.isFocused);
        // The tab is dropped, while the angle brackets are kept as plain characters in both the
        // field and its label.
        Host.Schedule(new Headless.TypeText(Host.Frames, "Bob<b>\t"));
        Frames(1);
        Assert.Equal("Bob<b>", field.text);
        Assert.Equal("Bob<b>", label.text);
        Assert.False(placeholder.enabled);

        // Backspace comes one frame before the typing, so the order is certain. "Bob<b>" shrinks
        // to 5 characters, which leaves room for just the first 3 of the new text, trailing space
        // included.
        Host.Schedule(new Headless.KeyHold(Host.Frames, KeyCode.Backspace, 1));
        Host.Schedule(new Headless.TypeText(Host.Frames + 1, "by the sea"));
        Frames(2);
        Assert.Equal("Bob<bby ", field.text); // limit of 8

        // Return closes the edit and reports the final text once; it adds no character to it.
        Host.Schedule(new Headless.KeyHold(Host.Frames, KeyCode.Return, 1));
        Frames(1);
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "Bob<bby " }, ended);

        // A tap elsewhere also ends the edit.
        Tap(new Vector2(200, 150));
        Tap(new Vector2(900, 1500));
        Assert.False(field.isFocused);
        Assert.Equal(2, ended.Count);
    }
}
