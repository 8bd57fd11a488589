/*
 * Checks the rules of play tick by tick: walking, dropping and kicking bombs, blasts and chains,
 * shields, troubles and power-ups. Tests start from a board of bare stones and place what they
 * need, then Run feeds in held keys and returns the events with their ticks. Positions are
 * compared in units, 240 to a cell, and a player at starting speed covers 12 a tick. Most walking
 * lanes are odd rows, because pillars stand where column and row are both even. Steps within a
 * test build on each other, as the match carries over between runs.
 */
using BombEggs.Game;
using static BombEggs.Tests.Bomber.Versus.VersusKit;

namespace BombEggs.Tests.Bomber.Versus;

public class VersusRulesTests
{
    // speed 3 is 12 units a tick: 20 ticks a cell
    [Theory]
    [InlineData(VersusBoard.Walled, 1, 1, VersusKeys.Right, 60, 4 * U, 1 * U)]   // three cells along the open row
    [InlineData(VersusBoard.Walled, 1, 1, VersusKeys.Left, 30, 1 * U, 1 * U)]    // the stone frame
    [InlineData(VersusBoard.Walled, 1, 1, VersusKeys.Up, 30, 1 * U, 1 * U + 360)]
    [InlineData(VersusBoard.Walled, 2, 1, VersusKeys.Up, 30, 2 * U, 1 * U)]      // a pillar above
    [InlineData(VersusBoard.Wrap, 1, 1, VersusKeys.Left, 40, 16 * U, 1 * U)]     // across the left edge to column 16
    [InlineData(VersusBoard.Wrap, 1, 1, VersusKeys.Down, 40, 1 * U, 10 * U)]     // across the bottom edge to row 10
    [InlineData(VersusBoard.Wrap, 15, 9, VersusKeys.Right, 40, 0, 9 * U)]        // across the right edge to column 0
    [InlineData(VersusBoard.Wrap, 2, 1, VersusKeys.Down, 30, 2 * U, 1 * U)]      // the edge's own pillar
    [InlineData(VersusBoard.Walled, 1, 1, VersusKeys.Up | VersusKeys.Right, 10, 1 * U, 1 * U + 120)] // two held: the first that moves
    [InlineData(VersusBoard.Walled, 1, 1, (VersusKeys)0xFF, 10, 1 * U, 1 * U + 120)]                 // bits no key has are ignored
    public void Players_walk_the_lanes_and_stop_at_stones_and_wrap_across_open_edges(VersusBoard board, int x, int y, VersusKeys keys,
        int ticks, int endX, int endY)
    {
        var m = Cleared(board);
        m.PutPlayer(0, x, y);
        Run(m, ticks, Keys(keys));
        // Compared in units, so a drift of one tick shows. Up for 30 ticks is 360 units, a cell
        // and a half. On Wrap, Left for 40 ticks is two cells, from column 1 over 0 to 16.
        Assert.Equal((endX, endY), (m.players[0].x, m.players[0].y));
    }

    [Fact]
    public void A_player_off_a_lane_is_brought_onto_it_before_turning_and_stopped_by_bricks_and_bombs()
    {
        var m = Cleared();
        m.PutPlayer(0, 1, 1);
        // 60 units is a quarter cell to the right of column 1's lane.
        m.players[0].x += 60;
        Run(m, 10, Keys(VersusKeys.Up));
        Assert.Equal((1 * U, 1 * U + 60), (m.players[0].x, m.players[0].y));   // 5 ticks to line up, 5 up

        m.PutPlayer(0, 1, 1);
        m.Put(4, 1, VersusCell.Brick);
        // 100 ticks would carry the player five cells. Two are enough to reach the brick, so the
        // rest of the time it pushes against it.
        Run(m, 100, Keys(VersusKeys.Right));
        Assert.Equal(3 * U, m.players[0].x);   // at the centre of the cell before the brick

        // Row 3 is a clean lane: the brick put down above lies in row 1.
        m.PutPlayer(0, 1, 3);
        m.PutBomb(1, 4, 3);
        Run(m, 100, Keys(VersusKeys.Right));
        Assert.Equal(3 * U, m.players[0].x);   // someone's bomb blocks like a brick
    }

