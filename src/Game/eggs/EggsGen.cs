using System.Numerics;

namespace BombEggs.Game;

/// <summary>
/// The endless mode's grid builder: builds the 195 cells (rows 8 to 12 filled), creates the shot egg and
/// the next egg, and every 12 s of play lowers every egg by one row and refills the top row.
/// </summary>
public sealed class EggsGen : EggGridBuilder
{
    public static EggsGen? instances;
    public static int rows = 13, cols = 15;

    public int x_chanle;
    /// <summary>Seconds of play between descents.</summary>
    public float fall_interval = 12f;

    public override void _MakeInstance() => Instances.Make(ref instances, this);

    public override void OnStart()
    {
        BuildGrid();
        MakeEggs();
    }

    void BuildGrid()
    {
        if (ballTile == null) return;
        for (int r = 0; r < EggGrid.rows; r++)
            for (int c = 0; c < EggGrid.cols; c++)
            {
                var cell = engine.Clone(ballTile, new Vector3(c, 6 + y_space * 2 * r, 0));
                EggGrid.Paint(cell, random.Range(0, EggGrid.colours), ballsSprites);
                cell.SetShown(!(((r + c) & 1) == 1 || r <= 7));
                tileBank.Add(cell);
            }
        x_chanle = 0;
    }

    void MakeEggs()
    {
        if (pre_shooting_ball != null)
        {
            pre_shooting_ball.position = new Vector3(pre_shooting_position, 0);
            pre_shooting_ball = engine.Clone(pre_shooting_ball, new Vector3(pre_shooting_position, 0), 0);
            EggGrid.Paint(pre_shooting_ball, random.Range(0, EggGrid.colours), ballsSprites);
        }
        if (shooting_ball != null)
        {
            shooting_ball.position = new Vector3(shooting_position, 0);
            shooting_ball = engine.Clone(shooting_ball, new Vector3(shooting_position, 0), 0);
            EggGrid.Paint(shooting_ball, random.Range(0, EggGrid.colours), ballsSprites);
        }
    }

    public override void OnFrame()
    {
        var gc = GamePlayController.instances;
        var shot = shooting_egg.instances;
        if (gc == null || shot == null) return;
        // 2 is a pause or a resume of this very frame, which the controller turns into 1 in its own step:
        // whichever step runs first, the descent timer keeps its count.
        if (gc.isLive is 1 or 2) time.timeScale = gc.isPause || ResumeCountdown.Holds(engine) ? 0 : 1;
        else
        {
            time_to_fall = 0;
            time.timeScale = 0;
        }
        if (time_to_fall < fall_interval && shot.start_play) time_to_fall += time.deltaTime;
        else if (shot.ball_down_status)
        {
            time_to_fall = 0;
            Balls_fall();
        }
    }

    /// <summary>One descent: every egg one row down, a fresh top row on the other columns.</summary>
    public void Balls_fall()
    {
        time_to_fall = 0;
        EggGrid.ShiftDown(tileBank, ballsSprites);
        for (int c = 0; c < EggGrid.cols; c++)
        {
            var cell = tileBank[EggGrid.topRow + c];
            bool fill = x_chanle == 1 ? (c & 1) == 0 : (c & 1) == 1;
            if (fill)
            {
                EggGrid.Paint(cell, random.Range(0, EggGrid.colours), ballsSprites);
                cell.SetShown(true);
            }
            else cell.SetShown(false);
        }
        x_chanle = (x_chanle + 1) % 2;
        if (EggGrid.AnyInBottomRow(tileBank) && GamePlayController.instances is { } gc) gc.isLive = -1;
    }
}
