using System.Collections;
using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Controller of the egg-level screen: level label and titles, the level pass, game over and the
/// rewarded help, the setting board, the sound switch, restarts and navigation.
/// </summary>
public sealed class Bando_PlayController : EggController
{
    public static Bando_PlayController? instances;
    public static int rows = EggGrid.rows, cols = EggGrid.cols;

    public float y_space = EggGrid.y_space;
    public SceneObject? top_wall;
    public SceneObject? Level_text;
    public SceneObject? Level_complete;
    public SceneObject? Level_start;
    public int isNewLevel;
    public SceneObject? btnSelectLevel, btnsetting_SelectLevel;
    public SceneObject? lblCompleteLevel;
    /// <summary>The setting board's level chooser: label and the two stepping buttons.</summary>
    public SceneObject? lblChooseLevel, btnLevelPrev, btnLevelNext;
    /// <summary>The level-complete card: the level won, its time, the way on.</summary>
    public SceneObject? levelCompleteCard, lblCompleteTime, btnCompleteNext, lblCompleteBest;
    /// <summary>Seconds of play on this level, paused time left out.</summary>
    public float level_seconds;
    int _level = 1;
    /// <summary>A level given to play (a playtest, a custom level): its name on the bar, and its own way out.</summary>
    public EggLevelPlay? custom;
    /// <summary>The pause board's way to the level editor and to the player's own levels (not shown while one is played).</summary>
    public SceneObject? btnEditor, btnCustomLevels;

    /// <summary>Font size and frame counter of each title animation.</summary>
    public float start_font = 60, complete_font = 60;
    public int start_frame = 1, complete_frame = 1;
    public bool completing;

    public const float TitleFont = 60, TitleFontMin = 36;
    public const int TitleSteps = 80;

    public override void OnCreate()
    {
        base.OnCreate();
        int level = DontDestroy_manager.Live(engine)?.level_text ?? 1;
        _level = level;
        Level_text?.text?.SetNumber("Level ", level);
        if (custom != null && Level_text?.text != null) Level_text.text.text = custom.level.name;
        if (Level_start?.text is { } t)
        {
            t.SetNumber("Level ", level);
            if (custom != null) t.text = custom.level.name;
            t.fontSize = TitleFont;
            Level_start.SetShown(true);
            StartSequence(Level_start_Ani());
        }
    }

    public override void _MakeInstance() => Instances.Make(ref instances, this);

    public override void OnStart()
    {
        if (EggsGen_BanDo.instances is { } gen) tileBank = gen.tileBank;
        rewardHelp_board?.SetShown(false);
        var dd = DontDestroy_manager.Live(engine);
        Copy_texts(dd, defaults: true);
        SetText(btnsetting_SelectLevel, dd?.txtSelectLevel, "Select level");
        SetText(btnSelectLevel, dd?.txtSelectLevel, "Select level");
        if (lblCompleteLevel?.text != null) lblCompleteLevel.text.text = Or(dd?.txtPass_level, "Level complete!")!;
        Show_level_choice();
        if (custom != null)
        {
            SetText(btnsetting_SelectLevel, null, custom.leaveText);
            SetText(btnSelectLevel, null, custom.leaveText);
            if (btnCompleteNext != null) UiKit.SetButtonText(btnCompleteNext, custom.leaveText);
            UiKit.SetEnabled(btnEditor, false);
            UiKit.SetEnabled(btnCustomLevels, false);
        }
        HowToPlay.FirstRun(engine, HowToPlay.Eggs);
    }

    void Show_level_choice()
    {
        int level = DontDestroy_manager.Live(engine)?.level_text ?? 1;
        int highest = EggsMapProgress.Highest(prefs);
        lblChooseLevel?.text?.SetNumber("Level ", level, " of " + highest);
        UiKit.SetEnabled(btnLevelPrev, custom == null && level > 1);
        UiKit.SetEnabled(btnLevelNext, custom == null && level < highest);
        if (custom != null && lblChooseLevel?.text != null) lblChooseLevel.text.text = custom.level.name;
    }

    public override void OnFrame()
    {
        var dd = DontDestroy_manager.Live(engine);
        Step_life(dd);
        if (isLive == 1 && !completing && shooting_bando.instances is { isPause: false }) level_seconds += time.deltaTime;
        Follow_symbols(shooting_bando.instances);
        if (isNewLevel == 1)
        {
            Show_complete_card();
            if (dd != null) dd.time_play_bando = 0;
            isNewLevel = 0;
            Level_complete?.SetShown(true);
            // The card names the level: the bar's own name would only stand under the title in a small window.
            Level_text?.SetShown(false);
            // The board is cleared: nothing more to shoot or lower while the title plays.
            if (shooting_bando.instances is { } shot) shot.isPause = true;
            completing = true;
            StartSequence(Level_Complete_Ani());
        }
        Keys();
    }

    protected override void Game_over() => time.timeScale = 0;

    void Show_complete_card()
    {
        if (levelCompleteCard == null) return;
        levelCompleteCard.Find("title")?.text?.SetNumber("Level ", _level);
        if (custom != null && levelCompleteCard.Find("title")?.text is { } named) named.text = custom.level.name;
        int t = (int)level_seconds;
        if (lblCompleteTime?.text != null)
            lblCompleteTime.text.text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Time {t / 60}:{t % 60:00}");
        // what the records made of this win (they heard of it first)
        var runs = BestRuns.Of(engine);
        if (lblCompleteBest?.text is { } best)
        {
            bool ours = runs.lastOpenCount == engine.screens.openCount;
            var outcome = runs.lastOutcome;
            best.text = !ours || outcome == null ? ""
                : (outcome.Value.newBest ? "New best! " : "Best ") + Bests.Summary(runs.lastKey, outcome.Value.best.run);
            best.color = ours && outcome is { newBest: true } ? Palette.DangerEdge : Palette.TextDark;
        }
        levelCompleteCard.SetShown(true);
    }

