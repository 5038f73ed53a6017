/*
 * Holds a string and shows it through a Text and a placeholder. A click on an active, interactable
 * field focuses it and makes it the selected object; Update then turns each frame's input into
 * edits. Typed characters and deletions pass through the text setter, which applies the limit,
 * refreshes the display and raises onValueChanged. Return, deselection, disabling and loss of
 * interactability all end in DeactivateInputField, which raises onEndEdit once per edit.
 */
using System.Text;

namespace Hordekeep.Engine.UI;

/// <summary>
/// A one-line text entry. A tap focuses it; while focused it takes the typed characters, Backspace
/// deletes the last one, Return (or a tap elsewhere) ends the edit and raises <see cref="onEndEdit"/>.
/// The <see cref="placeholder"/> shows while the text is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IDeselectHandler
{
    private UIEvent<string>? _onValueChanged, _onEndEdit;
    private string _text = "";
    private Text? _textComponent;
    private Graphic? _placeholder;
    private float _blinkStart;

    public UIEvent<string> onValueChanged => UIEvent<string>.Own(ref _onValueChanged, this);

    /// <summary>Raised with the text when an edit ends.</summary>
    public UIEvent<string> onEndEdit => UIEvent<string>.Own(ref _onEndEdit, this);

    /// <summary>The most characters the text may hold; 0 for no limit.</summary>
    public int characterLimit { get; set; }

    public bool isFocused { get; private set; }

    public Text? textComponent
    {
        get => _textComponent;
        set
        {
            // Released only while this field still owns the caret, so a component since claimed by
            // another field keeps its new owner.
            if (_textComponent is not null && ReferenceEquals(_textComponent.caretOwner, this)) _textComponent.caretOwner = null;
            _textComponent = value;
            if (value is not null)
            {
                value.caretOwner = this;
                // With markup off, a typed "<b>" shows as characters.
                value.richText = false;
            }
            UpdateDisplay();
        }
    }

    public Graphic? placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateDisplay();
        }
    }

    public string text
    {
        get => _text;
        set
        {
            var v = Limit(value ?? "");
            if (v == _text) return;
            _text = v;
            UpdateDisplay();
            onValueChanged.Invoke(v);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = Limit(value ?? "");
        UpdateDisplay();
    }

    /// <summary>
    /// Shown for the first half of each second since focus: at 0.3 s it is visible, at 0.7 s
    /// hidden. Unscaled time keeps it blinking while the game is paused.
    /// </summary>
    internal bool CaretVisible => isFocused && ((Time.unscaledTime - _blinkStart) % 1f) < 0.5f;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsActive() && IsInteractable()) ActivateInputField();
    }

    public void ActivateInputField()
    {
        if (isFocused) return;
        isFocused = true;
        _blinkStart = Time.unscaledTime;
        EventSystem.SetSelectedGameObject(gameObject);
    }

    /// <summary>Ends the edit (raising <see cref="onEndEdit"/>) if the field is focused.</summary>
    public void DeactivateInputField()
    {
        if (!isFocused) return;
        // Cleared before the selection and the event, because deselecting can call back into this
        // method; the guard above then stops a second onEndEdit.
        isFocused = false;
        if (ReferenceEquals(EventSystem.selectedGameObject, gameObject)) EventSystem.SetSelectedGameObject(null);
        onEndEdit.Invoke(_text);
    }

    void IDeselectHandler.OnDeselect() => DeactivateInputField();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateDisplay();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected internal override void Update()
    {
        if (!isFocused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        // One press can arrive both as a key and as '\b' in the input string, so the key is
        // remembered and the character skipped below.
        bool backspaceKey = Input.GetKeyDown(KeyCode.Backspace);
        if (backspaceKey) Backspace();
        var typed = Input.inputString;
        if (typed.Length > 0)
        {
            StringBuilder? sb = null;
            for (int i = 0; i < typed.Length; i++)
            {
                char ch = typed[i];
                if (ch == '\n' || ch == '\r')
                {
                    // Characters typed before the line break are stored first, so onEndEdit
                    // receives them; those after it are dropped.
                    Commit(sb);
                    DeactivateInputField();
                    return;
                }
                if (ch == '\b')
                {
                    if (backspaceKey) continue; // the key already took it
                    // Pending characters must be stored before deleting, and the buffer restarted
                    // from the shortened text: "ab" with input "c\bd" goes "abc", "ab", "abd".
                    Commit(sb);
                    sb = null;
                    Backspace();
                    continue;
                }
                if (char.IsControl(ch)) continue;
                // Created at the first printable character, so one batch raises onValueChanged
                // once, not per character.
                sb ??= new StringBuilder(_text);
                if (characterLimit > 0 && sb.Length >= characterLimit) continue;
                sb.Append(ch);
            }
            Commit(sb);
        }
        if (Input.GetKeyDown(KeyCode.Return)) DeactivateInputField();
    }

    private void Commit(StringBuilder? sb)
    {
        if (sb is not null) text = sb.ToString();
    }

    private void Backspace()
    {
        if (_text.Length == 0) return;
        // A surrogate pair is one character stored as two chars; removing only one would leave a
        // broken half.
        int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        text = _text[..^cut];
    }

    /// <summary>
    /// Counts UTF-16 chars. Lowering characterLimit leaves the current text alone until the next
    /// assignment.
    /// </summary>
    private string Limit(string v) => characterLimit > 0 && v.Length > characterLimit ? v[..characterLimit] : v;

    private void UpdateDisplay()
    {
        if (_textComponent != null) _textComponent!.text = _text;
        if (_placeholder != null) _placeholder!.enabled = _text.Length == 0;
    }
}
