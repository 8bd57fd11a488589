namespace BombEggs.Game;

/// <summary>What a blast reaches, told as it goes.</summary>
public interface IBlastSink
{
    /// <summary>The cell burns.</summary>
    void Burn(int cell);
    /// <summary>The brick on the cell broke (it is floor now, or shows the power-up it hid).</summary>
    void Broke(int cell);
    /// <summary>The power-up lying on the cell burnt (the cell is floor now).</summary>
    void Burnt(int cell);
}

/// <summary>
/// One bomb's blast, shared by the match and by the forecast of flames so the two cannot disagree: its own
/// cell and four arms of up to <c>range</c> cells (up, down, left, right). An arm runs over floor and bombs,
/// stops before a stone, and burns and stops at a brick (which breaks) or a lying power-up (which burns).
/// </summary>
public static class VersusBlast
{
    public static void Run<S>(VersusCell[] cells, VersusPower[] powers, bool wrap, int cell, int range, ref S sink)
        where S : struct, IBlastSink
    {
        sink.Burn(cell);
        for (var d = VersusDir.Up; d <= VersusDir.Right; d++)
        {
            int c = cell;
            for (int i = 1; i <= range; i++)
            {
                c = VersusMatch.Step(c, d, wrap);
                if (c < 0 || cells[c] == VersusCell.Stone) break;
                if (cells[c] == VersusCell.Brick)
                {
                    cells[c] = powers[c] != VersusPower.None ? VersusCell.PowerUp : VersusCell.Floor;
                    sink.Broke(c);
                    sink.Burn(c);
                    break;
                }
                if (cells[c] == VersusCell.PowerUp)
                {
                    cells[c] = VersusCell.Floor;
                    sink.Burnt(c);
                    sink.Burn(c);
                    break;
                }
                sink.Burn(c);
            }
        }
    }
}
