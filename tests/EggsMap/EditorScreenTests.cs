/*
 * Tests the level editor through its real input: pointer drags, keys, typed letters, a gamepad,
 * the clipboard, dropped files and the command line. EditorGame owns the headless game and turns
 * grid places and object names into input, and the tests then read the drawn level, the undo
 * count, the status line or the files on disk. Input is only seen when a frame is stepped, so the
 * helpers step between changes. The session outlives the editor screen during a playtest, which is
 * why the level, history and cursor can be checked after coming back.
 */
using BombEggs.Tests.Shell;
using BombEggs.Game;

namespace BombEggs.Tests.EggsMap;

/// <summary>The editor screen in a headless game, opened as the game opens it, with short access to its parts.</summary>
sealed class EditorGame : IDisposable
{
    public readonly TestGame g;

    /// <summary>
    /// With options, the registry picks the first screen from them and args are not used; without
    /// options, the editor is opened directly, on a new level unless args say otherwise.
    /// </summary>
    public EditorGame(EditorArgs? args = null, int width = 1280, int height = 720, GameOptions? options = null)
    {
        g = new TestGame(width, height);
        ScreenRegistry.Install(g.engine, options);
        if (options == null) Open(args ?? EditorArgs.New());
        g.Step(2);
    }

    public Engine engine => g.engine;
    /// <summary>
    /// Looked up on each read, so after the screen is left and reopened it gives the new
    /// controller. While another screen is open there is none, so ed and level cannot be used then.
    /// </summary>
    public EditorController ed => engine.FindComponent<EditorController>()!;
    public EggLevel level => ed.session.editor.level;
    public string levels => EggLevelFolder.PathOf(g.dataDir);

    public void Open(EditorArgs args)
    {
        // Open only asks for the switch; Apply carries it out at once, so the new controller
        // exists when this returns.
        engine.screens.Open(ScreenNames.EggEditor, args);
        engine.screens.Apply();
    }

    /// <summary>
    /// Fails the test with the missing name, which tells more than a null reference further on.
    /// </summary>
    public SceneObject Find(string name) => engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"no {name}");

    public void Click(string name) => g.Click(Find(name));

    /// <summary>
    /// Control is held over the whole press, and the last step lets the editor see it released
    /// before further input.
    /// </summary>
    public void Ctrl(Key k)
    {
        g.Key(Key.LeftControl, true);
        g.Press(k);
        g.Key(Key.LeftControl, false);
        g.Step();
    }

    /// <summary>Presses at one place, drags through the others and lets go there, with the left or the right button.</summary>
    public void Drag(bool right, params (int y, int x)[] places)
    {
        // Sets the button's state in the backend's input, where it stays until changed, so the
        // button is held through the frames between the two calls.
        void Button(bool down)
        {
            if (right) g.backend.next.pointerAltDown = down; else g.backend.next.pointerDown = down;
        }
        // Places are given row first, like the level's indexer. The pointer gets its own frame
        // before the press, so the stroke starts at the first place and not where the pointer was
        // last.
        var p = ed.PixelOf(places[0].y, places[0].x);
        g.PointerTo(p.X, p.Y);
        g.Step();
        Button(true);
        g.Step();
        // The pointer jumps from place to place, and places in between are not visited. With a
        // single place the loop is empty and the drag is a plain click.
        foreach (var (y, x) in places[1..])
        {
            p = ed.PixelOf(y, x);
            g.PointerTo(p.X, p.Y);
            g.Step();
        }
        Button(false);
        g.Step();
    }

    public void Type(string text)
    {
        foreach (char c in text)
        {
            // One letter per frame. The count is reset by hand after the step, or the next frame
            // would read the same letter again.
            g.backend.next.Type(c);
            g.Step();
            g.backend.next.typedCount = 0;
        }
    }

    /// <summary>
    /// Writes a row as text, with a dot for an empty place. Its length is the row's number of
    /// places: 8 for row 0 and 7 for row 1.
    /// </summary>
    public string Cells(int y) => string.Concat(Enumerable.Range(0, EggLevel.Places(y)).Select(x => EggLevel.CellChar(level[y, x])));

    public void Dispose() => g.Dispose();
}

