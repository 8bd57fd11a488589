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