    [Fact]
    public void A_player_walks_off_its_own_bomb_but_not_back_onto_it()
    {
        var m = Cleared();
        m.PutPlayer(0, 1, 1);
        Run(m, 1, Keys(VersusKeys.Bomb));
        // bombAt leads from a cell to an index in bombs, and the bomb's own cell has to lead back.
        Assert.Equal(At(1, 1), m.bombs[m.bombAt[At(1, 1)]].cell);
        Run(m, 40, Keys(VersusKeys.Right));
        Assert.Equal(3 * U, m.players[0].x);
        Run(m, 60, Keys(VersusKeys.Left));
        // Walking back from column 3 stops at 2, the cell next to the bomb. Without it, 60 ticks
        // would have reached column 1, where the bomb lies.
        Assert.Equal(2 * U, m.players[0].x);
    }

    [Fact]
    public void Each_player_has_its_own_bomb_limit_and_a_press_drops_one_bomb()
    {
        var m = Placed((1, 1), (1, 5));
        // held for three ticks: one press, one bomb
        Run(m, 3, Keys(VersusKeys.Bomb, VersusKeys.Bomb));
        // Keys sets the whole input, so Bomb is up during these ticks. At 20 ticks a cell both
        // players end one cell to the right of their bombs.
        Run(m, 20, Keys(VersusKeys.Right, VersusKeys.Right));
        Run(m, 1, Keys(VersusKeys.Bomb, VersusKeys.Bomb));   // still held from before: no new press
        // A tick without keys, so that Bomb going down on the next one is a fresh press.
        Run(m, 1);
        Run(m, 1, Keys(VersusKeys.Bomb, VersusKeys.None));   // slot 0 is at its limit of one
        Assert.Equal((1, 1), (m.players[0].bombsOut, m.players[1].bombsOut));
        Assert.Single(m.bombs, b => b.active && b.owner == 0);

        // The limit is looked at when the key is pressed, so a raise counts at once for a player
        // already at the old limit.
        m.players[0].bombLimit = 2;
        Run(m, 1);
        var e = Run(m, 1, Keys(VersusKeys.Bomb));
        Assert.Contains(e, x => x.e.kind == VersusEventKind.Dropped && x.e.slot == 0 && x.e.cell == At(2, 1));
        Assert.Equal(2, m.players[0].bombsOut);

        // the first bomb goes off at 3 s: its owner may drop again
        Run(m, VersusMatch.FuseTicks - 26);
        // The first bomb fell on tick 1 and the second on tick 28, so this is tick FuseTicks + 2:
        // the first is gone, the second still lies there. The first one's flame reaches the
        // second, so a chain would soon take that as well; the count is read before then.
        Assert.Equal(1, m.players[0].bombsOut);
    }

    [Fact]
    public void A_blast_runs_its_range_over_floor_and_stops_at_stones_bricks_and_power_ups()
    {
        // Column 15 keeps both players out of the two blasts.
        var m = Placed((15, 1), (15, 9));
        m.Put(7, 5, VersusCell.Brick, VersusPower.Kick);
        m.Put(5, 6, VersusCell.PowerUp, VersusPower.Speed);
        m.Put(5, 3, VersusCell.Brick);
        // Three arms end early: right at the brick on (7, 5), up at the power-up on (5, 6), down
        // at the brick on (5, 3). The cell that stops an arm still burns. The left arm runs its
        // full three cells.
        m.PutBomb(0, 5, 5, fuse: 1, range: 3);
        m.PutBomb(1, 11, 4, fuse: 1, range: 3);   // stones either side: only its column burns
        var e = Run(m, 1);
        var burning = new HashSet<(int, int)>();
        for (int c = 0; c < VersusMatch.CellCount; c++) if (m.flame[c] > 0) burning.Add(XY(c));
        var expected = new HashSet<(int, int)>
        {
            (5, 5), (6, 5), (7, 5), (4, 5), (3, 5), (2, 5), (5, 6), (5, 4), (5, 3),
            (11, 4), (11, 5), (11, 6), (11, 7), (11, 3), (11, 2), (11, 1),
        };
        // Both sets are sorted first, so the comparison does not hang on the order in which a set
        // lists its items.
        Assert.Equal(expected.Order(), burning.Order());
        // A brick's hidden power survives the blast that uncovers it, while one already lying open
        // burns away and leaves floor.
        Assert.Equal((VersusCell.PowerUp, VersusPower.Kick), (m.cells[At(7, 5)], m.powers[At(7, 5)]));
        Assert.Equal((VersusCell.Floor, VersusPower.None), (m.cells[At(5, 6)], m.powers[At(5, 6)]));
        Assert.Equal(VersusCell.Floor, m.cells[At(5, 3)]);
        Assert.Contains(e, x => x.e is { kind: VersusEventKind.BrickBroken, detail: (int)VersusPower.Kick });
        Assert.Contains(e, x => x.e is { kind: VersusEventKind.PowerBurnt, detail: (int)VersusPower.Speed });
        // flame holds the ticks a cell has left to burn. It is still full after the tick of the
        // blast, so FlameTicks more bring it to 0.
        Assert.Equal(VersusMatch.FlameTicks, m.flame[At(5, 5)]);
        Run(m, VersusMatch.FlameTicks);
        Assert.All(m.flame, f => Assert.Equal(0, f));
    }