public sealed class EditorScreenTests
{
    /// <summary>
    /// Two pairs, each one egg short of a group of three: colour 3 at the left of the top row,
    /// colour 2 at the right end of the top two rows. The mask 0b1111 allows colours 0 to 3.
    /// </summary>
    static EggLevel Towers()
    {
        var l = new EggLevel { name = "Towers", author = "Ann", par = 12, colours = 0b1111, descent = 3 };
        l[0, 0] = 3; l[0, 1] = 3; l[0, 7] = 2; l[1, 6] = 2;
        return l;
    }

    [Fact]
    public void A_drag_paints_one_stroke_the_right_button_erases_and_ctrl_z_and_ctrl_y_step_through_them()
    {
        using var m = new EditorGame();
        m.Click("brush2");
        // Four places under one press make one undo step, which is why the count below is 1 and
        // not 4.
        m.Drag(false, (0, 0), (0, 1), (0, 2), (1, 2));
        Assert.Equal("222.....", m.Cells(0));
        Assert.Equal("..2....", m.Cells(1));
        Assert.Equal(1, m.ed.session.editor.undoSteps);

        m.Drag(true, (0, 1), (0, 2));
        Assert.Equal("2.......", m.Cells(0));
        Assert.Equal(2, m.ed.session.editor.undoSteps);

        m.Ctrl(Key.Z);
        Assert.Equal("222.....", m.Cells(0));
        m.Ctrl(Key.Z);
        Assert.Equal("........", m.Cells(0));
        m.Ctrl(Key.Y);
        Assert.Equal("222.....", m.Cells(0));
        // The buttons act on the same history as the keys: redo brings the erasing back and undo
        // takes it away again.
        m.Click("btnRedo");
        Assert.Equal("2.......", m.Cells(0));
        m.Click("btnUndo");
        Assert.Equal("222.....", m.Cells(0));

        // a drag begun off the grid paints nothing; the eraser brush erases with the left button
        m.g.Tap(5, 5);
        m.Click("brushErase");
        // The row was "222....." after the last undo, so losing its first egg leaves ".22.....".
        m.Drag(false, (0, 0));
        Assert.Equal(".22.....", m.Cells(0));
    }

    [Fact]
    public void The_keyboard_and_the_pad_move_a_cursor_pick_colours_paint_and_erase_and_reach_the_tools()
    {
        using var m = new EditorGame();
        m.g.Press(Key.D4);           // colour 3
        m.g.Press(Key.Space);        // at the top left
        m.g.Press(Key.Right);
        // The hold begins at place 1 but the row below shows that place empty: the first egg falls
        // where the move ends, at place 2.
        m.g.Key(Key.Space, true);    // held: a move paints as it goes
        m.g.Press(Key.Right);
        m.g.Key(Key.Space, false);
        m.g.Step();
        Assert.Equal("3.3.....", m.Cells(0));

        m.g.Pad(PadButton.DpadDown);
        m.g.Pad(PadButton.North);    // the next colour: 4
        m.g.Pad(PadButton.South);
        Assert.Equal("..4....", m.Cells(1)); // down from the third place is the third of the row between
        m.g.Pad(PadButton.West);     // erases under the cursor
        Assert.Equal(".......", m.Cells(1));
        Assert.True(m.ed.cursor!.shown);

        // Tab (or Select) hands the keys to the tools' buttons, Escape gives them back to the grid
        m.g.Press(Key.Tab);
        Assert.True(m.ed.onTools);
        Assert.True(m.ed.keys!.enabled);
        m.g.Press(Key.Down);
        Assert.NotNull(m.ed.keys.current);
        m.g.Press(Key.Escape);
        Assert.False(m.ed.onTools);
        // The keys pressed while the tools had the focus must not have painted or erased on the
        // grid.
        Assert.Equal("3.3.....", m.Cells(0));
    }

