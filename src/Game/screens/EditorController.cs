/*
 * Turns each frame's mouse, keyboard and gamepad input into edits of the session's level, and
 * redraws the grid, tools and status line from that level. OnFrame handles dropped files, then the
 * unsaved-work board, typing, painting, shortcuts and at last the grid's keys, and an earlier
 * stage can end the frame for the later ones. Focus is either on the grid's cursor or on the
 * tools, and the tools' MenuKeys are enabled only for the latter. Edits go through the session's
 * editor, whose methods report whether anything changed; a redraw follows from that answer. The
 * creator sets session, source and eggs before OnStart, while the scene objects may be absent.
 */
using System.Numerics;
using System.Text;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The editor screen's input and view: painting by mouse (left paints, right erases, a drag is one stroke), by the
/// keyboard or a gamepad (a cursor on the grid; Tab or Select moves to the tools), typing the name and author,
/// undo and redo, playtest, save, copy and paste as one line, a dropped pack, and the warning before leaving
/// unsaved work. The level itself lives in <see cref="EditorSession"/>, so a playtest comes back to the same edit.
/// </summary>
public sealed class EditorController : Component
{
    public enum Field { None, Name, Author }

    /// <summary>Seconds a message (saved, copied, a refusal) stays before the check's own line comes back.</summary>
    public const float MessageSeconds = 4;

    public EditorSession session = null!;
    public EggLevelPackSource source = null!;
    public SpriteSet eggs = null!;
    public SceneObject? grid, cursor, wallLine, tools, title, undo, redo, eraser, brushRing, descent, par;
    public SceneObject? nameField, authorField, status, play, unsavedBoard;
    public MenuKeys? keys;
    /// <summary>
    /// Indexed like level.cells, one entry per grid place, as marks is; RefreshGrid walks the three
    /// arrays with a single index.
    /// </summary>
    public readonly SceneObject?[] cells = new SceneObject?[EggGrid.count];
    public readonly SceneObject?[] marks = new SceneObject?[EggGrid.count];
    public readonly SceneObject?[] brushes = new SceneObject?[EggGrid.colours];
    public readonly SceneObject?[] dealt = new SceneObject?[EggGrid.colours];

    /// <summary>The colour painting puts down; <see cref="EggLevel.Empty"/> for the eraser.</summary>
    public int brush { get; private set; }
    /// <summary>Whether the keys and the pad are on the tools (else on the grid's cursor).</summary>
    public bool onTools { get; private set; }
    public Field typing { get; private set; }
    /// <summary>The line under the tools: the check's first problem, or the last thing done.</summary>
    public string statusText => (status?.text?.text ?? "").Replace('\n', ' ');

    /// <summary>
    /// Read through the session at each use, so the controller keeps no copy of the editing state
    /// that could fall behind it.
    /// </summary>
    EggLevelEditor editor => session.editor;
    // 0: not painting; 1: a left-button stroke; 2: a right-button (erasing) stroke
    int _stroke;
    bool _cursorShown;
    /// <summary>
    /// Seconds left for the current message. Zero means the check's own line is up, and Refresh may
    /// then rewrite it; typing sets it to float.MaxValue so that its prompt stays.
    /// </summary>
    float _messageFor;
    readonly StringBuilder _typed = new(EggLevel.MaxName);
    bool _stickHeld;
    static readonly Color Bad = Color.Hex("#C0392B"), Good = Color.Hex("#1E8449");

    EggLevel level => editor.level;

    public override void OnStart()
    {
        // The editor remembers only a real colour, never the eraser, so a return from a playtest
        // starts with the last colour painted.
        brush = Math.Clamp(editor.brush, 0, EggGrid.colours - 1);
        if (keys != null)
        {
            // Back from the tools returns to the grid instead of leaving the screen. The keys
            // start disabled because onTools starts false.
            keys.back = ToGrid;
            keys.enabled = false;
            keys.steer = RowBelowOrAbove;
        }
        Refresh();
        Show(null);
    }

    // ------------------------------------------------------------ the frame

