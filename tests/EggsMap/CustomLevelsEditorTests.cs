/*
 * Drives the screen that lists the player's own level packs, in a headless game with its own data
 * folder. A test writes pack files through the fill callback, the screen is then opened and builds
 * its rows from them, and the checks read those rows back by child name and position. Clicks, keys
 * and the gamepad go in through the backend, and a few frames are stepped after them so that
 * screen switches and rebuilt rows are in place before the next check.
 */
using BombEggs.Game;

namespace BombEggs.Tests.EggsMap;

/// <summary>The list of the player's own levels: what it shows, and its ways to play, edit and delete them.</summary>
public sealed class CustomLevelsEditorTests
{
    /// <summary>
    /// Builds a level whose eggs fill the top row from the left in cycling colours, so none of them
    /// floats. The top row has 8 places, which makes 8 the largest count to pass. Equal arguments
    /// give equal content, which the test of personal bests relies on.
    /// </summary>
    static EggLevel Level(string name, int eggs)
    {
        var l = new EggLevel { name = name, author = "Bo", par = 9, colours = EggLevel.AllColours };
        for (int x = 0; x < eggs; x++) l[0, x] = x % EggGrid.colours;
        return l;
    }

    /// <summary>
    /// The callback runs before the screen opens, because the list is read from the folder at that
    /// point. It receives the levels folder, which is created first so that it can write straight
    /// away.
    /// </summary>
    static TestGame Game(int w = 540, int h = 960, Action<string>? fill = null)
    {
        var g = new TestGame(w, h);
        string dir = EggLevelFolder.PathOf(g.dataDir);
        Directory.CreateDirectory(dir);
        fill?.Invoke(dir);
        ScreenRegistry.Install(g.engine);
        g.Open(ScreenNames.CustomLevels);
        g.Step(2);
        return g;
    }

    /// <summary>
    /// Returns the texts in child order. Rows of different packs are children of the same list, so
    /// an index counts across packs.
    /// </summary>
    static List<string> Texts(TestGame g, string name) =>
        g.engine.FindObject("List")!.children.Where(c => c.name == name).Select(c => c.text!.text).ToList();

    /// <summary>
    /// Throws when the list has fewer than n + 1 such children.
    /// </summary>
    static SceneObject Nth(TestGame g, string name, int n) => g.engine.FindObject("List")!.children.Where(c => c.name == name).ElementAt(n);

    [Fact]
    public void The_list_shows_each_pack_its_levels_their_bests_and_a_broken_pack_with_its_line()
    {
        using var g = Game(fill: dir =>
        {
            File.WriteAllText(Path.Combine(dir, "a.eggpack"), EggLevelPack.Write([Level("One", 3), Level("Two", 5)]));
            File.WriteAllText(Path.Combine(dir, "b.eggpack"), "eggpack 7\n");
        });
        // a best on the second level, kept by its content hash
        Assert.True(PersonalBests.Of(g.engine).Finish(RecordKey.Custom(Level("Two", 5).hash), new RunResult(83_000, 11, 0, 0)).newBest);
        g.Open(ScreenNames.CustomLevels);
        g.Step(2);
        Assert.Equal(["a.eggpack", "b.eggpack"], Texts(g, "pack"));
        Assert.Equal(["One", "Two"], Texts(g, "name"));
        Assert.Equal("by Bo · par 9 · 3 eggs", Texts(g, "about")[0]);
        var bests = Texts(g, "best");
        Assert.Equal("No best yet", bests[0]);
        Assert.StartsWith("Best: ", bests[1]);
        // The message may be broken over several lines to fit the row, so line breaks become
        // spaces before the search. Single also proves that the good pack shows no error.
        Assert.Contains("made for version 7", Assert.Single(Texts(g, "packError")).Replace('\n', ' '));
    }

