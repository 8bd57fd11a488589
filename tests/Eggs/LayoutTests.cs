/*
 * Checks where the playing field, the heads-up controls and the boards land in the window, in
 * pixels, over a range of window sizes. The tests start a headless game on one of the two egg
 * screens, step it so the layout settles, then map world rectangles through the camera and compare
 * them with the controls' pixelRect. Screen y grows downwards while world y grows upwards, so a
 * field's yMax gives its top edge on screen. Field bounds allow half a pixel of slack.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Eggs;

public class LayoutTests
{
    /// <summary>... and the eggs are at least 16 px wide, the tiniest window too (the switches then stand in a column).</summary>
    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(720, 1280, true)]
    [InlineData(600, 800, true)]
    [InlineData(1000, 1000, true)]
    [InlineData(800, 600, true)]
    [InlineData(1280, 720, true)]
    [InlineData(1920, 1080, true)]
    [InlineData(2560, 1080, true)]
    [InlineData(240, 320, true)]
    [InlineData(240, 320, false)]
    [InlineData(320, 480, true)]
    [InlineData(480, 320, true)]
    [InlineData(270, 480, true)]
    public void The_whole_field_shows_and_the_score_and_switches_overlap_neither_it_nor_each_other(int w, int h, bool ads)
    {
        using var t = new EggTable(width: w, height: h, ads: ads);
        t.g.Step(); // a tiny window's canvas takes its reference from the fitting on the first frame
        var cam = t.engine.camera;
        // EggWidth is in world units, so the camera's pixelsPerUnit turns it into pixels. The 0.01
        // below absorbs float error when the fit lands exactly on the minimum.
        float egg = EggsLayout.EggWidth * cam.pixelsPerUnit;
        Assert.True(egg >= EggsLayout.MinEggPx - 0.01f, $"eggs {egg} px wide in {w}x{h}");
        var f = EggsScreen.field;
        // The first corner is the top left on screen, so it takes yMax; with y there instead, the
        // height worked out below would be negative.
        var a = cam.WorldToScreen(new Vector2(f.x, f.yMax));
        var b = cam.WorldToScreen(new Vector2(f.xMax, f.y));
        var field = new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        Assert.True(field.x >= -0.5f && field.y >= -0.5f && field.xMax <= w + 0.5f && field.yMax <= h + 0.5f, $"field {field} in {w}x{h}");
        // Lying inside the window is not enough, as a field shrunk to a dot would pass that too.
        // In a window 720 px tall the field must be taller than 504 px.
        Assert.True(field.h > h * 0.7f, $"field only {field.h} of {h} px tall");

        var hud = new[] { "score_box", "best_box", "btnPause", "sound_Btn", "change_images_Btn" };
        // The controls are found by object name, so a renamed one fails here with a null reference
        // instead of dropping out of the check.
        var rects = hud.Select(n => (n, r: t.engine.FindObject(n)!.ui!.pixelRect)).ToArray();
        foreach (var (n, r) in rects)
        {
            Assert.True(r.x >= 0 && r.y >= 0 && r.xMax <= w && r.yMax <= h, $"{n} {r} outside {w}x{h}");
            Assert.True(Rects.Overlap(r, field) <= 0, $"{n} {r} over the field {field}");
        }
        // Starting j after i compares each pair once and never a control with itself: ten pairs
        // for the five names.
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

    /// <summary>
    /// With ads the field stays above the banner's strip; with none (--no-ads, or ads turned off in ads.json) the
    /// field takes that strip: it reaches at least half the strip lower, and still shows whole.
    /// </summary>
    [Theory]
    [InlineData("GamePlay", 240, 320)]
    [InlineData("GamePlay", 540, 960)]
    [InlineData("GamePlay", 1280, 720)]
    [InlineData("BanDo_Play", 240, 320)]
    [InlineData("BanDo_Play", 540, 960)]
    [InlineData("BanDo_Play", 1280, 720)]
    public void Without_ads_the_field_takes_the_banners_strip(string screen, int w, int h)
    {
        var f = screen == "GamePlay" ? EggsScreen.field : EggsMapScreen.Field;
        (float bottom, float top) Field(bool ads)
        {
            // Each call builds and disposes its own game, so the two measurements differ only in
            // the ads option and share no layout state.
            using var g = new TestGame(w, h);
            GameSetup.Install(g.engine, new GameOptions { screen = screen, noAds = !ads });
            // Apply carries out the screen switch that Install asked for; the two frames after it
            // let the camera be fitted before it is read.
            g.engine.screens.Apply();
            g.Step(2);
            var cam = g.engine.camera;
            return (cam.WorldToScreen(new Vector2(f.x, f.y)).Y, cam.WorldToScreen(new Vector2(f.x, f.yMax)).Y);
        }
        float strip = ScreenFit.BannerStripPx(h, 240);
        var with = Field(ads: true);
        var without = Field(ads: false);
        Assert.True(with.bottom <= h - strip + 0.5f, $"{screen} {w}x{h}: with ads the field ends at {with.bottom} px, under the banner's top {h - strip}");
        // The field need not gain the whole strip: with a strip of 50 px its bottom must end at
        // least 24.5 px lower than it does with ads.
        Assert.True(without.bottom >= with.bottom + strip / 2 - 0.5f, $"{screen} {w}x{h}: without ads the field ends at {without.bottom} px, with them at {with.bottom} (strip {strip})");
        Assert.True(without.bottom <= h + 0.5f && without.top >= -0.5f, $"{screen} {w}x{h}: without ads the field {without.top}..{without.bottom} leaves the window");
    }

    /// <summary>
    /// The size changes on the backend while the game runs and the screen is not reopened, so the
    /// landscape flag can only flip if the layout notices the new size by itself within two frames.
    /// </summary>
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

    /// <summary>
    /// A wide window frames the field in both egg modes: brickwork covers the window beside it, and the heads-up
    /// controls sit right next to the field rather than out at the window's corners.
    /// </summary>
    [Theory]
    [InlineData("GamePlay", 3000, 800, new[] { "score_box", "best_box", "btnPause", "sound_Btn", "change_images_Btn" })]
    [InlineData("GamePlay", 1280, 720, new[] { "score_box", "best_box", "btnPause", "sound_Btn", "change_images_Btn" })]
    [InlineData("BanDo_Play", 3000, 800, new[] { "btnPause", "sound_Btn" })]
    [InlineData("BanDo_Play", 2560, 1080, new[] { "btnPause", "sound_Btn" })]
    public void A_wide_window_frames_the_field_with_brickwork_and_keeps_the_controls_beside_it(string screen, int w, int h, string[] hud)
    {
        using var g = new TestGame(w, h);
        GameSetup.Install(g.engine, new GameOptions { screen = screen, noAds = true });
        g.engine.screens.Apply();
        g.Step(2);
        var cam = g.engine.camera;
        var f = screen == "GamePlay" ? EggsScreen.field : EggsMapScreen.Field;
        // The field's side edges in pixels. Only X is read, so the world y of 0 does not matter.
        float left = cam.WorldToScreen(new Vector2(f.x, 0)).X, right = cam.WorldToScreen(new Vector2(f.xMax, 0)).X;

        // Only bricks that are live, visible through their parents and have a sprite count as
        // cover; a hidden brick must not hide a gap.
        var tiles = g.engine.objects.Where(o => o.live && o.name == "brick" && o.shownInHierarchy && o.sprite?.sprite != null).Select(o =>
        {
            // The sprite's size times the object's world scale, halved, gives the reach from its
            // centre, from which the two opposite corners follow.
            var half = o.sprite!.sprite!.worldSize * new Vector2(o.worldScale.X, o.worldScale.Y) / 2;
            var a = cam.WorldToScreen(new Vector2(o.worldPosition.X - half.X, o.worldPosition.Y + half.Y));
            var b = cam.WorldToScreen(new Vector2(o.worldPosition.X + half.X, o.worldPosition.Y - half.Y));
            return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
        }).ToList();
        // Samples a 9 by 9 grid of points on either side of the field. The left points run from x
        // = 1 to left - 7, the right ones from right + 8 to w - 1, and y from 1 to h - 1, so the
        // window's rim and the field's edge are not tested.
        for (int i = 0; i <= 8; i++)
            for (int j = 0; j <= 8; j++)
            {
                float y = 1 + (h - 2) * j / 8f;
                foreach (var x in new[] { 1 + (left - 8) * i / 8f, right + 8 + (w - 1 - right - 8) * i / 8f })
                    Assert.True(tiles.Any(r => r.Contains(new Vector2(x, y))), $"{screen} {w}x{h}: bare window at ({x}, {y}) beside the field {left}..{right}");
            }

        // The allowed distance follows the canvas scale, so it means the same number of canvas
        // units in any window.
        float near = 64 * g.engine.canvas.scale;
        foreach (var n in hud)
        {
            var r = g.engine.FindObject(n)!.ui!.pixelRect;
            // The side is chosen by the control's centre, and the gap is measured from the field's
            // edge on that side. A negative gap means the control reaches over the field, which
            // the next check accepts only on BanDo_Play.
            float gap = r.center.X < (left + right) / 2 ? left - r.xMax : r.x - right;
            Assert.True(gap >= -0.5f || screen == "BanDo_Play", $"{n} {r} over the field {left}..{right}");
            Assert.True(gap <= near, $"{screen} {w}x{h}: {n} {r} is {gap} px from the field {left}..{right}");
        }
    }
}