    [Fact]
    public void A_blast_wraps_across_an_open_edge()
    {
        var m = Placed(VersusBoard.Wrap, (9, 5), (9, 7));
        m.PutBomb(0, 15, 1, fuse: 1, range: 3);
        Run(m, 1);
        foreach (var (x, y) in new[] { (16, 1), (0, 1), (1, 1), (15, 0), (15, 10), (15, 9), (15, 2), (14, 1) })
            Assert.True(m.flame[At(x, y)] > 0, $"({x}, {y}) burns");
        // From column 15 a range of 3 covers 16, 0 and 1. Column 2 would be the fourth step, so
        // crossing the edge must not lengthen the arm.
        Assert.Equal(0, m.flame[At(2, 1)]);
    }

    [Fact]
    public void A_flame_sets_off_the_bombs_it_reaches_0_2_s_later_but_never_delays_one()
    {
        var m = Placed((15, 1), (15, 9));
        m.PutBomb(0, 5, 5, fuse: 1, range: 2);
        int b = m.PutBomb(1, 7, 5, fuse: 180, range: 2);
        int c = m.PutBomb(0, 9, 5, fuse: 180, range: 2);
        // The first blast reaches this bomb on tick 1 too, but its own fuse ends on tick 5, before
        // the chain delay would. The earlier of the two counts.
        int d = m.PutBomb(1, 5, 7, fuse: 5, range: 1);
        var e = Run(m, 40);
        // Single makes this a check as well: a bomb that exploded twice, or not at all, fails
        // here.
        int When(int cell) => e.Single(x => x.e.kind == VersusEventKind.Exploded && x.e.cell == cell).tick;
        Assert.Equal(1, When(At(5, 5)));
        Assert.Equal(1 + VersusMatch.ChainTicks, When(At(7, 5)));
        // The first blast ends at column 7, so this bomb is set off by the second, and the delays
        // add up.
        Assert.Equal(1 + 2 * VersusMatch.ChainTicks, When(At(9, 5)));
        Assert.Equal(5, When(At(5, 7)));
        Assert.All(new[] { b, c, d }, i => Assert.False(m.bombs[i].active));
        Assert.Equal((0, 0), (m.players[0].bombsOut, m.players[1].bombsOut));
    }

    [Fact]
    public void Flames_kill_anyone_and_a_kill_counts_only_for_someone_else()
    {
        // Slot 0 stands on its own bomb, slot 1 at the end of its range and slot 2 far off.
        var m = Placed((5, 5), (7, 5), (13, 9));
        m.PutBomb(0, 5, 5, fuse: 1, range: 2);
        var e = Run(m, 1);
        Assert.False(m.players[0].alive);
        Assert.False(m.players[1].alive);
        Assert.True(m.players[2].alive);
        // Slot 0's bomb killed two players, itself among them, yet it has one kill.
        Assert.Equal((1, 1, 1), (m.players[0].kills, m.players[0].deaths, m.players[1].deaths));
        // The detail of a death is the slot whose bomb did it.
        Assert.Contains(e, x => x.e is { kind: VersusEventKind.Died, slot: 1, detail: 0 });
    }

    /// <summary>
    /// What the bomb runs into. NoKick puts nothing on the board and takes the kick from the player
    /// instead. The enum is public because a public test method has it as a parameter.
    /// </summary>
    public enum Stop { Nothing, Brick, Bomb, Player, PowerUp, NoKick }

