/*
 * Drives an EggLevelEditor through paints, strokes, rule changes, undo and redo, and checks the
 * level, the history and the save gate after each. Named supplies an editor with an opened level;
 * the test of the problem list starts from a blank editor instead. Calls follow the editor's own
 * order: set the brush, then Paint, or BeginStroke, StrokeTo and EndStroke. ToSave runs the check
 * and hands out either a level or a refusal, and Saved then marks the current state as the one on
 * disk.
 */
using BombEggs.Game;

namespace BombEggs.Tests.EggsMap;

public class LevelEditorTests
{
    /// <summary>
    /// Opening a level is not a step: tests count undoSteps from zero and find unsaved false right
    /// after this.
    /// </summary>
    static EggLevelEditor Named()
    {
        var e = new EggLevelEditor();
        e.Open(new EggLevel { name = "Mine", par = 20 });
        return e;
    }

    [Fact]
    public void A_stroke_is_one_step_and_undo_and_redo_walk_the_steps_back_and_forth()
    {
        var e = Named();
        e.brush = 2;
        Assert.True(e.Paint(0, 0));
        Assert.False(e.Paint(0, 0)); // already that colour: no step
        // MaxRows is one past the last row, so this also tests the upper bound of the row index.
        Assert.False(e.Paint(EggLevel.MaxRows, 0)); // the losing row is no place of a level
        Assert.False(e.Paint(1, 7)); // odd rows have 7 places
        e.brush = 5;
        e.BeginStroke();
        for (int x = 1; x < 8; x++) e.StrokeTo(0, x);
        e.StrokeTo(0, 3); // dragged back over a painted place
        e.StrokeTo(1, 3);
        Assert.False(e.canUndo); // not while the drag goes on
        e.EndStroke();
        e.BeginStroke(erase: true);
        e.StrokeTo(0, 7);
        e.EndStroke();
        // The stroke crosses a place that already has colour 5, so it changes nothing and must not
        // be recorded. The three steps are the single paint, the long drag and the erasing.
        e.BeginStroke(); // a click that paints nothing new
        e.StrokeTo(0, 1);
        e.EndStroke();
        Assert.Equal(3, e.undoSteps);

        string Top() => string.Concat(Enumerable.Range(0, 8).Select(x => EggLevel.CellChar(e.level[0, x])));
        Assert.Equal("2555555.", Top());
        Assert.True(e.Undo());
        Assert.Equal("25555555", Top());
        Assert.True(e.Undo());
        Assert.Equal("2.......", Top());
        // The drag's egg in row 1 goes with the same undo, as the whole stroke is one step.
        Assert.Equal(EggLevel.Empty, e.level[1, 3]);
        Assert.True(e.Redo());
        Assert.Equal("25555555", Top());
        Assert.Equal(5, e.level[1, 3]);

        // A new step after an undo ends the redo branch.
        e.Undo();
        e.SetDescent(3);
        Assert.False(e.canRedo);
        Assert.False(e.Redo());
        Assert.Equal("2.......", Top());
        Assert.True(e.Undo());
        // 6 is the descent the level had before SetDescent(3), so undo restores rules as well as
        // cells.
        Assert.Equal(6, e.level.descent);
        Assert.True(e.Undo());
        Assert.Equal("........", Top());
        Assert.False(e.Undo());
    }

    [Fact]
    public void At_least_fifty_steps_come_back_and_the_oldest_go_beyond_the_history()
    {
        var e = Named();
        int steps = EggLevelEditor.HistorySteps + 20;
        // Par starts at 20 and each call gives a new value, so each one is a step. Repeating a
        // value would record nothing and spoil the count.
        for (int i = 0; i < steps; i++) e.SetPar(21 + i);
        Assert.Equal(EggLevelEditor.HistorySteps, e.undoSteps);
        Assert.True(EggLevelEditor.HistorySteps >= 50);
        for (int i = 0; i < EggLevelEditor.HistorySteps; i++) Assert.True(e.Undo());
        Assert.False(e.Undo());
        // The 20 oldest steps are gone, so undo stops at the par set by the 20th call: 21 + 19 =
        // 40, not the opening 20.
        Assert.Equal(21 + steps - 1 - EggLevelEditor.HistorySteps, e.level.par);
        for (int i = 0; i < EggLevelEditor.HistorySteps; i++) Assert.True(e.Redo());
        Assert.Equal(21 + steps - 1, e.level.par);
    }

    [Fact]
    public void Unsaved_changes_follow_the_saved_state_through_undo_and_redo()
    {
        var e = Named();
        Assert.False(e.unsaved);
        e.brush = 1;
        e.Paint(0, 0);
        Assert.True(e.unsaved);
        e.Undo();
        Assert.False(e.unsaved); // back to what is on disk
        e.Redo();
        e.SetName("Mine, renamed");
        Assert.NotNull(e.ToSave(out var refusal));
        Assert.Null(refusal);
        e.Saved();
        Assert.False(e.unsaved);
        // Only the rename is undone here. The paint stays, but the state differs from the saved
        // one, so going back counts as unsaved too.
        e.Undo();
        Assert.True(e.unsaved);
        e.Redo();
        Assert.False(e.unsaved);
        Assert.False(e.SetName("  Mine, renamed \n")); // the same name once tidied: no change
        Assert.False(e.unsaved);
    }

