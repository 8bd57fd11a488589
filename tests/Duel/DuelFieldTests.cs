/*
 * Pins down the rules of one field: the aim table, where a shot sticks, what it pops and drops,
 * the wall's descent, losing, the shooter's clock and the field's place in the world. Most tests
 * draw a board with DuelKit.Field, set current, and call Shoot, which needs a Ready field and
 * stops on the landing tick. Settle then runs the field on to Ready or Lost, and has to come
 * before another Shoot if something popped or dropped. Pictures start at row 12, the wall, and row
 * 0 is the line an egg must not stay on.
 */
using BombEggs.Game;
using static BombEggs.Tests.Duel.DuelKit;

namespace BombEggs.Tests.Duel;

public class DuelFieldTests
{
    [Fact]
    public void The_aim_table_is_the_unit_circle_from_10_to_170_degrees_mirrored_about_straight_up()
    {
        for (int i = 0; i < DuelGeometry.AimCount; i++)
        {
            DuelGeometry.Aim(i, out int dx, out int dy);
            double a = DuelGeometry.AimDegrees(i) * Math.PI / 180;
            // The table is in fixed point with 65536 as 1, so one unit is about 1.5e-5 and the
            // tolerance allows little more than that. The mirror check below is exact, in whole
            // numbers.
            Assert.InRange(dx / 65536.0 - Math.Cos(a), -2e-5, 2e-5);
            Assert.InRange(dy / 65536.0 - Math.Sin(a), -2e-5, 2e-5);
            DuelGeometry.Aim(DuelGeometry.AimCount - 1 - i, out int mx, out int my);
            Assert.Equal((-dx, dy), (mx, my));
        }
        DuelGeometry.Aim(DuelGeometry.AimUp, out int ux, out _);
        Assert.Equal(0, ux);
    }

    static readonly string[] Sparse =
    {
        "0.1.2...3.4.5.0",
        ".2...........1.",
        "3.............2",
    };