    // the kicker stands at (2, 5) with the bomb at (3, 5), kicks it right on the first tick and lets go
    [Theory]
    [InlineData(VersusBoard.Walled, Stop.Nothing, 0, 15)]   // the stone frame
    [InlineData(VersusBoard.Walled, Stop.Brick, 10, 9)]
    [InlineData(VersusBoard.Walled, Stop.Bomb, 8, 7)]
    [InlineData(VersusBoard.Walled, Stop.Player, 12, 11)]
    [InlineData(VersusBoard.Walled, Stop.PowerUp, 6, 5)]
    [InlineData(VersusBoard.Wrap, Stop.Nothing, 0, 1)]      // round the board into the kicker's back
    [InlineData(VersusBoard.Walled, Stop.NoKick, 0, 3)]     // without kick a bomb stays put
    public void A_kicked_bomb_slides_until_it_meets_something(VersusBoard board, Stop stop, int at, int endX)
    {
        var m = Placed(board, (2, 5), (15, 9));
        m.players[0].kick = stop != Stop.NoKick;
        // The bomb belongs to slot 1, so the kick works on someone else's bomb. Its fuse of 180
        // outlasts the 121 ticks run here.
        int b = m.PutBomb(1, 3, 5, fuse: 180);
        switch (stop)
        {
            case Stop.Brick: m.Put(at, 5, VersusCell.Brick); break;
            case Stop.Bomb: m.PutBomb(1, at, 5, fuse: 180); break;
            case Stop.Player: m.PutPlayer(1, at, 5); break;
            case Stop.PowerUp: m.Put(at, 5, VersusCell.PowerUp, VersusPower.Bomb); break;
        }
        // One tick of Right is all the bomb gets; it has to slide on by itself while no key is
        // held.
        var e = Run(m, 1, Keys(VersusKeys.Right));
        Assert.Equal(stop != Stop.NoKick, e.Any(x => x.e is { kind: VersusEventKind.Kicked, slot: 0 }));
        Run(m, 120);
        // The bomb rests in the cell before the obstacle: a brick at 10 stops it at 9. On Wrap it
        // goes from 3 over 16 and 0 to 1, stopped by the kicker at 2.
        Assert.Equal((endX, 5), XY(m.bombs[b].cell));
        Assert.Equal(VersusDir.None, m.bombs[b].slide);
        // The cell lookup must have moved along with the bomb, or walking and blasts would go by
        // its old place.
        Assert.Equal(b, m.bombAt[At(endX, 5)]);
        // The kicker stays at its centre, as the bomb blocked it on the tick of the kick.
        Assert.Equal(2 * U, m.players[0].x);
    }

    [Fact]
    public void A_shield_takes_one_flame_and_the_next_one_kills()
    {
        var m = Placed((5, 5), (15, 9));
        m.players[0].shield = true;
        m.PutBomb(1, 6, 5, fuse: 1, range: 2);
        var e = Run(m, VersusMatch.FlameTicks);   // the whole flame on its cell
        Assert.Contains(e, x => x is { tick: 1, e.kind: VersusEventKind.ShieldLost, e.slot: 0 });
        // The flame stays on the cell after the shield is gone, and the player must live through
        // the rest of it.
        Assert.True(m.players[0].alive);
        Assert.False(m.players[0].shield);
        // By now the first flame has burnt out and five more ticks have passed, so the next blast
        // meets no protection.
        Run(m, 5);
        m.PutBomb(1, 6, 5, fuse: 1, range: 2);
        Run(m, 1);
        Assert.False(m.players[0].alive);
        Assert.Equal(1, m.players[1].kills);
    }

    public static TheoryData<VersusTrouble> Troubles => new()
    {
        VersusTrouble.Slow, VersusTrouble.Reversed, VersusTrouble.NoBombs, VersusTrouble.AutoBombs,
    };

