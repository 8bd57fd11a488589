namespace BombEggs.Game;

/// <summary>The duel's numbers and its one formula, in one place so the fields, the match and the tests agree.</summary>
public static class DuelRules
{
    public const int TicksPerSecond = 60;
    /// <summary>Six colours rather than the single-player eight: with the wall coming down every 12 shots, groups must come often enough to send.</summary>
    public const int Colours = 6;
    /// <summary>Rows of eggs a round starts with, under the top wall.</summary>
    public const int BoardRows = 6;
    public const int ShotsPerDescent = 12;
    public const int WarnTicks = 5 * TicksPerSecond, AutoFireTicks = 7 * TicksPerSecond;
    /// <summary>How long popped and dropped eggs take to fall away; the field takes no shot and no delivery meanwhile.</summary>
    public const int SettleTicks = 24;
    public const int MaxSend = 7, MaxDelivery = 7;
    /// <summary>More waiting than this is dropped: a field never has room for it anyway.</summary>
    public const int MaxWaiting = 999;
    public const int HandicapMin = -3, HandicapMax = 3;
    public const int WinsMin = 1, WinsMax = 9, WinsDefault = 3;
    /// <summary>The pause between rounds, before the next board comes.</summary>
    public const int RoundBreakTicks = 2 * TicksPerSecond;
    /// <summary>Aim indices turned per tick by a held left or right (75° a second).</summary>
    public const int AimTurnPerTick = 5;

    /// <summary>
    /// Eggs a shot sends: nothing without a popped group; otherwise popped + dropped − 2 plus the sender's
    /// handicap, never below 0 nor above <see cref="MaxSend"/>.
    /// </summary>
    public static int Send(int popped, int dropped, int handicap)
    {
        if (popped < 3) return 0;
        return Math.Clamp(popped + dropped - 2 + handicap, 0, MaxSend);
    }
}
