using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Grid builder of the egg levels: lays out the level computed from its number, removes eggs the
/// layout leaves hanging, makes the shot egg and the next egg, and lowers the eggs and the top wall
/// on the level's descent interval.
/// </summary>
public sealed class EggsGen_BanDo : EggGridBuilder
{
    public static EggsGen_BanDo? instances;
    public static int rows = EggGrid.rows, cols = EggGrid.cols;

    public SceneObject? top_wall;
    public string[] ball_remain_name = new string[8];
    public int level;
    public int topwall_pos_y;
    public int time_fall;
    /// <summary>A level given to play (a playtest, a custom level) in place of the formulas' one; null for the built-in run.</summary>
    public EggLevel? custom;

    readonly List<SceneObject> _dropped = new();

    public override void OnCreate()
    {
        base.OnCreate();
        for (int i = 0; i < ball_remain_name.Length; i++) ball_remain_name[i] = EggGrid.mark;
        if (ballTile == null) return;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                var cell = engine.Clone(ballTile, new Vector3(c, 6 + 2 * y_space * r, 0), ballTile.rotation);
                EggGrid.Paint(cell, random.Range(0, 8), ballsSprites);
                cell.SetShown(false);
                tileBank.Add(cell);
            }
    }

    public override void _MakeInstance() => Instances.Make(ref instances, this);

    public override void OnStart()
    {
        var dd = DontDestroy_manager.Live(engine);
        level = custom != null ? 1 : Math.Max(1, dd?.level_text ?? 1);
        time_fall = Descent_interval(level, custom != null ? 0 : dd?.time_play_bando ?? 0);
        Lay_out();
        int n = First_colours();
        if (pre_shooting_ball != null && shooting_ball != null)
        {
            pre_shooting_ball.position = new Vector3(pre_shooting_position, 0);
            shooting_ball.position = new Vector3(shooting_position, 0);
            pre_shooting_ball = engine.Clone(pre_shooting_ball, new Vector3(pre_shooting_position, 0), 0);
            EggGrid.Paint(pre_shooting_ball, Remaining_colour(n), ballsSprites);
            shooting_ball = engine.Clone(shooting_ball, new Vector3(shooting_position, 0), 0);
            EggGrid.Paint(shooting_ball, Remaining_colour(n), ballsSprites);
        }
        Disable_balls();
    }

    int Remaining_colour(int n) => n > 0 ? EggGrid.ColourOf(ball_remain_name[random.Range(0, n)]) : random.Range(0, 8);

    // ------------------------------------------------------------ level formulas

    public static bool fActive(int level, int x, int y)
    {
        if (x == 3) return true;
        if (x == 4 && y % 2 == 0) return true;
        long s = level % 55 + 1;
        long u = x <= 2 ? x : (y % 2 == 1 ? 6 : 7) - x;
        long S = level + u * u + (long)y * y + 10001 / s + 10001 % s + 200001 / level + 20001 % s;
        return S % 3 != 1;
    }

    public static int fName(int level, int x, int y)
    {
        long a = level % 8 + 1;
        long T = a * (a * a + x + 3L * y) + (3L - y) * y + (long)x * (x + 5) + a * a - a + 10001 / a
                 + 20001 / level + 300001 / level + 10001 % level + 20001 % level + 300001 % level;
        long r = T % 8;
        return (int)(r < 0 ? r + 8 : r);
    }

    /// <summary>How many layout rows a level has, counted from the top.</summary>
    public static int Layout_rows(int level) => level < 10 ? 6 : level < 30 ? 7 : level < 80 ? 8 : 9;

    /// <summary>Seconds between descents, from the level and how often it was restarted.</summary>
    public static int Descent_interval(int level, int restarts)
    {
        if (restarts > 30) return 15;
        if (restarts > 20) return 14;
        if (restarts > 10) return 13;
        if (restarts > 5) return 12;
        return level < 100 ? 10 : level < 200 ? 8 : 7;
    }

    /// <summary>Cell index of layout position x in layout row y (row 0 is the top grid row).</summary>
    public static int Layout_index(int x, int y) => y % 2 + 2 * x + cols * (rows - 1 - y);

    /// <summary>Colour of layout position (x, y) of a level, or −1 when the layout leaves it empty.</summary>
    public static int Layout_colour(int level, int x, int y)
    {
        if (y == 0 && level >= 21) return (x + level) % 8;
        return fActive(level, x, y) ? fName(level, x, y) : -1;
    }

    /// <summary>Shows the eggs of the current <see cref="level"/>'s layout (all cells start hidden).</summary>
    public void Lay_out()
    {
        if (custom != null)
        {
            for (int i = 0; i < EggGrid.count && i < tileBank.Count; i++)
            {
                int colour = custom.cells[i];
                if (colour == EggLevel.Empty || !EggLevel.PlaceOf(i, out _, out _)) continue;
                EggGrid.Paint(tileBank[i], colour, ballsSprites);
                tileBank[i].SetShown(true);
            }
            return;
        }
        int R = Layout_rows(level);
        for (int y = 0; y < R; y++)
        {
            int positions = y % 2 == 0 ? 8 : 7;
            for (int x = 0; x < positions; x++)
            {
                int colour = Layout_colour(level, x, y);
                if (colour < 0) continue;
                var cell = tileBank[Layout_index(x, y)];
                EggGrid.Paint(cell, colour, ballsSprites);
                cell.SetShown(true);
            }
        }
    }

    /// <summary>Copies the names of the first 8 eggs (lowest first) into <see cref="ball_remain_name"/>; returns how many.</summary>
    public int First_colours()
    {
        int n = 0;
        for (int i = 0; i < tileBank.Count && n < 8; i++)
            if (tileBank[i].shown) ball_remain_name[n++] = tileBank[i].name;
        return n;
    }

    /// <summary>First cell index of the ceiling row: the row just under the top wall.</summary>
    public int Ceiling_index() => Math.Clamp(cols * (rows - 1 - topwall_pos_y / 2), 0, EggGrid.count);

    /// <summary>Hides every egg with no chain of neighbours up to the ceiling.</summary>
    public void Disable_balls()
    {
        EggGrid.FindHanging(tileBank, Ceiling_index(), _dropped);
        _dropped.Clear();
    }

    // ------------------------------------------------------------ descent

    public override void OnFrame()
    {
        var ctl = Bando_PlayController.instances;
        if (ctl != null && ctl.isLive == 1) time.timeScale = ResumeCountdown.Holds(engine) ? 0 : 1;
        else
        {
            time_to_fall = 0;
            time.timeScale = 0;
        }
        var shot = shooting_bando.instances;
        if (time_to_fall < time_fall && shot is { start_play: true }) time_to_fall += time.deltaTime;
        else if (time_to_fall >= time_fall && shot is { ball_down_status: true })
        {
            time_to_fall = 0;
            Balls_fall();
        }
    }

    /// <summary>One descent: every egg one row down in its column, the top wall with them.</summary>
    public void Balls_fall()
    {
        time_to_fall = 0;
        if (shooting_bando.instances is { isPause: true }) return;
        // a given level's wall stops after its descent
        if (custom != null && topwall_pos_y / 2 >= custom.descent) return;
        EggGrid.ShiftDown(tileBank, ballsSprites);
        if (top_wall != null) top_wall.position -= new Vector3(0, 2 * y_space, 0);
        topwall_pos_y += 2;
        if (EggGrid.AnyInBottomRow(tileBank) && Bando_PlayController.instances is { } c) c.isLive = -1;
    }

    public SceneObject getGO(Vector2 pos) => EggGrid.getGO(tileBank, pos);
    public int getPosInt(Vector2 pos) => EggGrid.getPosInt(pos);
}
