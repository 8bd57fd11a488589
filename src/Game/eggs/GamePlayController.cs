using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The endless egg screen's controller: game state, score and stored high score, the game-over board,
/// the rewarded-help offer, the setting board, the sound and skin switches.
/// </summary>
public sealed class GamePlayController : Component, IInterstitialPermit
{
    public SceneObject? score_text;
    public SceneObject? end_score_text;
    public SceneObject? best_score_text;
    public SceneObject? gameOver;
    public SceneObject? rewardHelp_board;
    public SceneObject? blackGround;
    public SceneObject? setting;
    public SceneObject? sound_Btn;
    public SceneObject? change_images_Btn;
    public SpriteSet allSprite = null!;
    public SpriteSet ballsSprites = null!;
    public SpriteSet image_change_Sprite = null!;
    public List<SceneObject> tileBank = new();
    public SceneObject? btnNewgame;
    public SceneObject? btnMainMenu;
    public SceneObject? btnsetting_Resume;
    public SceneObject? btnsetting_Newbgame;
    public SceneObject? btnsetting_MainMenu;
    public SceneObject? btnCancel;
    public SceneObject? btnWatchVideo;
    public SceneObject? lblWatchVideo;
    public static GamePlayController? instances;
    public int runInterstitial_ads;
    int IInterstitialPermit.runInterstitial_ads { get => runInterstitial_ads; set => runInterstitial_ads = value; }
    public int score;
    public int isLive = 1;
    public bool Da_chay_reward_chua;
    /// <summary>The setting board holds the game: no clock, no shots, until resumed.</summary>
    public bool isPause;

    public override void OnCreate()
    {
        time.timeScale = 1;
        _MakeInstance();
        gameOver?.SetShown(false);
        rewardHelp_board?.SetShown(false);
        blackGround?.SetShown(false);
        allSprite = engine.assets.Sprites("sound_icon");
        image_change_Sprite = engine.assets.Sprites("change_texture");
        ballsSprites = engine.assets.Sprites("eggs_resource");
        bool off = prefs.GetInt(PrefKeys.sound_off) != 0;
        engine.audio.muted = off;
        SetIcon(sound_Btn, allSprite[off ? 1 : 0]);
        SetIcon(change_images_Btn, image_change_Sprite[0]);
        if (EggsGen.instances is { } gen) tileBank = gen.tileBank;
    }

    public void _MakeInstance() => Instances.Make(ref instances, this);

    public override void OnStart()
    {
        var m = DontDestroy_manager.instances;
        if (m == null) return;
        SetText(btnsetting_Resume, m.txtResume);
        SetText(btnsetting_Newbgame, m.txtNewGame);
        SetText(btnNewgame, m.txtNewGame);
        SetText(btnsetting_MainMenu, m.txtMainMenu);
        SetText(btnMainMenu, m.txtMainMenu);
        SetText(btnCancel, m.txtCancel);
        SetText(btnWatchVideo, m.txtWatchVideo);
        if (lblWatchVideo?.text != null && m.lblWatchVideo.Length > 0) lblWatchVideo.text.text = m.lblWatchVideo;
    }

    // The scene's own captions stay when the game-wide object has no text for a button.
    static void SetText(SceneObject? button, string text)
    {
        if (button != null && text.Length > 0) UiKit.SetButtonText(button, text);
    }

    static void SetIcon(SceneObject? button, Sprite icon)
    {
        var ic = button?.Find("icon");
        if (ic?.image != null) ic.image.sprite = icon;
        else if (button?.image != null) button.image.sprite = icon;
    }

