/*
 * Builds the egg level editor's scene and wires it to an EditorController. Setup opens the editing
 * session, creates the controller before the widgets, then stores in its fields the grid cells and
 * marks, the tool buttons and labels and the hidden unsaved-changes board; presses call back into
 * the controller. Inside both panels, places are measured from the top-left corner with y going
 * negative downwards. Setup leaves the two panels at zero, and EditorFit, on the controller's
 * object, positions them from GridSize and ToolsSize and does so again on each resize.
 */
using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// "EggEditor": the egg level editor. The field's own offset rows on the left (or on top, in an upright window) and
/// the tools beside (or under) it, all on a canvas the <see cref="EditorFit"/> arranges by the window's shape.
/// </summary>
public static class EditorScreen
{
    /// <summary>An egg's width on the editor's grid, in canvas units.</summary>
    public const float Egg = 52;
    /// <summary>
    /// Eight eggs across and a margin of 8 on each side: 8 * 52 + 16 = 432 wide. Rows are y_space
    /// of an egg apart, so the first row counts a whole egg in height and each further one only
    /// y_space of it. The margin of 8 is repeated in CellCentre, so the two must change together.
    /// </summary>
    public static readonly Vector2 GridSize = new(8 * Egg + 16, Egg * (1 + (EggLevel.MaxRows - 1) * EggGrid.y_space) + 16);
    // 14 under the last row, as over the first: the buttons' shadows stay on the panel
    public static readonly Vector2 ToolsSize = new(520, 386);
    /// <summary>
    /// Anchor at the parent's top-left corner, which is why the offsets below have positive x and
    /// negative y.
    /// </summary>
    static readonly Vector2 TopLeft = new(0, 1);
    static readonly Color Field = Color.Hex("#4E3F86");

