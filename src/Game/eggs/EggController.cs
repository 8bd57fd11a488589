using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// What the endless and the level egg controllers do alike: the life state with its rewarded-help offer
/// and game-over board, the sound switch, the board captions from the game-wide object, leaving the screen.
/// </summary>
public abstract class EggController : Component
{
    public SceneObject? gameOver;
    public SceneObject? rewardHelp_board;
    public SceneObject? blackGround;
    public SceneObject? setting;
    public SceneObject? sound_Btn;
    public SpriteSet allSprite = null!;
    public SpriteSet ballsSprites = null!;
    public List<SceneObject> tileBank = new();
    public SceneObject? btnNewgame, btnMainMenu;
    public SceneObject? btnsetting_Resume, btnsetting_Newbgame, btnsetting_MainMenu;
    public SceneObject? btnCancel, btnWatchVideo;
    public SceneObject? lblWatchVideo;
    /// <summary>1 playing, 2 back to play (after a pause or the help), -1 lost (offer help once), 0 game over.</summary>
    public int isLive = 1;
    public bool Da_chay_reward_chua;
    /// <summary>Shots fired on this board, for its record.</summary>
    public int shots;
    /// <summary>The 3-2-1 before play goes on after a pause or a time away.</summary>
    public ResumeCountdown? countdown;

    public override void OnCreate()
    {
        time.timeScale = 1;
        _MakeInstance();
        countdown = engine.Create("resume_countdown").Add<ResumeCountdown>();
        countdown.playing = Playing;
        gameOver?.SetShown(false);
        blackGround?.SetShown(false);
        allSprite = engine.assets.Sprites("sound_icon");
        ballsSprites = engine.assets.Sprites("eggs_resource");
        Apply_sound(prefs.GetInt(PrefKeys.sound_off) != 0);
    }

    public abstract void _MakeInstance();

    /// <summary>The game runs (live, not paused): a time away is followed by a 3-2-1.</summary>
    protected abstract bool Playing();

    /// <summary>What closing the setting board does at once: a live game waits for a 3-2-1, then <paramref name="resume"/> runs.</summary>
    protected void Resume_after_count(Action resume)
    {
        setting?.SetShown(false);
        if (countdown != null && !countdown.removed && isLive is 1 or 2) countdown.Begin(resume);
        else resume();
    }

    /// <summary>
    /// The frame's life state: a watched video ends the game over; a lost game offers the help once (when a
    /// video is ready), else it is over.
    /// </summary>
    protected void Step_life(DontDestroy_manager? m)
    {
        if (m != null && m.finish_reward_viewed)
        {
            m.finish_reward_viewed = false;
            _Reward_Help_watch_full();
        }
        if (isLive != 0)
        {
            if (m != null) m.run_inter_status = false;
            if (isLive == 2)
            {
                Back_to_play();
                isLive = 1;
            }
            else if (isLive == -1)
            {
                if (m != null && m.is_Reward_already && !Da_chay_reward_chua)
                {
                    rewardHelp_board?.SetShown(true);
                    blackGround?.SetShown(true);
                }
                else isLive = 0;
            }
        }
        if (isLive == 0)
        {
            Game_over();
            gameOver?.SetShown(true);
            blackGround?.SetShown(true);
            if (m != null) m.run_inter_status = true;
        }
    }

    protected virtual void Back_to_play() { }

    /// <summary>
    /// The symbols switched on or off in the settings, or the eggs drawn smaller or larger than the bold symbols'
    /// threshold (a window resized): every egg on the screen is redrawn at once.
    /// </summary>
    protected void Follow_symbols(EggShot? shot)
    {
        bool on = GameSettings.Of(engine).eggSymbols;
        bool bold = EggsLayout.EggWidth * engine.camera.pixelsPerUnit < EggsLayout.BoldBelowPx;
        if (on == EggGrid.symbols && bold == EggGrid.bold) return;
        EggGrid.symbols = on;
        EggGrid.bold = bold;
        var sprites = shot?.ballsSprites ?? ballsSprites;
        for (int i = 0; i < tileBank.Count; i++) EggGrid.Reskin(tileBank[i], sprites);
        if (shot == null) return;
        EggGrid.Reskin(shot.obj, sprites);
        if (shot.pre_shooting_ball != null) EggGrid.Reskin(shot.pre_shooting_ball, sprites);
    }