    [Fact]
    public void Typing_names_the_level_in_one_undo_step_and_escape_keeps_the_old_name()
    {
        using var m = new EditorGame();
        m.Click("fieldName");
        Assert.Equal(EditorController.Field.Name, m.ed.typing);
        // The field opens with the current name in it, so the old letters are removed one by one
        // before typing.
        for (int i = 0; i < EditorSession.NewName.Length; i++) m.g.Press(Key.Backspace);
        m.Type("Spiral!");
        m.g.Press(Key.Backspace);
        m.Type(" ✓");
        m.g.Press(Key.Enter);
        // The letters were "Spiral!", less the last one, plus a space and a check mark, so this
        // covers backspace and text outside ASCII.
        Assert.Equal("Spiral ✓", m.level.name);
        // All those keystrokes count as one change, made when Enter accepts the name.
        Assert.Equal(1, m.ed.session.editor.undoSteps);
        // P while typing is a letter, not a playtest
        m.Click("fieldAuthor");
        m.Type("Pip");
        Assert.Equal(ScreenNames.EggEditor, m.engine.screens.current);
        m.g.Press(Key.Escape);
        // The level still has its empty author, because letters reach it only when the typing is
        // accepted.
        Assert.Equal("", m.level.author);
        m.Click("fieldAuthor");
        m.Type(new string('W', 60));
        // a long one is cut, not shrunk: the field reads at its own size while typing and after
        var line = m.Find("fieldAuthor").Find("Text")!;
        // The size the text has when nothing shrinks it, in window pixels; the size really drawn
        // must match it both during typing and afterwards.
        float own = line.text!.fontSize * m.engine.canvas.scale;
        Assert.Equal(own, TinyWindowTests.DrawnPx(m.engine, line), 0.01f);
        m.g.Press(Key.Enter);
        // 60 letters were typed, and the level keeps only the first MaxAuthor of them. The
        // ellipsis checked below belongs to the drawn text, not to the stored name.
        Assert.Equal(EggLevel.MaxAuthor, m.level.author.Length);
        m.g.Step(2);
        Assert.EndsWith("…", line.text.span.ToString());
        Assert.Equal(own, TinyWindowTests.DrawnPx(m.engine, line), 0.01f);
    }

    [Fact]
    public void A_gamepad_alone_reaches_the_name_and_spells_one_letter_at_a_time()
    {
        using var m = new EditorGame();
        m.g.Pad(PadButton.Select);
        Assert.True(m.ed.onTools);
        // the keys walk the tools to the name field
        var path = new List<string>();
        // Stops at the name field or after 40 presses. The names passed on the way are kept only
        // for the failure message.
        for (int i = 0; i < 40 && m.ed.keys!.current?.name != "fieldName"; i++) { m.g.Pad(PadButton.DpadDown); path.Add(m.ed.keys.current?.name ?? "-"); }
        Assert.True(m.ed.keys!.current?.name == "fieldName", string.Join(" ", path.Distinct()));
        m.g.Pad(PadButton.South);
        m.g.Step();
        Assert.Equal(EditorController.Field.Name, m.ed.typing);
        // West acts as backspace here, so one press for each letter of the new level's name
        // empties the field.
        for (int i = 0; i < "My level".Length; i++) m.g.Pad(PadButton.West);
        m.g.Pad(PadButton.DpadUp);                                   // "A"
        m.g.Pad(PadButton.DpadUp);                                   // "B"
        m.g.Pad(PadButton.DpadRight);                                // "Ba"
        m.g.Pad(PadButton.DpadDown);                                 // "BZ": down from "a" is the letter before it
        // South accepts the name, as Enter does on the keyboard, after which the tools' buttons
        // take the pad again.
        m.g.Pad(PadButton.South);
        m.g.Step(2);
        Assert.Equal(EditorController.Field.None, m.ed.typing);
        Assert.Equal("BZ", m.level.name);
        Assert.True(m.ed.keys.enabled);
    }

