namespace BombEggs.Game;

/// <summary>
/// The endless controller's permission for the scheduler's interstitial: 1 allows one show,
/// the scheduler sets it to 0 when it schedules one.
/// </summary>
public interface IInterstitialPermit
{
    int runInterstitial_ads { get; set; }
}
