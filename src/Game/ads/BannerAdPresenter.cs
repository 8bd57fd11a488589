using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>Requests a bottom banner 1 s after the screen opens; takes it down when the manager's finish_banner is raised.</summary>
public sealed class BannerAdPresenter : Component
{
    // Declared like every controller's, but this component never takes it.
    public static BannerAdPresenter? instances;

    public IBannerView? bannerView;
    public float sec;
    public bool test_run;

    public override void OnStart() => engine.ads.Initialize(AdSettings.For(engine).bannerAppId);

    public void RequestBanner()
    {
        bannerView = engine.ads.CreateBanner(AdSettings.For(engine).bannerId, AdSize.SmartBanner, AdPosition.Bottom);
        bannerView.LoadAd(new AdRequest.Builder().Build());
    }

    public override void OnFrame()
    {
        if (!test_run)
        {
            sec += time.deltaTime;
            if (sec > 1)
            {
                RequestBanner();
                test_run = true;
            }
        }
        var m = DontDestroy_manager.Live(engine);
        if (m != null && m.finish_banner)
        {
            m.finish_banner = false;
            if (bannerView != null)
            {
                bannerView.Hide();
                bannerView.Destroy();
            }
        }
    }
}
