using System.Numerics;
using Game.UI;
using Hordekeep.Engine;
using Hordekeep.Engine.UI;

namespace Game.Editor;

/// <summary>
/// The editor's canvas: two rows of tool buttons at the top, the palette's cells under them (the models are drawn
/// in the world behind the cells, see <see cref="LevelEditor"/>), and the panel at the bottom with the selected
/// piece's numbers, each with its range and a step down and up, and the message line.
/// </summary>
public sealed class EditorScreen
{
    public const float Width = 1080f, Height = 1920f;
    public const int PaletteColumns = 6;
    public static readonly Vector2 CellSize = new(170f, 132f);
    public const float PaletteTop = 290f;
    public const float PanelHeight = 600f;
    /// <summary>Where the palette ends, from the canvas's top.</summary>
    public const float PaletteBottom = PaletteTop + 3f * (132f + 6f);
    private const float RowHeight = 62f;
    public const int MaxRows = 7;
    private const float RowsTop = 90f;
    /// <summary>The message's lower edge, above the balance bar.</summary>
    private const float MessageBottom = 44f;

    private readonly RectTransform _rows;
    private readonly Text _title;
    private readonly Text _message;
    private readonly Text _level;
    private readonly ProgressBarView _progress;
    private readonly List<Image> _cells = new();

    public readonly Dictionary<string, PillButton> tools = new(StringComparer.Ordinal);

    /// <summary>The question before "New" writes the level and the level list.</summary>
    public EditorConfirm NewLevel { get; }

    public EditorScreen(LevelEditor editor)
    {
        ArgumentNullException.ThrowIfNull(editor);
        var canvas = UIFactory.CreateCanvas("Editor canvas", 10);
        var root = canvas.transform;
        string[][] rows =
        [
            ["Save", "Undo", "Redo", "Snap", "Play", "Balance"],
            ["New", "Turn", "Delete", "Zoom -", "Zoom +", "Menu"],
        ];
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
            {
                var name = rows[r][c];
                var style = name is "Save" or "Play" ? ButtonStyle.Primary : ButtonStyle.Secondary;
                var b = UIKit.Button(name, root, name, style, new Vector2(160f, 92f), () => editor.Tool(name));
                b.rectTransform.Place(new Vector2(0f, 1f), new Vector2(UITheme.SafeMargin + c * 168f, -40f - r * 112f), new Vector2(160f, 92f));
                tools[name] = b;
            }

        for (int i = 0; i < EditorPalette.Items.Count; i++)
        {
            var item = EditorPalette.Items[i];
            var cell = UIFactory.CreateImage("Palette " + item.Label, root, Color.clear, null, CellSize);
            cell.cornerRadius = 20f;
            cell.rectTransform.Place(new Vector2(0f, 1f), CellCorner(i), CellSize);
            var button = cell.gameObject.AddComponent<Button>();
            int index = i;
            button.onClick.AddListener(() => editor.Arm(index));
            var label = UIKit.Label("Label", cell.transform, item.Label, UITheme.CaptionSize * 0.9f, bold: true);
            label.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(CellSize.X, LabelBand));
            label.raycastTarget = false;
            _cells.Add(cell);
        }

