/*
 * Runs the match rules against a Board: lives, invincibility, power-ups, flames on cells, score,
 * countdown, game over and the rewarded continue. Most tests take a cleared board from Open, begin
 * play with Start, force one event with Burn, Put or Enemy, and let frames pass with Step or
 * Seconds before they read the hero, the match and the stored preferences. Start comes first
 * because contacts do nothing until play begins, and tests that need a hit then wait 2.1 s for the
 * opening invincibility to lapse. Tests share only static helpers and read-only case tables; each
 * builds and disposes its own board.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Bomber;

public class MatchTests
{
    /// <summary>
    /// The prefs callback goes to the constructor, so stored power-ups are in place when the board
    /// opens: with Powered the hero has speed 6 before a single frame has run. The gate fields and
    /// the position are set after Clear, so they hold for the board the test receives.
    /// </summary>
    static Board Open(bool conti = false, Action<PreferenceStore>? prefs = null)
    {
        var b = new Board(conti, prefs: prefs);
        b.Clear();
        b.hero.enemy_remain = 1; // keep the gate shut
        b.hero.status_gate = false;
        b.hero.obj.position = new Vector3(5, 5, 0);
        return b;
    }

    /// <summary>
    /// The values 6, 4 and 3 lie above the base values 3, 2 and 1, so a test can tell kept
    /// power-ups from a reset.
    /// </summary>
    static void Powered(PreferenceStore p)
    {
        p.SetFloat(PrefKeys.speed, 6);
        p.SetInt(PrefKeys.bom_max, 4);
        p.SetInt(PrefKeys.bom_dai, 3);
    }

    /// <summary>
    /// Lives go 3, 3, 2, 2, 1: a flame during the opening invincibility is ignored, one after it
    /// counts, one about 1.3 s after the next press is ignored, and an enemy contact about 2.8 s
    /// after that press counts.
    /// </summary>
    [Fact]
    public void Death_freezes_costs_a_life_and_every_power_up_then_leaves_the_hero_invincible()
    {
        using var b = Open(prefs: Powered);
        Assert.Equal(6, b.hero.speed);
        Assert.Equal((4, 3), (b.match.bom_max, b.match.bom_dai));
        // at the start the hero is invincible until 2 s after a press
        b.Start();
        b.Burn(b.hero.obj.position);
        Assert.Equal(3, b.g.life_left);
        b.game.Seconds(2.1f);
        Assert.False(b.hero.bat_tu_status);

        b.Burn(b.hero.obj.position);
        Assert.Equal(2, b.g.life_left);
        Assert.Equal("Left 2", b.match.life_remain_txt!.text);
        Assert.False(b.hero.can_move);
        Assert.True(b.hero.bat_tu_status);
        // The sprite is read only after a frame, while the lives, their label and the flags above
        // are already right straight after Burn.
        b.game.Step();
        Assert.Same(b.hero.ballsSprites![45], b.hero.sr!.sprite);
        Assert.Equal(3, b.hero.speed);
        Assert.Equal((2, 1), (b.match.bom_max, b.match.bom_dai));
        // The reset must reach the preferences too, or the next board, which reads them when it
        // opens, would bring the lost power-ups back.
        Assert.Equal(3f, b.engine.prefs.GetFloat(PrefKeys.speed));
        Assert.Equal(2, b.engine.prefs.GetInt(PrefKeys.bom_max));
        Assert.Equal(1, b.engine.prefs.GetInt(PrefKeys.bom_dai));
        Assert.Equal("no", b.engine.prefs.GetString(PrefKeys.di_xuyen));

        // frozen: a press is kept but no step is made
        var at = b.hero.obj.position;
        b.hero.press_Right();
        b.game.Seconds(0.5f);
        Assert.Equal(at, b.hero.obj.position);
        // The freeze ends between about 0.5 s and 0.8 s after the death, and the press kept
        // meanwhile starts the walk without a new one.
        b.game.Seconds(0.3f);
        Assert.True(b.hero.can_move);
        Assert.NotEqual(at, b.hero.obj.position);

        // still invincible until 2 s after that press
        b.game.Seconds(0.5f);
        b.Burn(b.hero.obj.position);
        Assert.Equal(2, b.g.life_left);
        b.game.Seconds(1.5f);
        Assert.False(b.hero.bat_tu_status);
        // The enemy is put on the hero's own cell, so the contact does not depend on either of
        // them walking.
        var e = b.Enemy(b.HeroCell.x, b.HeroCell.y);
        b.game.Step(2);
        Assert.Equal(1, b.g.life_left);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Power_ups_are_kept_from_a_won_board_to_the_next(bool conti)
    {
        // Open is not used here because it holds the gate shut, which would work against
        // WinThroughGate.
        using var b = new Board(conti, prefs: Powered);
        b.WinThroughGate();
        b.game.Step();
        Assert.Equal(2, b.g.level);
        Assert.Equal(6, b.hero.speed);
        Assert.Equal((4, 3), (b.match.bom_max, b.match.bom_dai));
        Assert.Equal((6f, 4, 3), (b.engine.prefs.GetFloat(PrefKeys.speed), b.engine.prefs.GetInt(PrefKeys.bom_max), b.engine.prefs.GetInt(PrefKeys.bom_dai)));
    }

    [Fact]
    public void Contacts_before_play_starts_do_nothing()
    {
        // Start is left out and the invincibility is cleared by hand, so only the fact that play
        // has not begun can spare the hero. The clock must still stand at 300 as well.
        using var b = Open();
        b.game.Seconds(2.5f);
        b.hero.bat_tu_status = false;
        b.Burn(b.hero.obj.position);
        Assert.Equal(3, b.g.life_left);
        Assert.Equal("Time 300", b.match.time_txt!.text);
        Assert.Equal(300f, b.match.time_remain_int);
    }

    /// <summary>
    /// The rows show steps and limits: speed goes from 7 to 8 and stays at 8, flame length goes
    /// from 4 to 5 and stays at 5, and bombs go from 9 to 10. Columns an item does not touch hold
    /// the base values 3, 2, 1 and 3 lives, so a side effect fails too.
    /// </summary>
    static readonly (string item, Action<PreferenceStore>? before, float speed, int bomMax, int bomDai, int lives)[] PickupCases =
    {
        // item, stored before, then: speed, bom_max, bom_dai, lives
        ("di_nhanh", p => p.SetFloat(PrefKeys.speed, 7), 8, 2, 1, 3),
        ("di_nhanh", p => p.SetFloat(PrefKeys.speed, 8), 8, 2, 1, 3),
        ("di_nhanh", null, 4, 2, 1, 3),
        ("them_bom", p => p.SetInt(PrefKeys.bom_max, 9), 3, 10, 1, 3),
        ("bom_dai", p => p.SetInt(PrefKeys.bom_dai, 4), 3, 2, 5, 3),
        ("bom_dai", p => p.SetInt(PrefKeys.bom_dai, 5), 3, 2, 5, 3),
        ("them_mang", null, 3, 2, 1, 4),
        ("di_xuyen", null, 3, 2, 1, 3),
    };

    /// <summary>
    /// Crosses the 8 rows with both board modes, which gives 16 cases. MemberData needs a public
    /// static member, while the table itself can stay private.
    /// </summary>
    public static TheoryData<bool, string, Action<PreferenceStore>?, float, int, int, int> Pickups()
    {
        var d = new TheoryData<bool, string, Action<PreferenceStore>?, float, int, int, int>();
        foreach (bool conti in new[] { false, true })
            foreach (var c in PickupCases) d.Add(conti, c.item, c.before, c.speed, c.bomMax, c.bomDai, c.lives);
        return d;
    }

    [Theory]
    [MemberData(nameof(Pickups))]
    public void Power_ups_apply_at_once_are_stored_and_have_their_limits(bool conti, string item, Action<PreferenceStore>? before, float speed, int bomMax, int bomDai, int lives)
    {
        using var b = Open(conti, before);
        b.Start();
        // The item lies one cell to the right of the hero at (5,5), so a single Walk steps onto
        // it.
        b.Put(6, 5, item);
        b.Walk(Key.Right);
        Assert.Equal((6, 5), b.HeroCell);
        Assert.False(b.Cell(6, 5).shown);
        Assert.Same(b.engine.assets.Sprites("Main_resource")[46], b.Cell(6, 5).sprite!.sprite);
        Assert.Equal(speed, b.hero.speed);
        Assert.Equal(speed, b.engine.prefs.GetFloat(PrefKeys.speed));
        Assert.Equal((bomMax, bomDai), (b.match.bom_max, b.match.bom_dai));
        Assert.Equal(bomMax, b.engine.prefs.GetInt(PrefKeys.bom_max));
        Assert.Equal(bomDai, b.engine.prefs.GetInt(PrefKeys.bom_dai));
        Assert.Equal(lives, b.g.life_left);
        if (item == "them_mang") Assert.Equal("Left 4", b.match.life_remain_txt!.text);
        if (item == "di_xuyen") Assert.Equal("ok", b.engine.prefs.GetString(PrefKeys.di_xuyen));
    }

    /// <summary>
    /// A null in after means the name is not compared, only that the cell is hidden. A flame turns
    /// nomoveB_brick-them_bom into them_bom by taking the brick prefix away, adds -FINISH to a gate
    /// brick, and leaves a finished gate or a stone as it was.
    /// </summary>
    static readonly (string name, string? after, bool shown)[] FlameCases =
    {
        ("nomoveB_brick", null, false),
        ("nomoveB_brick-", null, false),
        ("nomoveB_brick-them_bom", "them_bom", true),
        ("nomoveB_brick-GATE", "nomoveB_brick-GATE-FINISH", true),
        ("nomoveB_brick-GATE-FINISH", "nomoveB_brick-GATE-FINISH", true),
        ("them_bom", null, false),
        ("nomoveB_stone", "nomoveB_stone", true),
    };

    public static TheoryData<bool, string, string?, bool> FlameOnCell()
    {
        var d = new TheoryData<bool, string, string?, bool>();
        foreach (bool conti in new[] { false, true })
            foreach (var c in FlameCases) d.Add(conti, c.name, c.after, c.shown);
        return d;
    }

    [Theory]
    [MemberData(nameof(FlameOnCell))]
    public void A_flame_breaks_reveals_or_spares_a_cell(bool conti, string name, string? after, bool shown)
    {
        using var b = Open(conti);
        b.Start();
        b.Put(6, 5, name);
        // Read before the flame, because the them_bom row would raise it from 2 to 3 if burning an
        // item counted as picking it up.
        int bomMax = b.match.bom_max;
        b.Burn(new Vector3(6, 5, 0));
        var c = b.Cell(6, 5);
        Assert.Equal(shown, c.shown);
        if (after != null) Assert.Equal(after, c.name);
        Assert.Equal(bomMax, b.match.bom_max); // a burnt item gives nothing
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_flame_on_the_hero_over_its_own_bomb_costs_a_life_and_sets_the_bomb_off_early(bool conti)
    {
        using var b = Open(conti);
        b.Start();
        b.game.Seconds(2.1f);
        b.hero.DatBomb();
        b.game.Step();
        Assert.Single(b.Bombs);
        b.Burn(b.hero.obj.position);
        Assert.Equal(2, b.g.life_left);
        // The wait is kept shorter than the bomb's own fuse, so an empty list means that the flame
        // set it off.
        b.game.Seconds(0.25f);
        Assert.Empty(b.Bombs);
    }

    [Fact]
    public void Two_flame_pieces_on_one_enemy_score_twice_and_count_it_once()
    {
        using var b = Open();
        b.Start();
        var e = b.Enemy(7, 7);
        b.game.Step();
        // In its first frame the enemy may already have moved, so it is put back on the cell where
        // the flames will appear.
        e.position = new Vector3(7, 7, 0);
        int remain = b.hero.enemy_remain;
        var t = b.hero.bomb_ani!.Get<bomb_explotion_base>()!;
        b.engine.Clone(t.ngang_anim!, new Vector3(7, 7, 0));
        b.engine.Clone(t.ngon_anim!, new Vector3(7, 7, 0));
        b.game.Step(2);
        // Each piece scores 100, hence 200, but the enemy leaves the count only once.
        Assert.Equal(200, b.g.score_int);
        Assert.Equal(remain - 1, b.hero.enemy_remain);
        Assert.Equal("200", b.match.score!.text);
        Assert.True(e.removed);
    }

    [Fact]
    public void The_countdown_runs_from_the_start_of_play_to_zero_then_the_game_is_over()
    {
        using var b = Open();
        b.Start();
        b.game.Seconds(1.5f);
        // 300 less 1.5 leaves about 298.5, with 0.2 either way for the frame steps; the label
        // shows whole seconds.
        Assert.InRange(b.match.time_remain_int, 298.3f, 298.7f);
        Assert.Equal("Time 298", b.match.time_txt!.text);
        // 0.01 s is less than one frame of 1/60 s, so the next step takes the clock past zero, and
        // the label must still read 0 and not a negative number.
        b.match.time_remain_int = 0.01f;
        b.game.Step();
        Assert.Equal("Time 0", b.match.time_txt!.text);
        Assert.True(b.match.gameOver!.shown);
        // A time-out leaves the time scale at 1, unlike running out of lives, which sets it to 0.
        Assert.Equal(1f, b.engine.time.timeScale);
        b.game.Step(10);
        Assert.True(b.match.gameOver!.shown);
        Assert.Equal("Time 0", b.match.time_txt!.text);
    }

    /// <summary>
    /// A hero that lost a life stays invincible until 2 s after a press, so each round presses once
    /// and waits 2.2 s before the next Burn. Lives go 3, 2, 1, and the third hit ends the match
    /// with life_left still at 1.
    /// </summary>
    static void LoseAllLives(Board b)
    {
        b.Start();
        b.game.Seconds(2.1f);
        for (int i = 0; i < 3; i++)
        {
            b.Burn(b.hero.obj.position);
            b.hero.press_UP(); // starts the 2 s of invincibility
            b.game.Seconds(2.2f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Lives_used_up_without_a_video_end_the_game(bool conti)
    {
        using var b = Open(conti, Powered);
        LoseAllLives(b);
        Assert.True(b.match.gameOver!.shown);
        Assert.False(b.match.rewardHelp_board!.shown);
        Assert.Equal(0f, b.engine.time.timeScale);
        Assert.Equal(1, b.g.life_left);
        Assert.False(b.match.time_countdown);
        Assert.Equal(2, b.engine.prefs.GetInt(PrefKeys.bom_max));
        // new game: the same level again with three lives
        b.game.Click(b.match.gameOver!.Find("panel")!.children.First(c => c.button != null));
        b.game.Step();
        Assert.Equal(conti ? ScreenNames.Bando_Play_conti : ScreenNames.Bando_Play, b.engine.screens.current);
        Assert.Equal(3, b.g.life_left);
        Assert.Equal(1f, b.engine.time.timeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_rewarded_continue_gives_one_life(bool conti)
    {
        using var b = Open(conti, Powered);
        // Must be set before the lives run out: with this flag the last hit shows the help board
        // instead of the game-over panel.
        b.g.is_Reward_already = true;
        LoseAllLives(b);
        var help = b.match.rewardHelp_board!;
        Assert.True(help.shown);
        Assert.False(b.match.gameOver!.shown);
        Assert.Equal(0f, b.engine.time.timeScale);
        Assert.Equal(3f, b.engine.prefs.GetFloat(PrefKeys.speed));
        Assert.Equal(2, b.engine.prefs.GetInt(PrefKeys.bom_max));
        Assert.Equal(1, b.engine.prefs.GetInt(PrefKeys.bom_dai));

        // watch: the request goes to the game-wide object; the game-over panel shows while waiting
        b.match._Reward_Help();
        Assert.True(b.match.Da_chay_reward_chua);
        b.game.Step(3);
        Assert.False(help.shown);
        Assert.True(b.match.gameOver!.shown);

        // the reward arrives
        b.g.finish_reward_viewed = true;
        // One frame uses the flag up: it is cleared, the panel goes, a life is given and time runs
        // again.
        b.game.Step();
        Assert.False(b.g.finish_reward_viewed);
        Assert.False(b.match.gameOver!.shown);
        Assert.Equal(1, b.g.life_left);
        // The label is in lower case here, unlike "Left 2" after a death, and the comparison is
        // case sensitive.
        Assert.Equal("left 1", b.match.life_remain_txt!.text);
        Assert.Equal(1f, b.engine.time.timeScale);
        float t = b.match.time_remain_int;
        b.game.Seconds(1);
        Assert.Equal(t, b.match.time_remain_int); // the countdown stays stopped...
        b.hero.press_Left();
        b.game.Seconds(1);
        // ...in the classic mode; the continuous one resumes it with the next press
        if (conti) Assert.True(b.match.time_remain_int < t);
        else Assert.Equal(t, b.match.time_remain_int);

        // a second loss waits for a new reward: the old flag does not grant it
        b.g.is_Reward_already = true;
        // Lets the invincibility from press_Left lapse; with one life left, a single flame is then
        // enough to lose.
        b.game.Seconds(2.1f);
        b.Burn(b.hero.obj.position);
        b.game.Step();
        Assert.True(help.shown);
        b.match._Reward_Help();
        // No reward is signalled this time, so after thirty frames the panel must still be up and
        // time still stopped.
        b.game.Step(30);
        Assert.True(b.match.gameOver!.shown);
        Assert.Equal(0f, b.engine.time.timeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Declining_the_help_starts_the_level_again(bool conti)
    {
        using var b = Open(conti);
        b.g.is_Reward_already = true;
        LoseAllLives(b);
        b.match._Reward_Help_NO();
        // Declining raises this flag at once, while the new screen and the normal time scale are
        // there after the next frame.
        Assert.True(b.g.run_inter_status);
        b.game.Step();
        Assert.Equal(conti ? ScreenNames.Bando_Play_conti : ScreenNames.Bando_Play, b.engine.screens.current);
        Assert.Equal(1f, b.engine.time.timeScale);
    }

    [Fact]
    public void A_stored_mute_mutes_the_board_when_it_opens()
    {
        using var b = new Board(false, prefs: p => p.SetInt(PrefKeys.sound_off, 1));
        // Checked without running a frame: the stored value has to take effect while the board
        // opens, on the sound and on the icon alike.
        Assert.True(b.engine.audio.muted);
        Assert.Same(b.match.sound_icon![1], b.match.sound_Btn!.image!.sprite);
    }

    [Fact]
    public void The_on_screen_controls_act_on_press()
    {
        using var b = Open();
        b.Start();
        var controls = b.engine.FindComponent<bomber_controls>()!;
        var r = controls.right!.ui!.pixelRect.center;
        b.game.PointerTo(r.X, r.Y);
        // The pointer stays down until it is cleared below, so the frames in between see one long
        // press.
        b.game.backend.next.pointerDown = true;
        b.game.Step(2);
        Assert.True(b.hero.move_right);
        Assert.True(b.hero.press_status); // held
        b.game.Step(30);
        // A short press would end at column 6, the next centre; being past it shows that a held
        // control keeps the hero walking.
        Assert.True(b.hero.obj.position.X > 6);
        b.game.backend.next.pointerDown = false;
        b.game.Step();
        Assert.False(b.hero.press_status);
        var c = controls.bomb!.ui!.pixelRect.center;
        b.game.Tap(c.X, c.Y);
        Assert.Equal(1, b.match.bomb_count);
    }
}