    /// <summary>Runs every frame the game is over, before the board shows.</summary>
    protected abstract void Game_over();

    // ------------------------------------------------------------ keys

    protected bool Setting_key => input.KeyPressed(Key.Escape) || GameSettings.Of(engine).controls.Pressed(input, GameAction.Pause);
    protected bool Sound_key => GameSettings.Of(engine).controls.Pressed(input, GameAction.Sound);

    /// <summary>Closes the setting board when it is up, else opens it while playing.</summary>
    protected void Toggle_setting()
    {
        if (setting is { shown: true }) _Resume();
        else if (isLive == 1) _Pause();
    }

    // ------------------------------------------------------------ captions

    /// <summary>
    /// The board captions from the game-wide object. Where it has no text, <paramref name="defaults"/> puts this
    /// game's own wording; without it the scene's caption stays.
    /// </summary>
    protected void Copy_texts(DontDestroy_manager? m, bool defaults)
    {
        string? D(string s) => defaults ? s : null;
        SetText(btnsetting_Resume, m?.txtResume, D("Resume"));
        SetText(btnsetting_Newbgame, m?.txtNewGame, D("New game"));
        SetText(btnNewgame, m?.txtNewGame, D("New game"));
        SetText(btnsetting_MainMenu, m?.txtMainMenu, D("Main menu"));
        SetText(btnMainMenu, m?.txtMainMenu, D("Main menu"));
        SetText(btnCancel, m?.txtCancel, D("Cancel"));
        SetText(btnWatchVideo, m?.txtWatchVideo, D("Watch video"));
        string? watch = Or(m?.lblWatchVideo, D("Watch a video to lift the eggs"));
        if (lblWatchVideo?.text != null && watch != null) lblWatchVideo.text.text = watch;
    }

    protected static string? Or(string? s, string? fallback) => string.IsNullOrEmpty(s) ? fallback : s;

    protected static void SetText(SceneObject? button, string? text, string? fallback)
    {
        var s = Or(text, fallback);
        if (button != null && s != null) UiKit.SetButtonText(button, s);
    }

    /// <summary>Puts a sprite on a button: on its "icon" child when it has one, else on the button itself.</summary>
    protected static void SetIcon(SceneObject? button, Sprite icon)
    {
        var ic = button?.Find("icon");
        if (ic?.image != null) ic.image.sprite = icon;
        else if (button?.image != null) button.image.sprite = icon;
    }

    // ------------------------------------------------------------ buttons

    public abstract void _Pause();
    public abstract void _Resume();

    public virtual void _Setting()
    {
        time.timeScale = 0;
        setting?.SetShown(true);
    }

    public void _Mute_isON()
    {
        bool off = prefs.GetInt(PrefKeys.sound_off) != 1;
        prefs.SetInt(PrefKeys.sound_off, off ? 1 : 0);
        Apply_sound(off);
    }

    protected void Apply_sound(bool muted)
    {
        engine.audio.muted = muted;
        SetIcon(sound_Btn, allSprite[muted ? 1 : 0]);
    }

    /// <summary>Back to the normal clock and a live game before another screen opens.</summary>
    protected virtual void Leave()
    {
        isLive = 1;
        time.timeScale = 1;
        if (DontDestroy_manager.Live(engine) is { } m) m.finish_banner = true;
    }

    public void _GoMainMenu()
    {
        Leave();
        engine.screens.Open(ScreenNames.MainMenu);
    }

    public void _Reward_Help()
    {
        Da_chay_reward_chua = true;
        rewardHelp_board?.SetShown(false);
        blackGround?.SetShown(false);
        if (DontDestroy_manager.Live(engine) is { } m) m.Reward_co_show_khong = true;
    }

    public void _Reward_Help_NO()
    {
        isLive = 0;
        rewardHelp_board?.SetShown(false);
        blackGround?.SetShown(false);
    }

    /// <summary>The video was watched to the end: the game goes on with room made on the board.</summary>
    public abstract void _Reward_Help_watch_full();
}
