using BombEggs.Game;

namespace BombEggs.Tests.Shell;

/// <summary>At 240 × 320 every screen stays readable and pressable: text at least 9 px high, buttons at least 32 px.</summary>
public class TinyWindowTests
{
    const int W = 240, H = 320;
    const float MinTextPx = 9, MinButtonPx = 32;

    public static readonly TheoryData<string> Screens = new()
    {
        ScreenNames.MainMenu, ScreenNames.Bando_Menu, ScreenNames.Bando_Play, ScreenNames.Bando_Play_conti,
        ScreenNames.GamePlay, ScreenNames.BanDo_Play, ScreenNames.VersusSetup, ScreenNames.DuelSetup, ScreenNames.Duel,
    };

    /// <summary>The size a label is drawn at: its font size on the canvas, shrunk as the drawing shrinks a line too wide for its box.</summary>
    internal static float DrawnPx(Engine e, SceneObject o)
    {
        var t = o.text!;
        float size = t.fontSize * e.canvas.scale;
        if (!t.shrinkToFit) return size;
        float widest = 0;
        foreach (var line in t.span.ToString().Split('\n'))
            widest = MathF.Max(widest, e.backend.renderer.MeasureText(default, line, size).X);
        float boxW = o.ui!.pixelRect.w;
        return widest > boxW && boxW > 0 ? size * boxW / widest : size;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_shown_label_is_at_least_9_px_high_and_every_button_at_least_32_px(string screen)
    {
        using var s = new ShellGame(W, H, DecorTests.Dpi(W, H), noAds: true, screen: screen, prefs: p => p.SetInt(PrefKeys.max_level, 9));
        s.g.Step(3);
        var e = s.engine;
        var shown = e.objects.Where(o => o.live && o.ui != null && o.shownInHierarchy).ToList();
        // Without this, a screen that showed no buttons would pass the button check unexamined.
        Assert.Contains(shown, o => o.button != null);
        // Faults are gathered so that one failure lists all of the screen's problems.
        var faults = new List<string>();
        foreach (var o in shown)
        {
            if (o.text is { enabled: true } t && t.span.Length > 0 && DrawnPx(e, o) < MinTextPx - 0.01f)
                faults.Add($"\"{t.text}\" ({o.name}) drawn {DrawnPx(e, o):0.0} px high");
            var r = o.ui!.pixelRect;
            // The shorter side counts, so a 60 x 30 button is a fault. The 0.01 lets rounding
            // pass.
            if (o.button != null && MathF.Min(r.w, r.h) < MinButtonPx - 0.01f)
                faults.Add($"button {o.name} {r.w:0}x{r.h:0} px");
        }
        Assert.True(faults.Count == 0, $"{screen} at {W}x{H}: " + string.Join("; ", faults));
    }

    /// <summary>The main menu with the egg shooter's row under the bomber's still fits a tiny window: rows apart, inside it, readable.</summary>
    [Theory]
    [InlineData(240, 320)]
    [InlineData(1280, 720)]
    public void The_main_menu_column_fits_the_egg_row_too(int w, int h)
    {
        using var s = new ShellGame(w, h, DecorTests.Dpi(w, h), noAds: true, screen: ScreenNames.MainMenu);
        var e = s.engine;
        e.screens.Apply();
        var column = s.Obj("Column");
        Assert.NotNull(s.Obj("EggLevels"));
        s.g.Step(3);
        // Only direct children are compared; what lies inside a row is not checked against its
        // neighbours.
        var parts = column.children.Where(c => c.ui != null && c.shownInHierarchy).ToList();
        foreach (var p in parts)
        {
            Assert.True(Rects.Inside(p.ui!.pixelRect, w, h), $"{p.name} {p.ui.pixelRect} outside {w}x{h}");
            // An overlap of up to 0.5 is accepted, so rows that merely touch do not fail through
            // rounding.
            foreach (var q in parts)
                if (q != p) Assert.True(Rects.Overlap(p.ui.pixelRect, q.ui!.pixelRect) <= 0.5f, $"{p.name} over {q.name}");
            if (p.button != null) Assert.True(p.ui.pixelRect.h >= MinButtonPx, $"{p.name} {p.ui.pixelRect.h} px tall");
        }
        // Text is checked across the whole screen, not only in the column.
        foreach (var o in e.objects.Where(o => o.live && o.text != null && o.shownInHierarchy && o.text.span.Length > 0))
            Assert.True(DrawnPx(e, o) >= MinTextPx - 0.01f, $"\"{o.text!.text}\" drawn {DrawnPx(e, o):0.0} px high");
    }

    /// <summary>
    /// The main menu's title stays a title: the emblem with its art in its own proportions, or, where that would be
    /// too small, the title alone at a heading's size, inside the window and clear of the settings button.
    /// </summary>
    [Theory]
    [InlineData(240, 320)]
    [InlineData(1280, 720)]
    public void The_main_menu_title_reads_as_a_title(int w, int h)
    {
        using var s = new ShellGame(w, h, DecorTests.Dpi(w, h), noAds: true, screen: ScreenNames.MainMenu);
        s.g.Step(3);
        var e = s.engine;
        var emblem = s.Obj("Emblem");
        var title = s.Obj("TitleText");
        if (emblem.image is { enabled: true, sprite: { } art })
        {
            var r = emblem.ui!.pixelRect;
            Assert.Equal(art.src.w / art.src.h, r.w / r.h, 1);
            Assert.True(r.h >= 100, $"emblem {r.h:0} px high");
        }
        else Assert.True(DrawnPx(e, title) >= 15, $"title alone drawn {DrawnPx(e, title):0.0} px high");
        var t = title.ui!.pixelRect;
        Assert.True(Rects.Inside(t, w, h), $"title {t} outside {w}x{h}");
        Assert.True(Rects.Overlap(t, s.Obj("Settings").ui!.pixelRect) <= 0.5f, "title under the settings button");
    }
}
