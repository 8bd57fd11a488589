using BombEggs.Game;

namespace BombEggs.Tests.Bomber;

/// <summary>What the board shows at its big moments, and that showing it changes no rule or timer.</summary>
public class FeedbackTests
{
    static bomber_feedback Feedback(Board b) => b.engine.FindComponent<bomber_feedback>()!;
    static bomber_hud_extra Hud(Board b) => b.engine.FindComponent<bomber_hud_extra>()!;

    static bool Floating(Board b, string text)
    {
        var f = Feedback(b).floats!;
        for (int i = 0; i < FloatingText.PoolSize; i++)
            if (f.Label(i).shown && f.Label(i).text!.text == text) return true;
        return false;
    }

    static (long opened, long started, bool card) WinAndStartNext(bool conti, bool feedback)
    {
        using var b = new Board(conti, seed: 5, shuffle: false);
        if (!feedback) b.engine.Remove(Feedback(b).obj);
        b.WinThroughGate();
        long opened = b.engine.time.frameCount;
        Assert.Equal(2, b.g.level);
        b.game.Step();
        bool card = b.engine.FindComponent<bomber_feedback>() is { cardShown: true };
        // a press now and a release on every frame after: the match starts at the first release past the 2 s warm-up
        b.hero.press_Right();
        b.game.StepUntil(() =>
        {
            b.hero.extra_release = true;
            return b.match.start_game;
        }, 400);
        return (opened, b.engine.time.frameCount, card);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_clear_card_changes_neither_the_reopen_frame_nor_the_next_warm_up(bool conti)
    {
        var with = WinAndStartNext(conti, feedback: true);
        var without = WinAndStartNext(conti, feedback: false);
        Assert.True(with.card);
        Assert.False(without.card);
        Assert.Equal(without.opened, with.opened);
        Assert.Equal(without.started, with.started);
        // the warm-up is still 2 s: the first release that counts comes 2 s after the board opened
        Assert.InRange((with.started - with.opened) / 60f, 2f, 2.1f);
    }

    [Fact]
    public void The_card_names_the_board_just_won_and_only_the_board_after_it_shows_one()
    {
        using var b = new Board(false, level: 4, seed: 5);
        Assert.False(Feedback(b).cardShown); // a board opened from a menu
        b.WinThroughGate();
        b.game.Step();
        var f = Feedback(b);
        Assert.True(f.cardShown);
        Assert.Equal("Level 4 clear!", f.cardTitle!.text);
        Assert.Equal("Next: level 5", f.cardNext!.text);
        b.game.Seconds(bomber_feedback.CardSeconds + 0.1f);
        Assert.False(f.cardShown);
        // a new game of the same level is no win
        b.match._Restart();
        b.game.Step(2);
        Assert.False(Feedback(b).cardShown);
    }

    [Theory]
    [InlineData(false, "nomoveB_brick-GATE-FINISH", bomber_feedback.TxtGateOpen, true)]
    [InlineData(true, "nomoveB_brick-GATE-FINISH", bomber_feedback.TxtGateOpen, true)]
    [InlineData(false, "nomoveB_brick-GATE", bomber_feedback.TxtFindGate, false)]
    public void The_last_enemy_down_raises_the_banner_and_an_open_gate_pulses(bool conti, string gate, string banner, bool ring)
    {
        using var b = new Board(conti, seed: 5);
        b.Clear();
        b.Put(5, 5, gate);
        b.hero.enemy_remain = 1;
        b.game.Step(3);
        var f = Feedback(b);
        Assert.False(f.bannerShown);
        b.hero.enemy_remain = 0;
        b.game.Step(2);
        Assert.True(f.bannerShown);
        Assert.Equal(banner, f.bannerText!.text);
        Assert.Equal(ring, f.gateRing!.shown);
        if (ring) Assert.Equal(new Vector3(5, 5, 0), f.gateRing.centre);
        b.game.Seconds(bomber_feedback.BannerSeconds + 0.1f);
        Assert.False(f.bannerShown);
        Assert.Equal(ring, f.gateRing.shown);
    }

    [Theory]
    [InlineData("them_bom", "+1 bomb", 3, 1, 1)]
    [InlineData("bom_dai", "Flame +1", 2, 2, 1)]
    [InlineData("di_nhanh", "Speed up", 2, 1, 2)]
    [InlineData("them_mang", "+1 life", 2, 1, 1)]
    [InlineData("di_xuyen", "Walk through bricks", 2, 1, 1)]
    public void A_pickup_names_what_it_gave_and_the_bar_follows_until_a_death_resets_it(string item, string label, int bombs, int flame, int speed)
    {
        using var b = new Board(false, seed: 5);
        b.Clear();
        b.Put(2, 1, item);
        b.Start();
        b.game.Step();
        var hud = Hud(b);
        Assert.Equal(("2", "1", "1"), (hud.bombs!.text, hud.flame!.text, hud.speed!.text));
        b.Walk(Key.Right);
        Assert.True(Floating(b, label));
        Assert.Equal((bombs.ToString(), flame.ToString(), speed.ToString()), (hud.bombs.text, hud.flame.text, hud.speed.text));

        // a bomb underfoot once the start's invincibility is over: the death takes every power-up
        b.game.Seconds(2f);
        var cam = b.engine.camera.position;
        b.Key(Key.Space);
        b.game.StepUntil(() => b.hero.player_dying, 400);
        b.game.Step(2);
        var f = Feedback(b);
        Assert.True(f.flashShown);
        Assert.True(f.deathRing!.shown);
        Assert.True(Floating(b, bomber_feedback.TxtLifeLost));
        Assert.NotEqual(cam, b.engine.camera.position); // shaking
        Assert.Equal(("2", "1", "1"), (hud.bombs.text, hud.flame.text, hud.speed.text));
        // all of it is over inside the death freeze, and the camera is back where the layout put it
        b.game.Seconds(0.62f);
        Assert.False(f.flashShown);
        Assert.False(f.deathRing.shown);
        Assert.Equal(cam, b.engine.camera.position);
        Assert.False(b.hero.can_move);
    }

    [Fact]
    public void Points_float_up_where_an_enemy_fell_and_two_pieces_on_one_frame_read_as_one_sum()
    {
        using var b = new Board(false, seed: 5);
        b.Clear();
        b.Put(3, 1, "nomoveB_brick");
        b.Start();
        b.hero.bat_tu_status = true;
        b.hero.move_bat_tu = false;
        // boxed in beside the hero's bomb: stones above and below, a brick right, the bomb left
        b.Key(Key.Space);
        var enemy = b.Enemy(2, 1);
        b.game.StepUntil(() => enemy.removed, 400);
        Assert.Equal(100, b.g.score_int);
        Assert.True(Floating(b, "+100"));

        var f = Feedback(b);
        f.Points(new Vector3(7, 5, 0), 100);
        f.Points(new Vector3(7, 5, 0), 100);
        f.Points(new Vector3(9, 5, 0), 100);
        b.game.Step();
        Assert.True(Floating(b, "+200"));
        b.game.Seconds(f.floats!.life + 0.1f);
        Assert.Equal(0, f.floats.active);
    }

    /// <summary>
    /// One explosion kills enemies a cell apart (in a row, in a column, two in one cell): every "+100" reads on its
    /// own, no label's text drawn over another's, over the whole of their lives, in a small window and a large one.
    /// </summary>
    [Theory]
    [InlineData(540, 960, new[] { 2, 1, 3, 1, 4, 1 })]
    [InlineData(540, 960, new[] { 3, 1, 3, 2, 3, 3 })]
    [InlineData(240, 320, new[] { 2, 1, 3, 1, 4, 1, 3, 2 })]
    [InlineData(1280, 720, new[] { 2, 1, 3, 1, 2, 1 })]
    public void Points_of_a_multi_kill_stand_apart(int w, int h, int[] cells)
    {
        using var b = new Board(false, seed: 5);
        if (b.engine.width != w) { b.game.backend.width = w; b.game.backend.height = h; b.game.Step(2); }
        b.Clear();
        b.Start();
        b.hero.bat_tu_status = true;
        b.hero.move_bat_tu = false;
        var tip = b.hero.bomb_ani!.Get<bomb_explotion_base>()!.ngon_anim!;
        var burnt = new HashSet<Vector3>();
        for (int i = 0; i < cells.Length; i += 2)
        {
            var at = new Vector3(cells[i], cells[i + 1], 0);
            b.Enemy(cells[i], cells[i + 1]);
            if (burnt.Add(at)) b.engine.Remove(b.engine.Clone(tip, at), 0.5f); // one flame piece a cell, as a bomb's arm lays them
        }
        b.game.Step();
        var f = Feedback(b).floats!;
        Assert.True(f.active >= 2, $"{f.active} labels for {cells.Length / 2} kills");
        float k = b.engine.canvas.scale;
        for (int frame = 0; frame < f.life * 60; frame++)
        {
            var boxes = new List<(string text, RectF r)>();
            for (int i = 0; i < FloatingText.PoolSize; i++)
            {
                var o = f.Label(i);
                if (!o.shown) continue;
                var t = o.text!;
                var size = b.engine.backend.renderer.MeasureText(b.engine.assets.font, t.span, t.fontSize * k);
                var c = o.ui!.pixelRect.center;
                boxes.Add((t.text, new RectF(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y)));
            }
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                    Assert.True(Rects.Overlap(boxes[i].r, boxes[j].r) <= 0,
                        $"frame {frame}: \"{boxes[i].text}\" {boxes[i].r} over \"{boxes[j].text}\" {boxes[j].r}");
            b.game.Step();
        }
    }

    [Fact]
    public void Floating_labels_come_from_a_pool_and_a_chain_of_kills_allocates_nothing()
    {
        using var b = new Board(false, seed: 5);
        b.Start();
        // enemies roam; a death is a one-off that clones its effect: keep the hero invincible
        b.hero.bat_tu_status = true;
        b.hero.move_bat_tu = false;
        var f = Feedback(b);
        void Chain(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // more labels than the pool holds, with numbers of every size
                f.Points(new Vector3(1 + i % 15, 1 + i % 9, 0), 100 * (1 + i % 12));
                if (i % 7 == 0) f.Gave(new Vector3(3, 3, 0), "+1 bomb");
                b.game.Step();
            }
        }
        Chain(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Chain(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(FloatingText.PoolSize, f.floats!.active);
    }
}