    [Fact]
    public void Floating_eggs_are_marked_and_refused_at_save_with_where_they_are_then_the_level_saves_and_reads_back()
    {
        using var m = new EditorGame();
        m.Click("brush1");
        // Only the two listed places get an egg. The one at (0, 3) hangs from the top, while (5,
        // 4) touches nothing and so floats.
        m.Drag(false, (0, 3), (5, 4));
        int floating = EggLevel.Index(5, 4);
        Assert.True(m.ed.marks[floating]!.shown);
        Assert.False(m.ed.marks[EggLevel.Index(0, 3)]!.shown);
        // The status counts from 1, so place (5, 4) reads as row 6, column 5.
        Assert.Contains("row 6, column 5", m.ed.statusText);

        m.Ctrl(Key.S);
        Assert.StartsWith("Not saved: 1 egg hangs from nothing", m.ed.statusText);
        // The refused save may not even have created the folder, so a missing folder passes as
        // well as an empty one.
        Assert.False(Directory.Exists(m.levels) && Directory.EnumerateFiles(m.levels).Any());

        m.Drag(true, (5, 4));
        Assert.False(m.ed.marks[floating]!.shown);
        m.Click("btnDescentUp");
        m.Click("btnParDown");
        m.Click("colour7");
        m.Click("btnSave");
        // The file name is made from the level's name: "My level" gives my-level.eggpack.
        Assert.StartsWith("Saved to my-level.eggpack", m.ed.statusText);
        Assert.False(m.ed.session.editor.unsaved);
        Assert.True(EggLevelPack.TryLoad(Path.Combine(m.levels, "my-level.eggpack"), out var back, out _));
        Assert.True(back.Single().SameAs(m.level));
        // One click on each button leaves a descent of 7 and a par of 29, and clicking colour 7
        // clears bit 7 of the mask while the other colours stay allowed.
        Assert.Equal((7, 29, EggLevel.AllColours & ~(1 << 7)), (back[0].descent, back[0].par, back[0].colours));

        // saved again after a change, the same file holds the new level
        m.Drag(false, (0, 4));
        m.Ctrl(Key.S);
        // The session remembers its file after the first save, so the second one overwrites it
        // instead of adding another pack.
        Assert.Single(Directory.EnumerateFiles(m.levels));
        Assert.True(EggLevelPack.TryLoad(Path.Combine(m.levels, "my-level.eggpack"), out back, out _));
        Assert.Equal(2, back[0].eggs);
    }

