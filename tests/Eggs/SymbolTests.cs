using BombEggs.Game;
using BombEggs.Tests.EggsMap;

namespace BombEggs.Tests.Eggs;

public class SymbolTests
{
    /// <summary>Every egg drawn on the field: the shown cells, the shot egg, the next egg.</summary>
    static IEnumerable<SceneObject> Eggs(EggShot shot) =>
        shot.tileBank.Where(c => c.shown).Append(shot.obj).Append(shot.pre_shooting_ball!);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_the_symbols_off_every_egg_is_drawn_plain_in_its_colour_and_back_when_on(bool levels)
    {
        using EggFixture f = levels ? new EggsMapGame(level: 2) : new EggTable();
        EggShot shot = levels ? shooting_bando.instances! : shooting_egg.instances!;
        Assert.All(Eggs(shot), e => Assert.Equal(EggGrid.ColourOf(e), e.sprite!.sprite!.index));

        GameSettings.Of(f.engine).eggSymbols = false;
        f.g.Step();
        Assert.All(Eggs(shot), e => Assert.Equal(EggGrid.colours + EggGrid.ColourOf(e), e.sprite!.sprite!.index));
        Assert.All(Eggs(shot), e => Assert.Equal($"egg_plain_{EggGrid.ColourOf(e)}", e.sprite!.sprite!.name));

        // Eggs painted from now on (a landing, the next egg) come plain too.
        int before = shot.turns;
        f.TapWorld(new Vector2(7, 20));
        f.g.StepUntil(() => shot.turns > before);
        Assert.All(Eggs(shot), e => Assert.Equal(EggGrid.colours + EggGrid.ColourOf(e), e.sprite!.sprite!.index));

        GameSettings.Of(f.engine).eggSymbols = true;
        f.g.Step();
        Assert.All(Eggs(shot), e => Assert.Equal(EggGrid.ColourOf(e), e.sprite!.sprite!.index));
    }

    /// <summary>
    /// Eggs drawn small (a tiny window) carry the bold symbols, in both modes and both skins; the window made large
    /// again brings the usual ones back, and with the symbols off they are plain at any size.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Small_eggs_carry_bold_symbols_and_large_ones_the_usual(bool levels)
    {
        using EggFixture f = levels ? new EggsMapGame(level: 2, width: 240, height: 320) : new EggTable(width: 240, height: 320);
        EggShot shot = levels ? shooting_bando.instances! : shooting_egg.instances!;
        f.g.Step();
        Assert.All(Eggs(shot), e => Assert.Equal($"egg_bold_{EggGrid.ColourOf(e)}", e.sprite!.sprite!.name));
        if (!levels)
        {
            GamePlayController.instances!._Change_eggs();
            Assert.All(Eggs(shot), e => Assert.Equal($"ball_bold_{EggGrid.ColourOf(e)}", e.sprite!.sprite!.name));
            GamePlayController.instances!._Change_eggs();
        }
        GameSettings.Of(f.engine).eggSymbols = false;
        f.g.Step();
        Assert.All(Eggs(shot), e => Assert.Equal($"egg_plain_{EggGrid.ColourOf(e)}", e.sprite!.sprite!.name));
        GameSettings.Of(f.engine).eggSymbols = true;

        f.g.backend.width = 540;
        f.g.backend.height = 960;
        f.g.Step(2);
        Assert.All(Eggs(shot), e => Assert.Equal($"egg_{EggGrid.ColourOf(e)}", e.sprite!.sprite!.name));
    }

    [Fact]
    public void The_balls_skin_has_its_plain_frames_too()
    {
        using var t = new EggTable();
        GameSettings.Of(t.engine).eggSymbols = false;
        t.g.Step();
        t.engine.prefs.SetString(PrefKeys.image, "eggs");
        t.ctl._Change_eggs(); // to balls
        // (the first rows of the starting board are empty, so every egg is re-skinned)
        Assert.All(Eggs(t.shot), e => Assert.Equal(("balls_resource", $"ball_plain_{EggGrid.ColourOf(e)}"), (e.sprite!.sprite!.set.name, e.sprite.sprite.name)));
    }
}
