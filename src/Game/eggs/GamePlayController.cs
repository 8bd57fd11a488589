using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The endless egg screen's controller: game state, score and stored high score, the game-over board,
/// the rewarded-help offer, the setting board, the sound and skin switches.
/// </summary>
public sealed class GamePlayController : EggController, IInterstitialPermit
{
    public SceneObject? score_text;
    public SceneObject? end_score_text;
    public SceneObject? best_score_text;
    public SceneObject? change_images_Btn;
    public SpriteSet image_change_Sprite = null!;
    public static GamePlayController? instances;
    public int runInterstitial_ads;
    int IInterstitialPermit.runInterstitial_ads { get => runInterstitial_ads; set => runInterstitial_ads = value; }
    public int score;
    /// <summary>The setting board holds the game: no clock, no shots, until resumed.</summary>
    public bool isPause;
    /// <summary>Seconds of play, pauses left out; the game over was told to the records.</summary>
    public float play_seconds;
    bool _finished;
    /// <summary>The challenge's best in the records, shown beside the stored high score.</summary>
    int _kept;

    public override void OnCreate()
    {
        base.OnCreate();
        rewardHelp_board?.SetShown(false);
        image_change_Sprite = engine.assets.Sprites("change_texture");
        SetIcon(change_images_Btn, image_change_Sprite[0]);
        if (EggsGen.instances is { } gen) tileBank = gen.tileBank;
    }

    public override void _MakeInstance() => Instances.Make(ref instances, this);

    public override void OnStart()
    {
        HowToPlay.FirstRun(engine, HowToPlay.Eggs);
        var m = DontDestroy_manager.Live(engine);
        if (m == null) return;
        Copy_texts(m, defaults: false);
    }

    public override void OnFrame()
    {
        Keys();
        if (isLive == 1 && !isPause) play_seconds += time.deltaTime;
        Step_life(DontDestroy_manager.Live(engine));
        score_text?.text?.SetNumber("", score);
        Follow_symbols(shooting_egg.instances);
    }

    protected override void Back_to_play() => runInterstitial_ads = 0;

    protected override void Game_over()
    {
        end_score_text?.text?.SetNumber("", score);
        // the one place the challenge ends: its score goes to the records once
        if (!_finished)
        {
            _finished = true;
            LevelWins.Raise(engine, new LevelWin(RecordKey.Endless, new RunResult((int)MathF.Round(play_seconds * 1000), shots, score, 0)));
            _kept = Bests.EndlessBest(engine);
        }
        StoreHighscore(score);
        best_score_text?.text?.SetNumber("", Math.Max(Progress.HighScore(prefs), _kept));
    }

    /// <summary>
    /// Desktop keys: Escape or P (pad Start) open and close the setting board, M switches the sound. The boards
    /// take their own keys (focus, Enter, Escape), so a game can be played through without the mouse.
    /// </summary>
    void Keys()
    {
        if (SettingsPanel.IsOpen(engine)) return;
        if (ResumeCountdown.Holds(engine)) return;
        if (Setting_key) Toggle_setting();
        if (Sound_key) _Mute_isON();
    }

    public void StoreHighscore(int newHighscore)
    {
        if (Progress.HighScore(prefs) < newHighscore) prefs.SetInt(PrefKeys.highscore, newHighscore);
    }

    protected override void Leave()
    {
        base.Leave();
        isPause = false;
    }

    public void _Restart()
    {
        Leave();
        engine.screens.Open(ScreenNames.GamePlay);
    }

    protected override bool Playing() => isLive == 1 && !isPause;

    public override void _Pause()
    {
        countdown?.Cancel();
        time.timeScale = 0;
        setting?.SetShown(true);
        isPause = true;
        if (instances != null) instances.isLive = 2;
    }

    /// <summary>Closes the setting board; the game runs again after a 3-2-1 (the clock and the shots wait).</summary>
    public override void _Resume() => Resume_after_count(_resume ??= Resume_now);

    Action? _resume;

    void Resume_now()
    {
        time.timeScale = 1;
        setting?.SetShown(false);
        isPause = false;
        if (instances != null) instances.isLive = 2;
    }

    public override void _Setting()
    {
        base._Setting();
        isPause = true;
    }

    /// <summary>The skin on screen: every game opens with eggs.</summary>
    public bool balls_shown;

    /// <summary>
    /// The skin switch: from the skin on screen to the other one, whatever the stored value says (it starts empty,
    /// and a press that wrote the value already shown would change nothing).
    /// </summary>
    public void _Change_eggs()
    {
        balls_shown = !balls_shown;
        if (balls_shown)
        {
            SetIcon(change_images_Btn, image_change_Sprite[1]);
            prefs.SetString(PrefKeys.image, "balls");
            ballsSprites = engine.assets.Sprites("balls_resource");
        }
        else
        {
            SetIcon(change_images_Btn, image_change_Sprite[0]);
            prefs.SetString(PrefKeys.image, "eggs");
            ballsSprites = engine.assets.Sprites("eggs_resource");
        }
        for (int i = EggGrid.cols; i < tileBank.Count; i++)
            if (tileBank[i].shown) EggGrid.Reskin(tileBank[i], ballsSprites);
        var shot = shooting_egg.instances;
        if (shot != null) shot.ballsSprites = ballsSprites;
        if (EggsGen.instances is { } gen) gen.ballsSprites = ballsSprites;
        if (shot?.shooting_ball != null) EggGrid.Reskin(shot.shooting_ball, ballsSprites);
        if (shot?.pre_shooting_ball != null) EggGrid.Reskin(shot.pre_shooting_ball, ballsSprites);
    }

    public override void _Reward_Help_watch_full()
    {
        _finished = false;
        for (int i = 0; i < 75 && i < tileBank.Count; i++) tileBank[i].SetShown(false);
        isLive = 2;
        gameOver?.SetShown(false);
        blackGround?.SetShown(false);
        shooting_egg.instances?.ResetToShooter();
    }
}