    public override void OnFrame()
    {
        // Zero means nothing is pending. Typing that ends in frame 100 sets 101, and the tools'
        // keys return then, unless the focus has gone to the grid, another field is being typed or
        // the board is up.
        if (_keysBackAt > 0 && time.frameCount >= _keysBackAt)
        {
            _keysBackAt = 0;
            if (keys != null) keys.enabled = onTools && typing == Field.None && unsavedBoard is not { shown: true };
        }
        // Runs ahead of the two early returns below, so a dropped pack is taken even while the
        // board is up or a field is being typed.
        TakeDrops();
        if (unsavedBoard is { shown: true }) return;
        // Typing takes the whole frame: a P in a name must not start a playtest, and the message's
        // countdown stands still.
        if (typing != Field.None) { Type(); return; }
        if (_messageFor > 0 && (_messageFor -= time.unscaledDeltaTime) <= 0) Show(null);
        // Comes before the onTools test, so a click on the grid paints and takes the focus back
        // from the tools in the same frame.
        Paint();
        // A shortcut may have opened another screen or replaced the level, so the same press goes
        // no further.
        if (Shortcuts()) return;
        if (onTools)
        {
            if (input.PadPressed(PadButton.Select)) ToGrid();
            return;
        }
        GridKeys();
    }

    /// <summary>
    /// Works in three phases kept in _stroke: a press on an egg's place opens a stroke, the held
    /// button extends it, and its release closes it. While the stroke runs only the grid is
    /// redrawn; the undo buttons, title and check line follow at the end.
    /// </summary>
    void Paint()
    {
        if (grid?.ui == null) return;
        var p = input.pointer;
        if (_stroke == 0)
        {
            bool left = input.pointerPressed, right = input.pointerAltPressed;
            if (!(left || right) || input.pointerOverUi || !grid.ui.pixelRect.Contains(p) || !PlaceAt(p, out int y, out int x)) return;
            if (onTools) ToGrid();
            HideCursor();
            _stroke = left ? 1 : 2;
            // The eraser is not a colour the editor can hold, so the brush is floored at 0 and
            // erasing is passed to BeginStroke on its own.
            editor.brush = Math.Max(0, brush);
            editor.BeginStroke(erase: right || brush == EggLevel.Empty);
            if (editor.StrokeTo(y, x)) RefreshGrid();
            (session.cursorY, session.cursorX) = (y, x);
            return;
        }
        bool held = _stroke == 1 ? input.pointerHeld : input.pointerAltHeld;
        if (held)
        {
            // A drag that leaves the eggs paints nothing there but keeps the stroke open, so it
            // goes on when the pointer comes back.
            if (PlaceAt(p, out int y, out int x) && editor.StrokeTo(y, x)) RefreshGrid();
            return;
        }
        _stroke = 0;
        editor.EndStroke();
        Refresh();
    }

    /// <summary>The place under a window pixel, when the pointer is on an egg's spot.</summary>
    public bool PlaceAt(Vector2 pixel, out int y, out int x)
    {
        y = x = -1;
        if (grid?.ui == null) return false;
        var r = grid.ui.pixelRect;
        if (r.w <= 0) return false;
        // Window pixels per grid unit, taken from the width alone; both axes use it, so the grid
        // must be scaled evenly.
        float s = r.w / EditorScreen.GridSize.X;
        float lx = (pixel.X - r.x) / s, ly = (pixel.Y - r.y) / s;
        const float egg = EditorScreen.Egg;
        // Undoes the layout: row 0's centre lies 8 units plus half an egg down, and each further
        // row adds egg * y_space. Odd rows stand half an egg to the right, which is why the row
        // must be known before the column.
        y = (int)MathF.Round((ly - 8 - egg / 2) / (egg * EggGrid.y_space));
        if (y < 0 || y >= EggLevel.MaxRows) return false;
        x = (int)MathF.Round((lx - 8 - egg / 2 - (y % 2) * egg / 2) / egg);
        if (!EggLevel.InLevel(y, x)) return false;
        var c = EditorScreen.CellCentre(y, x);
        float dx = lx - c.X, dy = ly + c.Y;
        // Rounding gives the nearest place even from a gap or margin, so the pointer must also be
        // within 0.6 of an egg's width of the centre (0.6 squared is 0.36). CellCentre's y goes
        // negative downwards while ly grows downwards, hence the plus in dy.
        return dx * dx + dy * dy <= egg * egg * 0.36f;
    }