    [Theory]
    [MemberData(nameof(Troubles))]
    public void Each_trouble_changes_the_controls(VersusTrouble trouble)
    {
        var m = Cleared();
        m.PutPlayer(0, 5, 5);
        // A limit of 3 leaves room for bombs the player did not ask for, so the count shows the
        // trouble and not the limit.
        m.players[0].bombLimit = 3;
        m.players[0].trouble = trouble;
        m.players[0].troubleTicks = VersusMatch.TroubleTicks;
        Run(m, 10, Keys(VersusKeys.Right));
        Run(m, 1, Keys(VersusKeys.Right | VersusKeys.Bomb));
        // Eleven ticks of walking in all, 132 units at 12 a tick, and negative for Reversed. That
        // is just past half of a 240-unit cell, which is why AutoBombs has dropped a second time.
        int moved = m.players[0].x - 5 * U;
        int bombs = m.players[0].bombsOut;
        var (wantMoved, wantBombs) = trouble switch
        {
            VersusTrouble.Slow => (11 * VersusMatch.SlowStep, 1),
            VersusTrouble.Reversed => (-11 * 12, 1),
            VersusTrouble.NoBombs => (11 * 12, 0),
            _ => (11 * 12, 2),   // dropped on its first tick, and again in the next cell it reached
        };
        Assert.Equal((wantMoved, wantBombs), (moved, bombs));
    }

    [Fact]
    public void A_skull_gives_a_trouble_for_10_s_that_passes_on_by_touch()
    {
        var m = Placed((1, 5), (5, 5));
        m.Put(2, 5, VersusCell.PowerUp, VersusPower.Skull);
        var e = Run(m, 20, Keys(VersusKeys.Right));
        var caught = e.Single(x => x.e.kind == VersusEventKind.TroubleCaught).e;
        Assert.Equal(0, caught.slot);
        // Which trouble a skull gives is left open here; the test asks that there is one and that
        // the event names the same.
        var trouble = m.players[0].trouble;
        Assert.NotEqual(VersusTrouble.None, trouble);
        Assert.Equal((int)trouble, caught.detail);

        // slot 1 walks into slot 0 and catches the same trouble, for a full 10 s of its own
        // (slow, so that nobody's bombs go off on their own in the meantime)
        trouble = VersusTrouble.Slow;
        m.players[0].trouble = trouble;
        m.PutPlayer(0, 5, 5);
        m.PutPlayer(1, 6, 5);
        m.players[0].troubleTicks = 1000;   // keeps slot 0's going
        // Six ticks close at most 72 of the 240 units between the two, so a touch does not need
        // them on the same spot.
        e = Run(m, 6, Keys(VersusKeys.None, VersusKeys.Left));
        Assert.Equal(trouble, m.players[1].trouble);
        Assert.Equal(VersusMatch.TroubleTicks, m.players[1].troubleTicks);
        Assert.Contains(e, x => x.e is { kind: VersusEventKind.TroubleCaught, slot: 1 });
        // Moved well away, or slot 0, still in trouble, could pass it on again and restart the
        // count.
        m.PutPlayer(1, 15, 1);
        e = Run(m, VersusMatch.TroubleTicks);
        Assert.Equal(VersusMatch.TroubleTicks, e.Single(x => x.e is { kind: VersusEventKind.TroubleEnded, slot: 1 }).tick);
        Assert.Equal(VersusTrouble.None, m.players[1].trouble);
    }

    [Fact]
    public void Power_ups_raise_their_own_player_up_to_the_caps()
    {
        var m = Cleared();
        m.PutPlayer(0, 1, 5);
        var row = new[] { VersusPower.Bomb, VersusPower.Flame, VersusPower.Speed, VersusPower.Kick, VersusPower.Shield };
        for (int i = 0; i < row.Length; i++) m.Put(2 + i, 5, VersusCell.PowerUp, row[i]);
        Run(m, 120, Keys(VersusKeys.Right));
        // A reference into the array, so setting flame below changes the match's own player, and
        // reading it later shows what the ticks did.
        ref var p = ref m.players[0];
        // One step up for bombs, flame and speed, from 1, 2 and 3.
        Assert.Equal((2, 3, 4, true, true), (p.bombLimit, p.flame, p.speed, p.kick, p.shield));
        Assert.Equal(VersusMatch.StartBombs, m.players[1].bombLimit);
        p.flame = VersusMatch.MaxFlame;
        m.Put(Cell(m, 0) % VersusMatch.W + 1, 5, VersusCell.PowerUp, VersusPower.Flame);
        Run(m, 30, Keys(VersusKeys.Right));
        // The power-up in the next cell must leave a flame already at its cap where it is.
        Assert.Equal(VersusMatch.MaxFlame, p.flame);
    }
}