    public static TheoryData<string, int> Sweeps => new()
    {
        { "empty", 0 }, { "sparse", 1 }, { "round board", 2 },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Every_shot_lands_pops_and_drops_exactly_as_its_probe_said(string name, int board)
    {
        // The theory's rows carry a number and not the grid itself. The third board is a match's
        // opening grid, cloned so that the sweep has its own copy.
        byte[] cells = board switch
        {
            0 => new byte[EggGrid.count],
            1 => Board(Sparse),
            _ => (byte[])new DuelMatch(DuelSetup.Default, 77).left.cells.Clone(),
        };
        int bounced = 0, twice = 0, popped = 0;
        for (int aim = 0; aim < DuelGeometry.AimCount; aim += 4)
        {
            var f = new DuelField();
            f.Reset(cells, 5, 6);
            // State is the field as Write puts it out, so the comparison after the probe covers
            // whatever Write covers.
            var before = State(f);
            var probe = f.Probe(aim);
            Assert.Equal(before, State(f)); // the probe changed nothing
            var shot = Shoot(f, aim);
            Assert.True(probe.lands, $"{name} aim {aim}");
            Assert.True(new Shot(probe.cell, probe.popped, probe.dropped, probe.bounces) == shot, $"{name} aim {aim}: probe {probe}, shot {shot}");
            // Shoot stops on the landing tick of the field's first shot, so no descent has yet
            // moved the rows the probe foresaw.
            Assert.Equal(probe.lowestRow, f.LowestRow());
            for (int i = 0; i < EggGrid.count; i++)
                if (f.cells[i] != 0) Assert.True(EggGrid.Usable(i, f.parity), $"{name} aim {aim}: an egg off the offset rows at {i}");
            if (shot.bounces > 0) bounced++;
            if (shot.bounces > 1) twice++;
            if (shot.popped > 0) popped++;
        }
        // These counts keep the sweep from passing without having met a bounce or a pop. Two
        // bounces are asked for on the empty board alone, where no egg cuts a flight short.
        Assert.True(bounced > 20, $"{name}: {bounced} shots bounced");
        if (board == 0) Assert.True(twice > 5, $"{twice} shots bounced twice");
        if (board == 2) Assert.True(popped > 0, "no shot of the sweep popped");
    }

    // Straight up the shot flies along column 7 (which row 12 does not use): where it sticks, by what stands above.
    public static TheoryData<string, string[], int, (int row, int col)> Snaps => new()
    {
        { "under the empty wall: the nearer top-row cell, the lower on a tie", [], 0, (12, 6) },
        { "under an egg: the free cell beside it nearest the shot", ["......0........"], 0, (11, 7) },
        { "two eggs touched at once: beside the nearer, the lower on a tie", ["......0.0......"], 0, (11, 7) },
        { "the cell under is taken: one further down", ["......0........", ".......1......."], 0, (10, 6) },
        { "after a descent the wall's row is 11 and uses the other columns", [], 1, (11, 6) },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void A_shot_snaps_into_the_offset_rows_beside_what_it_touched(string name, string[] picture, int descents, (int row, int col) expect)
    {
        var f = Field(picture);
        // Each descent flips the parity along with moving the wall: row 11 used odd columns before
        // and uses even ones after, which is why (11, 6) is a cell in the last case.
        for (int d = 0; d < descents; d++) f.Descend();
        // No picture holds a 5, so nothing pops and the egg stays where it snapped.
        f.current = 5;
        var shot = Shoot(f, DuelGeometry.AimUp);
        Assert.True(Cell(expect.row, expect.col) == shot.cell, $"{name}: landed at row {shot.cell / 15} column {shot.cell % 15}");
    }

    // The shot goes straight up, so it sticks at row 11 column 7, under the two top eggs at columns 6 and 8.
    public static TheoryData<string, string[], int, int, int, int> Turns => new()
    {
        { "a pair and the shot: three go", ["......1.1......"], 1, 3, 0, 0 },
        { "one of its colour: two stay", ["......1.3......"], 1, 0, 0, 3 },
        { "a group reached on both sides and through each other", ["....1.1.1.1...."], 1, 5, 0, 0 },
        {
            "what hung from the group drops; what hangs elsewhere stays",
            ["..2...1.1......", "...2.....2.....", "..........3...."], 1, 3, 2, 2
        },
        { "the top row emptied: everything left drops", ["......1.1......", ".....2...2....."], 1, 3, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void A_landing_pops_a_group_of_three_or_more_and_drops_what_no_longer_hangs(string name, string[] picture, int colour, int popped, int dropped, int left)
    {
        // In the fourth case the 1s at columns 6 and 8 go with the shot. The 2 at row 11 column 9
        // and the 3 below it then have no way up to the wall and drop, while the two 2s on the
        // left still hang from row 12.
        var f = Field(picture);
        f.current = colour;
        var shot = Shoot(f, DuelGeometry.AimUp);
        Assert.True((popped, dropped) == (shot.popped, shot.dropped), $"{name}: popped {shot.popped}, dropped {shot.dropped}");
        Assert.Equal(left, f.cells.Count(c => c != 0));
        // A shot that takes nothing away has nothing to settle, so the field is Ready on the
        // landing tick itself.
        Assert.Equal(popped > 0 || dropped > 0 ? DuelPhase.Settling : DuelPhase.Ready, f.phase);
        // What went is reported by cell and colour, for the screen to draw.
        Assert.All(f.poppedEggs.Take(popped), e => Assert.Equal(colour, e.colour));
        // The lists are read up to this shot's counts; entries past them say nothing about it.
        Assert.All(f.poppedEggs.Take(popped).Concat(f.droppedEggs.Take(dropped)), e => Assert.Equal(0, f.cells[e.cell]));
    }

    [Fact]
    public void The_wall_comes_down_a_row_after_every_twelfth_shot_settles()
    {
        var f = Field("0.1.2.3.4.5.0.1");
        int[] aims = { 40, 600, 200, 440, 300, 340 };
        for (int shot = 1; shot <= 24; shot++)
        {
            Shoot(f, aims[shot % aims.Length]);
            bool descended = false;
            while (true)
            {
                // Events are read before the phase is looked at, because a shot that pops nothing
                // brings the wall down on its landing tick, with no settling tick to follow.
                foreach (var e in f.events) descended |= e.kind == DuelEventKind.Descended;
                if (f.phase != DuelPhase.Settling) break;
                f.Tick(default);
            }
            Assert.Equal(DuelPhase.Ready, f.phase);
            Assert.Equal(shot % 12 == 0, descended);
            // After shot 12 the wall is at row 11 with parity 1, and after shot 24 at row 10 with
            // parity 0.
            Assert.Equal(12 - shot / 12, f.ceilingRow);
            Assert.Equal(shot / 12 % 2, f.parity);
            for (int i = 0; i < EggGrid.count; i++)
                if (f.cells[i] != 0) Assert.True(i / 15 <= f.ceilingRow && EggGrid.Usable(i, f.parity), $"shot {shot}: egg at {i}");
        }
    }

    [Fact]
    public void A_descent_moves_every_egg_one_row_down_in_its_column()
    {
        var f = Field("0.1.2..........", ".3.............");
        f.Descend();
        var expect = new byte[EggGrid.count];
        (expect[Cell(11, 0)], expect[Cell(11, 2)], expect[Cell(11, 4)], expect[Cell(10, 1)]) = (1, 2, 3, 4);
        Assert.Equal(expect, f.cells);
        Assert.Equal((11, 1), (f.ceilingRow, f.parity));
    }

    [Theory]
    [InlineData(0, true)]  // sticks in row 0 beside a colour 2 pair: lost
    [InlineData(2, false)] // makes three with that pair: popped, and row 0 is clear again
    public void A_field_is_lost_when_an_egg_stays_on_its_line(int colour, bool lost)
    {
        // The chain ends with 2s in rows 2 and 1, so a 2 that sticks in row 0 makes three and
        // clears the line, while a 0 matches nothing and stays.
        var f = Field(ChainToTheLine);
        f.current = colour;
        var shot = Shoot(f, DuelGeometry.AimUp);
        Assert.Equal(0, shot.cell / 15);
        Settle(f);
        Assert.Equal(lost, f.lost);
        Assert.Equal(lost, f.ReachedLine());
        if (lost)
        {
            f.Tick(DuelInput.AimAt(100, fire: true)); // a lost field takes no input
            Assert.Equal((DuelPhase.Lost, DuelGeometry.AimUp), (f.phase, f.aim));
        }
    }

    [Fact]
    public void A_descent_onto_the_line_loses_at_the_settle()
    {
        // A chain down the left wall to row 1, well away from a shot straight up.
        var rows = new List<string> { "1.2.1.2.1.2.1.2" };
        for (int row = 11; row >= 1; row--) rows.Add(row % 2 == 1 ? ".3............." : "4..............");
        var f = Field(rows.ToArray());
        // Makes the coming shot the twelfth. Its colour 0 is nowhere on the board, so nothing pops
        // and the descent comes on the landing tick, taking the chain's end from row 1 to row 0.
        f.shots = 11;
        f.current = 0;
        var shot = Shoot(f, DuelGeometry.AimUp);
        // The cell is the one the egg landed in, before the descent moved it down with the rest.
        Assert.Equal(Cell(11, 7), shot.cell);
        Assert.True(f.lost);
        Assert.Contains(f.events.ToArray(), e => e.kind == DuelEventKind.Descended);
    }

    [Fact]
    public void A_shooter_left_alone_warns_at_5_seconds_and_fires_by_itself_at_7()
    {
        var f = Field("......1.1......");
        var seen = new List<(int tick, DuelEventKind kind)>();
        for (int t = 1; t <= 7 * 60; t++)
        {
            // Turns left on ticks 1 to 19, which gives the 19 steps checked below. Turning does
            // not put the clock back: the warning still comes at tick 300.
            f.Tick(DuelInput.Turn(t < 20 ? -1 : 0));
            foreach (var e in f.events) seen.Add((t, e.kind));
            Assert.Equal(t >= 300 && t < 420, f.warning);
        }
        Assert.Equal((300, DuelEventKind.Warned), seen[0]);
        Assert.Equal((420, DuelEventKind.AutoFired), seen[1]);
        Assert.Equal(DuelPhase.Flying, f.phase);
        Assert.Equal(DuelGeometry.AimUp + 19 * DuelRules.AimTurnPerTick, f.aim);

        // A shot of its own starts the clock again.
        Settle(f);
        // Had the shot not restarted the clock, these 200 ticks would count, and the field would
        // fire 220 ticks after settling and not 420.
        for (int t = 0; t < 200; t++) f.Tick(default);
        Shoot(f, 320);
        Settle(f);
        for (int t = 1; t < DuelRules.AutoFireTicks; t++) f.Tick(default);
        Assert.Equal(DuelPhase.Ready, f.phase);
        f.Tick(default);
        Assert.Equal(DuelPhase.Flying, f.phase);
    }

    [Fact]
    public void The_aim_turns_and_stops_at_the_limits_and_an_outright_aim_is_clamped()
    {
        var f = Field();
        f.Tick(DuelInput.Turn(-1));
        Assert.Equal(DuelGeometry.AimUp + DuelRules.AimTurnPerTick, f.aim); // left: a wider angle
        for (int t = 0; t < 200; t++) f.Tick(DuelInput.Turn(1));
        Assert.Equal(0, f.aim);
        f.Tick(DuelInput.AimAt(5000));
        Assert.Equal(DuelGeometry.AimCount - 1, f.aim);
        f.Tick(DuelInput.AimAt(-7));
        Assert.Equal(0, f.aim);
    }

    [Fact]
    public void Two_fields_stand_in_their_own_rectangles_fitted_whole_and_centred()
    {
        var left = new DuelField(new DuelFieldRect(0, 0, 16, 26));
        var right = new DuelField(new DuelFieldRect(20, 0, 32, 26)); // twice as wide: centred, same scale
        // In field units this cell's centre is at (1, 23.6). The right rectangle is 32 wide for a
        // field of 16, so 8 units are left on each side and x is 20 + 8 + 1.
        int cell = Cell(12, 0);
        Near(new Vector2(1, 23.6f), left.CellWorld(cell));
        Near(new Vector2(20 + 8 + 1, 23.6f), right.CellWorld(cell));
        // At half scale the field is 13 high in a rectangle of 26, which leaves 6.5 below it. The
        // shooter is 8 across and 1 up in field units, so it stands at (0, 9).
        var small = new DuelField(new DuelFieldRect(-4, 2, 8, 26)); // half as wide: half the scale, centred upright
        Assert.Equal(0.5f, small.unit);
        Near(new Vector2(-4 + 0.5f * 8, 2 + 6.5f + 0.5f * 1), small.ToWorld(DuelGeometry.ShooterX, DuelGeometry.ShooterY));
    }

    static void Near(Vector2 expect, Vector2 got) => Assert.True(Vector2.Distance(expect, got) < 1e-3f, $"{got}, not {expect}");

    [Fact]
    public void Nonsense_given_to_a_field_is_read_as_nothing_rather_than_failing()
    {
        var f = new DuelField();
        // The cast wraps at 256, so the bytes run over the whole range: colours that do not exist,
        // eggs on cells out of use, and more entries than the grid's 195 cells.
        var junk = Enumerable.Range(0, 300).Select(i => (byte)(i * 37)).ToArray();
        f.Reset(junk, 1, 2);
        for (int i = 0; i < EggGrid.count; i++)
            Assert.True(f.cells[i] <= f.colours && (f.cells[i] == 0 || EggGrid.Usable(i, 0)), $"cell {i}: {f.cells[i]}");
        Assert.True(f.Probe(DuelGeometry.AimUp, colour: 99).cell >= 0);
        Assert.True(f.BottomCells(new int[2]) <= 2);
        // The outright aim is clamped to 0, and the shot goes on the same tick, whatever the turn
        // says.
        f.Tick(new DuelInput { turn = sbyte.MinValue, setAim = true, aim = short.MinValue, fire = true });
        Assert.Equal((0, DuelPhase.Flying), (f.aim, f.phase));
    }
}