    public static void Setup(Engine e, EditorArgs args)
    {
        e.canvas.clickSound = e.assets.TrySound("click");
        e.camera.background = Color.Hex("#6F5BA8");
        GameWide.Place(e);
        var source = new EggLevelPackSource(e.dataPath);
        // An error is only logged and shown: setup goes on with the session that Open returned.
        var session = EditorSession.Open(source, args, out var error);
        if (error != null) { Log.Warn(error); e.Notify(error); }

        UiKit.Backdrop(e, Color.Hex("#8C79C9"), Color.Hex("#5B4A99"));
        var ui = e.assets.Sprites("ui");
        var eggs = e.assets.Sprites("eggs_resource");
        // Set on the static EggGrid before the egg buttons below ask it for their sprites.
        EggGrid.symbols = GameSettings.Of(e).eggSymbols;

        // The controller has to exist before the widgets, since their click handlers, such as
        // c.Back, are bound to this instance while the buttons are being made.
        var host = e.Create("Editor");
        var c = host.Add<EditorController>();
        c.session = session;
        c.source = source;
        c.eggs = eggs;

        // ---- the grid
        var grid = UiKit.Element(e, "Grid", null, GridSize, Vector2.Zero);
        grid.image = new UIImage { color = Field, cornerRadius = 18 };
        c.grid = grid;
        for (int y = 0; y < EggLevel.MaxRows; y++)
            for (int x = 0; x < EggLevel.Places(y); x++)
            {
                // Odd rows are shifted right by half an egg: place 0 of row 0 is centred at x = 8
                // + 26 = 34, place 0 of row 1 at 60.
                var at = CellCentre(y, x);
                int i = EggLevel.Index(y, x);
                // At 58 units against the cell's 52, the mark reaches 3 units beyond the egg all
                // round. Mark and cell are stored under the same index, so marks[i] always belongs
                // to cells[i].
                var mark = UiKit.Element(e, "mark", grid, new Vector2(Egg + 6, Egg + 6), at, TopLeft);
                mark.image = new UIImage { color = new Color(255, 70, 70, 230), cornerRadius = (Egg + 6) / 2 };
                mark.SetShown(false);
                c.marks[i] = mark;
                var cell = UiKit.Element(e, "cell", grid, new Vector2(Egg, Egg), at, TopLeft);
                cell.image = new UIImage();
                c.cells[i] = cell;
            }
        var cursor = UiKit.Element(e, "cursor", grid, new Vector2(Egg + 10, Egg + 10), CellCentre(0, 0), TopLeft);
        cursor.image = new UIImage { sprite = e.assets.Sprites(FocusRing.Sheet).Get("ring_round_7"), preserveAspect = false };
        cursor.SetShown(false);
        c.cursor = cursor;
        // the line the wall comes down to
        var wall = UiKit.Element(e, "wallLine", grid, new Vector2(GridSize.X - 20, 4), Vector2.Zero, new Vector2(0.5f, 1));
        wall.image = new UIImage { color = new Color(255, 255, 255, 120), cornerRadius = 2 };
        // Made at the middle of the grid's top edge; nothing in this setup moves it down to a row.
        c.wallLine = wall;

        // ---- the tools
        var tools = UiKit.Panel(e, "Tools", null, ToolsSize, Vector2.Zero);
        UiKit.Opaque(e, tools);
        c.tools = tools;
        var keys = tools.Add<MenuKeys>();
        c.keys = keys;
        // Top edge of the line being laid out, lowered after each line by its height and a gap.
        // The steps 58, 52, 46, 52, 52 and 46 take it from -14 to -320; the last buttons are 52
        // high and end at -372, which leaves 14 of the panel's 386. A new or taller line needs
        // ToolsSize.Y raised by as much.
        float top = -14;

        Button Btn(string name, string text, float x, float y, float w, float h, ButtonStyle style, Action click, Sprite? icon = null)
        {
            // Callers give the top-left corner and the button wants its centre: Undo at x 270, 116
            // wide, is centred at 328. The font follows the height, 21 for a 50-high button, and
            // stops at 22.
            var b = UiKit.Button(e, name, tools, text, new Vector2(w, h), new Vector2(x + w / 2, y - h / 2), style, click, TopLeft, MathF.Min(h * 0.42f, 22), icon);
            keys.buttons.Add(b);
            return new Button(b);
        }
        SceneObject Round(string name, Sprite icon, float x, float y, float size, Action click)
        {
            var b = UiKit.IconButton(e, name, tools, icon, size, new Vector2(x + size / 2, y - size / 2), click, TopLeft);
            keys.buttons.Add(b);
            return b;
        }
        // a row of the eight eggs, each a button
        void Eggs(string name, float x, float y, float size, Action<int> click, SceneObject?[] into)
        {
            for (int k = 0; k < EggGrid.colours; k++)
            {
                // A copy for each turn of the loop: the lambda captures the variable, and with k
                // itself every button would pass the value k has after the loop.
                int colour = k;
                // Unlike in Btn and Round, y is the row's centre line here. The step of 46 is
                // fixed, so size must stay below it: 44 leaves gaps of 2, 34 gaps of 12.
                var b = UiKit.IconButton(e, name + k, tools, EggGrid.SpriteOf(eggs, k), size, new Vector2(x + k * 46 + size / 2, y), () => click(colour), TopLeft);
                keys.buttons.Add(b);
                into[k] = b;
            }
        }
        SceneObject Text(string name, string text, float x, float y, float w, float h, float font, Align align = Align.Left, Color? colour = null) =>
            UiKit.Label(e, name, tools, text, font, new Vector2(w, h), new Vector2(x + w / 2, y - h / 2), colour ?? Palette.TextDark, align, TopLeft);

        // top line: back, title, undo, redo
        Round("btnBack", ui.Get("icon_back"), 14, top, 50, c.Back);
        c.title = Text("title", "Level editor", 72, top, 190, 50, 26);
        c.undo = Btn("btnUndo", "Undo", 270, top, 116, 50, ButtonStyle.Secondary, () => c.Undo()).obj;
        c.redo = Btn("btnRedo", "Redo", 392, top, 116, 50, ButtonStyle.Secondary, () => c.Redo()).obj;
        top -= 58;

        // brushes: the eight colours and the eraser
        Text("lblBrush", "Paint", 14, top, 66, 46, 20);
        Eggs("brush", 84, top - 23, 44, c.Brush, c.brushes);
        // Starts at 84 + 368 + 6 = 458, just past the eighth egg. With top - 2 and a size of 42
        // its centre is at top - 23, level with the eggs.
        c.eraser = Round("brushErase", ui.Get("icon_close"), 84 + 8 * 46 + 6, top - 2, 42, () => c.Brush(EggLevel.Empty));
        var sel = UiKit.Element(e, "brushRing", tools, new Vector2(52, 52), Vector2.Zero, TopLeft);
        sel.image = new UIImage { sprite = e.assets.Sprites(FocusRing.Sheet).Get("ring_round_7") };
        c.brushRing = sel;
        top -= 52;

        // the shooter's colours
        Text("lblColours", "Shooter", 14, top, 72, 40, 18);
        Eggs("colour", 95, top - 20, 34, c.ToggleColour, c.dealt);
        top -= 46;

        // wall descent and par
        Text("lblDescentName", "Wall", 14, top, 54, 44, 20);
        Round("btnDescentDown", ui.Get("icon_prev"), 68, top, 44, () => c.Descent(-1));
        c.descent = Text("lblDescent", "6 rows", 114, top, 92, 44, 20, Align.Center);
        Round("btnDescentUp", ui.Get("icon_next"), 206, top, 44, () => c.Descent(+1));
        Text("lblParName", "Par", 272, top, 44, 44, 20);
        Round("btnParDown", ui.Get("icon_prev"), 316, top, 44, () => c.Par(-1));
        c.par = Text("lblPar", "30 shots", 362, top, 96, 44, 20, Align.Center);
        Round("btnParUp", ui.Get("icon_next"), 458, top, 44, () => c.Par(+1));
        top -= 52;

        // name and author: a press starts typing
        c.nameField = Btn("fieldName", "Name: My level", 14, top, 244, 46, ButtonStyle.Secondary, () => c.StartTyping(EditorController.Field.Name)).obj;
        c.authorField = Btn("fieldAuthor", "Author: ", 262, top, 244, 46, ButtonStyle.Secondary, () => c.StartTyping(EditorController.Field.Author)).obj;
        top -= 52;

        // what the check says
        c.status = Text("lblStatus", "", 14, top, ToolsSize.X - 28, 42, 18, Align.Center);
        top -= 46;

        // playtest, save, share
        c.play = Btn("btnPlaytest", "Playtest", 14, top, 158, 52, ButtonStyle.Primary, c.Playtest, ui.Get("icon_play")).obj;
        Btn("btnSave", "Save", 178, top, 104, 52, ButtonStyle.Secondary, c.Save);
        Btn("btnCopy", "Copy", 288, top, 104, 52, ButtonStyle.Secondary, c.Copy);
        Btn("btnPaste", "Paste", 398, top, 108, 52, ButtonStyle.Secondary, c.Paste);

        // ---- leaving with unsaved changes
        var ask = UiKit.Board(e, "unsavedBoard", "Unsaved changes", new BoardLook { drawOrder = 80 });
        ask.Text("lblUnsaved", "Save this level before leaving?", 24, new Vector2(360, 60), 12);
        ask.Button("btnSaveLeave", "Save and leave", ButtonStyle.Primary, c.SaveAndLeave);
        ask.Button("btnDiscard", "Leave without saving", ButtonStyle.Danger, c.Leave);
        ask.Button("btnKeepEditing", "Keep editing", ButtonStyle.Secondary, c.KeepEditing);
        // Backing out does the same as the "Keep editing" button.
        ask.Back(c.KeepEditing).FitHeight();
        ask.root.SetShown(false);
        c.unsavedBoard = ask.root;

        host.Add<EditorFit>().Set(grid, tools);
        e.Create("ads").Add<BannerAdPresenter>();
    }

