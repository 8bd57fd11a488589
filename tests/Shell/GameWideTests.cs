/*
 * Checks the manager object that carries level, score, lives and mode from screen to screen, and
 * the stored values it starts from. A test seeds the preferences, steps the game so that the
 * screen's components run, and then reads the manager through the shell. The manager is also
 * reachable through a static field shared by the whole process, so some tests remove its object or
 * put a second engine beside it to see which instance wins.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public class GameWideTests
{
    /// <summary>
    /// Counts by component and skips removed objects, so a second manager made by reopening the
    /// main menu would give 2.
    /// </summary>
    static int LiveManagers(Engine e) => e.objects.Count(o => !o.removed && o.Get<DontDestroy_manager>() != null);

    [Fact]
    public void First_run_with_an_empty_store_starts_at_level_1_in_classic_mode()
    {
        using var s = new ShellGame();
        s.g.Step(2);
        var m = s.manager;
        Assert.Equal(ScreenNames.MainMenu, s.engine.screens.current);
        Assert.Equal(1, m.level);
        Assert.Equal("classic", m.playing_mode);
        Assert.Equal(0, m.score_int);
        Assert.Equal(3, m.life_left);
        Assert.Equal(1, m.len_bom);
        Assert.Equal(1, m.bomb_max);
        Assert.Equal(0, m.time_play_bando);
        Assert.False(string.IsNullOrEmpty(m.txtNewGame));
        Assert.Equal(1, LiveManagers(s.engine));
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)] // a damaged store must not start a level below 1
    public void The_current_level_starts_from_the_stored_max_level(int stored, int level)
    {
        using var s = new ShellGame(prefs: p => p.SetInt(PrefKeys.max_level, stored));
        s.g.Step();
        Assert.Equal(level, s.manager.level);
    }

    [Fact]
    public void Opening_the_first_screen_again_keeps_the_one_game_wide_object_unchanged()
    {
        using var s = new ShellGame();
        s.g.Step(2);
        var m = s.manager;
        // Each value differs from what a fresh start gives (0, 1, "classic", 3), so a reset on
        // reopening would show.
        m.score_int = 1200;
        m.level = 6;
        m.playing_mode = "conti";
        m.life_left = 1;

        s.g.Open(ScreenNames.Bando_Menu);
        s.g.Step(2);
        s.g.Open(ScreenNames.MainMenu);
        s.g.Step(2);

        Assert.Same(m, DontDestroy_manager.instances);
        Assert.False(m.removed);
        Assert.Equal((1200, 6, "conti", 1), (m.score_int, m.level, m.playing_mode, m.life_left));
        Assert.Equal(1, LiveManagers(s.engine));
    }

    [Fact]
    public void The_kept_object_takes_over_from_an_instance_left_by_a_removed_object()
    {
        using var s = new ShellGame();
        s.g.Step();
        var first = s.manager;
        s.engine.Remove(first.obj);
        var again = GameWide.Place(s.engine);
        Assert.Same(again, DontDestroy_manager.instances);
        Assert.True(again.obj.kept);
    }

    [Fact]
    public void A_new_game_forgets_every_controller_instance_and_ignores_one_of_another_engine()
    {
        // Not in a using: this game must still be alive while the next one is built.
        var old = new ShellGame(noAds: true);
        old.g.Open(ScreenNames.Bando_Play_conti);
        old.g.Step(2);
        var kept = DontDestroy_manager.Live(old.engine);
        Assert.NotNull(kept);
        Assert.NotNull(player_action_conti.instances);

        using var s = new TestGame();
        // Assert.All passes on an empty list, so this first proves that the controllers' static
        // fields are being looked at.
        Assert.Contains(Statics.Fields, f => f.DeclaringType == typeof(player_action_conti));
        Assert.All(Statics.Fields, f => Assert.Null(f.GetValue(null)));
        DontDestroy_manager.instances = kept;
        Assert.Null(DontDestroy_manager.Live(s.engine));
        old.Dispose();
    }

    [Theory]
    [InlineData(0, 1, true, 1)]
    [InlineData(5, 6, true, 6)]
    [InlineData(5, 5, false, 5)]
    [InlineData(5, 3, false, 5)]
    public void Winning_raises_max_level_only_upward(int stored, int reached, bool raised, int after)
    {
        var prefs = new PreferenceStore();
        // A stored 0 leaves the key absent, so the first row raises from nothing to 1.
        if (stored != 0) prefs.SetInt(PrefKeys.max_level, stored);
        Assert.Equal(raised, Progress.RaiseMaxLevel(prefs, reached));
        Assert.Equal(after, prefs.GetInt(PrefKeys.max_level));
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("1", true)]
    public void The_main_menu_mutes_only_on_amthanh_off_1_whatever_sound_off_holds(string amthanh, bool muted)
    {
        using var s = new ShellGame(prefs: p =>
        {
            p.SetInt(PrefKeys.sound_off, 1);
            if (amthanh != "") p.SetString(PrefKeys.amthanh_off, amthanh);
        });
        // Starts from the opposite state, so the check passes only if the menu itself sets the
        // mute.
        s.engine.audio.muted = !muted;
        s.g.Step();
        Assert.Equal(muted, s.engine.audio.muted);
    }
}
