using BombEggs.Game;

namespace BombEggs.Tests.Shell;

/// <summary>The menus' floating decorations never cover what a player reads or presses, at any window shape.</summary>
public class DecorTests
{
    public static readonly TheoryData<int, int> Windows = new()
    {
        { 540, 960 }, { 1280, 720 }, { 1080, 1920 }, { 240, 320 }, { 2560, 1080 }, { 3000, 800 },
    };

    /// <summary>The desktop's density for a window: a phone-like 160 dpi per 360 px of the shorter side.</summary>
    public static float Dpi(int w, int h) => 160f * Math.Min(w, h) / 360f;

    static bool IsDecor(SceneObject o) => o.tag == MenuDecorFit.Tag;

    /// <summary>Titles, labels, buttons, the title emblem and framed panels: what decor must keep off.</summary>
    static IEnumerable<SceneObject> Interface(Engine e) => e.objects.Where(o => o.live && o.ui != null && o.shownInHierarchy && !IsDecor(o)
        && ((o.text != null && o.text.span.Length > 0) || o.button != null || o.name is "Emblem" or "Frame" or "LevelPill" or "HintPill"));

    static void AssertClear(ShellGame s, string screen, bool expectDecor)
    {
        var e = s.engine;
        int w = s.g.backend.width, h = s.g.backend.height;
        var decor = e.objects.Where(o => o.live && IsDecor(o) && o.shownInHierarchy).ToList();
        if (expectDecor) Assert.True(decor.Count >= 4, $"{screen} {w}x{h}: only {decor.Count} decorations shown");
        var ui = Interface(e).ToList();
        Assert.NotEmpty(ui);
        foreach (var d in decor)
        {
            var r = d.ui!.pixelRect;
            Assert.True(Rects.Inside(r, w, h), $"{screen} {w}x{h}: {d.name} {r} outside the window");
            foreach (var o in ui)
                Assert.True(Rects.Overlap(r, o.ui!.pixelRect) <= 0.5f, $"{screen} {w}x{h}: {d.name} {r} over {o.name} {o.ui.pixelRect}");
            foreach (var other in decor)
                if (other != d) Assert.True(Rects.Overlap(r, other.ui!.pixelRect) <= 0.5f, $"{screen} {w}x{h}: {d.name} over {other.name}");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Decorations_keep_off_titles_buttons_and_labels_on_both_menus(int w, int h)
    {
        foreach (var screen in new[] { ScreenNames.MainMenu, ScreenNames.Bando_Menu })
        {
            // 40 levels fill the map's grid, so its scroll area is full.
            using var s = new ShellGame(w, h, Dpi(w, h), noAds: true, screen: screen, prefs: p => p.SetInt(PrefKeys.max_level, 40));
            s.g.Step(3);
            // The map's grid spans a portrait window: decor only has room beside it in a landscape one.
            AssertClear(s, screen, expectDecor: w >= 540 && (screen == ScreenNames.MainMenu || w > h));
        }
    }

    /// <summary>
    /// The small pieces are the big ones at fewer pixels, and up to their canvas scale no piece is drawn bigger
    /// than them; a window grown past it takes the big ones.
    /// </summary>
    [Fact]
    public void The_small_pieces_are_never_enlarged_and_a_grown_window_takes_the_big_ones()
    {
        using var s = new ShellGame(540, 960, Dpi(540, 960), noAds: true, screen: ScreenNames.MainMenu);
        var small = s.engine.assets.Sprites(MenuDecorFit.SmallSheet);
        var big = s.engine.assets.Sprites(MenuDecorFit.Sheet);
        foreach (var p in MenuDecorFit.Menu)
        {
            RectF a = small.Get(p.frame).src, b = big.Get(p.frame).src;
            Assert.Equal(b.w / b.h, a.w / a.h, 3);
            Assert.True(p.size * MenuDecorFit.SmallUpTo <= MathF.Max(a.w, a.h), $"{p.frame} is enlarged below {MenuDecorFit.SmallUpTo}");
        }
        string Sheet() => s.engine.objects.Where(o => o.live && IsDecor(o)).Select(o => o.image!.sprite!.set.name).Distinct().Single();
        s.g.Step(3);
        Assert.Equal(MenuDecorFit.SmallSheet, Sheet());
        (s.g.backend.width, s.g.backend.height, s.g.backend.dpi) = (1080, 1920, Dpi(1080, 1920));
        s.g.Step(4);
        Assert.Equal(MenuDecorFit.Sheet, Sheet());
        AssertClear(s, "MainMenu grown", expectDecor: true);
    }

    [Fact]
    public void A_resized_window_places_the_decorations_again()
    {
        using var s = new ShellGame(540, 960, Dpi(540, 960), noAds: true, screen: ScreenNames.MainMenu);
        s.g.Step(3);
        foreach (var (w, h) in new[] { (3000, 800), (240, 320), (1280, 720) })
        {
            s.g.backend.width = w;
            s.g.backend.height = h;
            s.g.backend.dpi = Dpi(w, h);
            s.g.Step(4);
            AssertClear(s, "MainMenu resized", expectDecor: w >= 540);
        }
    }
}
