/*
 * Plays bomber levels, egg levels and the endless challenge to their end on headless games and
 * checks how many wins are raised and what is kept for them. Each test fetches the win counter,
 * brings the game to its end, steps further frames so that a repeated win would show in the count,
 * then compares the record key, the stored best and, for the bomber and built-in egg levels, the
 * card text. The key must name the level just won, although progress may have moved on by then.
 */
using BombEggs.Game;
using BombEggs.Tests.Bomber;
using BombEggs.Tests.Eggs;
using BombEggs.Tests.EggsMap;

namespace BombEggs.Tests.Records;

/// <summary>"Level won" is raised once per win, in the mode's one place, and the records and cards follow it.</summary>
public sealed class LevelWinTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_bomber_win_is_raised_once_and_the_next_board_shows_the_new_best(bool conti)
    {
        using var b = new Board(conti, level: 4, seed: 5);
        var wins = LevelWins.Of(b.engine);
        b.WinThroughGate();
        Assert.Equal(1, wins.count);
        Assert.Equal(RecordKey.Bomber(conti, 4), wins.last!.Value.key);
        Assert.Equal(5, b.g.level); // the progress heard it too
        b.game.Step(30);
        Assert.Equal(1, wins.count); // the gate touched on, the next board: no second win
        var best = PersonalBests.Of(b.engine).Best(RecordKey.Bomber(conti, 4));
        Assert.NotNull(best);
        var f = b.engine.FindComponent<bomber_feedback>()!;
        Assert.True(f.cardShown);
        Assert.StartsWith("New best! " + Bests.Time(best.Value.run.timeMs), f.cardBest!.text);

        // the same level won again, slower: a win, no new best, and the card says the best kept
        b.g.level = 4;
        // The win moved progress to level 5, so the level is set back to 4 before the restart;
        // otherwise the second win would be filed under another key and have no best to lose to.
        b.match._Restart();
        b.game.Step(2);
        b.Clear();
        b.Put(2, 1, "nomoveB_brick-GATE-FINISH");
        b.Start();
        b.game.Seconds(2); // dawdling at the gate
        // Counted before the key press, so that only a screen opened by this win ends the wait,
        // which gives up after 200 steps.
        int opens = b.engine.screens.openCount;
        b.game.Press(Key.Right);
        b.game.StepUntil(() => b.engine.screens.openCount > opens, 200);
        Assert.Equal(2, wins.count);
        Assert.False(BestRuns.Of(b.engine).lastOutcome!.Value.newBest);
        b.game.Step();
        Assert.StartsWith("Best ", b.engine.FindComponent<bomber_feedback>()!.cardBest!.text);
    }

    [Fact]
    public void An_egg_level_win_is_raised_once_and_its_card_names_the_best()
    {
        using var m = new EggsMapGame(level: 5);
        var wins = LevelWins.Of(m.engine);
        m.Board((12, 0, 3), (12, 2, 3));
        m.SetShotColour(3);
        // This second is nearly the whole run: it puts the time checked below between 900 and 1200
        // ms.
        m.g.Seconds(1);
        // The third egg of colour 3 lands beside the two at (12, 0) and (12, 2), which wins the
        // level.
        m.LandAt(12, 4);
        m.g.Step(20);
        Assert.Equal(1, wins.count);
        Assert.Equal(RecordKey.EggLevel(5), wins.last!.Value.key);
        Assert.Equal(6, m.dd.level_text);
        var run = PersonalBests.Of(m.engine).Best(RecordKey.EggLevel(5))!.Value.run;
        Assert.InRange(run.timeMs, 900, 1200);
        Assert.Equal("New best! " + Bests.Summary(RecordKey.EggLevel(5), run), m.ctl.lblCompleteBest!.text!.text);
    }

    [Fact]
    public void A_players_level_won_keeps_its_best_by_content_hash_and_moves_no_progress()
    {
        using var m = new EggsMapGame(level: 3);
        var level = new EggLevel { name = "Mine", author = "Bo", par = 9, colours = EggLevel.AllColours };
        for (int x = 0; x < 4; x++) level[0, x] = x % EggGrid.colours;
        m.engine.screens.Open(ScreenNames.BanDo_Play, new EggsMapArgs(new EggLevelPlay(level, _ => { }, "Back")));
        m.engine.screens.Apply();
        m.g.Step();
        Assert.Equal(RecordKey.Custom(level.hash), BestRuns.Of(m.engine).key);
        m.Board((12, 0, 3), (12, 2, 3));
        m.SetShotColour(3);
        m.LandAt(12, 4);
        m.g.Step(5);
        var win = Assert.Single([LevelWins.Of(m.engine).last!.Value]);
        Assert.Equal(RecordKey.Custom(level.hash), win.key);
        Assert.Equal(1, LevelWins.Of(m.engine).count);
        Assert.NotNull(PersonalBests.Of(m.engine).Best(RecordKey.Custom(level.hash)));
        // The game started on built-in level 3, so a win filed under the wrong key would show
        // here, and wrongly moved progress would show as a 4 below.
        Assert.Null(PersonalBests.Of(m.engine).Best(RecordKey.EggLevel(3)));
        Assert.Equal((3, 3), (m.dd.level_text, EggsMapProgress.Current(m.engine.prefs)));
        // the built-in level opened after it records under its own key again
        m.g.Open(ScreenNames.BanDo_Play);
        Assert.Equal(RecordKey.EggLevel(3), BestRuns.Of(m.engine).key);
    }

    [Fact]
    public void The_challenge_ends_once_with_its_score()
    {
        using var t = new EggTable();
        var wins = LevelWins.Of(t.engine);
        t.g.Seconds(2);
        t.ctl.score = 1230;
        t.ctl.isLive = 0;
        t.g.Step(40); // the game-over board stands: its frames are not more endings
        Assert.Equal(1, wins.count);
        // The expected time is copied from the result, since it depends on the frames played; the
        // key, the score of 1230 and the two zeros are what the comparison pins.
        Assert.Equal(new LevelWin(RecordKey.Endless, new RunResult(wins.last!.Value.run.timeMs, 0, 1230, 0)), wins.last);
        Assert.Equal(1230, PersonalBests.Of(t.engine).Best(RecordKey.Endless)!.Value.run.score);
    }
}