    [Fact]
    public void A_playtest_plays_the_drawn_level_leaves_the_built_in_run_alone_and_comes_back_to_the_same_edit()
    {
        using var m = new EditorGame();
        // Marks the player's progress with a known value, so that any write made by the playtest
        // shows up at the end.
        m.engine.prefs.SetInt(PrefKeys.egg_level, 4);
        m.engine.prefs.SetInt(PrefKeys.egg_level_max, 4);
        m.ed.session.editor.Replace(Towers());
        m.g.Step();
        // Moves the cursor to row 1, place 1, which the last check expects to find again.
        m.g.Press(Key.Right);
        m.g.Press(Key.Down);
        // The copy is needed because level cannot be read through the editor while the play screen
        // is open.
        var drawn = m.level.Clone();
        m.g.Press(Key.P);
        m.g.Step();
        Assert.Equal(ScreenNames.BanDo_Play, m.engine.screens.current);
        var gen = EggsGen_BanDo.instances!;
        for (int i = 0; i < EggGrid.count; i++)
            Assert.True(gen.tileBank[i].shown == (drawn.cells[i] != EggLevel.Empty), $"cell {i}");
        Assert.Equal("Towers", Bando_PlayController.instances!.Level_text!.text!.text);

        // the two green eggs on the left with a third: the board is clear of green; then the yellow pair
        var shot = shooting_bando.instances!;
        // Puts an egg on the board without flying it: the shot gets the colour, the cell is
        // painted and shown, and floodFill looks for the group there. The position follows from
        // the index, x being the column and y being 6 plus 2 per row, so row 11 lies at y 28.
        void Land(int index, int colour)
        {
            EggGrid.Paint(shot.obj, colour, gen.ballsSprites);
            var cell = gen.tileBank[index];
            cell.EnsureSprite().sprite = gen.ballsSprites[colour];
            cell.SetShown(true);
            shot.floodFill(new Vector2(index % EggGrid.cols, 6 + 2 * (index / EggGrid.cols)));
        }
        Land(EggLevel.Index(0, 2), 3);
        // Joins the pair of colour 2 to make three. With both groups gone the board is empty, and
        // the level counts as won.
        Land(EggLevel.Index(1, 5), 2);
        Assert.Equal(1, Bando_PlayController.instances!.isNewLevel);
        m.g.Step(200);
        Assert.Equal(ScreenNames.BanDo_Play, m.engine.screens.current); // the card waits for its button
        // Winning a built-in level may move these on; a playtest must leave both at 4.
        Assert.Equal((4, 4), (m.engine.prefs.GetInt(PrefKeys.egg_level), m.engine.prefs.GetInt(PrefKeys.egg_level_max)));
        var back = m.Find("btnNext");
        Assert.Equal("Back to editor", back.Find("Text")!.text!.text);
        m.g.Click(back);
        m.g.Step();
        Assert.Equal(ScreenNames.EggEditor, m.engine.screens.current);
        Assert.True(m.level.SameAs(Towers()));
        // The undo history came back too, not just the drawing.
        Assert.True(m.ed.session.editor.canUndo);
        Assert.Equal((1, 1), (m.ed.session.cursorY, m.ed.session.cursorX));
    }

    [Fact]
    public void A_level_that_cannot_be_played_says_why_instead_of_opening_the_board()
    {
        using var m = new EditorGame();
        m.g.Press(Key.P);
        m.g.Step();
        Assert.Equal(ScreenNames.EggEditor, m.engine.screens.current);
        Assert.Equal("Cannot play yet: The level has no eggs; place at least one", m.ed.statusText);
    }

    [Fact]
    public void Leaving_with_unsaved_changes_asks_first()
    {
        using var m = new EditorGame();
        m.Click("btnBack");
        m.g.Step();
        Assert.Equal(ScreenNames.CustomLevels, m.engine.screens.current); // nothing to lose

        m.Open(EditorArgs.New());
        m.g.Step(2);
        // An egg in the top row hangs by itself, so the save asked for further down is not
        // refused.
        m.Drag(false, (0, 0));
        m.g.Press(Key.Escape);
        Assert.True(m.ed.unsavedBoard!.shown);
        m.g.Step(2);
        m.Click("btnKeepEditing");
        Assert.False(m.ed.unsavedBoard.shown);
        Assert.Equal(ScreenNames.EggEditor, m.engine.screens.current);
        // East on the pad is another way out and must ask the same question as Escape.
        m.g.Pad(PadButton.East);
        Assert.True(m.ed.unsavedBoard.shown);
        m.g.Step(2);
        m.Click("btnSaveLeave");
        m.g.Step();
        Assert.Equal(ScreenNames.CustomLevels, m.engine.screens.current);
        // Saving on the way out wrote one pack, so the change was neither lost nor stored twice.
        Assert.Single(Directory.EnumerateFiles(m.levels));
    }

