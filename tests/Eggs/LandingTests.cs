using BombEggs.Game;

namespace BombEggs.Tests.Eggs;

public class LandingTests
{
    // Boards are written as lists of occupied grid cells; find_new_pos gets (T, P, C) in grid coordinates.
    public static TheoryData<string, int[], float[], (int x, int y)> Cases => new()
    {
        // The worked example: contact (6,30), T (6.7,28.4) and (5.2,28.9).
        { "example right of the contact", [6, 30], [6.7f, 28.4f, 6.0f, 27.0f, 6, 30], (7, 28) },
        { "example left of the contact", [6, 30], [5.2f, 28.9f, 5.0f, 27.5f, 6, 30], (5, 28) },
        // The chosen cell is taken: one row down, sideways against the last step.
        { "taken, last step went left", [6, 30, 7, 28], [6.7f, 28.4f, 7.5f, 27.0f, 6, 30], (8, 26) },
        { "taken, last step went right", [6, 30, 7, 28], [6.7f, 28.4f, 6.0f, 27.0f, 6, 30], (6, 26) },
        // Column -1 folds to 1, column 15 to 13.
        { "left edge", [2, 30], [-0.1f, 28.2f, 0.5f, 27.0f, 2, 30], (1, 28) },
        { "right edge", [12, 30], [14.1f, 28.3f, 13.4f, 27.0f, 12, 30], (13, 28) },
        // After the occupied shift the column can be -1 or 15 again: folded too, so the egg stays beside the contact.
        { "shift to column -1", [0, 30], [-0.1f, 29.2f, -0.6f, 28.0f, 0, 30], (1, 28) },
        { "shift to column 15", [14, 30], [14.1f, 29.2f, 14.6f, 28.0f, 14, 30], (13, 28) },
        // After the shift the cell is taken too: the nearest empty cell beside the contact egg, never an overwrite.
        { "shifted cell taken", [6, 30, 7, 28, 8, 26, 8, 30], [6.7f, 28.4f, 7.5f, 27.0f, 6, 30], (5, 28) },
        // Above the top row: kept inside the grid, beside the contact.
        { "above the top row", [6, 30], [6.3f, 32.67f, 6.0f, 31.0f, 6, 30], (8, 30) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void find_new_pos_snaps_beside_the_contact_and_never_overwrites(string name, int[] eggs, float[] tpc, (int x, int y) expect)
    {
        using var t = new EggTable();
        t.Clear();
        for (int i = 0; i < eggs.Length; i += 2) t.Put(eggs[i], eggs[i + 1], 1);
        var T = new Vector2(tpc[0], tpc[1]);
        var P = new Vector2(tpc[2], tpc[3]);
        var C = new Vector2(tpc[4], tpc[5]);
        t.shot.find_new_pos(T, P, C);
        Assert.True(expect == ((int)t.shot.tempos_new.X, (int)t.shot.tempos_new.Y), $"{name}: got {t.shot.tempos_new}");
        var cell = t.shot.getGO(t.shot.tempos_new);
        Assert.False(cell.shown, name);
    }

    [Fact]
    public void Above_the_top_row_with_every_neighbour_taken_still_lands_on_an_empty_usable_cell()
    {
        using var t = new EggTable();
        t.Clear();
        foreach (var (x, y) in new[] { (6, 30), (4, 30), (8, 30), (5, 28), (7, 28) }) t.Put(x, y, 2);
        t.shot.find_new_pos(new Vector2(6.3f, 32.67f), new Vector2(6, 31), new Vector2(6, 30));
        int i = EggGrid.getPosInt(t.shot.tempos_new);
        Assert.InRange(i, 0, 194);
        Assert.False(t.bank[i].shown);
        Assert.True(EggGrid.Usable(i, t.gen.x_chanle));
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 10f)]
    public void A_shot_bouncing_off_both_walls_lands_where_the_folded_line_says(float frameTime)
    {
        using var t = new EggTable(frameTime: frameTime);
        t.Clear();
        for (int x = 0; x <= 14; x += 2) t.Put(x, 30, 0); // a full top row of colour 0
        t.ShotColour(1, 1);
        float k = 1.27f; // horizontal over vertical
        t.ReleaseAt(new Vector2(7 + 3 * k, 8));
        float minX = 99, maxX = -99;
        t.g.StepUntil(() =>
        {
            var p = t.shot.obj.position;
            if (t.shot._move) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); }
            return t.shot.turns > 0;
        });
        Assert.True(maxX > 13.9f && minX < 0.1f, $"walls touched at {minX}..{maxX}");
        // The centre reflects at x = 14.2 and x = -0.2 (wall face ± the shot's radius); fold the straight line.
        var landed = t.shot.tempos_new;
        float y = EggGrid.GridYToWorld(landed.Y);
        float u = (7 + k * (y - 5)) + 0.2f;
        u %= 28.8f;
        float expectX = u <= 14.4f ? u - 0.2f : 28.8f - u - 0.2f;
        Assert.Equal(28f, landed.Y); // row 11, just under the top row
        Assert.True(MathF.Abs(landed.X - expectX) <= 1.2f, $"landed at {landed}, line at x {expectX}");
        Assert.True(t.bank[EggGrid.getPosInt(landed)].shown);
        Assert.Equal("1", t.bank[EggGrid.getPosInt(landed)].name);
        Assert.Equal(new Vector3(7, 5, 0), t.shot.obj.position);
    }

    [Fact]
    public void Releases_outside_the_band_or_while_flying_fire_nothing()
    {
        using var t = new EggTable();
        t.ReleaseAt(new Vector2(7, 4));
        Assert.False(t.shot._move);
        Assert.True(t.shot.start_play);
        t.ReleaseAt(new Vector2(7, 28.5f));
        Assert.False(t.shot._move);
        t.ReleaseAt(new Vector2(3, 20));
        Assert.True(t.shot._move);
        var target = t.shot.root_temp;
        t.ReleaseAt(new Vector2(12, 20));
        Assert.Equal(target, t.shot.root_temp);
        Assert.False(t.shot.ball_down_status);
    }

    [Fact]
    public void Keyboard_turns_the_aim_and_space_fires_along_it()
    {
        using var t = new EggTable();
        var line = t.engine.FindComponent<Draw_line>()!;
        t.g.Key(BombEggs.Runtime.Key.Left, true);
        t.g.Seconds(0.5f);
        t.g.Key(BombEggs.Runtime.Key.Left, false);
        t.g.Step();
        Assert.True(line.aim_angle > 120);
        Assert.True(line.myLine!.shown);
        t.g.Press(BombEggs.Runtime.Key.Space);
        Assert.True(t.shot._move);
        var d = Vector2.Normalize(t.shot.obj.position2 - new Vector2(7, 5));
        Assert.True(Vector2.Distance(d, line.direction) < 0.02f);
    }
}
