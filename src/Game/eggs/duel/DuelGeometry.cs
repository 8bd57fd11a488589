namespace BombEggs.Game;

/// <summary>
/// The duel field's numbers in fixed point (1/65536 of a column), laid out as the single-player field: columns
/// 0 to 14, row r's centres at height 6 + 1.8 r, the shooter at (7, 5). Only integer arithmetic touches them,
/// so a field flies and lands the same on every machine (the duel later runs in lockstep over a network).
/// </summary>
public static class DuelGeometry
{
    public const int One = 1 << 16;
    public const int Rows = EggGrid.rows, Cols = EggGrid.cols, Cells = EggGrid.count;

    public const int ShooterX = 7 * One, ShooterY = 5 * One;
    public const int Row0Y = 6 * One;
    /// <summary>1.8 columns between rows.</summary>
    public const int RowStep = 117965;
    /// <summary>The shot's centre bounces off the walls here: the outer columns' centre lines.</summary>
    public const int WallMinX = 0, WallMaxX = (Cols - 1) * One;
    /// <summary>Centre distance at which the shot touches a grid egg (about the eggs' two radii).</summary>
    public const int TouchDistance = 104858; // 1.6
    public const long TouchDistance2 = (long)TouchDistance * TouchDistance;

    /// <summary>A flight step is a quarter column: 3 a frame is the single-player speed of 45 columns a second.</summary>
    public const int StepShift = 2;
    public const int StepsPerTick = 3;

    public static int RowY(int row) => Row0Y + row * RowStep;

    public static int CellX(int cell) => cell % Cols * One;

    public static int CellY(int cell) => RowY(cell / Cols);

    // ------------------------------------------------------------ aim

    /// <summary>The aim's angles: 10° to 170° from the right, a quarter degree apart (index 320 is straight up).</summary>
    public const int AimCount = 641, AimUp = 320;
    public const float AimFirstDegrees = 10f, AimDegreesPerStep = 0.25f;

    static readonly int[] s_aimX = new int[AimCount], s_aimY = new int[AimCount];

    /// <summary>The unit direction of an aim index, in fixed point. Out-of-range indices are clamped.</summary>
    public static void Aim(int index, out int dx, out int dy)
    {
        index = Math.Clamp(index, 0, AimCount - 1);
        dx = s_aimX[index];
        dy = s_aimY[index];
    }

    public static float AimDegrees(int index) => AimFirstDegrees + Math.Clamp(index, 0, AimCount - 1) * AimDegreesPerStep;

    static DuelGeometry()
    {
        // Taylor series in 2^30 fixed point rather than Math.Sin/Cos, whose last bits differ between runtimes.
        const long S = 1L << 30;
        const long PiS = 3373259426L; // π × 2^30
        for (int i = 0; i <= AimUp; i++)
        {
            long quarterDegrees = 40 + i; // 10° + i/4°, never past 90°
            long theta = quarterDegrees * PiS / 720;
            SinCos(theta, S, out long sin, out long cos);
            int x = (int)((cos + (1L << 13)) >> 14), y = (int)((sin + (1L << 13)) >> 14);
            s_aimX[i] = x;
            s_aimY[i] = y;
            s_aimX[AimCount - 1 - i] = -x; // mirrored about straight up
            s_aimY[AimCount - 1 - i] = y;
        }
        s_aimX[AimUp] = 0;
    }

    static void SinCos(long theta, long S, out long sin, out long cos)
    {
        long t2 = theta * theta / S;
        long term = theta;
        sin = 0;
        for (int k = 1; k < 30; k += 2)
        {
            sin += term;
            term = -term * t2 / S / ((k + 1) * (k + 2));
        }
        term = S;
        cos = 0;
        for (int k = 0; k < 30; k += 2)
        {
            cos += term;
            term = -term * t2 / S / ((k + 1) * (k + 2));
        }
    }
}