    [Fact]
    public void Copy_and_paste_go_through_the_clipboard_as_one_line_and_a_bad_paste_says_why()
    {
        using var m = new EditorGame();
        var clip = m.g.backend.clipboard;
        m.Ctrl(Key.C);
        Assert.StartsWith("Not copied: The level has no eggs", m.ed.statusText);
        // A refused copy leaves the clipboard as it was.
        Assert.Null(clip.text);

        m.ed.session.editor.Replace(Towers());
        m.Ctrl(Key.C);
        Assert.StartsWith(EggLevelLine.Prefix, clip.text);
        Assert.True(EggLevelLine.TryRead(clip.text!, out var copied, out _) && copied!.SameAs(Towers()));

        // Starts from an empty level, so the eggs seen after pasting can only come from the
        // clipboard.
        m.Open(EditorArgs.New());
        m.g.Step(2);
        m.Click("btnPaste");
        Assert.True(m.level.SameAs(Towers()));
        Assert.True(m.ed.session.editor.unsaved);
        // One undo takes the whole paste back.
        m.Ctrl(Key.Z);
        Assert.Equal(0, m.level.eggs);

        // The array is built before the first pass, so its last entry is still the copied line,
        // short of its final 6 characters, even though the loop overwrites the clipboard.
        foreach (var (text, says) in new[] { ("", "The clipboard holds no level"), ("hello", "not a level"), (clip.text![..^6], "damaged") })
        {
            clip.text = text;
            m.Ctrl(Key.V);
            Assert.Contains(says, m.ed.statusText);
            // A failed paste must not touch the level, which is still empty from the undo above.
            Assert.Equal(0, m.level.eggs);
        }
    }

    [Fact]
    public void A_dropped_pack_opens_as_one_undo_step_and_a_bad_one_says_what_and_where()
    {
        using var m = new EditorGame();
        string dir = Path.Combine(m.g.dataDir, "elsewhere");
        Directory.CreateDirectory(dir);
        string good = Path.Combine(dir, "two.eggpack"), bad = Path.Combine(dir, "bad.eggpack");
        var second = Towers();
        second.name = "Second";
        second[1, 0] = 1;
        File.WriteAllText(good, EggLevelPack.Write([Towers(), second]));
        File.WriteAllText(bad, "eggpack 1\nlevel\nname: x\n");

        // The bad file goes first, while the level is empty, so the check below shows that it
        // changed nothing.
        m.g.backend.drops.Add(bad);
        m.g.Step();
        Assert.Contains("bad.eggpack: line 2: the level that starts here has no \"end\"", m.ed.statusText);
        Assert.Equal(0, m.level.eggs);

        m.g.backend.drops.Add(good);
        m.g.Step();
        // Of a pack with several levels the first is opened, and the status says how many there
        // are.
        Assert.True(m.level.SameAs(Towers()));
        Assert.Contains("the first of its 2 levels", m.ed.statusText);
        // a file from outside the levels folder is saved as a new pack in it, never over the stranger's
        m.Ctrl(Key.S);
        Assert.True(File.Exists(Path.Combine(m.levels, "towers.eggpack")), "status: " + m.ed.statusText + " files: " + string.Join(",", Directory.Exists(m.levels) ? Directory.GetFiles(m.levels) : []));
        // The outside file must still hold exactly what was written to it, both levels included.
        Assert.Equal(EggLevelPack.Write([Towers(), second]), File.ReadAllText(good));
    }