    [Fact]
    public void Play_opens_the_level_on_the_board_and_its_way_out_comes_back_edit_opens_it_and_delete_asks_first()
    {
        string? path = null;
        using var g = Game(fill: dir =>
        {
            path = Path.Combine(dir, "a.eggpack");
            File.WriteAllText(path, EggLevelPack.Write([Level("One", 3), Level("Two", 5)]));
        });
        // Row 1 is "Two", recognised on the board by its 5 eggs, where "One" has 3.
        g.Click(Nth(g, "btnPlay", 1));
        g.Step();
        Assert.Equal(ScreenNames.BanDo_Play, g.engine.screens.current);
        Assert.Equal(5, EggsGen_BanDo.instances!.tileBank.Count(c => c.shown));
        Bando_PlayController.instances!._GoBanDoMenu(); // the pause board's "Back to my levels"
        g.Step();
        Assert.Equal(ScreenNames.CustomLevels, g.engine.screens.current);

        g.Click(Nth(g, "btnEdit", 1));
        g.Step(2);
        var ed = g.engine.FindComponent<EditorController>()!;
        Assert.Equal("Two", ed.session.editor.level.name);
        // The session must remember both the file and the place in it, so that a save goes back to
        // the level that was opened.
        Assert.Equal((path, 1), (ed.session.path, ed.session.index));
        ed.Leave();
        g.Step();

        g.Click(Nth(g, "btnDelete", 0));
        var board = g.engine.FindObject("deleteBoard")!;
        Assert.True(board.shown);
        g.Step(2);
        g.Press(Key.Escape); // keeps it
        g.Step();
        Assert.False(board.shown);
        Assert.Equal(ScreenNames.CustomLevels, g.engine.screens.current);
        // Counts the levels in the file itself, as the list alone would not show a deletion
        // already written to disk.
        Assert.Equal(2, EggLevelPackCount(path!));
        g.Click(Nth(g, "btnDelete", 0));
        g.Step(2);
        g.Click(g.engine.FindObject("btnConfirmDelete")!);
        g.Step();
        Assert.Equal(1, EggLevelPackCount(path!));
        // Deleting row 0 takes out "One" and keeps the rest of its pack.
        Assert.Equal(["Two"], Texts(g, "name"));
        // the last level takes its file with it
        g.Click(Nth(g, "btnDelete", 0));
        g.Step(2);
        g.Click(g.engine.FindObject("btnConfirmDelete")!);
        g.Step();
        Assert.False(File.Exists(path));
        Assert.Single(Texts(g, "empty"));
    }

    /// <summary>
    /// A pack that fails to load gives -1, so it cannot pass for one with no levels.
    /// </summary>
    static int EggLevelPackCount(string path) => EggLevelPack.TryLoad(path, out var l, out _) ? l.Count : -1;

    [Fact]
    public void A_long_list_scrolls_to_the_button_the_keys_or_the_pad_pick()
    {
        using var g = Game(fill: dir =>
        {
            // The two-digit names keep the packs in number order when sorted by name.
            for (int i = 0; i < 12; i++) File.WriteAllText(Path.Combine(dir, $"p{i:00}.eggpack"), EggLevelPack.Write([Level("Level " + i, 1 + i % 8)]));
        });
        var view = g.engine.FindObject("Scroll")!;
        Assert.True(view.scroll!.maxOffset > 0);
        var keys = g.engine.FindComponent<CustomLevelsController>()!.keys!;
        // More presses than one view of rows can hold, so the selection must leave the part shown
        // at first and pull the scroll offset along.
        for (int i = 0; i < 40; i++) g.Pad(PadButton.DpadDown);
        Assert.NotNull(keys.current);
        Assert.True(view.scroll.offset > 0);
        var r = keys.current!.ui!.rect;
        var v = view.ui!.rect;
        Assert.True(r.y >= v.y - 0.5f && r.yMax <= v.yMax + 0.5f, $"{r} not within {v}");
        // Which button is selected is left open; the test asks only that Enter presses it and that
        // this leads away from the list.
        g.Press(Key.Enter);
        g.Step();
        Assert.NotEqual(ScreenNames.CustomLevels, g.engine.screens.current);
    }

    [Theory]
    [InlineData(ScreenNames.CustomLevels)]
    [InlineData(ScreenNames.MainMenu)]
    [InlineData(ScreenNames.Bando_Play)]
    public void A_pack_dropped_onto_the_window_on_any_screen_opens_in_the_editor(string screen)
    {
        using var g = Game();
        g.Open(screen);
        g.Step(2);
        string file = Path.Combine(g.dataDir, "given.eggpack");
        File.WriteAllText(file, EggLevelPack.Write([Level("Given", 4)]));
        // The file waits in the backend until a frame picks it up. Three frames leave time for
        // that and for the switch to the editor.
        g.backend.drops.Add(file);
        g.Step(3);
        Assert.Equal(ScreenNames.EggEditor, g.engine.screens.current);
        Assert.Equal("Given", g.engine.FindComponent<EditorController>()!.session.editor.level.name);
    }

    [Fact]
    public void Steady_frames_of_a_long_list_allocate_nothing()
    {
        using var g = Game(fill: dir =>
        {
            for (int i = 0; i < 12; i++) File.WriteAllText(Path.Combine(dir, $"p{i:00}.eggpack"), EggLevelPack.Write([Level("Level " + i, 1 + i % 8)]));
        });
        // Selects a button first, so the measured frames include a highlighted row. The 60 frames
        // after it let one-time allocations finish before counting starts.
        g.Pad(PadButton.DpadDown);
        g.Step(60);
        // This counter covers the calling thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
