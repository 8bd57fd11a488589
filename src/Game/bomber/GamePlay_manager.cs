using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The board's match controller: prepares the board (sound, stored power-ups, labels, three lives),
/// runs the 300 s countdown once play starts, ends the game on time out or lost lives, offers the
/// rewarded continue, opens the next level, and serves the panels' buttons.
/// </summary>
public abstract class GamePlay_manager_base : Component
{
    public SceneObject? rewardHelp_board;
    public SceneObject? gameOver;
    public SceneObject? setting;
    public UIText? level_txt, time_txt;
    public UIText? life_remain_txt;
    public UIText? score;
    public SceneObject? sound_Btn;
    public SpriteSet? sound_icon;
    public int bom_dai;
    public int bom_max;
    public int bomb_count;
    public bool start_game;
    public bool pass_level;
    public float time_remain_int;
    public bool time_countdown = true;
    public bool time_out;
    public bool Da_chay_reward_chua;
    /// <summary>Of this board's run, for its record: bombs dropped, lives lost, the score it started from.</summary>
    public int bombs_used, lives_lost, score_start;

    int _shownTime = int.MinValue;
    /// <summary>The 3-2-1 before play goes on after a pause or a time away.</summary>
    public ResumeCountdown? countdown;

    protected abstract bool conti { get; }
    /// <summary>The screen a new game, a restart and a declined continue open.</summary>
    protected virtual string boardScreen => ScreenNames.Bando_Play;

    protected void Created()
    {
        time.timeScale = 1;
        time_remain_int = 300;
        countdown = engine.Create("resume_countdown").Add<ResumeCountdown>();
        // Before the start (the 2 s wait) and under a panel there is nothing to count back into.
        countdown.playing = () => start_game && !panelUp && time.timeScale > 0;
    }

    public override void OnStart()
    {
        // 1. panels down, the countdown armed
        time_countdown = true;
        gameOver?.SetShown(false);
        setting?.SetShown(false);
        rewardHelp_board?.SetShown(false);
        // 2. the stored sound switch
        sound_icon = engine.assets.Sprites("sound_icon");
        bool off = prefs.GetInt(PrefKeys.sound_off) != 0;
        ShowSoundIcon(off ? 1 : 0);
        engine.audio.muted = off;
        // 3. no bomb on the new board
        bomb_count = 0;
        // 4. raise the stored power-ups to their minimums
        if (prefs.GetInt(PrefKeys.bom_dai) <= 0) prefs.SetInt(PrefKeys.bom_dai, 1);
        if (prefs.GetInt(PrefKeys.bom_max) <= 1) prefs.SetInt(PrefKeys.bom_max, 2);
        if (prefs.GetFloat(PrefKeys.speed) < 3) prefs.SetFloat(PrefKeys.speed, 3);
        // 5. the live power-ups from the store
        // A stored value out of its range (a hand-edited file) plays as the nearest one in it.
        if (BomberBoard.Hero(conti) is { } hero) hero.speed = Math.Clamp(prefs.GetFloat(PrefKeys.speed), 3f, 8f);
        bom_max = Math.Max(2, prefs.GetInt(PrefKeys.bom_max));
        bom_dai = Math.Clamp(prefs.GetInt(PrefKeys.bom_dai), 1, 5);
        // 6. score and level labels
        var g = DontDestroy_manager.Live(engine);
        score?.SetNumber("", g?.score_int ?? 0);
        score_start = g?.score_int ?? 0;
        level_txt?.SetNumber("level ", g?.level ?? 1);
        // 7. three lives for the board
        if (g != null) g.life_left = 3;
        life_remain_txt?.SetNumber("left ", 3);
        HowToPlay.FirstRun(engine, HowToPlay.Bomber);
    }

    void ShowSoundIcon(int i)
    {
        if (sound_Btn == null || sound_icon == null || i >= sound_icon.Count) return;
        var img = sound_Btn.Find("icon")?.image ?? sound_Btn.image;
        if (img != null) img.sprite = sound_icon[i];
    }

