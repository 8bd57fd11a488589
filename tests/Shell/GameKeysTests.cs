/*
 * Runs each of the four play screens through the same session: pause, resume, mute by key, unmute
 * by button. The sound button and its pair of icons come from whichever controller the screen
 * uses, so one set of assertions serves all four.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

/// <summary>The keys every game screen shares: Escape pauses, P resumes after the 3-2-1, M and the sound button switch the sound.</summary>
public class GameKeysTests
{
    [Theory]
    [InlineData(ScreenNames.Bando_Play)]
    [InlineData(ScreenNames.Bando_Play_conti)]
    [InlineData(ScreenNames.GamePlay)]
    [InlineData(ScreenNames.BanDo_Play)]
    public void Pause_resume_and_the_sound_switch_from_the_keyboard(string screen)
    {
        using var s = new ShellGame(noAds: true, screen: screen);
        s.g.Seconds(3);
        var (soundButton, icons) = screen switch
        {
            ScreenNames.GamePlay => (GamePlayController.instances!.sound_Btn!, GamePlayController.instances.allSprite),
            ScreenNames.BanDo_Play => (Bando_PlayController.instances!.sound_Btn!, Bando_PlayController.instances.allSprite),
            _ => (BomberBoard.Match(screen == ScreenNames.Bando_Play_conti)!.sound_Btn!, BomberBoard.Match(screen == ScreenNames.Bando_Play_conti)!.sound_icon!),
        };
        var board = s.Obj("setting");
        // the egg levels hold the shooter rather than the clock
        bool Held() => screen == ScreenNames.BanDo_Play ? shooting_bando.instances!.isPause : s.engine.time.timeScale == 0f;

        s.g.Press(Key.Escape);
        Assert.True(board.shownInHierarchy);
        s.g.Step(5);
        Assert.True(Held());
        s.g.Press(Key.P);
        Assert.False(board.shownInHierarchy);
        // The extra tenth of a second carries the clock past the end of the countdown; until then
        // the game is still held, even though the board has closed.
        s.g.Seconds(ResumeCountdown.Length + 0.1f); // the 3-2-1
        Assert.False(Held());

        var icon = soundButton.image!;
        Assert.Same(icons[0], icon.sprite);
        s.g.Press(Key.M);
        Assert.True(s.engine.audio.muted);
        Assert.Equal(1, s.engine.prefs.GetInt(PrefKeys.sound_off));
        Assert.Same(icons[1], icon.sprite);
        // The key muted and the button must unmute, which shows that both act on one state: the
        // audio flag, the stored setting and the icon change together.
        s.g.Click(soundButton);
        Assert.False(s.engine.audio.muted);
        Assert.Equal(0, s.engine.prefs.GetInt(PrefKeys.sound_off));
        Assert.Same(icons[0], icon.sprite);
    }
}
