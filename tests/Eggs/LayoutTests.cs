using BombEggs.Game;

namespace BombEggs.Tests.Eggs;

public class LayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(600, 800)]
    [InlineData(1000, 1000)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_whole_field_shows_and_the_score_and_switches_overlap_neither_it_nor_each_other(int w, int h)
    {
        using var t = new EggTable(width: w, height: h);
        var cam = t.engine.camera;
        var f = EggsScreen.field;
        var a = cam.WorldToScreen(new Vector2(f.x, f.yMax));
        var b = cam.WorldToScreen(new Vector2(f.xMax, f.y));
        var field = new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        Assert.True(field.x >= -0.5f && field.y >= -0.5f && field.xMax <= w + 0.5f && field.yMax <= h + 0.5f, $"field {field} in {w}x{h}");
        Assert.True(field.h > h * 0.7f, $"field only {field.h} of {h} px tall");

        var hud = new[] { "score_box", "best_box", "btnPause", "sound_Btn", "change_images_Btn" };
        var rects = hud.Select(n => (n, r: t.engine.FindObject(n)!.ui!.pixelRect)).ToArray();
        foreach (var (n, r) in rects)
        {
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= w && r.yMax <= h, $"{n} {r} outside {w}x{h}");
            Assert.True(Rects.Overlap(r, field) <= 0, $"{n} {r} over the field {field}");
        }
        for (int i = 0; i < rects.Length; i++)
            for (int j = i + 1; j < rects.Length; j++)
                Assert.True(Rects.Overlap(rects[i].r, rects[j].r) <= 0, $"{rects[i].n} over {rects[j].n}");

        // The boards fit the window.
        foreach (var n in new[] { "setting_panel", "gameOver", "rewardHelp_board" })
        {
            var r = t.engine.FindObject(n)!.ui!.pixelRect;
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= w && r.yMax <= h, $"{n} {r} outside {w}x{h}");
        }
    }

    [Fact]
    public void A_resized_window_lays_the_screen_out_again()
    {
        using var t = new EggTable(width: 540, height: 960);
        Assert.False(t.engine.FindComponent<EggsLayout>()!.landscape);
        t.g.backend.width = 1280;
        t.g.backend.height = 720;
        t.g.Step(2);
        Assert.True(t.engine.FindComponent<EggsLayout>()!.landscape);
    }
}
