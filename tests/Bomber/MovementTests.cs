/*
 * Drives the hero, bombs, flames and enemies over the grid and compares where they end up, on the
 * classic board with its closed border and on the continuous one, where the first and last column
 * (or row) are two copies of one edge. A test opens a cleared board, puts cells by name, presses
 * keys or sets an enemy's course, steps frames until a state changes, and then compares exact cell
 * centres. A shown cell whose name starts with nomove blocks the hero, and hiding a brick opens
 * the way again. The first class uses the board's default frame time; the second repeats the
 * blocking rules at five frame times up to 0.1 s.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Bomber;

public class MovementTests
{
    /// <summary>
    /// Holds the pointer down for one frame and up for the next, so the game sees a release even
    /// when the move was started by calling a press method. This takes two frames, during which a
    /// running move goes on.
    /// </summary>
    static void Release(Board b)
    {
        b.game.backend.next.pointerDown = true;
        b.game.Step();
        b.game.backend.next.pointerDown = false;
        b.game.Step();
    }

    /// <summary>
    /// Whole numbers for x and y put the hero exactly on a cell centre. The gate is not touched, so
    /// a test that walks onto it has to shut it itself.
    /// </summary>
    static Board Open(bool conti, int x, int y)
    {
        var b = new Board(conti);
        b.Clear();
        b.hero.obj.position = new Vector3(x, y, 0);
        return b;
    }

    /// <summary>
    /// The presses come as right, left, down but run as down, left, right, so priority decides and
    /// not the order of the calls. The path is (5,5), up to (5,6), down to (5,5), left to (4,5) and
    /// right to (5,5).
    /// </summary>
    [Fact]
    public void Queued_presses_start_by_priority_one_cell_each()
    {
        using var b = Open(false, 5, 5);
        b.Start();
        b.hero.press_UP();
        b.game.Step(3);
        // while the up move runs: right, left and down are queued
        b.hero.press_Right();
        b.hero.press_Left();
        b.hero.press_Down();
        Assert.True(b.hero.move_right_wait && b.hero.move_left_wait && b.hero.move_down_wait);
        Release(b); // ends the held up move at the next cell
        // The wait stops on the frame in which the next move begins, while the hero is still on
        // the centre, so an exact position can be compared.
        b.game.StepUntil(() => b.hero.move_down, 200);
        Assert.Equal(new Vector3(5, 6, 0), b.hero.obj.position);
        Assert.False(b.hero.press_status); // a queued press walks one cell only
        b.game.StepUntil(() => b.hero.move_left, 200);
        Assert.Equal(new Vector3(5, 5, 0), b.hero.obj.position);
        b.game.StepUntil(() => b.hero.move_right, 200);
        Assert.Equal(new Vector3(4, 5, 0), b.hero.obj.position);
        b.game.StepUntil(() => !b.hero.move_status, 200);
        // One more frame gives a leftover press the chance to start another move; the position and
        // the wait flags show that none did.
        b.game.Step();
        Assert.Equal(new Vector3(5, 5, 0), b.hero.obj.position);
        Assert.False(b.hero.move_up_wait || b.hero.move_down_wait || b.hero.move_left_wait || b.hero.move_right_wait);
    }

    /// <summary>
    /// The release comes after about 17 frames, well inside the 2 s warm-up, so it does not end the
    /// move: press_status stays set and the hero walks from column 1 to 15, the last one inside the
    /// border.
    /// </summary>
    [Fact]
    public void A_release_in_the_warm_up_leaves_the_hero_walking_until_blocked()
    {
        using var b = Open(false, 1, 1);
        b.game.Step(10);
        b.hero.press_Right();
        b.game.Step(5);
        Release(b);
        Assert.True(b.hero.press_status);
        Assert.False(b.match.start_game);
        b.game.StepUntil(() => !b.hero.move_status, 1000);
        b.game.Step();
        Assert.Equal(new Vector3(15, 1, 0), b.hero.obj.position);
        // contacts do not count yet: a flame on the hero does nothing
        int lives = b.g.life_left;
        b.Burn(b.hero.obj.position);
        b.game.Step(3);
        Assert.False(b.match.start_game);
        Assert.Equal(lives, b.g.life_left);
        Assert.False(b.hero.player_dying);
    }

    [Fact]
    public void A_release_after_the_warm_up_starts_play_and_ends_the_move_at_the_next_cell()
    {
        using var b = Open(false, 1, 1);
        // Waiting out the warm-up is not enough to start play: that takes a release which follows
        // a direction.
        b.game.Seconds(2.1f);
        Assert.False(b.match.start_game);
        Release(b); // no direction pressed yet: nothing starts
        Assert.False(b.match.start_game);
        b.game.Key(Key.Right, true);
        // Four frames leave the hero between columns 1 and 2, so the release comes in mid-move;
        // the move is then finished to column 2 and not broken off.
        b.game.Step(4);
        b.game.Key(Key.Right, false);
        b.game.Step();
        Assert.True(b.match.start_game);
        Assert.False(b.hero.press_status);
        b.game.StepUntil(() => !b.hero.move_status, 200);
        b.game.Step();
        Assert.Equal(new Vector3(2, 1, 0), b.hero.obj.position);
    }

    [Fact]
    public void A_bomb_placed_past_a_centre_lands_on_the_next_cell_and_the_hero_snaps_onto_it()
    {
        using var b = Open(false, 5, 1);
        b.Start();
        b.hero.press_Right();
        // 5.6 is nearer to 6 than to 5, so the bomb belongs to column 6, and the hero's running
        // move must end on that same centre.
        b.game.StepUntil(() => b.hero.obj.position.X >= 5.6f, 200);
        b.hero.DatBomb();
        var bomb = b.Bombs.Single();
        Assert.Equal(new Vector3(6, 1, 0), bomb.position);
        b.game.StepUntil(() => !b.hero.move_status, 60);
        b.game.Step();
        Assert.Equal(new Vector3(6, 1, 0), b.hero.obj.position);
        Assert.Equal("nomove_bom", b.Cell(6, 1).name);
        // it can leave the bomb's cell but not step back onto it
        b.Walk(Key.Right);
        Assert.Equal((7, 1), b.HeroCell);
        // The hero could walk off the bomb it stood on, but seen from column 7 the same cell
        // blocks it like other nomove cells.
        b.Walk(Key.Left);
        Assert.Equal((7, 1), b.HeroCell);
    }

    [Fact]
    public void The_bomb_control_does_nothing_at_the_limit()
    {
        using var b = Open(false, 5, 1);
        b.Start();
        b.hero.DatBomb();
        // The hero is set down on a new cell before each further try, so only the limit of 2, the
        // base bom_max, can refuse the third bomb. No frame runs in between, so neither bomb can
        // go off and free a place.
        b.hero.obj.position = new Vector3(7, 1, 0);
        b.hero.DatBomb();
        int sounds = b.engine.audio.playCount;
        b.hero.obj.position = new Vector3(9, 1, 0);
        b.hero.DatBomb();
        Assert.Equal(2, b.match.bomb_count);
        Assert.Equal(2, b.Bombs.Count());
        // The count was taken after the second bomb, so a refused one must not play a sound
        // either.
        Assert.Equal(sounds, b.engine.audio.playCount);
    }

    /// <summary>
    /// GATE-FINISH can be walked on while nomoveB_brick-GATE-FINISH cannot: the prefix decides, not
    /// the rest of the name.
    /// </summary>
    [Theory]
    [InlineData("nomoveB_stone", false)]
    [InlineData("nomoveB_brick", false)]
    [InlineData("nomoveB_brick-GATE", false)]
    [InlineData("nomoveB_brick-GATE-FINISH", false)]
    [InlineData("nomove_bom", false)]
    [InlineData("them_bom", true)]
    [InlineData("GATE-FINISH", true)]
    public void Shown_cells_named_nomove_block_the_hero(string name, bool walks)
    {
        using var b = Open(false, 5, 1);
        b.Start();
        b.hero.enemy_remain = 1; // the gate stays shut
        b.hero.status_gate = false;
        b.Put(6, 1, name);
        b.Walk(Key.Right);
        Assert.Equal(walks ? (6, 1) : (5, 1), b.HeroCell);
    }

    [Theory]
    [InlineData(Key.Up, 1, 9, 1, 0)]
    [InlineData(Key.Down, 1, 1, 1, 10)]
    [InlineData(Key.Left, 1, 3, 16, 3)]
    [InlineData(Key.Right, 15, 3, 0, 3)]
    public void The_continuous_hero_wraps_and_keeps_walking_while_held(Key key, int x, int y, int wx, int wy)
    {
        using var b = Open(true, x, y);
        b.Start();
        b.game.Key(key, true);
        var before = b.hero.obj.position;
        // Before the edge the hero covers one cell at most, for example from row 9 to row 10, so a
        // distance above 2 can only be the jump to the far side. On that frame it must stand
        // exactly on the other copy of the edge, here (1,0).
        b.game.StepUntil(() => Vector3.Distance(b.hero.obj.position, before) > 2, 300);
        var at = b.hero.obj.position;
        Assert.Equal(new Vector3(wx, wy, 0), at);
        b.game.Step(5);
        Assert.NotEqual(at, b.hero.obj.position); // the held move goes on from the other side
        Assert.True(b.hero.move_status);
        b.game.Key(key, false);
        // Sixty frames let the last move finish after the release, so both coordinates must then
        // be whole numbers.
        b.game.Step(60);
        foreach (var c in new[] { b.hero.obj.position.X, b.hero.obj.position.Y }) Assert.Equal(MathF.Round(c), c);
    }

    [Fact]
    public void The_classic_hero_never_leaves_the_board()
    {
        using var b = Open(false, 1, 9);
        b.Start();
        b.game.Key(Key.Up, true);
        b.game.Step(60);
        Assert.Equal((1, 9), b.HeroCell);
    }

    // A bomb one cell in from an edge, flame length 3: the pieces along its row (horizontal edges) or
    // column (vertical edges) as "x,y name", the extra piece where the arm comes back in included.
    // The right and left rows put a brick on the second wrapped cell, which takes the hit piece and breaks.
    [Theory]
    [InlineData("up", 3, 9, -1, -1, "3,6 ngon|3,7 ngang|3,8 ngang|3,9 giua|3,10 ngang|3,0 ngang|3,1 ngang|3,2 ngon")]
    [InlineData("down", 3, 1, -1, -1, "3,4 ngon|3,3 ngang|3,2 ngang|3,1 giua|3,0 ngang|3,10 ngang|3,9 ngang|3,8 ngon")]
    [InlineData("right", 15, 3, 1, 3, "12,3 ngon|13,3 ngang|14,3 ngang|15,3 giua|16,3 ngang|0,3 ngang|1,3 add")]
    [InlineData("left", 1, 3, 15, 3, "4,3 ngon|3,3 ngang|2,3 ngang|1,3 giua|0,3 ngang|16,3 ngang|15,3 add")]
    public void Continuous_flames_wrap_at_every_edge_with_the_extra_piece(string edge, int x, int y, int bx, int by, string line)
    {
        using var b = Open(true, x, y);
        b.Start();
        // Going up from row 9 the arm covers row 10, its copy row 0, then rows 1 and 2. The two
        // copies count as one step, so length 3 gives four pieces on that side.
        b.match.bom_dai = 3;
        // A bx of -1 means that the case has no brick.
        if (bx >= 0) b.Put(bx, by, "nomoveB_brick");
        b.hero.DatBomb();
        // Takes the hero off the bomb's row and column, so the blast does not hit it and change
        // the match.
        b.hero.obj.position = new Vector3(9, 7, 0);
        b.game.StepUntil(() => b.Flames > 0, 400);
        bool vertical = edge is "up" or "down";
        var onLine = b.FlamePieces()
            .Where(p => vertical ? p.X == x : p.Y == y)
            .Select(p => $"{p.X},{p.Y} {p.name.Replace("_anim", "")}")
            .Order().ToList();
        // Both lists are sorted, so the order in which the pieces were made does not matter, but a
        // missing, doubled or surplus piece fails.
        Assert.Equal(line.Split('|').Order().ToList(), onLine);
        Assert.DoesNotContain(b.FlamePieces(), p => p.X < 0 || p.X > 16 || p.Y < 0 || p.Y > 10);
        if (bx >= 0)
        {
            // The brick breaks on contact in the frame after the pieces appear; it is hidden then
            // but keeps its name.
            b.game.Step();
            Assert.Equal("nomoveB_brick", b.Cell(bx, by).name);
            Assert.False(b.Cell(bx, by).shown); // broken
        }
    }

    [Fact]
    public void Continuous_enemy_jumps_at_15_8_and_walks_on()
    {
        using var b = Open(true, 1, 7);
        // Bricks on three sides leave only the way to the right, so the course chosen in the first
        // frame is certain.
        b.Put(15, 4, "nomoveB_brick");
        b.Put(15, 2, "nomoveB_brick");
        b.Put(14, 3, "nomoveB_brick");
        var e = b.Enemy(15, 3);
        var em = e.Get<enemy_move_base>()!;
        b.game.Step();
        Assert.Equal((1, 0), (em.xx, em.yy));
        float lastX = 15;
        // X only grows while the enemy walks right, so the first fall in X marks the jump. The
        // lambda stores lastX on each frame to compare neighbouring frames.
        b.game.StepUntil(() => { bool jumped = e.position.X < lastX; lastX = e.position.X; return jumped; }, 200);
        Assert.Equal(new Vector3(0, 3, 0), e.position);
        Assert.Equal(1, em.xx);
        b.game.Step(5);
        Assert.True(e.position.X > 0);
        Assert.Equal(3, e.position.Y);
    }

    [Fact]
    public void A_boxed_in_enemy_stands_still_until_a_brick_goes()
    {
        using var b = Open(false, 1, 7);
        b.Put(5, 3, "nomoveB_brick");
        b.Put(5, 5, "nomoveB_brick");
        var e = b.Enemy(5, 4); // (4,4) and (6,4) are pillars
        b.game.Step(30);
        Assert.Equal(new Vector3(5, 4, 0), e.position);
        // Hiding the brick is enough to open the way, and the waiting enemy must take it without
        // being started again.
        b.Cell(5, 5).SetShown(false);
        b.game.Step(30);
        Assert.True(e.position.Y > 4);
    }

    [Fact]
    public void Enemies_left_or_down_turn_back_from_a_new_bomb_but_right_or_up_walk_in()
    {
        using var b = Open(false, 1, 7);
        // a corridor on row 5 from 3 to 9: only left and right
        for (int x = 2; x <= 10; x++) { b.Put(x, 4, "nomoveB_stone"); b.Put(x, 6, "nomoveB_stone"); }
        b.Put(2, 5, "nomoveB_stone"); b.Put(10, 5, "nomoveB_stone");
        var e = b.Enemy(6, 5);
        var em = e.Get<enemy_move_base>()!;
        b.game.Step();
        // Set after the first frame, because in that frame the enemy chooses a way of its own and
        // would overwrite a course given earlier.
        em.xx = -1; em.yy = 0;
        b.game.Step(3); // on its way into cell 5
        b.Put(4, 5, "nomove_bom");
        // Stops at the first change of course; on that frame the enemy must be exactly on (5,5)
        // and not partway towards the bomb.
        b.game.StepUntil(() => em.xx != -1, 120);
        Assert.Equal(new Vector3(5, 5, 0), e.position); // back to the centre it came from

        var r = b.Enemy(7, 5);
        var rm = r.Get<enemy_move_base>()!;
        b.game.Step();
        rm.xx = 1; rm.yy = 0;
        b.game.Step(3);
        b.Put(8, 5, "nomove_bom");
        // The wait ends on either outcome, arrival or a change of course, so an enemy that turned
        // back would fail the comparison below.
        b.game.StepUntil(() => r.position.X == 8 || rm.xx != 1, 120);
        Assert.Equal(new Vector3(8, 5, 0), r.position); // walked in all the same
    }
}

/// <summary>
/// Repeats the walking rules with longer frames, in which a walker covers more ground at once and
/// could pass a centre or enter a blocked cell before it is checked. Faults are gathered as text,
/// so one run lists the failing combinations and not just the first.
/// </summary>
public class HitchTests
{
    // Frame times from a normal frame up to the clock's cap: a hitch must not change where anyone can go.
    static readonly float[] FrameTimes = { 1f / 60f, 1f / 30f, 0.05f, 0.08f, 0.1f };

    /// <summary>
    /// Two boards times five frame times give 10 cases.
    /// </summary>
    public static TheoryData<bool, float> Boards()
    {
        var d = new TheoryData<bool, float>();
        foreach (bool conti in new[] { false, true })
            foreach (float dt in FrameTimes) d.Add(conti, dt);
        return d;
    }

    /// <summary>
    /// (1,7) is off the cells that the enemy layouts use, so the hero stays out of their way; the
    /// hero test places it anew for each walk.
    /// </summary>
    static Board Open(bool conti)
    {
        var b = new Board(conti);
        b.Clear();
        b.hero.obj.position = new Vector3(1, 7, 0);
        return b;
    }

    /// <summary>The same edge cell shown at the opposite edge of the continuous board.</summary>
    static Vector3 Twin((int x, int y) c) => new(c.x % BomberBoard.cols == 0 ? BomberBoard.cols - c.x : c.x, c.y % BomberBoard.rows == 0 ? BomberBoard.rows - c.y : c.y, 0);

    /// <summary>
    /// Compares the cell the position snaps to, so a hero that leans towards the brick but still
    /// belongs to its own cell is not counted as inside.
    /// </summary>
    static bool Inside(Board b, Vector3 p, int x, int y) => (BomberBoard.Snap(p.X), BomberBoard.Snap(p.Y)) == (x, y);

    /// <summary>
    /// One board serves 24 walks, six speeds times four directions, so each walk has to clean up
    /// after itself. Walking right from (1,1) towards a brick at (4,1), for example, the hero must
    /// rest at exactly (3,1).
    /// </summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void A_held_direction_stops_the_hero_on_the_cell_before_a_brick(bool conti, float frameTime)
    {
        // (key, start, brick, where it must rest)
        var walks = new (Key key, int x, int y, int bx, int by, int rx, int ry)[]
        {
            (Key.Right, 1, 1, 4, 1, 3, 1), (Key.Up, 1, 1, 1, 4, 1, 3),
            (Key.Left, 7, 1, 4, 1, 5, 1), (Key.Down, 1, 7, 1, 4, 1, 5),
        };
        using var b = Open(conti);
        b.Start();
        b.game.backend.frameTime = frameTime;
        var faults = new List<string>();
        for (int speed = 3; speed <= 8; speed++)
            foreach (var w in walks)
            {
                b.hero.obj.position = new Vector3(w.x, w.y, 0);
                b.hero.speed = speed;
                b.Put(w.bx, w.by, "nomoveB_brick");
                b.game.Key(w.key, true);
                // Gives the key a frame to start the move; otherwise move_status could still be
                // false and the loop below would end at once.
                b.game.Step();
                string? fault = null;
                // The bound of 200 frames keeps a hero that never stops from hanging the test; it
                // is then reported by the place it has got to.
                for (int f = 0; f < 200 && b.hero.move_status; f++)
                {
                    b.game.Step();
                    if (fault == null && Inside(b, b.hero.obj.position, w.bx, w.by)) fault = $"inside the brick at {b.hero.obj.position}";
                }
                var at = b.hero.obj.position;
                if (fault == null && at != new Vector3(w.rx, w.ry, 0)) fault = $"rests at {at}";
                if (fault != null) faults.Add($"speed {speed} {w.key}: {fault}");
                // The key goes up and two frames pass before the brick is hidden, so the old move
                // cannot run on through the opened cell.
                b.game.Key(w.key, false);
                b.game.Step(2);
                b.Cell(w.bx, w.by).SetShown(false);
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Two things are checked in each run: the enemy is never in a shown cell after a frame, and it
    /// does reach the far cell. The second is needed because an enemy that stood still would pass
    /// the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void Enemies_never_walk_into_a_shown_cell_and_keep_moving(bool conti, float frameTime)
    {
        // Each layout leaves the enemy one way to go, to a cell centre it must reach; the continuous ones lead it over
        // an edge (either copy of the edge cell counts) onto a brick.
        var layouts = conti
            ? new (string name, int x, int y, (int x, int y)[] walls, (int x, int y) far)[]
            {
                ("right over the edge", 15, 3, [(14, 3), (15, 2), (15, 4), (1, 3)], (0, 3)),
                ("up over the edge", 3, 9, [(2, 9), (4, 9), (3, 8), (3, 1)], (3, 0)),
                ("left over the edge", 1, 3, [(2, 3), (1, 2), (1, 4), (15, 3)], (16, 3)),
                ("down over the edge", 3, 1, [(2, 1), (4, 1), (3, 2), (3, 9)], (3, 10)),
            }
            : new (string name, int x, int y, (int x, int y)[] walls, (int x, int y) far)[]
            {
                ("right to a brick", 13, 3, [(12, 3), (13, 2), (13, 4), (15, 3)], (14, 3)),
                ("up to a brick", 3, 7, [(2, 7), (4, 7), (3, 6), (3, 9)], (3, 8)),
                ("left to a brick", 3, 3, [(4, 3), (3, 2), (3, 4), (1, 3)], (2, 3)),
                ("down to a brick", 3, 3, [(2, 3), (4, 3), (3, 4), (3, 1)], (3, 2)),
            };
        using var b = Open(conti);
        b.game.backend.frameTime = frameTime;
        var faults = new List<string>();
        foreach (float speed in new[] { 2.0f, 2.64f, 3.45f, 4.6f }) // kind 0 on level 1 up to kind 4 from level 90
            foreach (var l in layouts)
            {
                foreach (var (x, y) in l.walls) b.Put(x, y, "nomoveB_brick");
                var e = b.Enemy(l.x, l.y);
                b.game.Step(); // its first frame chooses the one way open, at the base speed: start over at the speed wanted
                e.position = new Vector3(l.x, l.y, 0);
                e.Get<enemy_move_base>()!.speed = speed;
                string? fault = null;
                bool far = false;
                // Gives each run the same 3 s of game time: about 180 frames at 1/60 s but only
                // about 30 at 0.1 s.
                int frames = (int)MathF.Ceiling(3f / frameTime);
                for (int f = 0; f < frames && fault == null; f++)
                {
                    b.game.Step();
                    var p = e.position;
                    var cell = b.Cell(BomberBoard.Snap(p.X), BomberBoard.Snap(p.Y));
                    if (cell.shown) fault = $"inside {cell.name} at {p}";
                    // Exact equality means that the enemy must land on the centre in some frame,
                    // not just pass over it. On the continuous board the other copy counts too,
                    // such as (16,3) for (0,3).
                    far |= p == new Vector3(l.far.x, l.far.y, 0) || (conti && p == Twin(l.far));
                }
                if (fault == null && !far) fault = $"never reached {l.far}";
                if (fault != null) faults.Add($"speed {speed} {l.name}: {fault}");
                b.engine.Remove(e);
                // The enemy was taken away and not killed, so the count is lowered by hand before
                // the next layout adds its own.
                b.hero.enemy_remain--;
                foreach (var (x, y) in l.walls) b.Cell(x, y).SetShown(false);
                b.game.Step();
            }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