    /// <summary>The window pixel at a place's centre (where a click paints it).</summary>
    public Vector2 PixelOf(int y, int x)
    {
        // The reverse of PlaceAt. It needs a grid with a ui and does not check for one.
        var r = grid!.ui!.pixelRect;
        float s = r.w / EditorScreen.GridSize.X;
        var c = EditorScreen.CellCentre(y, x);
        return new Vector2(r.x + c.X * s, r.y - c.Y * s);
    }

    bool Ctrl => input.KeyHeld(Key.LeftControl) || input.KeyHeld(Key.RightControl);
    bool Shift => input.KeyHeld(Key.LeftShift) || input.KeyHeld(Key.RightShift);

    /// <summary>Keys that work wherever the focus is; true when one acted.</summary>
    bool Shortcuts()
    {
        // With Ctrl held the method ends in this block, so Ctrl+P does not reach the playtest key
        // below.
        if (Ctrl)
        {
            if (input.KeyPressed(Key.Z)) { if (Shift) Redo(); else Undo(); return true; }
            if (input.KeyPressed(Key.Y)) { Redo(); return true; }
            if (input.KeyPressed(Key.S)) { Save(); return true; }
            if (input.KeyPressed(Key.C)) { Copy(); return true; }
            if (input.KeyPressed(Key.V)) { Paste(); return true; }
            return false;
        }
        if (input.KeyPressed(Key.P) || input.PadPressed(PadButton.Start)) { Playtest(); return true; }
        return false;
    }

    void GridKeys()
    {
        if (input.KeyPressed(Key.Escape) || input.PadPressed(PadButton.East)) { Back(); return; }
        if (input.KeyPressed(Key.Tab) || input.PadPressed(PadButton.Select)) { ToTools(); return; }
        // Counts on the digit keys having consecutive values: key 1 picks colour 0, key 2 colour
        // 1, and so on.
        for (int k = 0; k < EggGrid.colours; k++)
            if (input.KeyPressed(Key.D1 + k)) { Brush(k); ShowCursor(); }
        if (input.KeyPressed(Key.D0)) { Brush(EggLevel.Empty); ShowCursor(); }
        // From the eraser or colour 0 this goes to the last colour, so both share the one test.
        if (input.KeyPressed(Key.Q)) { Brush(brush <= 0 ? EggGrid.colours - 1 : brush - 1); ShowCursor(); }
        if (input.KeyPressed(Key.E) || input.PadPressed(PadButton.North)) { Brush(brush >= EggGrid.colours - 1 ? 0 : brush + 1); ShowCursor(); }

        var (dx, dy) = MenuKeys.ScreenStep(input, ref _stickHeld);
        bool painting = input.KeyHeld(Key.Space) || input.KeyHeld(Key.Enter) || input.PadHeld(PadButton.South);
        bool erasing = input.KeyHeld(Key.Backspace) || input.PadHeld(PadButton.West);
        // Moving with a paint or erase key held acts on each place the cursor enters. Without a
        // move only a fresh press counts, so a key held still does not edit again every frame.
        if (dx != 0 || dy != 0)
        {
            MoveCursor(dx, dy);
            if (painting) PaintAtCursor(false);
            else if (erasing) PaintAtCursor(true);
            return;
        }
        if (input.KeyPressed(Key.Space) || input.KeyPressed(Key.Enter) || input.PadPressed(PadButton.South)) PaintAtCursor(false);
        else if (input.KeyPressed(Key.Backspace) || input.PadPressed(PadButton.West)) PaintAtCursor(true);
    }

    void MoveCursor(int dx, int dy)
    {
        int y = Math.Clamp(session.cursorY + dy, 0, EggLevel.MaxRows - 1);
        // a step up or down keeps to the same side of the half step between the rows
        int x = session.cursorX + dx;
        if (dy != 0 && dx == 0 && y != session.cursorY && y % 2 == 1 && x >= EggLevel.Places(y)) x = EggLevel.Places(y) - 1;
        // Clamped to the length of the row just entered, since rows can differ in how many places
        // they have.
        x = Math.Clamp(x, 0, EggLevel.Places(y) - 1);
        (session.cursorY, session.cursorX) = (y, x);
        ShowCursor();
    }

