using BombEggs.Game;
using BombEggs.Tests.EggsMap;

namespace BombEggs.Tests.Eggs;

public class FlightTests
{
    // (map mode, aim, where a falling egg starts): each egg drops across the shot's path as it flies.
    public static TheoryData<bool, float, float, float, float> Crossings()
    {
        var d = new TheoryData<bool, float, float, float, float>();
        foreach (bool map in new[] { false, true })
        {
            d.Add(map, 7, 20, 7, 9.5f); // straight up, dead centre
            d.Add(map, 7, 20, 7.5f, 13); // off-centre
            d.Add(map, 7, 20, 6.3f, 17); // grazing the side
            d.Add(map, 12, 20, 9, 12.8f); // a slanted shot
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_falling_egg_across_the_path_leaves_the_flight_straight_and_steady(bool map, float aimX, float aimY, float fallX, float fallY)
    {
        using EggFixture f = map ? new EggsMapGame() : new EggTable();
        EggShot shot = map ? shooting_bando.instances! : shooting_egg.instances!;
        var cells = shot.tileBank;
        foreach (var c in cells) c.SetShown(false);
        EggGrid.Paint(cells[EggGrid.count - 1], 2, shot.ballsSprites); // one egg to hang the board on, far from the path
        cells[EggGrid.count - 1].SetShown(true);
        var fall = f.engine.Clone(shot.ball_fall_spawner!, new Vector3(fallX, fallY, 0), 0);

        f.TapWorld(new Vector2(aimX, aimY));
        Assert.True(shot._move);
        float step = 45f * f.g.backend.frameTime;
        var dir = Vector2.Normalize(new Vector2(aimX, aimY) - shot.shooting_position);
        bool crossed = false;
        var prev = shot.obj.position2;
        for (int i = 0; i < 60 && shot._move; i++)
        {
            f.g.Step();
            if (!shot._move || shot.colide_left) break; // landed, or about to bounce
            var now = shot.obj.position2;
            var moved = now - prev;
            Assert.True(MathF.Abs(moved.Length() - step) < 1e-3f && Vector2.Distance(Vector2.Normalize(moved), dir) < 1e-3f,
                $"frame {i}: moved {moved} ({moved.Length():0.###}) from {prev}");
            crossed |= f.engine.physics.Touching(shot.obj, fall);
            prev = now;
        }
        Assert.True(crossed, "the falling egg never met the shot");
    }
}