        var panel = UIFactory.CreateImage("Panel", root, UITheme.Panel, null, new Vector2(Width, PanelHeight));
        panel.rectTransform.Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(Width, PanelHeight));
        _title = UIKit.Label("Title", panel.transform, "", UITheme.BodySize * 1.2f, bold: true, align: TextAlign.MiddleLeft);
        _title.rectTransform.Place(new Vector2(0f, 1f), new Vector2(UITheme.SafeMargin, -16f), new Vector2(640f, 64f));
        _level = UIKit.Label("Level", panel.transform, "", UITheme.CaptionSize, UITheme.TextMuted, align: TextAlign.MiddleRight);
        _level.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-UITheme.SafeMargin, -16f), new Vector2(340f, 64f));
        _rows = UIFactory.CreateElement("Fields", panel.transform);
        _rows.Place(new Vector2(0.5f, 1f), new Vector2(0f, -RowsTop), new Vector2(Width - 2f * UITheme.SafeMargin, MaxRows * RowHeight));
        // Faults name files and keys and run long: body size, broken between words within the panel.
        _message = UIKit.Label("Message", panel.transform, "", UITheme.BodySize, UITheme.TextMuted, align: TextAlign.UpperLeft);
        _message.wrap = true;
        _message.richText = false;
        _message.minFontSize = UITheme.CaptionSize;
        _message.raycastTarget = false;
        _progress = new ProgressBarView(panel.transform);
        PlaceMessage(0);
        NewLevel = new EditorConfirm(root, "Make a new level?", "Make it");
    }

    /// <summary>The top-left corner of palette cell <paramref name="i"/>, from the canvas's top-left.</summary>
    public static Vector2 CellCorner(int i) =>
        new(UITheme.SafeMargin + i % PaletteColumns * (CellSize.X + 4f), -PaletteTop - i / PaletteColumns * (CellSize.Y + 6f));

    /// <summary>The band at the foot of a palette cell that holds its name, clear of the picture.</summary>
    public const float LabelBand = 34f;

    /// <summary>The centre of cell <paramref name="i"/>'s picture, above its name, in canvas units from the top-left (y down).</summary>
    public static Vector2 PictureCentre(int i)
    {
        var c = CellCorner(i);
        return new Vector2(c.X + CellSize.X / 2f, -c.Y + (CellSize.Y - LabelBand) / 2f - 10f);
    }

    /// <summary>The centre of cell <paramref name="i"/> in canvas units from the top-left (y down).</summary>
    public static Vector2 CellCentre(int i)
    {
        var c = CellCorner(i);
        return new Vector2(c.X + CellSize.X / 2f, -c.Y + CellSize.Y / 2f - 12f);
    }

    public void Armed(int index)
    {
        for (int i = 0; i < _cells.Count; i++) _cells[i].color = i == index ? UITheme.Primary.WithAlpha(0.35f) : Color.clear;
    }

    public void Title(string text) => _title.text = text;

    public void Level(string text) => _level.text = text;

    public void Message(string text, bool fault = false)
    {
        _message.text = text;
        _message.color = fault ? UITheme.Warning : UITheme.TextMuted;
    }

    public void Progress(float? share) => _progress.Show(share);

    /// <summary>The message takes the panel from under its <paramref name="rows"/> rows down to the balance bar.</summary>
    private void PlaceMessage(int rows)
    {
        float top = RowsTop + rows * RowHeight + 8f;
        float height = Math.Max(RowHeight, PanelHeight - top - MessageBottom);
        _message.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, MessageBottom), new Vector2(Width - 2f * UITheme.SafeMargin, height));
    }

    /// <summary>
    /// A row of the panel: its label, its value, and the step buttons it has; a row with <paramref name="On"/> set is
    /// a switch, whose toggle calls <paramref name="Up"/>.
    /// </summary>
    public readonly record struct Row(string Label, string Value, Action? Down = null, Action? Up = null, bool? On = null);

    /// <summary>Replaces the panel's rows: each a label, its value and range, and step buttons or a toggle when it has them.</summary>
    public void Rows(IReadOnlyList<Row> rows, string upLabel = "+")
    {
        for (int i = _rows.transform.childCount - 1; i >= 0; i--) EngineObject.DestroyImmediate(_rows.transform.GetChild(i).gameObject);
        PlaceMessage(Math.Min(rows.Count, MaxRows));
        for (int i = 0; i < rows.Count && i < MaxRows; i++)
        {
            var (label, value, down, up, on) = rows[i];
            var row = UIFactory.CreateElement("Row " + label, _rows.transform);
            row.Place(new Vector2(0f, 1f), new Vector2(0f, -i * RowHeight), new Vector2(Width - 2f * UITheme.SafeMargin, RowHeight - 6f));
            var name = UIKit.Label("Name", row.transform, label, UITheme.CaptionSize, align: TextAlign.MiddleLeft);
            name.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(360f, RowHeight - 6f));
            var text = UIKit.Label("Value", row.transform, value, UITheme.CaptionSize, UITheme.Primary, bold: true, align: TextAlign.MiddleLeft);
            text.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(370f, 0f), new Vector2(360f, RowHeight - 6f));
            if (down is not null)
                UIKit.Button("Down", row.transform, "-", ButtonStyle.Secondary, new Vector2(110f, RowHeight - 8f), down)
                    .rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-124f, 0f), new Vector2(110f, RowHeight - 8f));
            if (on is { } isOn && up is not null) Toggle(row.transform, isOn, up);
            else if (up is not null)
            {
                var size = new Vector2(upLabel.Length > 1 ? 234f : 110f, RowHeight - 8f);
                UIKit.Button(upLabel.Length > 1 ? upLabel : "Up", row.transform, upLabel, ButtonStyle.Secondary, size, up)
                    .rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, size);
            }
        }
    }

    /// <summary>An on/off switch in the step buttons' place: a grey track with the knob left, green with the knob right when on.</summary>
    private static void Toggle(Transform row, bool on, Action flip)
    {
        var size = new Vector2(110f, RowHeight - 8f);
        var track = UIFactory.CreateImage("Toggle", row, on ? UITheme.Success : UITheme.TextMuted.WithAlpha(0.4f), null, size);
        track.cornerRadius = size.Y / 2f;
        track.rectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, size);
        track.gameObject.AddComponent<Button>().onClick.AddListener(() => flip());
        float knob = size.Y - 10f;
        var k = UIFactory.CreateImage("Knob", track.transform, Color.white, null, new Vector2(knob, knob));
        k.cornerRadius = knob / 2f;
        k.raycastTarget = false;
        k.rectTransform.Place(new Vector2(on ? 1f : 0f, 0.5f), new Vector2(on ? -5f : 5f, 0f), new Vector2(knob, knob));
    }

    /// <summary>The balance run's bar, over the message line while it runs.</summary>
    private sealed class ProgressBarView
    {
        private readonly Image _back;
        private readonly Image _fill;

        public ProgressBarView(Transform parent)
        {
            var size = new Vector2(Width - 2f * UITheme.SafeMargin, 18f);
            _back = UIFactory.CreateImage("Balance bar", parent, UITheme.BarBack, null, size);
            _back.cornerRadius = 9f;
            _back.raycastTarget = false;
            _back.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), size);
            _fill = UIFactory.CreateImage("Fill", _back.transform, UITheme.Success, null, size);
            _fill.cornerRadius = 9f;
            _fill.raycastTarget = false;
            _fill.rectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, size);
            Show(null);
        }

        public void Show(float? share)
        {
            _back.gameObject.SetActive(share is not null);
            if (share is { } s) _fill.rectTransform.sizeDelta = new Vector2((Width - 2f * UITheme.SafeMargin) * Math.Clamp(s, 0f, 1f), 18f);
        }
    }
}
