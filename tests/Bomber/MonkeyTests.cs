using BombEggs.Game;

namespace BombEggs.Tests.Bomber;

public class MonkeyTests
{
    static readonly Key[] Keys = { Key.Up, Key.Down, Key.Left, Key.Right, Key.W, Key.A, Key.S, Key.D, Key.Space };

    [Theory]
    [InlineData(false, 11)]
    [InlineData(false, 22)]
    [InlineData(true, 33)]
    [InlineData(true, 44)]
    public void Fifty_thousand_frames_of_random_play(bool conti, int seed)
    {
        using var b = new Board(conti, level: 1 + seed % 25, seed: seed);
        var rng = new Random(seed);
        var controls = b.engine.FindComponent<bomber_controls>()!;
        Lighten(b.engine);
        int boards = 0, deaths = 0;
        for (int f = 0; f < 50_000; f++)
        {
            var next = b.game.backend.next;
            int roll = rng.Next(100);
            if (roll < 8) b.game.Key(Keys[rng.Next(Keys.Length)], rng.Next(2) == 0);
            else if (roll < 10)
            {
                // a press or a release somewhere: on a control, or anywhere in the window
                var c = controls.up;
                b.game.PointerTo(rng.Next(540), rng.Next(960));
                b.game.backend.next.pointerDown = rng.Next(2) == 0;
            }
            var m = BomberBoard.Match(conti)!;
            var g = b.g;
            if (f % 600 == 0) g.is_Reward_already = rng.Next(2) == 0;
            if (m.setting!.shown && rng.Next(30) == 0) m._Resume();
            if (m.rewardHelp_board!.shown && rng.Next(20) == 0)
            {
                if (rng.Next(2) == 0) m._Reward_Help(); else m._Reward_Help_NO();
            }
            if (m.Da_chay_reward_chua && rng.Next(60) == 0) g.finish_reward_viewed = true;
            if (m.gameOver!.shown && !m.Da_chay_reward_chua && rng.Next(30) == 0) m._newGame();
            if (rng.Next(20_000) == 0) m.time_remain_int = 1; // a time-out now and then
            int opens = b.engine.screens.openCount;
            b.game.Step();
            if (b.engine.screens.openCount != opens)
            {
                // The boards' keys may lead off the board (main menu, level map): back to a board, as a player would.
                string board = conti ? ScreenNames.Bando_Play_conti : ScreenNames.Bando_Play;
                if (b.engine.screens.current != board)
                {
                    b.engine.screens.Open(board);
                    b.engine.screens.Apply();
                    b.game.Step();
                }
                boards++;
                controls = b.engine.FindComponent<bomber_controls>()!;
                Lighten(b.engine);
            }
            var hero = BomberBoard.Hero(conti)!;
            m = BomberBoard.Match(conti)!;
            if (hero.player_dying) deaths++;
            Assert.True(m.bomb_count >= 0, $"bomb_count {m.bomb_count} at frame {f}");
            Assert.True(hero.enemy_remain >= 0, $"enemy_remain {hero.enemy_remain} at frame {f}");
            var p = hero.obj.position;
            Assert.InRange(p.X, -1f, 17f);
            Assert.InRange(p.Y, -1f, 11f);
        }
        Assert.True(deaths > 0 || boards > 0, "the monkey never got anywhere");
    }

    /// <summary>The board is not drawn (the monkey only plays): it runs several times faster.</summary>
    static void Lighten(Engine e) => e.camera.enabled = false;

    [Fact]
    public void A_fast_continuous_enemy_near_the_top_edge_stays_on_the_board()
    {
        // a long frame carries it across row 10 in one step: the cell it then looks at would be row 11
        using var b = new Board(true);
        b.Clear();
        var e = b.Enemy(1, 9);
        var em = e.Get<enemy_move_base>()!;
        b.game.Step();
        e.position = new Vector3(1, 9.78f, 0);
        em.xx = 0; em.yy = 1;
        em.speed = 0.24f * 60; // just under the longest single step an enemy takes
        b.game.Step();
        Assert.Equal(new Vector3(1, 10, 0), e.position);
        b.game.Step(200);
        Assert.InRange(e.position.Y, -1f, 11f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Long_frames_at_top_speed_keep_every_lookup_on_the_board(bool conti)
    {
        // 0.1 s frames (the longest the clock gives) with the fastest hero and enemies, flames everywhere
        using var b = new Board(conti, level: 95, seed: 5);
        b.game.backend.frameTime = 0.1f;
        b.Clear();
        foreach (var (x, y) in new[] { (1, 9), (15, 1), (15, 9), (1, 5), (9, 1), (9, 9) }) b.Enemy(x, y, 4);
        b.Start();
        b.hero.speed = 8;
        b.match.bom_dai = 5;
        b.match.bom_max = 4;
        var rng = new Random(5);
        Key[] dirs = { Key.Up, Key.Down, Key.Left, Key.Right };
        for (int f = 0; f < 3000; f++)
        {
            if (f % 7 == 0) b.game.Key(dirs[rng.Next(4)], rng.Next(3) != 0);
            if (f % 23 == 0) b.hero.DatBomb();
            b.hero.bat_tu_status = true; // keep it walking
            b.game.Step();
            var p = b.hero.obj.position;
            Assert.InRange(p.X, -0.5f, 16.5f);
            Assert.InRange(p.Y, -0.5f, 10.5f);
            foreach (var e in b.Enemies)
            {
                Assert.InRange(e.position.X, -1f, 17f);
                Assert.InRange(e.position.Y, -1f, 11f);
            }
        }
    }
}
