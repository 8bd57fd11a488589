/*
 * Checks which track the audio holds and whether it is playing, by opening screens, stepping
 * frames and then reading the audio state. The two are separate: pause, mute and zero volume are
 * judged by the playing flag, while missing music files leave no track at all. Each change is
 * followed by a few steps before it is checked.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Shell;

public class MusicTests
{
    [Theory]
    [InlineData(ScreenNames.MainMenu, GameMusic.Menu)]
    [InlineData(ScreenNames.Bando_Menu, GameMusic.Menu)]
    [InlineData(ScreenNames.VersusSetup, GameMusic.Menu)]
    [InlineData(ScreenNames.Bando_Play, GameMusic.Bomber)]
    [InlineData(ScreenNames.Bando_Play_conti, GameMusic.Bomber)]
    [InlineData(ScreenNames.GamePlay, GameMusic.Eggs)]
    [InlineData(ScreenNames.BanDo_Play, GameMusic.Eggs)]
    public void Each_screen_plays_its_track(string screen, string track)
    {
        using var s = new ShellGame(noAds: true, screen: screen);
        s.g.Step(10);
        Assert.Equal(track, s.engine.audio.music?.name);
        Assert.True(s.engine.audio.musicPlaying);
    }

    [Fact]
    public void Menus_share_one_track_and_the_music_stops_with_the_game_and_the_mute_switch()
    {
        using var s = new ShellGame(noAds: true);
        s.g.Step(5);
        // Kept to compare by identity, as a second track object with the same name would pass a
        // comparison of names.
        var menu = s.engine.audio.music;
        s.g.Open(ScreenNames.Bando_Menu);
        s.g.Step(2);
        Assert.Same(menu, s.engine.audio.music); // the same track carries on, not restarted

        s.g.Open(ScreenNames.Bando_Play);
        s.g.Step(5);
        Assert.True(s.engine.audio.musicPlaying);
        GamePlay_manager.instances!._Pause();
        s.g.Step(2);
        Assert.False(s.engine.audio.musicPlaying);
        GamePlay_manager.instances!._Resume();
        s.g.Step(2);
        Assert.True(s.engine.audio.musicPlaying);

        s.engine.audio.muted = true;
        s.g.Step(2);
        Assert.False(s.engine.audio.musicPlaying);
        s.engine.audio.muted = false;
        // The volume drops to zero in the same step as the unmuting, so the last check rests on
        // the volume alone.
        s.engine.audio.musicVolume = 0;
        s.g.Step(2);
        Assert.False(s.engine.audio.musicPlaying);
    }

    [Fact]
    public void Missing_music_is_silence_not_a_stop()
    {
        string assets = Path.Combine(Path.GetTempPath(), "bombeggs-nomusic-" + Guid.NewGuid().ToString("N"));
        try
        {
            AssetsCopy.Make(assets, skip: "music");
            Statics.Reset();
            var backend = new HeadlessBackend(540, 960);
            // The data folder is the assets copy itself, so the one delete at the end removes
            // both.
            var engine = new Engine(backend, new EngineOptions { memoryPrefs = true, assetsRoot = assets, dataDir = assets });
            GameSetup.Install(engine, new GameOptions { noAds = true, screen = ScreenNames.Bando_Play });
            for (int i = 0; i < 10; i++) engine.RunFrame(backend.next, backend.frameTime);
            Assert.Null(engine.audio.music);
            Assert.False(engine.audio.musicPlaying);
        }
        finally { Directory.Delete(assets, true); }
    }
}
