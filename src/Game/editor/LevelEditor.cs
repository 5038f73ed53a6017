/*
 * Lets a user change a level through pointer, keys and buttons, with the JSON tree inside the
 * document as the one source of truth. Begin builds the palette and the first picture; after that
 * each frame handles keys, then the pointer, then the camera, and places the palette last. Edits
 * go through document.Edit and then Changed, which drops a selection that no longer resolves,
 * rebuilds the preview models and refills the panel. Selection, armed item and drag state are
 * shared by the input, tool and drawing methods. The public fields are to be filled in before
 * Begin, and most of them may be null, in which case the steps that need them are skipped.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Data;
using Core.Managers;
using Game.Level;
using Hordekeep.Engine;

namespace Game.Editor;

/// <summary>
/// The level editor: the level seen from above, its pieces picked with the pointer, dragged (snapped to the grid),
/// turned, deleted and placed from the palette, their numbers stepped in the panel, with undo and redo. Keys:
/// WASD or arrows pan, Q and E zoom, R turns, Delete removes, Ctrl+Z undoes, Ctrl+Y redoes, Ctrl+S saves, G snaps,
/// Escape lets go. Every change redraws the level from its file's tree.
/// </summary>
public sealed class LevelEditor : MonoBehaviour
{
    /// <summary>The grid pieces snap to, in world units.</summary>
    public const float Grid = 0.5f;
    /// <summary>
    /// Degrees for one press of R or the Turn button; Shift+R passes it negated.
    /// </summary>
    public const float TurnStep = 15f;
    /// <summary>
    /// Distance from the camera at which the palette pictures hang; the backdrop sits 3 units
    /// further away.
    /// </summary>
    private const float PaletteDepth = 14f;
    /// <summary>How much of its first size a palette picture keeps to fit above its name.</summary>
    private const float PictureShare = 0.72f;

    public LevelDocument? document;
    public Database? database;
    public Camera? view;
    public EditorScreen? screen;
    /// <summary>
    /// Owned by this component once set, since OnDestroy disposes it.
    /// </summary>
    public EditorBalance? balance;
    /// <summary>
    /// Handed to LevelFiles.Save, which runs it on the data the reader accepted; a ContentException
    /// thrown from it stops the save and its text is shown.
    /// </summary>
    public Action<LevelSceneData>? buildCheck;

    public bool snap = true;
    /// <summary>
    /// The ground point in the middle of the view: X is world X, and Y is world Z.
    /// </summary>
    public Vector2 focus;
    /// <summary>
    /// The camera's height above the ground. Zooming keeps it between 10 and 300, and the panning
    /// speed grows with it.
    /// </summary>
    public float height = 60f;

    /// <summary>
    /// Parent of the drawn models, destroyed and made anew by each Redraw, so no reference to a
    /// model under it should be kept across a change.
    /// </summary>
    private Transform? _preview;
    private Transform? _palette;
    /// <summary>
    /// What is drawn now, each model with the list and index of its entry. Picking, dragging and
    /// highlighting search it, so it must match the tree, which is why each edit ends in a Redraw.
    /// </summary>
    private readonly List<(EditorPiece piece, GameObject model)> _pieces = new();
    private readonly List<GameObject> _pictures = new();
    private EditorPiece? _selected;
    /// <summary>
    /// Index into EditorPalette.Items, or -1 when nothing is armed.
    /// </summary>
    private int _armed = -1;
    /// <summary>
    /// The ground point where the press that selected a piece landed; null while no drag is under
    /// way.
    /// </summary>
    private Vector3? _dragFrom;
    /// <summary>
    /// Set once the pointer has gone more than 0.2 units from the press and kept until the next
    /// one, so that a plain click does not move or snap the piece.
    /// </summary>
    private bool _dragged;

    public EditorPiece? Selected => _selected;

    public int Armed => _armed;

    /// <summary>Shows the document (or, without one, the fault that kept it from opening).</summary>
    public void Begin(string? fault)
    {
        // Needs the view to be set already: without it no palette is made, and PlacePalette then
        // does nothing.
        BuildPalette();
        Redraw();
        // A fault comes first, because there may be no document then and the next branch reads its
        // name.
        if (fault is not null) screen?.Message(fault, fault: true);
        else if (EditorSession.LastResult is { } result) screen?.Message($"Played {document!.Name}: {result}.");
        else screen?.Message("Click a piece to select it, drag to move; pick from the palette to place.");
        // Cleared whichever message was shown, so a result is reported once and not again at the
        // next opening.
        EditorSession.LastResult = null;
    }

    protected override void Update()
    {
        // The pointer is read before the camera moves, so a click is measured against the view the
        // user saw, and this frame's pan or zoom takes effect afterwards.
        HandleKeys();
        HandlePointer();
        PlaceCamera();
        if (balance is not null && screen is not null && balance.Tick(out var report))
        {
            // Null tells the screen that no run is going, since a share has meaning only while one
            // is.
            screen.Progress(balance.Running ? balance.Share : null);
            // The report's text is not shown here; its presence marks the end of the run. Clearing
            // the selection below matters because ShowPanel gives the run's figures only when
            // nothing is selected.
            if (report is not null)
            {
                // The figures go to the panel; the line under it only says where to look.
                Select(null);
                screen.Message(balance.Problems > 0 ? $"Balance done: {Count(balance.Problems)} problem seeds, each with its replay." : "Balance done: every seed won.", fault: balance.Problems > 0);
            }
        }
    }

    /// <summary>
    /// Runs after Update has placed the camera, so the pictures stay still on the screen while the
    /// view pans or zooms.
    /// </summary>
    protected override void LateUpdate() => PlacePalette();

    protected override void OnDestroy() => balance?.Dispose();

    // ---- tools (buttons and keys) ----

    public void Tool(string name)
    {
        // Buttons and keys share these names, so a renamed case must be renamed at its callers
        // too; an unknown name does nothing.
        switch (name)
        {
            case "Save": Save(); break;
            // Undo returns true only when it changed something, so an empty history causes neither
            // a redraw nor a message.
            case "Undo": if (document?.Undo() == true) Changed("Undone."); break;
            case "Redo": if (document?.Redo() == true) Changed("Redone."); break;
            case "Snap":
                snap = !snap;
                screen?.Message(snap ? $"Snapping to a {LevelDocument.Text(Grid)} grid." : "Snapping off.");
                break;
            case "Play": Play(); break;
            case "Balance": Balance(); break;
            case "New": NewLevel(); break;
            case "Turn": Turn(TurnStep); break;
            case "Delete": Delete(); break;
            // Zooming multiplies, so a step feels alike at any height: from 60 one step goes out
            // to 72 or in to 50.
            case "Zoom -": height = Math.Clamp(height * 1.2f, 10f, 300f); break;
            case "Zoom +": height = Math.Clamp(height / 1.2f, 10f, 300f); break;
            case "Menu": SceneManager.LoadScene(SceneNames.Menu); break;
        }
    }

    /// <summary>Arms palette item <paramref name="index"/>: the next click on the field places it (again to disarm).</summary>
    public void Arm(int index)
    {
        // Arming the armed item again gives -1, which Escape relies on to disarm.
        _armed = _armed == index ? -1 : index;
        screen?.Armed(_armed);
        if (_armed >= 0) screen?.Message($"Click the field to place a {EditorPalette.Items[_armed].Label.ToLowerInvariant()}.");
    }

    /// <summary>Places the armed item at <paramref name="at"/> (snapped) and selects it.</summary>
    public void PlaceAt(Vector3 at)
    {
        if (document is null || _armed < 0) return;
        var item = EditorPalette.Items[_armed];
        EditorPiece placed = default;
        // The lambda carries the new piece out of the edit, so that it can be selected below. The
        // item stays armed, and further clicks place more of it.
        document.Edit(root => placed = EditorPalette.Place(root, item, Snap(at), document.List));
        _selected = placed;
        Changed($"Placed a {item.Label.ToLowerInvariant()}.");
    }

    /// <summary>Selects the piece nearest <paramref name="at"/> within reach, or none.</summary>
    public EditorPiece? SelectAt(Vector3 at)
    {
        // Changed redraws even when nothing was hit, which takes away the old highlight and
        // returns the panel to its help or balance figures.
        _selected = PieceAt(at);
        Changed(null);
        return _selected;
    }

    public void Select(EditorPiece? piece)
    {
        _selected = piece;
        Changed(null);
    }

    /// <summary>Moves the selected piece by <paramref name="by"/>, snapping where it lands.</summary>
    public void MoveSelected(Vector3 by)
    {
        if (document is null || _selected is not { } s || s.Entry(document.Root) is not { } e) return;
        var from = EditorPiece.Position(e);
        // The landing point is snapped, not the distance: from X 1.3 a move of 0.4 reaches 1.7,
        // snaps to 1.5, and the entry is moved by 0.2.
        var to = Snap(from + by);
        // The entry is looked up again from the root that Edit hands over, so the change lands in
        // the tree being edited.
        document.Edit(root => EditorPiece.Move(s.Entry(root)!, to - from));
        Changed($"Moved to ({LevelDocument.Text(to.X)}, {LevelDocument.Text(to.Z)}).");
    }

    public void Turn(float degrees)
    {
        // Pieces that do not turn are passed over silently, so R does nothing on them.
        if (document is null || _selected is not { Turns: true } s) return;
        document.Edit(root =>
        {
            var e = s.Entry(root)!;
            e["rotationY"] = LevelDocument.Round(EditorFields.Wrap(LevelDocument.Number(e["rotationY"]) + degrees));
        });
        Changed(null);
    }

    /// <summary>Removes the selected piece (a gate with its pair; a leader's castles become neutral). The player stays.</summary>
    public void Delete()
    {
        if (document is null || _selected is not { } s || s.Entry(document.Root) is not { } e) return;
        if (s.List == "leaders" && EditorPreview.Text(e["kind"]) == "Player")
        {
            screen?.Message("A level needs its player: move the player's start instead.", fault: true);
            return;
        }
        document.Edit(root => Remove(root, s));
        // The entries behind the removed one move down, so the old index would now name a
        // neighbour: with index 2 gone, the former 3 answers to 2.
        _selected = null;
        Changed("Deleted.");
    }

    /// <summary>Steps field <paramref name="f"/> of the selected piece.</summary>
    public void StepField(EditorFields.Field f, int steps)
    {
        if (document is null || _selected is not { } s) return;
        document.Edit(root => EditorFields.Step(s.Entry(root)!, f, steps, f.Min));
        Changed(null);
    }

    /// <summary>Saves through the reader's and builder's checks; returns the fault, or null when saved.</summary>
    public string? Save()
    {
        if (document is null) return "Nothing is open.";
        // Save writes nothing when the checks refuse the level, and the document then stays
        // unsaved with its edits intact.
        var fault = LevelFiles.Save(document, buildCheck);
        if (fault is null) screen?.Message($"Saved {document.Path} (the previous file is {Path.GetFileName(document.Path)}.bak).");
        else screen?.Message("Not saved: " + fault, fault: true);
        return fault;
    }

    private void Play()
    {
        if (document is null) return;
        // Only the name is passed on to the session, so the edits must be in the file first; a
        // refused save has shown its reason and ends the attempt.
        if (Save() is not null) return;
        EditorSession.Play(document.Name);
    }

    private void Balance()
    {
        if (document is null || balance is null) return;
        if (balance.Running)
        {
            screen?.Message("The balance run is still going.");
            return;
        }
        // The run is started by name as well, so it too needs the file saved first.
        if (Save() is not null) return;
        // Start returns the reason it could not begin, or null when it did, and only then is the
        // progress line shown.
        screen?.Message(balance.Start(document.Name) ?? $"Playing {document.Name} on {balance.Seeds} seeds in the background...");
    }

    /// <summary>Asks before making the next free "Level_New_N"; only the yes writes it.</summary>
    private void NewLevel()
    {
        var name = NextFreeName();
        // Without a screen there is nobody to ask, so the level is made at once.
        if (screen is null) MakeLevel(name);
        else screen.NewLevel.Ask($"It will be called \"{name}\" and join the end of the level list.", () => MakeLevel(name));
    }

    private void MakeLevel(string name)
    {
        var fault = LevelFiles.Create(name);
        if (fault is not null)
        {
            screen?.Message("No new level: " + fault, fault: true);
            return;
        }
        // Begin joins the last result to the name of the open document, so a leftover one would be
        // credited to the new level.
        EditorSession.LastResult = null;
        EditorSession.Open(name);
    }

    /// <summary>
    /// Takes the lowest free number, filling gaps: with 1 and 3 present it gives Level_New_2. The
    /// name is not reserved until MakeLevel writes the file.
    /// </summary>
    private static string NextFreeName()
    {
        for (int i = 1; ; i++)
        {
            var name = "Level_New_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!LevelSceneReader.Exists(name)) return name;
        }
    }

    // ---- input ----

    private void HandleKeys()
    {
        bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (ctrl)
        {
            if (Input.GetKeyDown(KeyCode.Z)) Tool(shift ? "Redo" : "Undo");
            if (Input.GetKeyDown(KeyCode.Y)) Tool("Redo");
            if (Input.GetKeyDown(KeyCode.S)) Tool("Save");
            // Leaves before the plain keys, or Ctrl+S would also pan the view, S being a pan key.
            return;
        }
        var pan = Input.keyboardAxis;
        // At height 60 this pans 48 units a second, so the ground crosses the screen at a like
        // pace at any zoom. Unscaled time keeps it working when game time is slowed or stopped.
        focus += pan * (height * 0.8f * Time.unscaledDeltaTime);
        if (Input.GetKey(KeyCode.Q)) height = Math.Clamp(height * (1f + Time.unscaledDeltaTime), 10f, 300f);
        if (Input.GetKey(KeyCode.E)) height = Math.Clamp(height / (1f + Time.unscaledDeltaTime), 10f, 300f);
        if (Input.GetKeyDown(KeyCode.R)) Turn(shift ? -TurnStep : TurnStep);
        if (Input.GetKeyDown(KeyCode.Delete) || Input.GetKeyDown(KeyCode.Backspace)) Delete();
        if (Input.GetKeyDown(KeyCode.G)) Tool("Snap");
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // Escape undoes one layer at a press: first the open question, then the armed item,
            // then the selection.
            if (screen?.NewLevel.IsOpen == true) screen.NewLevel.Cancel();
            else if (_armed >= 0) Arm(_armed);
            else Select(null);
        }
    }

    private void HandlePointer()
    {
        if (view is null || document is null) return;
        // A press counts for the field only if it neither began nor lies over the interface, and
        // falls between palette and panel; otherwise a button click would also select or place
        // something beneath it.
        if (Input.GetMouseButtonDown(0) && !Hordekeep.Engine.UI.EventSystem.pressStartedOverUI && !Hordekeep.Engine.UI.EventSystem.IsPointerOverUI()
            && InFreeView(Input.mousePosition))
        {
            if (Ground(Input.mousePosition) is not { } at) return;
            if (_armed >= 0)
            {
                PlaceAt(at);
                return;
            }
            if (SelectAt(at) is not null)
            {
                // The drag starts from the clicked point and not the piece's centre, so the piece
                // does not jump under the pointer.
                _dragFrom = at;
                _dragged = false;
            }
            return;
        }
        if (_dragFrom is { } from && _selected is { } s)
        {
            // When the pointer leaves the ground, as over the horizon, the piece goes back to
            // where it started.
            var now = Ground(Input.mousePosition) ?? from;
            // Looked up each frame, because a redraw during the drag replaces the models; Find
            // gives a null model when the piece is not drawn.
            var model = _pieces.Find(p => p.piece == s).model;
            // The document is untouched until the button is released, so this stays the starting
            // position and the previews do not add up. The whole drag ends in a single Edit by
            // MoveSelected.
            var start = EditorPiece.Position(s.Entry(document.Root)!);
            if (Vector3.Distance(now, from) > 0.2f) _dragged = true;
            if (_dragged && model != null)
            {
                var to = Snap(start + now - from);
                model.transform.position = new Vector3(to.X, 0f, to.Z);
            }
            if (!Input.GetMouseButton(0))
            {
                // Cleared before the move, so the next frame does not treat the drag as still
                // going.
                _dragFrom = null;
                if (_dragged) MoveSelected(now - from);
            }
        }
    }

    /// <summary>Whether a screen pixel lies in the view of the field, between the palette and the panel.</summary>
    public static bool InFreeView(Vector2 screenPoint)
    {
        var canvas = Hordekeep.Engine.UI.CanvasSpace.FromScreen(screenPoint);
        // Canvas Y grows upwards while the palette's edge is measured from the top, hence the flip
        // for one test and not for the other.
        float fromTop = EditorScreen.Height - canvas.Y;
        return fromTop > EditorScreen.PaletteBottom && canvas.Y > EditorScreen.PanelHeight;
    }

    /// <summary>The ground point under a screen pixel.</summary>
    public Vector3? Ground(Vector2 screenPoint)
    {
        if (view is null) return null;
        var ray = view.ScreenPointToRay(screenPoint);
        // A ray almost level with the ground would meet it absurdly far off or not at all, and the
        // division below would blow up.
        if (MathF.Abs(ray.direction.Y) < 1e-4f) return null;
        // Solves origin.Y + t * direction.Y = 0: from height 60 with a downward part of -0.8, t is
        // 75. A t of zero or less means that the ground lies behind the camera.
        float t = -ray.origin.Y / ray.direction.Y;
        if (t <= 0f) return null;
        return ray.origin + ray.direction * t;
    }

    /// <summary>The screen pixel of a ground point, for tests and scripts.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        // Brings the camera up to date with focus and height first, so that a script that just
        // changed them gets the right pixel without waiting for a frame. The view must be set.
        PlaceCamera();
        var p = view!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Puts the point on the ground whether snapping is on or off. MathF.Round takes halves to the
    /// even number, so 0.25 goes to 0 and 0.75 goes to 1.
    /// </summary>
    public Vector3 Snap(Vector3 p) => snap ? new Vector3(MathF.Round(p.X / Grid) * Grid, 0f, MathF.Round(p.Z / Grid) * Grid) : p with { Y = 0f };

    /// <summary>
    /// Scores each piece by its distance minus its reach and takes the lowest, which is the piece
    /// the point lies deepest inside. A trap (reach 3) hit 1 unit from its centre scores -2 and
    /// beats decor (reach 1.2) hit at 0.2, which scores -1. On a tie the piece drawn earlier wins.
    /// </summary>
    private EditorPiece? PieceAt(Vector3 at)
    {
        if (document is null) return null;
        EditorPiece? best = null;
        float bestDistance = float.MaxValue;
        foreach (var (piece, _) in _pieces)
        {
            var e = piece.Entry(document.Root);
            if (e is null) continue;
            var p = EditorPiece.Position(e);
            float reach = piece.List switch
            {
                "castles" => EditorPreview.CastleRadius(database),
                "traps" => 3f,
                "decor" => 1.2f,
                _ => 1.8f,
            };
            // Measured on the ground plane, so height plays no part.
            float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z));
            // Smaller pieces win over the castle they stand beside.
            if (d <= reach && d - reach < bestDistance)
            {
                best = piece;
                bestDistance = d - reach;
            }
        }
        return best;
    }

    private static void Remove(JsonObject root, EditorPiece s)
    {
        if (s.List == EditorPiece.PrincessKey)
        {
            root.Remove(EditorPiece.PrincessKey);
            return;
        }
        var list = (JsonArray)root[s.List]!;
        var e = (JsonObject)list[s.Index]!;
        if (s.List == "fences" && EditorPreview.Text(e["pair"]) is { } pair)
        {
            // The pair's id was read above, before this removal. The partner is then sought by id,
            // because its index may have shifted, and from the end, so that removing one does not
            // skip the next.
            list.RemoveAt(s.Index);
            for (int i = list.Count - 1; i >= 0; i--)
                if (EditorPreview.Text(list[i]?["id"]) == pair) list.RemoveAt(i);
            return;
        }
        // Castles refer to their owner by id, so the references are emptied before the leader
        // goes; otherwise they would name a leader that no longer exists.
        if (s.List == "leaders" && EditorPreview.Text(e["id"]) is { } id && root["castles"] is JsonArray castles)
            foreach (var c in castles)
                if (c is JsonObject co && EditorPreview.Text(co["startOwner"]) == id) co["startOwner"] = null;
        list.RemoveAt(s.Index);
    }

    // ---- drawing ----

    private void Changed(string? message)
    {
        // The selection is only a list and an index, so an undo or redo can leave it with no
        // entry; it is dropped before ShowPanel uses it.
        if (_selected is { } s && (document is null || s.Entry(document.Root) is null)) _selected = null;
        Redraw();
        if (message is not null) screen?.Message(message);
    }

    private void Redraw()
    {
        if (_preview != null) Destroy(_preview.gameObject);
        // Emptied together with the old models, so no lookup finds one that is being destroyed.
        _pieces.Clear();
        _preview = new GameObject("Preview").transform;
        if (document is null)
        {
            screen?.Title("No level open");
            screen?.Rows([]);
            return;
        }
        var root = document.Root;
        EditorPreview.Ground(root, _preview);
        foreach (var list in EditorPiece.Lists)
        {
            if (root[list] is not JsonArray a) continue;
            // The index kept is the one in the JSON list, not in _pieces: entries that are not
            // objects or give no model are skipped, and the two counts may differ.
            for (int i = 0; i < a.Count; i++)
                if (a[i] is JsonObject e && EditorPreview.Piece(root, list, e, _preview, database) is { } model)
                    _pieces.Add((new EditorPiece(list, i), model));
        }
        if (root[EditorPiece.PrincessKey] is JsonObject princess && EditorPreview.Piece(root, EditorPiece.PrincessKey, princess, _preview, database) is { } p)
            _pieces.Add((EditorPiece.Princess, p));
        screen?.Level(document.Name + (document.Dirty ? " *" : ""));
        ShowPanel();
    }

    private void ShowPanel()
    {
        if (screen is null || document is null) return;
        if (_selected is not { } s || s.Entry(document.Root) is not { } e)
        {
            // A finished run takes the place of the key help until another run starts.
            if (balance is { Running: false, Result: { } result } b)
            {
                screen.Title("Balance of " + result.level);
                screen.Rows(BalanceRows(b, result), "Replay");
                return;
            }
            screen.Title("Nothing selected");
            screen.Rows(Help);
            return;
        }
        // The models are new after each Redraw, so the mark has to be put on again here.
        var model = _pieces.Find(p => p.piece == s).model;
        // A castle model stands on a base wider than its blocked ring: the mark reaches past it.
        if (model != null) EditorPreview.Highlight(model.transform, s.List == "castles" ? EditorPreview.CastleRadius(database) + 2.2f : 1.5f);
        screen.Title(s.Title(e));
        var p = EditorPiece.Position(e);
        var rows = new List<EditorScreen.Row>
        {
            new("position", $"{LevelDocument.Text(p.X)}, {LevelDocument.Text(p.Z)}"),
        };
        foreach (var f in EditorFields.Of(s.List, e))
        {
            var value = EditorFields.Value(e, f);
            // A missing switch value reads as off, while a missing number reads as (default).
            var shown = f.Switch ? (value is 1f ? "on" : "off") : value is { } v ? LevelDocument.Text(v) : "(default)";
            var field = f;
            // A switch is flipped by its toggle; a number is stepped down and up.
            rows.Add(f.Switch
                ? new($"{f.Key}  ({f.Range})", shown, Up: () => StepField(field, 1), On: value is 1f)
                : new($"{f.Key}  ({f.Range})", shown, () => StepField(field, -1), () => StepField(field, 1)));
        }
        screen.Rows(rows);
    }

    /// <summary>
    /// The last balance run: the share won, the longest game, and each problem seed with the button that replays it
    /// in a window (as many as the panel holds; the rest named on the last row).
    /// </summary>
    private List<EditorScreen.Row> BalanceRows(EditorBalance b, (string level, int wins, int played, float seconds, int seed) r)
    {
        var rows = new List<EditorScreen.Row>
        {
            new("won", $"{Count(r.wins)} of {Count(r.played)} ({Count((int)MathF.Round(100f * r.wins / Math.Max(1, r.played)))}%)"),
            new("longest game", $"{Count((int)MathF.Round(r.seconds))} s (seed {Count(r.seed)})"),
        };
        var problems = b.ProblemSeeds;
        // Rows left once the two summary rows are in.
        int room = EditorScreen.MaxRows - rows.Count;
        // If the problems do not all fit, one row is kept for the list of the rest: with room for
        // 8 and 10 problems, 7 get their own row and the last one names 3 seeds.
        int shown = problems.Count <= room ? problems.Count : room - 1;
        for (int i = 0; i < shown; i++)
        {
            // Declared inside the loop, so each row's button keeps its own seed.
            var (seed, result, replay) = problems[i];
            rows.Add(new($"seed {Count(seed)}", result,
                Up: replay is null ? null : () => screen?.Message(b.ShowReplay(seed) ?? $"Replaying seed {Count(seed)} in its own window.")));
        }
        if (shown < problems.Count)
            rows.Add(new("more seeds", string.Join(", ", problems.Skip(shown).Select(p => Count(p.seed)))));
        return rows;
    }

    /// <summary>
    /// Invariant formatting keeps the figures the same under any system language.
    /// </summary>
    private static string Count(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What the panel shows with nothing selected: the keys.</summary>
    private static readonly EditorScreen.Row[] Help =
    [
        new("Pan, zoom", "WASD or arrows, Q / E"),
        new("Select, move", "click, drag (G: grid)"),
        new("Turn, delete", "R (Shift+R back), Delete"),
        new("Undo, redo, save", "Ctrl+Z, Ctrl+Y, Ctrl+S"),
        new("Place", "a palette piece, then the field"),
    ];

    private void BuildPalette()
    {
        if (view is null) return;
        _palette = new GameObject("Palette").transform;
        // Made before the pictures, because PlacePalette takes the palette's first child as the
        // backdrop.
        EditorPreview.Backdrop(_palette);
        for (int i = 0; i < EditorPalette.Items.Count; i++)
        {
            var item = EditorPalette.Items[i];
            var picture = EditorPreview.Picture(item, _palette, database);
            if (picture is null) continue;
            // Models differ in size, so each has its own factor to look alike in its cell; a
            // castle ends at 0.14 * 0.72, about 0.1. The cases match palette labels, so a
            // relabelled item falls to the default.
            float scale = item.Label switch
            {
                "Castle" => 0.14f,
                "Rival" => 0.28f,
                "Boss" => 0.12f,
                "Gates" => 0.1f,
                "Spikes" or "Log" => 0.2f,
                "Flames" => 0.1f,
                "Grinder" => 0.14f,
                "Princess" => 0.16f,
                "Rock" or "Bush" => 0.32f,
                "Tree" => 0.16f,
                _ => 0.42f,
            };
            // Sized to the cell's picture area, so that the name under it stays clear.
            scale *= PictureShare;
            picture.transform.localScale = new Vector3(scale, scale, scale);
            _pictures.Add(picture);
        }
    }

    private void PlacePalette()
    {
        if (view is null || _palette is null) return;
        var cam = view.transform;
        for (int i = 0; i < _pictures.Count; i++)
        {
            // The pictures are real models in the world, put back in front of the camera each
            // frame so that they seem fixed to the screen.
            var at = view.ViewportToWorldPoint(Viewport(EditorScreen.PictureCentre(i), PaletteDepth));
            _pictures[i].transform.position = at - cam.up * 0.25f;
            // Seen from a little above and to the side, like the game's camera.
            _pictures[i].transform.rotation = cam.rotation * Mathf.Euler(-50f, 30f, 0f);
        }
        // These heights count down from the canvas top, so top is the smaller number; the two span
        // the first cell to the last.
        var top = EditorScreen.CellCentre(0).Y - EditorScreen.CellSize.Y / 2f;
        var bottom = EditorScreen.CellCentre(_pictures.Count - 1).Y + EditorScreen.CellSize.Y / 2f;
        var middle = view.ViewportToWorldPoint(Viewport(new Vector2(EditorScreen.Width / 2f, (top + bottom) / 2f), PaletteDepth + 3f));
        var backdrop = _palette.GetChild(0);
        backdrop.position = middle;
        backdrop.rotation = cam.rotation * Mathf.Euler(-90f, 0f, 0f);
        // A camera sees 2 * distance * tan(half its angle) units of height: at 60 degrees and 17
        // units away, about 19.6. The share below turns canvas units into a part of that height,
        // and serves for the width too, since both are measured in the same pixels.
        float tanHalf = MathF.Tan(view.fieldOfView * Mathf.Deg2Rad * 0.5f);
        float share = Hordekeep.Engine.UI.CanvasSpace.Scale / Math.Max(1, Screen.height);
        // The 20 adds a margin of 10 canvas units above and below the cells.
        float worldHeight = 2f * (PaletteDepth + 3f) * tanHalf * (bottom - top + 20f) * share;
        float worldWidth = 2f * (PaletteDepth + 3f) * tanHalf * EditorScreen.Width * share;
        // Divided by 10 because the backdrop is taken to be 10 units wide and deep at scale 1.
        backdrop.localScale = new Vector3(worldWidth / 10f, 1f, worldHeight / 10f);
    }

    /// <summary>The viewport point of a canvas point given from the canvas's top-left, at <paramref name="depth"/>.</summary>
    private static Vector3 Viewport(Vector2 fromTopLeft, float depth)
    {
        var screen = Hordekeep.Engine.UI.CanvasSpace.ToScreen(new Vector2(fromTopLeft.X, EditorScreen.Height - fromTopLeft.Y));
        // Screen Y counts from the top here and viewport Y from the bottom, hence the flip. The
        // lower limit of 1 avoids dividing by zero when the window has no size.
        return new Vector3(screen.X / Math.Max(1, Screen.width), 1f - screen.Y / Math.Max(1, Screen.height), depth);
    }

    private void PlaceCamera()
    {
        if (view is null) return;
        // From above, tipped a little so heights still read; the focus sits in the middle of the free view.
        var target = new Vector3(focus.X, 0f, focus.Y);
        // Stands back by 0.3 of the height, a tilt of about 17 degrees from straight down that
        // stays the same at each zoom.
        var eye = target + new Vector3(0f, height, -height * 0.3f);
        view.transform.position = eye;
        // World Z serves as up because the view is nearly straight down, where Y would lie almost
        // along the line of sight; it also puts positive Z at the top of the screen.
        view.transform.rotation = Mathf.LookRotation(target - eye, Vector3.UnitZ);
    }
}