    public override void OnFrame()
    {
        Keys();
        var m = DontDestroy_manager.instances;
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
                runInterstitial_ads = 0;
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
            end_score_text?.text?.SetNumber("", score);
            if (prefs.GetInt(PrefKeys.highscore, 0) < score) prefs.SetInt(PrefKeys.highscore, score);
            best_score_text?.text?.SetNumber("", prefs.GetInt(PrefKeys.highscore, 0));
            gameOver?.SetShown(true);
            blackGround?.SetShown(true);
            if (m != null) m.run_inter_status = true;
        }
        score_text?.text?.SetNumber("", score);
    }

    /// <summary>
    /// Desktop keys: Escape or P (pad Start) open and close the setting board, M switches the sound. On the
    /// offer and game-over boards Enter or Space (pad South) take the first button and Escape (pad East) the
    /// second, so a game can be played through without the mouse.
    /// </summary>
    void Keys()
    {
        bool ok = input.KeyPressed(Key.Enter) || input.KeyPressed(Key.Space) || input.PadPressed(PadButton.South);
        bool back = input.KeyPressed(Key.Escape) || input.PadPressed(PadButton.East);
        if (rewardHelp_board != null && rewardHelp_board.shown)
        {
            if (ok) _Reward_Help();
            else if (back) _Reward_Help_NO();
            return;
        }
        if (isLive == 0 && gameOver != null && gameOver.shown)
        {
            if (ok) _Restart();
            else if (back) _GoMainMenu();
            return;
        }
        if (input.KeyPressed(Key.Escape) || input.KeyPressed(Key.P) || input.PadPressed(PadButton.Start))
        {
            if (setting != null && setting.shown) _Resume();
            else if (isLive == 1) _Pause();
        }
        else if (ok && setting != null && setting.shown) _Resume();
        if (input.KeyPressed(Key.M)) _Mute_isON();
    }

    public void StoreHighscore(int newHighscore)
    {
        if (prefs.GetInt(PrefKeys.highscore, 0) < newHighscore) prefs.SetInt(PrefKeys.highscore, newHighscore);
    }

    public void _Restart()
    {
        time.timeScale = 1;
        isLive = 1;
        isPause = false;
        if (DontDestroy_manager.instances is { } m) m.finish_banner = true;
        engine.screens.Open(ScreenNames.GamePlay);
    }

    public void _GoMainMenu()
    {
        if (instances != null) instances.isLive = 1;
        time.timeScale = 1;
        isPause = false;
        if (DontDestroy_manager.instances is { } m) m.finish_banner = true;
        engine.screens.Open(ScreenNames.MainMenu);
    }

    public void _Pause()
    {
        time.timeScale = 0;
        setting?.SetShown(true);
        isPause = true;
        if (instances != null) instances.isLive = 2;
    }

    public void _Resume()
    {
        time.timeScale = 1;
        setting?.SetShown(false);
        isPause = false;
        if (instances != null) instances.isLive = 2;
    }

    public void _Setting()
    {
        time.timeScale = 0;
        setting?.SetShown(true);
        isPause = true;
    }

    public void _Mute_isON()
    {
        int a = prefs.GetInt(PrefKeys.sound_off);
        if (a == 1)
        {
            engine.audio.muted = false;
            prefs.SetInt(PrefKeys.sound_off, 0);
            SetIcon(sound_Btn, allSprite[0]);
        }
        else
        {
            engine.audio.muted = true;
            prefs.SetInt(PrefKeys.sound_off, 1);
            SetIcon(sound_Btn, allSprite[1]);
        }
    }

    public void _Change_eggs()
    {
        if (prefs.GetString(PrefKeys.image) == "eggs")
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

    public void _Reward_Help()
    {
        Da_chay_reward_chua = true;
        rewardHelp_board?.SetShown(false);
        blackGround?.SetShown(false);
        if (DontDestroy_manager.instances is { } m) m.Reward_co_show_khong = true;
    }

    public void _Reward_Help_NO()
    {
        isLive = 0;
        rewardHelp_board?.SetShown(false);
        blackGround?.SetShown(false);
    }

    public void _Reward_Help_watch_full()
    {
        for (int i = 0; i < 75 && i < tileBank.Count; i++) tileBank[i].SetShown(false);
        isLive = 2;
        gameOver?.SetShown(false);
        blackGround?.SetShown(false);
        shooting_egg.instances?.ResetToShooter();
    }
}
