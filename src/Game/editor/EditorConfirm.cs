using System.Numerics;
using Game.UI;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Editor;

/// <summary>
/// The editor's question before a step that writes files of its own accord (a new level): a popup with the
/// question, a line saying what will happen, and the choice. Nothing is done until the yes is pressed.
/// </summary>
public sealed class EditorConfirm
{
    private readonly Popup _popup;
    private readonly Text _line;
    private Action? _yes;

    public EditorConfirm(Transform parent, string title, string yes)
    {
        var size = new Vector2(860, 640);
        _popup = UIKit.Popup("Confirm", parent, size);
        var panel = UIKit.Panel("Panel", _popup.content!, size, title, PanelTone.Info);
        var column = panel.body.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAlign.MiddleCenter;
        column.spacing = UITheme.PanelPadding;
        _line = UIKit.Label("Text", panel.body, "", UITheme.BodySize, UITheme.TextMuted);
        _line.wrap = true;
        _line.rectTransform.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(740, 130));
        UIKit.Button("YesButton", panel.body, yes, ButtonStyle.Primary, new Vector2(520, 130), Yes);
        UIKit.Button("CancelButton", panel.body, "Cancel", ButtonStyle.Secondary, new Vector2(520, 120), Cancel);
        column.Arrange();
    }

    public bool IsOpen => _popup.IsShown;

    public string Line => _line.text;

    /// <summary>Asks, saying <paramref name="line"/>; <paramref name="yes"/> runs only on the yes.</summary>
    public void Ask(string line, Action yes)
    {
        _line.text = line;
        _yes = yes;
        _popup.transform.SetAsLastSibling();
        _popup.Show();
    }

    public void Cancel()
    {
        _yes = null;
        _popup.Hide();
    }

    private void Yes()
    {
        var yes = _yes;
        Cancel();
        yes?.Invoke();
    }
}
