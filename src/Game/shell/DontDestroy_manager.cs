using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// The game-wide object: survives every screen change and carries play state between screens
/// (mode, bomber level, lives, score, egg map level, texts) and the ad flags.
/// </summary>
public sealed partial class DontDestroy_manager : Component
{
    public static DontDestroy_manager? instances;

    /// <summary>The game-wide object kept by this engine, or null until the first screen has made it.</summary>
    public static DontDestroy_manager? Live(Engine e) => Instances.Live(instances, e);

    public int score_int;
    public int level_text;
    public int time_play_bando;
    public int len_bom;
    public int life_left;
    public int bomb_max;
    public float speed;
    public int di_xuyen;
    public int level;
    public string playing_mode = "";

    public string txtNewGame = "";
    public string txtResume = "";
    public string txtMainMenu = "";
    public string txtSelectLevel = "";
    public string txtPass_level = "";
    public string txtCancel = "";
    public string txtWatchVideo = "";
    public string lblWatchVideo = "";

    // Advertising state and flags.
    public float time_to_run_inter;
    public bool run_inter_status;
    public bool finish_banner;
    public IRewardBasedVideoAd? rewardBasedVideo;
    public bool finish_reward_viewed;
    public bool is_Reward_already;
    public bool Reward_co_show_khong;
    public bool banner_isloaded;
    public float seconds;
    public int time_wait_before_run_inter;
    public float time_check_banner_isloaded;
    public float time_wait_to_load_inter;
    public float time_wait_to_load_Reward;
    public bool load_inter_status;
    public IInterstitialAd? interstitial;

    public override void OnCreate()
    {
        len_bom = 1;
        life_left = 3;
        bomb_max = 1;
        _MakeSingleInstance();
    }

    public void _MakeSingleInstance()
    {
        if (Live(engine) != null)
        {
            engine.Remove(obj);
            return;
        }
        instances = this;
        engine.Keep(obj);
    }

    public override void OnStart()
    {
        playing_mode = PlayingMode.classic;
        int max = prefs.GetInt(PrefKeys.max_level);
        level = max < 1 ? 1 : max;
        time_play_bando = 0;
        StartAds();
    }

    public override void OnFrame() => AdFrameStep();
}