    void PaintAtCursor(bool erase)
    {
        ShowCursor();
        // Floored at 0 as in Paint; whether to erase is decided from this class's own brush on the
        // next line.
        editor.brush = Math.Max(0, brush);
        bool changed = erase || brush == EggLevel.Empty ? editor.Erase(session.cursorY, session.cursorX) : editor.Paint(session.cursorY, session.cursorX);
        if (changed) Refresh();
    }

    void ShowCursor()
    {
        _cursorShown = true;
        if (cursor == null) return;
        cursor.position = new Vector3(EditorScreen.CellCentre(session.cursorY, session.cursorX), 0);
        cursor.SetShown(true);
    }

    void HideCursor()
    {
        if (!_cursorShown) return;
        _cursorShown = false;
        cursor?.SetShown(false);
    }

    /// <summary>Up and down on the tools go to the next line of buttons, to the one nearest across (the lines are of different widths).</summary>
    SceneObject? RowBelowOrAbove(SceneObject? from, Vector2 d)
    {
        if (from?.ui == null || d.Y == 0 || keys == null) return null;
        var at = from.ui.rect.center;
        float rowY = float.NaN;
        foreach (var b in keys.buttons)
        {
            if (b.ui == null || b.button is not { interactable: true }) continue;
            float dy = (b.ui.rect.center.Y - at.Y) * MathF.Sign(d.Y);
            // First pass: finds the nearest row more than 12 units away in the direction of d.
            // With the current button at 0, d.Y negative and others at -10, -60, -64 and -120, the
            // -10 counts as the same row and -60 is chosen; the second pass then weighs -60 and
            // -64 by their distance across.
            if (dy > 12 && (float.IsNaN(rowY) || dy < (rowY - at.Y) * MathF.Sign(d.Y))) rowY = b.ui.rect.center.Y;
        }
        if (float.IsNaN(rowY)) return null;
        SceneObject? best = null;
        foreach (var b in keys.buttons)
        {
            if (b.ui == null || b.button is not { interactable: true } || MathF.Abs(b.ui.rect.center.Y - rowY) > 12) continue;
            if (best == null || MathF.Abs(b.ui.rect.center.X - at.X) < MathF.Abs(best.ui!.rect.center.X - at.X)) best = b;
        }
        return best;
    }

    void ToTools()
    {
        onTools = true;
        HideCursor();
        if (keys != null) keys.enabled = true;
    }

    void ToGrid()
    {
        onTools = false;
        if (keys != null) keys.enabled = false;
        // The ring would otherwise stay on a tool while the keys already move the grid's cursor.
        if (keys?.ring != null) keys.ring.SetShown(false);
        ShowCursor();
    }

    // ------------------------------------------------------------ typing

    /// <summary>What the pad steps the last letter through while typing without a keyboard.</summary>
    public const string PadLetters = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789 -'!?.";

    /// <summary>
    /// Frame numbers: the one in which typing began, whose input Type ignores, and the one from
    /// which the tools' keys may return (0 for none).
    /// </summary>
    long _typingFrom, _keysBackAt;

    public void StartTyping(Field f)
    {
        if (f == Field.None) return;
        typing = f;
        // the press that started it (Enter, the pad's button) is not for the field
        _typingFrom = time.frameCount;
        Show("Type, then Enter (Escape keeps the old one). Pad: up and down change the letter, right adds one, left takes one away", false);
        // Must follow Show, which sets the usual few seconds. The huge value keeps a Refresh
        // during typing from putting the check's line over the prompt.
        _messageFor = float.MaxValue;
        _typed.Clear().Append(f == Field.Name ? level.name : level.author);
        if (keys != null) keys.enabled = false;
        ShowField();
    }

