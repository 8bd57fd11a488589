using System.Numerics;

namespace BombEggs.Game;

/// <summary>
/// The egg levels' shot egg. As the endless shot, except: no shots while paused, the ceiling follows
/// the top wall, the next egg only takes colours still on the board, nothing is scored, and the turn
/// that clears the board completes the level.
/// </summary>
public sealed class shooting_bando : EggShot
{
    public static shooting_bando? instances;
    public static int rows = EggGrid.rows, cols = EggGrid.cols;
    public static float _speed = 45f;

    public bool isPause;
    public string[] ball_remain_name = new string[8];
    public float current_wall_y = 30;

    protected override float speed => _speed;

    public override void OnCreate()
    {
        base.OnCreate();
        ball_remain_name = new string[8];
        for (int i = 0; i < ball_remain_name.Length; i++) ball_remain_name[i] = EggGrid.mark;
        time.targetFrameRate = 60;
    }

    protected override void MakeInstance() => _MakeInstance();

    public void _MakeInstance() => Instances.Make(ref instances, this);

    protected override EggGridBuilder? grid => EggsGen_BanDo.instances;

    protected override EggController? controller => Bando_PlayController.instances;

    /// <summary>While paused a release does nothing at all; the egg clears the landing flag only when it really fires.</summary>
    public override void Release(Vector2 p)
    {
        if (isPause || ResumeCountdown.Holds(engine)) return;
        start_play = true;
        if (!CanFire()) return;
        if (p.Y < fire_band_top && p.Y > shooting_position.Y && atShooter)
        {
            ball_down_status = false;
            Fire(p);
        }
    }

    int topwall_pos_y => EggsGen_BanDo.instances?.topwall_pos_y ?? 0;

    // Each descent moves the eggs one row in their columns, which flips the usable columns.
    protected override int usableParity => (topwall_pos_y / 2) & 1;

    /// <summary>The top bar hit: the highest egg on the board gives the row and column parity.</summary>
    protected override Vector2 TopBarContact(Vector2 root)
    {
        for (int i = EggGrid.count - 1; i >= cols; i--)
            if (tileBank[i].shown) return EggGrid.getVectorFromInt(i);
        return root;
    }

    protected override float TopLine(ref Vector2 t, Vector2 pre, Vector2 contact)
    {
        float line = top_wall_y - topwall_pos_y;
        if (t.Y > line)
        {
            line = contact.Y;
            PullBack(ref t, pre, line);
        }
        return line;
    }

    protected override void KeepTopLine(float line) => current_wall_y = line;

    public override bool WouldFire(Vector2 p) => !isPause && base.WouldFire(p);

    protected override int hangingSeedFrom => EggsGen_BanDo.instances?.Ceiling_index() ?? EggGrid.topRow;

    protected override void AddScore(int points) { }

    /// <summary>The next egg takes a colour still on the board; with none left the level is won.</summary>
    protected override void NextEggColour()
    {
        int n = Remaining_colours();
        if (n >= 1)
        {
            randomm = EggGrid.ColourOf(ball_remain_name[random.Range(0, n)]);
            if (pre_shooting_ball != null) EggGrid.Paint(pre_shooting_ball, randomm, ballsSprites);
            return;
        }
        Level_complete();
    }

    /// <summary>Collects the distinct colour names on the board, lowest cells first; returns how many.</summary>
    public int Remaining_colours()
    {
        for (int i = 0; i < ball_remain_name.Length; i++) ball_remain_name[i] = EggGrid.mark;
        int n = 0;
        for (int i = 0; i < tileBank.Count && n < ball_remain_name.Length; i++)
        {
            var c = tileBank[i];
            if (!c.shown) continue;
            bool seen = false;
            for (int k = 0; k < n; k++)
                if (ball_remain_name[k] == c.name) { seen = true; break; }
            if (!seen) ball_remain_name[n++] = c.name;
        }
        return n;
    }

    /// <summary>The one place an egg level is won: the progress, the records and the card follow it.</summary>
    void Level_complete()
    {
        // a given level (a playtest, a custom level) is no step of the built-in run: its key is its content's, which the progress does not follow
        var c = Bando_PlayController.instances;
        var run = new RunResult((int)MathF.Round((c?.level_seconds ?? 0) * 1000), c?.shots ?? 0, 0, 0);
        LevelWins.Raise(engine, new LevelWin(BestRuns.Of(engine).eggKey, run));
        if (c != null) c.isNewLevel = 1;
    }
}
