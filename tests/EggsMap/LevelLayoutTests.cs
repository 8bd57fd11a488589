/*
 * Checks how a level's starting board is made and how fast it descends. The static layout methods
 * of EggsGen_BanDo work from the level number and a position, so they are tested without a screen.
 * EggsMapGame tests show the board after the search for unsupported eggs has run. Layout rows
 * count down from the ceiling, so layout row y is grid row 12 - y.
 */
using BombEggs.Game;

namespace BombEggs.Tests.EggsMap;

public class LevelLayoutTests
{
    [Fact]
    public void Level_1_lays_out_the_known_grid_and_removes_nothing()
    {
        using var m = new EggsMapGame(level: 1);
        Assert.Equal(1, m.gen.level);
        string[] expected =
        {
            "4.4.6.2.0.0.2.6", // row 12
            ".4.....2.....2.",
            "2.....0.6.....4",
            ".6.6.0.4.2.2.4.",
            "0.....6.4.....2",
            ".0.....6.....6.", // row 7
        };
        // The expected rows are listed from the ceiling down, so entry 0 is compared with row 12
        // and entry 5 with row 7.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], m.Row(12 - i));
        for (int r = 0; r <= 6; r++) Assert.Equal("...............", m.Row(r));
        // Every layout egg survived the search for a path to the ceiling.
        int placed = 0;
        // Even layout rows have eight slots and odd ones seven, and a negative colour marks an
        // empty slot.
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < (y % 2 == 0 ? 8 : 7); x++)
                if (EggsGen_BanDo.Layout_colour(1, x, y) >= 0) placed++;
        Assert.Equal(placed, m.Shown());
    }

    [Fact]
    public void Level_21_has_a_full_top_row_and_loses_its_two_unsupported_eggs()
    {
        using var m = new EggsMapGame(level: 21);
        Assert.Equal("5.6.7.0.1.2.3.4", m.Row(12));
        Assert.Equal(7, EggsGen_BanDo.Layout_rows(21));
        // The layout places eggs at both ends of its last row (grid row 6), touching nothing.
        Assert.True(EggsGen_BanDo.Layout_colour(21, 0, 6) >= 0);
        // Slot 7 of an even row is grid column 14, as slots are two columns apart; layout row 6 is
        // grid row 12 - 6 = 6.
        Assert.True(EggsGen_BanDo.Layout_colour(21, 7, 6) >= 0);
        Assert.False(m.cells[6 * 15 + 0].shown);
        Assert.False(m.cells[6 * 15 + 14].shown);
        Assert.Equal("...............", m.Row(5));
        // Everything left has a path to the ceiling: one more search removes nothing.
        int before = m.Shown();
        // The search marks visited eggs through their names, so it must also restore the colour
        // digits when it ends.
        m.gen.Disable_balls();
        Assert.Equal(before, m.Shown());
        // Names came back as colours, not visit marks.
        Assert.All(m.cells.Where(c => c.shown), c => Assert.InRange(c.name[0], '0', '7'));
    }

    /// <summary>
    /// Rows grow at levels 10, 30 and 80. Up to five restarts keep the level's own interval of 10,
    /// 8 or 7; from six on, the restarts alone decide, so level 200 goes from 7 to 12 at the sixth.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 6, 10)]
    [InlineData(9, 0, 6, 10)]
    [InlineData(10, 0, 7, 10)]
    [InlineData(29, 0, 7, 10)]
    [InlineData(30, 0, 8, 10)]
    [InlineData(79, 0, 8, 10)]
    [InlineData(80, 0, 9, 10)]
    [InlineData(99, 0, 9, 10)]
    [InlineData(100, 0, 9, 8)]
    [InlineData(199, 0, 9, 8)]
    [InlineData(200, 0, 9, 7)]
    [InlineData(1000, 0, 9, 7)]
    [InlineData(200, 5, 9, 7)]
    [InlineData(200, 6, 9, 12)]
    [InlineData(1, 10, 6, 12)]
    [InlineData(1, 11, 6, 13)]
    [InlineData(1, 20, 6, 13)]
    [InlineData(1, 21, 6, 14)]
    [InlineData(1, 30, 6, 14)]
    [InlineData(1, 31, 6, 15)]
    public void Rows_and_descent_interval_follow_the_level_and_the_restarts(int level, int restarts, int rows, int interval)
    {
        Assert.Equal(rows, EggsGen_BanDo.Layout_rows(level));
        Assert.Equal(interval, EggsGen_BanDo.Descent_interval(level, restarts));
    }

    [Fact]
    public void The_screen_takes_its_interval_from_the_restart_counter()
    {
        // Without restarts level 150 would descend every 8, so reading 12 proves that the counter
        // was used.
        using var m = new EggsMapGame(level: 150, restarts: 6);
        Assert.Equal(12, m.gen.time_fall);
        // Rows with odd layout index use only columns 1 to 13, even ones the even columns.
        for (int row = 4; row <= 12; row++)
            for (int c = 0; c < 15; c++)
                if (m.cells[row * 15 + c].shown) Assert.Equal(0, (row + c) % 2);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(333)]
    [InlineData(100000)]
    public void Layouts_are_mirror_symmetric_and_keep_the_middle(int level)
    {
        for (int y = 0; y < 9; y++)
        {
            // The last slot is 6 in odd rows and 7 in even ones, and slot x mirrors slot m - x: in
            // an even row 1 pairs with 6.
            int m = y % 2 == 1 ? 6 : 7;
            for (int x = 0; x <= m; x++)
                Assert.Equal(EggsGen_BanDo.fActive(level, x, y), EggsGen_BanDo.fActive(level, m - x, y));
            // Slot 3 is the exact middle of an odd row and one of the middle pair in an even row.
            Assert.True(EggsGen_BanDo.fActive(level, 3, y));
            for (int x = 0; x <= m; x++) Assert.InRange(EggsGen_BanDo.fName(level, x, y), 0, 7);
        }
    }

    [Fact]
    public void The_first_eggs_take_colours_of_the_layout()
    {
        using var m = new EggsMapGame(level: 1);
        // Cells are scanned from index 0, so these eight eggs come from the lowest filled rows.
        var firstEight = m.cells.Where(c => c.shown).Take(8).Select(c => c.name).ToHashSet();
        Assert.Contains(m.shot.obj.name, firstEight);
        Assert.Contains(m.gen.pre_shooting_ball!.name, firstEight);
        Assert.Equal(new Vector3(7, 5, 0), m.shot.obj.position);
        Assert.Equal(new Vector3(2, 4, 0), m.gen.pre_shooting_ball.position);
    }
}