    [Theory]
    [InlineData("good", "Towers", null)]
    [InlineData("missing", EditorSession.NewName, "no such file")]
    [InlineData("folder", EditorSession.NewName, "folder")]
    [InlineData("fifo", EditorSession.NewName, "not a regular file")]
    public void The_command_line_level_opens_in_the_editor_and_a_bad_one_is_one_line_and_a_new_level(string what, string name, string? says)
    {
        // A folder name of its own for each run keeps tests running at the same time apart.
        string dir = Path.Combine(Path.GetTempPath(), "bombeggs-cl-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "x.eggpack");
            // For "missing" none of these three lines applies, so the path leads to nothing.
            if (what == "good") File.WriteAllText(path, EggLevelPack.Write([Towers()]));
            if (what == "folder") Directory.CreateDirectory(path);
            // Opening a pipe that nobody writes to would block, so this case also shows that the
            // kind of file is checked before it is read.
            if (what == "fifo") OddFiles.Make("fifo", path, 0);
            // Parsing accepts a path without looking at it; a bad one is reported only when the
            // editor opens it.
            var options = GameOptions.Parse(["--level", path], out var error)!;
            Assert.Null(error);
            var err = new StringWriter();
            var old = Console.Error;
            // Standard error belongs to the whole process, so it is captured just while the game
            // starts and put back even when a check fails.
            Console.SetError(err);
            try
            {
                using var m = new EditorGame(options: options);
                Assert.Equal(ScreenNames.EggEditor, m.engine.screens.current);
                Assert.Equal(name, m.level.name);
            }
            finally { Console.SetError(old); }
            // Dropping empty entries removes the piece after the last line break, so the count is
            // that of real lines.
            var lines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (says == null) Assert.Empty(lines);
            else Assert.Contains(says, Assert.Single(lines));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_level_with_a_screen_on_the_command_line_opens_the_level_and_says_the_screen_is_not_used()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bombeggs-cl-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Saved before the try, so that the finally block has it whichever step fails.
        var old = Console.Error;
        try
        {
            string path = Path.Combine(dir, "x.eggpack");
            File.WriteAllText(path, EggLevelPack.Write([Towers()]));
            var options = GameOptions.Parse(["--screen", "duel", "--level", path], out var error)!;
            Assert.Null(error);
            var err = new StringWriter();
            Console.SetError(err);
            // Declared inside the try, so the game is disposed before the finally block deletes
            // the folder it read from.
            using var m = new EditorGame(options: options);
            Assert.Equal(ScreenNames.EggEditor, m.engine.screens.current);
            Assert.Equal("Towers", m.level.name);
            Assert.Contains("--screen is not used", Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        finally
        {
            Console.SetError(old);
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    public void Steady_frames_of_the_editor_with_a_full_grid_allocate_nothing(int w, int h)
    {
        // Fills every place the editor has, the largest number of eggs it can be asked to draw.
        var full = new EggLevel { name = "Full" };
        for (int y = 0; y < EggLevel.MaxRows; y++)
            for (int x = 0; x < EggLevel.Places(y); x++)
                full[y, x] = (x + y) % EggGrid.colours;
        using var m = new EditorGame(new EditorArgs(level: full), w, h);
        // Rests the pointer over the grid, so the measured frames include whatever is drawn for it
        // as well as the key cursor.
        var p = m.ed.PixelOf(4, 4);
        m.g.PointerTo(p.X, p.Y);
        m.g.Press(Key.Right); // the cursor up
        // Warm-up frames, so allocations made once do not count. The 120 frames measured after
        // them must add no bytes at all on this thread.
        m.g.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        m.g.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    [InlineData(240, 320)]
    public void The_grid_and_the_tools_stay_in_the_window_and_apart_at_any_size(int w, int h)
    {
        using var m = new EditorGame(width: w, height: h);
        var grid = m.ed.grid!.ui!.pixelRect;
        var tools = m.ed.tools!.ui!.pixelRect;
        var window = new RectF(0, 0, w, h);
        foreach (var r in new[] { grid, tools })
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.xMax <= w + 0.5f && r.yMax <= h + 0.5f, $"{r} outside {window}");
        // every tool keeps a margin inside its panel (the bottom row once sat on the panel's edge)
        float margin = 8 * tools.w / EditorScreen.ToolsSize.X;
        foreach (var b in m.ed.keys!.buttons)
        {
            var r = b.ui!.pixelRect;
            Assert.True(r.x >= tools.x + margin && r.y >= tools.y + margin && r.xMax <= tools.xMax - margin && r.yMax <= tools.yMax - margin,
                $"{b.name} {r} not inside {tools} by {margin}");
        }
        var both = grid.Intersect(tools);
        // Rectangles that lie apart give an intersection without positive width or height, so one
        // of the two is enough.
        Assert.True(both.w <= 0 || both.h <= 0, $"{grid} and {tools} overlap");
        // every place is where a click finds it
        for (int y = 0; y < EggLevel.MaxRows; y++)
            for (int x = 0; x < EggLevel.Places(y); x++)
                Assert.True(m.ed.PlaceAt(m.ed.PixelOf(y, x), out int fy, out int fx) && (fy, fx) == (y, x), $"{y},{x}");
    }
}
