using BombEggs.Game;

namespace BombEggs.Tests.Bomber.Versus;

/// <summary>
/// The arena at every window size, from the smallest the desktop opens to a large one: in play, paused (by an
/// unplugged pad), with its help and with its results, every text is at least 9 px high, inside the window and
/// clear of every other text on its layer, and every button is at least 32 px.
/// </summary>
public class SceneLayoutTests
{
    const float MinTextPx = 9, MinButtonPx = 32;

    /// <summary>Where a label's text is drawn and how high: its box, the font on the canvas, shrunk as the drawing shrinks a line too wide.</summary>
    static (RectF at, float px) Drawn(Engine e, SceneObject o)
    {
        var t = o.text!;
        var box = o.ui!.pixelRect;
        float size = t.fontSize * e.canvas.scale;
        var lines = t.span.ToString().Split('\n');
        float widest = lines.Max(l => e.backend.renderer.MeasureText(default, l, size).X);
        if (t.shrinkToFit && widest > box.w && box.w > 0) (size, widest) = (size * box.w / widest, box.w);
        float h = size * lines.Length;
        int col = (int)t.align % 3, row = (int)t.align / 3;
        float x = col switch { 0 => box.x, 1 => box.x + (box.w - widest) / 2, _ => box.xMax - widest };
        float y = row switch { 0 => box.y, 1 => box.y + (box.h - h) / 2, _ => box.yMax - h };
        return (new RectF(x, y, widest, h), size);
    }

    static SceneObject Root(SceneObject o)
    {
        while (o.parent?.ui != null) o = o.parent;
        return o;
    }

    static void Check(TestGame g, string when)
    {
        var e = g.engine;
        g.Step();
        int w = e.width, h = e.height;
        var shown = e.objects.Where(o => o.live && o.ui != null && o.shownInHierarchy).ToList();
        var faults = new List<string>();
        var texts = new List<(SceneObject o, RectF at, int layer)>();
        foreach (var o in shown)
        {
            var r = o.ui!.pixelRect;
            if (o.button != null && MathF.Min(r.w, r.h) < MinButtonPx - 0.01f) faults.Add($"button {o.name} {r.w:0}x{r.h:0} px");
            if (o.text is not { enabled: true } t || t.span.Length == 0) continue;
            var (at, px) = Drawn(e, o);
            if (px < MinTextPx - 0.01f) faults.Add($"\"{t.text}\" ({o.name}) drawn {px:0.0} px high");
            if (!Rects.Inside(at, w, h)) faults.Add($"\"{t.text}\" ({o.name}) {at} outside {w}x{h}");
            texts.Add((o, at, Root(o).ui!.drawOrder));
        }
        // a board or the help covers what is under it: only texts of one layer must keep apart
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
                if (texts[i].layer == texts[j].layer && Rects.Overlap(texts[i].at, texts[j].at) > 0.5f)
                    faults.Add($"\"{texts[i].o.text!.text}\" over \"{texts[j].o.text!.text}\"");
        Assert.True(faults.Count == 0, $"{when} at {w}x{h}: " + string.Join("; ", faults));
    }

    [Theory]
    [InlineData(240, 320)]
    [InlineData(320, 320)]
    [InlineData(480, 320)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_state_of_the_arena_reads_and_presses_at_this_size(int w, int h)
    {
        // the most a card carries: nine wins to show, a pad, a trouble, a shield
        var s = new VersusSlot[] { VersusSlot.Person(VersusDevice.Keys1), VersusSlot.Person(VersusDevice.Pad1),
            VersusSlot.Computer(BotLevel.Hard), VersusSlot.Computer(BotLevel.Easy) };
        var setup = new VersusSetup { slots = new VersusSlots(s[0], s[1], s[2], s[3]), winsNeeded = 9 };
        using var g = new TestGame(w, h, seed: 4, shuffle: true);
        GameSetup.Install(g.engine, new GameOptions { noAds = true });
        g.Step(2);
        g.engine.screens.Open(ScreenNames.Versus, setup);
        g.engine.screens.Apply();
        g.Step(2);
        var a = g.engine.FindComponent<VersusArena>()!;
        var layout = g.engine.FindComponent<VersusLayout>()!;
        // a small window keeps its smallest scale and compact cards; a large one the full cards
        Assert.True(g.engine.canvas.scale >= VersusLayout.MinScale - 1e-4f, $"canvas scale {g.engine.canvas.scale}");
        Assert.Equal(h <= 320, a.hud!.compact);
        Check(g, "the 3-2-1");

        g.backend.next.pads[0].connected = true;
        g.StepUntil(() => a.stage == VersusStage.Playing, 400);
        a.match.players[0].trouble = VersusTrouble.Reversed;
        a.match.players[0].troubleTicks = VersusMatch.TroubleTicks;
        a.match.players[1].shield = a.match.players[1].kick = true;
        a.match.players[2].wins = 8;
        Check(g, "in play");
        var board = layout.board;
        foreach (var c in a.hud.cards)
            Assert.True(Rects.Overlap(c!.root.ui!.rect, board) <= 0.5f, $"card {c.root.name} over the board");

        g.backend.next.pads[0].connected = false;
        Check(g, "paused by an unplugged pad");
        Assert.True(a.paused);
        Assert.True(Rects.Inside(a.pauseBoard!.Find("panel")!.ui!.pixelRect, w, h), "pause board outside the window");

        g.Click(a.pauseBoard.Find("panel")!.Find("btnHowToPlay")!);
        Assert.True(HowToPlay.IsOpen(g.engine));
        Check(g, "the help");
        g.Press(Key.Escape);
        Assert.False(HowToPlay.IsOpen(g.engine));
        Assert.True(a.paused);

        a.Resume();
        a.showResults!(a);
        a.resultsBoard!.SetShown(true);
        Check(g, "the results");
        Assert.True(Rects.Inside(a.resultsBoard.Find("panel")!.ui!.pixelRect, w, h), "results board outside the window");
    }
}