    /// <summary>The card's Next: the next level at once, the screen the title would open when it ends.</summary>
    public void _Next_level()
    {
        if (!completing) return;
        if (custom != null) custom.leave(engine);
        else engine.screens.Open(ScreenNames.BanDo_Play);
    }

    /// <summary>Desktop keys and the gamepad: Escape, P or Start open or close the settings; M switches the sound.</summary>
    void Keys()
    {
        if (SettingsPanel.IsOpen(engine)) return;
        if (ResumeCountdown.Holds(engine)) return;
        if (Sound_key) _Mute_isON();
        if (Setting_key && !completing) Toggle_setting();
    }

    // ------------------------------------------------------------ titles

    /// <summary>The level-start title: shrinks from 60 to 36 and goes after 80 drawn frames.</summary>
    public IEnumerator Level_start_Ani()
    {
        start_font = TitleFont;
        start_frame = 1;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (Title_step(Level_start, ref start_font, ref start_frame)) yield break;
        }
    }

    /// <summary>The level-complete title; when it ends the next level opens.</summary>
    public IEnumerator Level_Complete_Ani()
    {
        complete_font = TitleFont;
        complete_frame = 1;
        if (DontDestroy_manager.Live(engine) is { } dd) dd.finish_banner = true;
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (Title_step(Level_complete, ref complete_font, ref complete_frame)) break;
        }
        // a given level waits on its card for the way out
        if (custom == null) engine.screens.Open(ScreenNames.BanDo_Play);
    }

    /// <summary>One later step of a title; true when the title is done.</summary>
    static bool Title_step(SceneObject? label, ref float font, ref int frame)
    {
        if (frame % 3 == 0 && font > TitleFontMin)
        {
            font -= 4;
            if (label?.text != null) label.text.fontSize = font;
        }
        frame++;
        if (frame < TitleSteps) return false;
        label?.SetShown(false);
        return true;
    }

    // ------------------------------------------------------------ buttons

    protected override bool Playing() => isLive == 1 && !completing && shooting_bando.instances is { isPause: false };

    public override void _Pause()
    {
        if (completing) return; // the next level is already on its way
        countdown?.Cancel();
        if (shooting_bando.instances is { } shot) shot.isPause = true;
        Show_level_choice();
        setting?.SetShown(true);
    }

    /// <summary>Closes the setting board; the level goes on after a 3-2-1 (the clock, shots and descents wait).</summary>
    public override void _Resume()
    {
        if (completing) { Resume_now(); return; }
        Resume_after_count(_resume ??= Resume_now);
    }

    Action? _resume;

    void Resume_now()
    {
        time.timeScale = 1;
        if (shooting_bando.instances is { } shot) shot.isPause = false;
        setting?.SetShown(false);
    }

    public void _Restart()
    {
        Leave();
        if (custom != null) { engine.screens.Open(ScreenNames.BanDo_Play, new EggsMapArgs(custom)); return; }
        if (DontDestroy_manager.Live(engine) is { } dd) dd.time_play_bando++;
        engine.screens.Open(ScreenNames.BanDo_Play);
    }

    public void _Open_editor()
    {
        if (custom != null) return;
        Leave();
        engine.screens.Open(ScreenNames.EggEditor, EditorArgs.New());
    }

    public void _Open_custom_levels()
    {
        if (custom != null) return;
        Leave();
        engine.screens.Open(ScreenNames.CustomLevels);
    }

    public void _GoBanDoMenu()
    {
        Leave();
        if (custom != null) custom.leave(engine);
        else engine.screens.Open(ScreenNames.Bando_Menu);
    }

    /// <summary>Opens the egg level before or after this one (within those reached) as a fresh level.</summary>
    public void _Level_prev() => Open_level(-1);
    public void _Level_next() => Open_level(+1);

    void Open_level(int step)
    {
        int level = (DontDestroy_manager.Live(engine)?.level_text ?? 1) + step;
        if (level < 1 || level > EggsMapProgress.Highest(prefs)) return;
        Leave();
        EggsMapProgress.OpenLevel(engine, level);
    }

    public override void _Reward_Help_watch_full()
    {
        shooting_bando.instances?.ResetToShooter();
        isLive = 2;
        gameOver?.SetShown(false);
        blackGround?.SetShown(false);
        _Balls_fall();
    }

    /// <summary>The eggs-up move: every egg two rows up with the top wall, or, with no room, the three lowest rows emptied.</summary>
    public void _Balls_fall()
    {
        if (tileBank.Count < EggGrid.count) return;
        for (int i = 165; i < 195; i++)
            if (tileBank[i].shown)
            {
                for (int j = 0; j < 45; j++) tileBank[j].SetShown(false);
                return;
            }
        for (int i = 164; i >= 15; i--)
        {
            var c = tileBank[i];
            if (!c.shown) continue;
            var up = tileBank[i + 30];
            EggGrid.Paint(up, EggGrid.ColourOf(c), ballsSprites);
            up.SetShown(true);
            c.SetShown(false);
        }
        for (int i = 0; i < 15; i++) tileBank[i].SetShown(false);
        if (top_wall != null) top_wall.position += new Vector3(0, 4 * y_space, 0);
        if (EggsGen_BanDo.instances is { } gen) gen.topwall_pos_y -= 4;
    }
}
