using BombEggs.Game;

namespace BombEggs.Tests.Duel;

/// <summary>What one shot did, read on the tick it landed.</summary>
public readonly record struct Shot(int cell, int popped, int dropped, int bounces);

static class DuelKit
{
    /// <summary>
    /// A board from a picture of its top rows, row 12 first: '.' empty, a digit a colour. Every egg must stand
    /// on a cell of the offset rows (row + column even, before any descent).
    /// </summary>
    public static byte[] Board(params string[] rows)
    {
        var cells = new byte[EggGrid.count];
        for (int k = 0; k < rows.Length; k++)
        {
            int row = EggGrid.rows - 1 - k;
            Assert.Equal(EggGrid.cols, rows[k].Length);
            for (int c = 0; c < EggGrid.cols; c++)
            {
                char ch = rows[k][c];
                if (ch == '.') continue;
                int i = row * EggGrid.cols + c;
                Assert.True(EggGrid.Usable(i, 0), $"row {row} column {c} is not a cell of the offset rows");
                cells[i] = (byte)(ch - '0' + 1);
            }
        }
        return cells;
    }

    public static int Cell(int row, int col) => row * EggGrid.cols + col;

    public static DuelField Field(params string[] rows)
    {
        var f = new DuelField();
        f.Reset(Board(rows), 1, 2);
        return f;
    }

    /// <summary>Puts a field's cells to a picture, as they stand (wall, parity and clocks unchanged).</summary>
    public static void Paint(DuelField f, params string[] rows) => Board(rows).CopyTo(f.cells, 0);

    /// <summary>A zigzag chain from the top row down to row 1 over the shooter, of colours that never make three, for a shot straight up to stick in row 0.</summary>
    public static readonly string[] ChainToTheLine = Chain();

    static string[] Chain()
    {
        var rows = new string[12];
        for (int k = 0; k < 12; k++)
        {
            int row = 12 - k;
            var line = new char[15];
            Array.Fill(line, '.');
            line[row % 2 == 0 ? 6 : 7] = (char)('0' + (k / 2 % 2 == 0 ? 1 : 2));
            rows[k] = new string(line);
        }
        return rows;
    }

    /// <summary>Fires at <paramref name="aim"/> and ticks until the shot lands.</summary>
    public static Shot Shoot(DuelField f, int aim)
    {
        Assert.Equal(DuelPhase.Ready, f.phase);
        f.Tick(DuelInput.AimAt(aim, fire: true));
        for (int t = 0; !f.landed; t++)
        {
            Assert.True(t < DuelField.MaxFlightSteps, "the shot never landed");
            f.Tick(default);
        }
        return new Shot(f.landedCell, f.popped, f.dropped, f.flight.bounces);
    }

    /// <summary>Ticks until the field is ready to fire again (or lost).</summary>
    public static void Settle(DuelField f)
    {
        while (f.phase is DuelPhase.Flying or DuelPhase.Settling) f.Tick(default);
    }

    /// <summary>The aim index closest to pointing from the shooter at world point (x, y).</summary>
    public static int AimAt(float x, float y)
    {
        double deg = Math.Atan2(y - 5, x - 7) * 180 / Math.PI;
        return Math.Clamp((int)Math.Round((deg - DuelGeometry.AimFirstDegrees) / DuelGeometry.AimDegreesPerStep), 0, DuelGeometry.AimCount - 1);
    }

    public static byte[] State(DuelField f)
    {
        var buf = new byte[512];
        var w = new ByteWriter(buf);
        f.Write(ref w);
        return buf[..w.length];
    }
}