    /// <summary>A place's centre from the grid's top-left corner, in canvas units (y up).</summary>
    public static Vector2 CellCentre(int y, int x) =>
        new(8 + Egg / 2 + x * Egg + (y % 2) * Egg / 2, -(8 + Egg / 2 + y * Egg * EggGrid.y_space));

    readonly record struct Button(SceneObject obj);
}

/// <summary>
/// Puts the editor's grid and tools side by side in a wide window and one over the other in an upright one, the
/// canvas's reference fitted to what they need together.
/// </summary>
public sealed class EditorFit : Component
{
    /// <summary>
    /// Used around the panels as well as between them, hence three gaps along the direction they
    /// are laid out in.
    /// </summary>
    const float Gap = 14;
    SceneObject? _grid, _tools;

    /// <summary>
    /// Only stores the panels. Fit does nothing until both are set, so the placing is left to a
    /// callback that runs after this.
    /// </summary>
    public void Set(SceneObject grid, SceneObject tools) => (_grid, _tools) = (grid, tools);

    public override void OnCreate() => Fit();
    public override void OnStart() => Fit();
    public override void OnResize() => Fit();

    /// <summary>
    /// Sets the reference, anchors and positions afresh on each call, so it can run any number of
    /// times and a window that changes shape keeps nothing of the other layout.
    /// </summary>
    void Fit()
    {
        if (_grid?.ui == null || _tools?.ui == null) return;
        var g = EditorScreen.GridSize;
        var t = EditorScreen.ToolsSize;
        // A square window counts as upright.
        bool wide = engine.width > engine.height;
        // room under everything for the banner, when there is one
        float banner = engine.ads is NoAdClient ? 0 : 60;
        engine.canvas.mode = CanvasScaleMode.FitReference;
        if (wide)
        {
            // The height counts the grid alone, relying on the tools not outgrowing it.
            engine.canvas.reference = new Vector2(g.X + t.X + 3 * Gap, g.Y + 2 * Gap + banner);
            _grid.ui.SetAnchor(0.5f, 0.5f);
            _tools.ui.SetAnchor(0.5f, 0.5f);
            // Centres the pair: left is -(432 + 520 + 14) / 2 = -483, so the grid's centre is at
            // -267 and the tools' at 223. Raising both by half the banner leaves its whole height
            // free at the bottom.
            float left = -(g.X + t.X + Gap) / 2;
            _grid.position = new Vector3(left + g.X / 2, banner / 2, 0);
            _tools.position = new Vector3(left + g.X + Gap + t.X / 2, banner / 2, 0);
        }
        else
        {
            // Here the panels hang from the top edge, so the banner's share of the height stays
            // free below the tools.
            engine.canvas.reference = new Vector2(Math.Max(g.X, t.X) + 2 * Gap, g.Y + t.Y + 3 * Gap + banner);
            _grid.ui.SetAnchor(0.5f, 1);
            _tools.ui.SetAnchor(0.5f, 1);
            _grid.position = new Vector3(0, -Gap - g.Y / 2, 0);
            _tools.position = new Vector3(0, -2 * Gap - g.Y - t.Y / 2, 0);
        }
    }
}