    public override void OnFrame()
    {
        // 1. nothing runs before play starts
        if (!start_game) return;
        var g = DontDestroy_manager.Live(engine);
        // 2. a watched video gives one life back
        if (Da_chay_reward_chua && g != null)
        {
            if (g.finish_reward_viewed)
            {
                g.finish_reward_viewed = false;
                Da_chay_reward_chua = false;
                rewardHelp_board?.SetShown(false);
                g.life_left = 1;
                life_remain_txt?.SetNumber("left ", 1);
                time.timeScale = 1;
                time_out = false;
                gameOver?.SetShown(false);
            }
            else time_out = true;
        }
        // 3. a won board opens the next level
        if (pass_level) _newGame();
        // 4. the countdown
        if (time_remain_int >= 0 && time_countdown)
        {
            time_remain_int -= time.deltaTime;
            int shown = (int)time_remain_int;
            if (shown != _shownTime)
            {
                _shownTime = shown;
                time_txt?.SetNumber("Time ", shown);
            }
        }
        // 5. time up
        if (time_remain_int <= 0) time_out = true;
        // 6. lives used up: offer the video or end, and reset the power-ups
        if (g != null && g.life_left <= 0)
        {
            if (g.is_Reward_already) rewardHelp_board?.SetShown(true);
            else time_out = true;
            time_countdown = false;
            _player_SetDefault();
            time.timeScale = 0;
            g.life_left = 1;
        }
        // 7. show the game-over panel
        if (time_out)
        {
            gameOver?.SetShown(true);
            time_out = false;
        }
    }

    /// <summary>How the run went, at the win: the time taken off the countdown, bombs, the points it scored, lives lost.</summary>
    public RunResult Result()
    {
        int score = (DontDestroy_manager.Live(engine)?.score_int ?? score_start) - score_start;
        return new RunResult((int)MathF.Round((300 - time_remain_int) * 1000), bombs_used, score, lives_lost);
    }

    public void _player_SetDefault()
    {
        BomberBoard.StorePowerUpDefaults(prefs);
        bom_dai = 1;
        bom_max = 2;
    }

    public void _newGame()
    {
        if (DontDestroy_manager.Live(engine) is { } g) g.run_inter_status = true;
        engine.screens.Open(boardScreen);
    }

    public void _Restart() => _newGame();

    public void _Pause()
    {
        countdown?.Cancel();
        time.timeScale = 0;
        setting?.SetShown(true);
    }

    public void _Setting() => _Pause();

    /// <summary>Closes the pause panel; a game under way runs again after a 3-2-1.</summary>
    public void _Resume()
    {
        setting?.SetShown(false);
        if (countdown != null && !countdown.removed && start_game && !panelUp) countdown.Begin();
        else time.timeScale = 1;
    }

    public void _Mute_isON()
    {
        if (prefs.GetInt(PrefKeys.sound_off) == 1)
        {
            engine.audio.muted = false;
            prefs.SetInt(PrefKeys.sound_off, 0);
            ShowSoundIcon(0);
        }
        else
        {
            engine.audio.muted = true;
            prefs.SetInt(PrefKeys.sound_off, 1);
            ShowSoundIcon(1);
        }
    }

    public void _GoMainMenu() => engine.screens.Open(ScreenNames.MainMenu);

    public void _GoBando() => engine.screens.Open(ScreenNames.Bando_Menu);

    public void _Reward_Help()
    {
        Da_chay_reward_chua = true;
        rewardHelp_board?.SetShown(false);
        if (DontDestroy_manager.Live(engine) is { } g) g.Reward_co_show_khong = true;
    }

    public void _Reward_Help_NO()
    {
        time.timeScale = 1;
        rewardHelp_board?.SetShown(false);
        if (DontDestroy_manager.Live(engine) is { } g) g.run_inter_status = true;
        engine.screens.Open(boardScreen);
    }

    public void _Reward_Help_watch_full()
    {
        rewardHelp_board?.SetShown(false);
        if (DontDestroy_manager.Live(engine) is { } g) g.life_left = 1;
        time.timeScale = 1;
    }

    /// <summary>Pause or resume from a key; ignored while the game-over or help panel is up.</summary>
    public void TogglePause()
    {
        if (gameOver is { shown: true } || rewardHelp_board is { shown: true }) return;
        if (setting is { shown: true }) _Resume(); else _Pause();
    }

    /// <summary>True while a panel covers the board: the controls do nothing then.</summary>
    public bool panelUp => gameOver is { shown: true } || rewardHelp_board is { shown: true } || setting is { shown: true };
}

public sealed class GamePlay_manager : GamePlay_manager_base
{
    public static GamePlay_manager? instances;
    protected override bool conti => false;
    public override void OnCreate() { Created(); _MakeInstance(); }
    public void _MakeInstance() => Instances.Make(ref instances, this);
}

public sealed class GamePlay_manager_conti : GamePlay_manager_base
{
    public static GamePlay_manager_conti? instances;
    protected override bool conti => true;
    protected override string boardScreen => ScreenNames.Bando_Play_conti;
    public override void OnCreate() { Created(); _MakeInstance(); }
    public void _MakeInstance() => Instances.Make(ref instances, this);
}