    void Type()
    {
        if (time.frameCount == _typingFrom) return;
        int max = typing == Field.Name ? EggLevel.MaxName : EggLevel.MaxAuthor;
        bool changed = false;
        // Characters past the field's limit are dropped one by one, so a long burst fills the
        // field and loses its tail.
        foreach (char ch in input.typed)
            if (_typed.Length < max) { _typed.Append(ch); changed = true; }
        if ((input.KeyPressed(Key.Backspace) || input.PadPressed(PadButton.DpadLeft) || input.PadPressed(PadButton.West)) && _typed.Length > 0) { _typed.Length--; changed = true; }
        if (input.PadPressed(PadButton.DpadRight) && _typed.Length < max) { _typed.Append('a'); changed = true; }
        int step = input.PadPressed(PadButton.DpadUp) ? 1 : input.PadPressed(PadButton.DpadDown) ? -1 : 0;
        if (step != 0)
        {
            if (_typed.Length == 0) _typed.Append(PadLetters[0]);
            else
            {
                // Steps through PadLetters in a ring: from 'a' (26) up gives 'b' and down gives
                // 'Z'; from '.' (67, the last of 68) up wraps to 'A'. A letter not in the list
                // becomes 'A' either way.
                int at = PadLetters.IndexOf(_typed[^1]);
                _typed[^1] = PadLetters[at < 0 ? 0 : (at + step + PadLetters.Length) % PadLetters.Length];
            }
            changed = true;
        }
        var target = typing == Field.Name ? nameField : authorField;
        // A click outside the field commits the text as Enter does; without a field object there
        // is no such click.
        bool clickedAway = input.pointerPressed && target?.ui != null && !target.ui.pixelRect.Contains(input.pointer);
        // Tested before the commit, so the typed text is dropped and the level keeps its old
        // value.
        if (input.KeyPressed(Key.Escape) || input.PadPressed(PadButton.East)) { typing = Field.None; AfterTyping(); return; }
        if (input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Tab) || input.PadPressed(PadButton.South) || clickedAway)
        {
            string text = _typed.ToString();
            var f = typing;
            // Cleared before AfterTyping, because Refresh leaves the field being typed alone and
            // would not show the new value.
            typing = Field.None;
            if (f == Field.Name) editor.SetName(text); else editor.SetAuthor(text);
            AfterTyping();
            return;
        }
        if (changed) ShowField();
    }

    /// <summary>Room in a field for this many characters, its label's included, at the field's own size.</summary>
    public const int FieldChars = 20;

    /// <summary>
    /// A field's line: a long value is cut with "…" rather than shrunk to a size nobody reads; while typing, its
    /// end shows, where the letters go.
    /// </summary>
    public static string FieldText(string label, string value, bool typing)
    {
        // The caret takes one character of the room. "Name: " has 6, leaving 14 at rest and 13
        // while typing, so a 20-letter name shows its first 13 letters and "…", or "…", its last
        // 12 and the caret.
        int room = FieldChars - label.Length - (typing ? 1 : 0);
        if (value.Length > room) value = typing ? "…" + value[^(room - 1)..] : value[..(room - 1)] + "…";
        return label + value + (typing ? "|" : "");
    }

    void AfterTyping()
    {
        // the tools' keys come back a frame later, so the press that ended the typing does not start it again
        _keysBackAt = time.frameCount + 1;
        // Ends the typing prompt, so the Refresh below puts the check's line back.
        _messageFor = 0;
        Refresh();
    }

    void ShowField()
    {
        if (typing == Field.Name && nameField != null) UiKit.SetButtonText(nameField, FieldText("Name: ", _typed.ToString(), true));
        if (typing == Field.Author && authorField != null) UiKit.SetButtonText(authorField, FieldText("Author: ", _typed.ToString(), true));
    }

    // ------------------------------------------------------------ the tools' buttons

    public void Brush(int colour)
    {
        // Any number outside the colours selects the eraser. The editor's brush is then left as it
        // was and still holds the last real colour.
        brush = colour is >= 0 and < EggGrid.colours ? colour : EggLevel.Empty;
        if (brush >= 0) editor.brush = brush;
        RefreshBrush();
    }

    public void ToggleColour(int colour)
    {
        if (editor.ToggleColour(colour)) Refresh();
    }

    public void Descent(int step)
    {
        if (editor.SetDescent(level.descent + step)) Refresh();
    }

    public void Par(int step)
    {
        // Shift makes steps of ten: par 25 with step -1 asks for 15. SetPar's result tells whether
        // there is anything to redraw.
        if (editor.SetPar(level.par + step * (Shift ? 10 : 1))) Refresh();
    }

    public void Undo()
    {
        if (editor.Undo()) Refresh();
    }

    public void Redo()
    {
        if (editor.Redo()) Refresh();
    }

    public void Save()
    {
        bool ok = session.Save(source, out var message);
        Refresh();
        Show(message, !ok);
    }

    public void Copy()
    {
        // A null level means the editor refused, with the reason in refusal; nothing reaches the
        // clipboard then.
        var l = editor.ToSave(out var refusal);
        if (l == null) { Refresh(); Show("Not copied: " + refusal, true); return; }
        if (engine.clipboard is not { } clip) { Show("There is no clipboard to copy to here", true); return; }
        clip.SetText(EggLevelLine.Write(l));
        Show("Copied the level as one line: paste it in a chat", false);
    }

    public void Paste()
    {
        string? text = engine.clipboard?.GetText();
        if (string.IsNullOrWhiteSpace(text)) { Show("The clipboard holds no level", true); return; }
        // The text is read in full before anything is replaced, so a bad line leaves the current
        // edit as it was.
        if (!EggLevelLine.TryRead(text, out var pasted, out var error)) { Show(error, true); return; }
        editor.Replace(pasted!);
        session.path = null; // a stranger's level is saved as a new file
        session.pack = new List<EggLevel>();
        session.index = 0;
        Refresh();
        Show("Pasted " + Messages.Quote(pasted!.name) + " (Ctrl+Z takes it back)", false);
    }

    /// <summary>A pack dropped onto the window: its first level replaces the one being edited (one undo step).</summary>
    void TakeDrops()
    {
        var drops = engine.droppedFiles;
        if (drops.Count == 0) return;
        // Only the first of several dropped files is opened.
        string path = drops[0];
        if (!source.Load(path, out var levels, out var error)) { Show(error, true); return; }
        editor.Replace(levels[0]);
        // A file from outside the source's folder is treated like a paste: it gets no path and no
        // pack.
        bool inFolder = source.InFolder(path);
        session.path = inFolder ? path : null;
        session.pack = inFolder ? levels : new List<EggLevel>();
        session.index = 0;
        Refresh();
        Show(levels.Count == 1 ? $"Opened {Path.GetFileName(path)}" : $"Opened {Path.GetFileName(path)}: the first of its {levels.Count} levels", false);
    }

    public void Playtest()
    {
        var l = editor.ToSave(out var refusal);
        if (l == null) { Refresh(); Show("Cannot play yet: " + refusal, true); return; }
        // The callback holds the session and not this component, so the way back from the playtest
        // needs nothing of the screen that was left.
        var s = session;
        engine.screens.Open(ScreenNames.BanDo_Play, new EggsMapArgs(new EggLevelPlay(l, e => e.screens.Open(ScreenNames.EggEditor, new EditorArgs { session = s }))));
    }

    public void Back()
    {
        if (editor.unsaved)
        {
            // the board has the keys while it is up
            if (keys != null) keys.enabled = false;
            unsavedBoard?.SetShown(true);
            return;
        }
        Leave();
    }

    public void Leave() => engine.screens.Open(ScreenNames.CustomLevels);

    public void SaveAndLeave()
    {
        if (session.Save(source, out var message)) { Leave(); return; }
        // The board goes away first, so that the reason for the failed save can be read and the
        // edit goes on where it was.
        KeepEditing();
        Refresh();
        Show(message, true);
    }

    public void KeepEditing()
    {
        unsavedBoard?.SetShown(false);
        // Restores the keys to what the focus calls for, as Back turned them off whichever side
        // had it.
        if (keys != null) keys.enabled = onTools;
    }

    // ------------------------------------------------------------ showing it

    /// <summary>A message for a while, or (null) the check's own line.</summary>
    void Show(string? message, bool bad = false)
    {
        if (status?.text == null) return;
        if (message != null)
        {
            _messageFor = MessageSeconds;
            status.text.text = TwoLines(message, 60);
            status.text.color = bad ? Bad : Good;
            return;
        }
        _messageFor = 0;
        var first = editor.check.first;
        // Three problems read as the first one followed by "(and 2 more)".
        if (first != null && editor.check.problems.Count > 1) first += $" (and {editor.check.problems.Count - 1} more)";
        status.text.text = first != null ? TwoLines(first, 60) : (editor.unsaved ? "Ready to play and save" : "Ready to play");
        status.text.color = first != null ? Bad : Good;
    }

    /// <summary>A long line broken in two at the space nearest its middle, so it reads at the size of its box.</summary>
    public static string TwoLines(string s, int longest)
    {
        if (s.Length <= longest) return s;
        // "ab cd ef" with longest 5 has its middle at 4 and spaces at 2 and 5, so it becomes "ab
        // cd" over "ef"; on a tie the earlier space wins. It is cut only once, so a half can still
        // be longer than longest, and text without spaces stays whole.
        int mid = s.Length / 2, best = -1;
        for (int i = 0; i < s.Length; i++)
            if (s[i] == ' ' && (best < 0 || Math.Abs(i - mid) < Math.Abs(best - mid))) best = i;
        return best < 0 ? s : s[..best] + "\n" + s[(best + 1)..];
    }

    /// <summary>
    /// Redraws everything from the session's level, so it can be called after any edit without
    /// knowing what changed. The field being typed and a message still running are left alone.
    /// </summary>
    void Refresh()
    {
        RefreshGrid();
        RefreshBrush();
        for (int k = 0; k < EggGrid.colours; k++)
            if (dealt[k]?.image is { } img) img.color = EggLevel.HasColour(level.colours, k) ? Color.White : new Color(255, 255, 255, 60);
        descent?.text?.SetNumber("", level.descent, level.descent == 1 ? " row" : " rows");
        par?.text?.SetNumber("", level.par, " shots");
        if (typing != Field.Name && nameField != null) UiKit.SetButtonText(nameField, level.name.Length > 0 ? FieldText("Name: ", level.name, false) : "Name: (none)");
        if (typing != Field.Author && authorField != null) UiKit.SetButtonText(authorField, FieldText("Author: ", level.author, false));
        UiKit.SetEnabled(undo, editor.canUndo);
        UiKit.SetEnabled(redo, editor.canRedo);
        if (title?.text != null) title.text.text = editor.unsaved ? "Level editor *" : "Level editor";
        if (_messageFor <= 0) Show(null);
    }

    void RefreshGrid()
    {
        var check = editor.check;
        for (int i = 0; i < EggGrid.count; i++)
        {
            var c = cells[i];
            if (c?.image == null) continue;
            int colour = level.cells[i];
            if (colour == EggLevel.Empty)
            {
                // An empty place is a faint dot, 14 units smaller than an egg. Every property set
                // here is set in the other branch too, since the same object switches between the
                // two looks.
                c.image.sprite = null;
                c.image.color = new Color(255, 255, 255, 40);
                c.image.cornerRadius = EditorScreen.Egg / 2;
                c.ui!.size = new Vector2(EditorScreen.Egg - 14, EditorScreen.Egg - 14);
            }
            else
            {
                c.image.sprite = EggGrid.SpriteOf(eggs, colour);
                c.image.color = EggLevel.HasColour(level.colours, colour) ? Color.White : new Color(255, 255, 255, 110);
                c.image.cornerRadius = 0;
                c.ui!.size = new Vector2(EditorScreen.Egg, EditorScreen.Egg);
            }
            // Marks what is wrong with a place: an egg the check finds floating, or one in a
            // colour the level's set does not include.
            bool marked = check.floating[i] || (colour != EggLevel.Empty && !EggLevel.HasColour(level.colours, colour));
            if (marks[i] is { } m && m.shown != marked) m.SetShown(marked);
        }
        // Puts the line halfway between two rows: descent 3 gives 2.5 row steps below row 0's
        // centre, between rows 2 and 3 counted from 0.
        if (wallLine != null)
            wallLine.position = new Vector3(0, -(8 + EditorScreen.Egg * 0.5f + (level.descent - 0.5f) * EditorScreen.Egg * EggGrid.y_space), 0);
    }

    void RefreshBrush()
    {
        var on = brush >= 0 ? brushes[brush] : eraser;
        if (brushRing == null || on == null) return;
        brushRing.position = on.position;
        // Ten units larger than the button, so the ring shows 5 on each side.
        brushRing.ui!.size = on.ui!.size + new Vector2(10, 10);
    }
}