    [Fact]
    public void Rules_and_names_are_kept_within_what_a_level_file_holds()
    {
        var e = Named();
        // Values out of range are pulled to the nearest limit: 5000 to MaxPar and -4 to 0. Colour
        // 7 is switched off, while 9 is no colour and leaves the mask alone.
        e.SetPar(5000);
        e.SetDescent(-4);
        e.SetName("A\u0007name\u202E that goes on and on and on and on and on and on");
        e.SetAuthor("Bob\r\nSmith 🥚\uD800");
        e.ToggleColour(7);
        e.ToggleColour(9);
        Assert.Equal((EggLevel.MaxPar, 0, EggLevel.AllColours & ~(1 << 7)), (e.level.par, e.level.descent, e.level.colours));
        // The control and direction characters vanish first. The cut at 40 characters then ends on
        // a space, which is trimmed, leaving 39.
        Assert.Equal("Aname that goes on and on and on and on", e.level.name);
        Assert.Equal("Bob Smith 🥚\uFFFD", e.level.author); // a broken half of a pair, as the store keeps it
        e.brush = 0;
        e.Paint(0, 0);
        var saved = e.ToSave(out _)!;
        var text = EggLevelPack.Write([saved]);
        // What the editor lets through must also pass the reader, so the tidied name and author
        // are written and read back.
        Assert.True(EggLevelPack.TryRead(System.Text.Encoding.UTF8.GetBytes(text), "x", out var back, out var error), error);
        Assert.True(saved.SameAs(back[0]));
    }

    [Fact]
    public void The_check_lists_what_is_wrong_and_where_and_saving_is_refused_until_it_is_fixed()
    {
        var e = new EggLevelEditor();
        // The missing name is reported ahead of the missing eggs, though the check lists the
        // latter as well.
        Assert.Null(e.ToSave(out var refusal));
        Assert.Equal("The level needs a name", refusal);
        Assert.Contains(e.check.problems, p => p.kind == LevelProblemKind.NoEggs);

        e.SetName("Hanging");
        e.brush = 3;
        e.Paint(0, 0);
        e.Paint(1, 0);          // hangs from (0, 0)
        e.Paint(3, 3);          // touches nothing
        e.Paint(4, 3);          // hangs from (3, 3) only: floats with it
        e.Paint(5, 6);
        // The mask deals colours 0 and 2 only, so all five painted eggs break the rule at once.
        e.SetColours(0b0101);   // colour 3 is not dealt any more
        Assert.Null(e.ToSave(out refusal));
        var kinds = e.check.problems.Select(p => p.kind).ToArray();
        Assert.Equal([LevelProblemKind.ColourNotDealt, LevelProblemKind.Floating], kinds);
        // The refusal is the first problem's text. It counts rows and columns from 1 and spells
        // out four places, leaving the fifth to "and 1 more".
        Assert.Equal("5 green triangle eggs (colour 3) are not among the shooter's colours: row 1, column 1; row 2, column 1; "
            + "row 4, column 4; row 5, column 4 and 1 more", refusal);
        var floating = e.check.problems[1];
        Assert.Equal([(3, 3), (4, 3), (5, 6)], floating.places);
        Assert.Equal("3 eggs hang from nothing (no neighbours up to the top row): row 4, column 4; row 5, column 4; row 6, column 7",
            floating.Describe());
        // The grid can mark them.
        Assert.Equal(3, e.check.floating.Count(f => f));
        Assert.True(e.check.floating[EggLevel.Index(3, 3)]);

        // A chain from the top row down to them holds them.
        e.SetColours(EggLevel.AllColours);
        // These three places link (3, 3) to the top row, which also holds (4, 3). Nothing touches
        // (5, 6), so it stays the one problem.
        e.Paint(0, 3);
        e.Paint(1, 3);
        e.Paint(2, 3);
        Assert.Equal([(5, 6)], e.check.problems.Single().places);
        e.Erase(5, 6);
        Assert.True(e.check.ok);
        Assert.NotNull(e.ToSave(out refusal));
        Assert.Null(refusal);
    }

    [Fact]
    public void Editing_and_checking_allocate_nothing()
    {
        var e = Named();
        e.brush = 1;
        for (int x = 0; x < 8; x++) e.Paint(0, x); // the check's lists reach their size
        // An egg that touches nothing makes the check fill its list of floating places before
        // counting starts; undo and redo are run once for the same reason.
        e.Paint(6, 2);
        e.Undo(); e.Redo();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            e.brush = round % 8;
            e.BeginStroke();
            for (int x = 0; x < 8; x++) e.StrokeTo(0, x);
            e.StrokeTo(6, 2);
            e.EndStroke();
            e.SetPar(20 + round);
            e.Undo();
            e.Redo();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
