/*
 * Checks how the endless egg screen handles the end of a game, the rewarded continuation, skin and
 * mute choices, and the setting board, by mouse and by keyboard. Every test builds its own
 * EggTable, writes fields and stored preferences directly, then steps frames so the controller
 * reacts. The state to follow is isLive: 1 while playing, -1 when a loss has just happened or the
 * offer is waiting, 0 once the game is over. Rewarded videos are staged through two manager flags,
 * one set before the loss to make the offer appear, the other set afterwards to report the video
 * as watched.
 */
using BombEggs.Game;

namespace BombEggs.Tests.Eggs;

public class ControllerTests
{
    [Theory]
    [InlineData(40, 40)]
    [InlineData(30, 37)]
    [InlineData(0, 37)]
    public void Game_over_shows_the_score_and_keeps_the_higher_stored_high_score(int stored, int best)
    {
        using var t = new EggTable();
        // Zero leaves the key unwritten, so the third case covers a first game with no stored high
        // score: 37 then becomes the best.
        if (stored > 0) t.engine.prefs.SetInt(PrefKeys.highscore, stored);
        t.ctl.score = 37;
        t.ctl.isLive = -1; // no rewarded video is ready
        t.g.Step();
        Assert.Equal(0, t.ctl.isLive);
        Assert.True(t.ctl.gameOver!.shown && t.ctl.blackGround!.shown);
        Assert.Equal("37", t.ctl.end_score_text!.text!.text);
        Assert.Equal(best.ToString(), t.ctl.best_score_text!.text!.text);
        Assert.Equal(best, t.engine.prefs.GetInt(PrefKeys.highscore));
        Assert.True(t.manager.run_inter_status);
        t.g.Step();
        Assert.Equal(best.ToString(), t.engine.FindObject("best_text")!.text!.text); // the bar's BEST follows at once
    }

    [Fact]
    public void Rewarded_continuation_clears_five_rows_once_per_game_and_a_second_loss_ends_it()
    {
        using var t = new EggTable();
        t.Clear();
        // Cells run 15 to a row from the bottom, so this fills the usable cells of rows 1 to 12
        // and leaves row 0 empty.
        for (int i = 0; i < 195; i++) if (EggGrid.Usable(i, 0) && i >= 15) { t.bank[i].SetShown(true); }
        t.manager.is_Reward_already = true;
        t.ctl.score = 12;
        t.ctl.isLive = -1;
        // Several frames, not one, show that the offer waits for an answer instead of lapsing into
        // game over.
        t.g.Step(3);
        // Offer pending: the board, no interstitial request, the score label still updating.
        Assert.Equal(-1, t.ctl.isLive);
        Assert.True(t.ctl.rewardHelp_board!.shown && t.ctl.blackGround!.shown);
        Assert.False(t.ctl.gameOver!.shown);
        Assert.False(t.manager.run_inter_status);
        t.ctl.score = 13;
        t.g.Step();
        Assert.Equal("13", t.ctl.score_text!.text!.text);

        // The offer is answered only after EndHoldOff has run, as with the other end-board presses
        // in these tests.
        t.g.Seconds(MenuKeys.EndHoldOff);
        t.g.Click(t.ctl.btnWatchVideo!);
        Assert.True(t.ctl.Da_chay_reward_chua);
        Assert.False(t.ctl.rewardHelp_board.shown);
        Assert.Equal(0, t.ctl.isLive); // the game-over board waits behind the video
        Assert.True(t.ctl.gameOver.shown);

        // Set to 1 by hand so that the 0 asserted below can only come from the continuation.
        t.ctl.runInterstitial_ads = 1;
        t.manager.finish_reward_viewed = true;
        t.g.Step();
        // A single frame uses up the flag and revives the game; left set, it would still report a
        // watched video on later frames.
        Assert.False(t.manager.finish_reward_viewed);
        Assert.Equal(1, t.ctl.isLive);
        Assert.Equal(0, t.ctl.runInterstitial_ads);
        Assert.False(t.ctl.gameOver.shown || t.ctl.blackGround.shown);
        // Five rows of 15 are cells 0 to 74. From 75 up the board must match what was laid out, so
        // clearing a row too many fails as surely as a row too few.
        for (int i = 0; i < 75; i++) Assert.False(t.bank[i].shown);
        for (int i = 75; i < 195; i++) Assert.Equal(EggGrid.Usable(i, 0), t.bank[i].shown);
        Assert.Equal(new Vector3(7, 5, 0), t.shot.obj.position);
        t.g.Step();
        Assert.Equal(1f, t.engine.time.timeScale);

        // A second loss in the same game: no offer, straight to the board.
        t.manager.is_Reward_already = true;
        // A video is ready again, so the missing offer must come from the continuation already
        // taken, not from a lack of videos.
        t.ctl.isLive = -1;
        t.g.Step();
        Assert.Equal(0, t.ctl.isLive);
        Assert.False(t.ctl.rewardHelp_board.shown);
        Assert.True(t.ctl.gameOver.shown);
    }

    [Fact]
    public void The_screen_carries_the_interstitial_scheduler_allowed_once_and_the_banner()
    {
        using var t = new EggTable();
        var sched = t.engine.FindComponent<InterstitialAdScheduler>()!;
        Assert.Same(t.ctl, sched.controller);
        Assert.Equal(1, t.ctl.runInterstitial_ads);
        Assert.NotNull(t.engine.FindComponent<BannerAdPresenter>());
        t.ctl._Restart();
        Assert.True(t.manager.finish_banner);
    }

    [Fact]
    public void Declining_the_offer_ends_the_game()
    {
        using var t = new EggTable();
        t.manager.is_Reward_already = true;
        t.ctl.isLive = -1;
        t.g.Step();
        t.g.Seconds(MenuKeys.EndHoldOff);
        t.g.Click(t.ctl.btnCancel!);
        Assert.Equal(0, t.ctl.isLive);
        Assert.True(t.ctl.gameOver!.shown);
        Assert.False(t.manager.Reward_co_show_khong);
    }

    [Fact]
    public void Skin_switch_reskins_rows_1_to_12_and_both_eggs_and_remembers_the_direction()
    {
        using var t = new EggTable();
        // Storing the skin already on show makes the first click go to balls and the second back
        // to eggs.
        t.engine.prefs.SetString(PrefKeys.image, "eggs");
        // Height 6 is row 0, outside the reskinned rows, so this egg of colour 3 must keep its old
        // sprite.
        var row0 = t.Put(4, 6, 3);
        var eggsSet = t.engine.assets.Sprites("eggs_resource");
        var balls = t.engine.assets.Sprites("balls_resource");
        t.g.Click(t.ctl.change_images_Btn!);
        Assert.Equal("balls", t.engine.prefs.GetString(PrefKeys.image));
        // An egg's name starts with its colour digit, which is also its index in either sprite
        // set: '3' gives sprite 3.
        for (int i = 15; i < 195; i++)
            if (t.bank[i].shown) Assert.Same(balls[t.bank[i].name[0] - '0'], t.bank[i].sprite!.sprite);
        Assert.Same(eggsSet[3], row0.sprite!.sprite);
        Assert.Same(balls[t.shot.obj.name[0] - '0'], t.shot.obj.sprite!.sprite);
        Assert.Same(balls[t.shot.pre_shooting_ball!.name[0] - '0'], t.shot.pre_shooting_ball.sprite!.sprite);
        Assert.Same(balls, t.shot.ballsSprites);
        Assert.Same(balls, t.gen.ballsSprites);
        Assert.Same(t.engine.assets.Sprites("change_texture")[1], t.ctl.change_images_Btn!.image!.sprite);
        // Later eggs use the new skin too.
        t.gen.Balls_fall();
        // Cell 181 is 12 × 15 + 1, the second cell of the top row.
        Assert.Same(balls[t.bank[181].name[0] - '0'], t.bank[181].sprite!.sprite);

        t.g.Click(t.ctl.change_images_Btn!);
        Assert.Equal("eggs", t.engine.prefs.GetString(PrefKeys.image));
        Assert.Same(eggsSet[t.shot.obj.name[0] - '0'], t.shot.obj.sprite!.sprite);
    }

    /// <summary>Whatever the stored value (none yet, the last choice, junk), the first press shows the other skin.</summary>
    [Theory]
    [InlineData(null)]
    [InlineData("eggs")]
    [InlineData("balls")]
    [InlineData("plaid")]
    public void Skin_switch_changes_the_look_on_its_first_press_and_back_on_the_second(string? stored)
    {
        using var t = new EggTable();
        // Written after the screen has opened, so the eggs look is showing in all four cases. With
        // "balls" stored, merely flipping the stored word would write "eggs" and leave the look
        // unchanged.
        if (stored != null) t.engine.prefs.SetString(PrefKeys.image, stored);
        var eggsSet = t.engine.assets.Sprites("eggs_resource");
        var balls = t.engine.assets.Sprites("balls_resource");
        var icons = t.engine.assets.Sprites("change_texture");
        Assert.Same(eggsSet[t.shot.obj.name[0] - '0'], t.shot.obj.sprite!.sprite);

        t.g.Click(t.ctl.change_images_Btn!);
        Assert.Equal("balls", t.engine.prefs.GetString(PrefKeys.image));
        Assert.Same(balls[t.shot.obj.name[0] - '0'], t.shot.obj.sprite!.sprite);
        Assert.Same(icons[1], t.ctl.change_images_Btn!.image!.sprite);

        t.g.Click(t.ctl.change_images_Btn!);
        Assert.Equal("eggs", t.engine.prefs.GetString(PrefKeys.image));
        Assert.Same(eggsSet[t.shot.obj.name[0] - '0'], t.shot.obj.sprite!.sprite);
        Assert.Same(icons[0], t.ctl.change_images_Btn!.image!.sprite);
    }

    [Fact]
    public void A_stored_mute_mutes_the_game_when_it_opens()
    {
        using var t = new EggTable();
        var icons = t.engine.assets.Sprites("sound_icon");
        t.engine.prefs.SetInt(PrefKeys.sound_off, 1);
        // The screen opened before the preference was written, so the start-up step is run again
        // to pick it up.
        t.ctl._Restart();
        t.g.Step();
        Assert.True(t.engine.audio.muted);
        Assert.Same(icons[1], t.ctl.sound_Btn!.image!.sprite);
    }

    [Fact]
    public void The_setting_board_blocks_the_field_under_it_and_new_game_starts_afresh()
    {
        using var t = new EggTable();
        t.g.Press(Key.Escape);
        Assert.True(t.ctl.isPause);
        t.ReleaseAt(new Vector2(1, 8)); // on the dimmer beside the board: blocked, fires nothing
        Assert.False(t.shot._move);

        // t.ctl looks up the live controller on each use, so the old one must be kept here to
        // prove that a new game replaced it.
        var old = t.ctl;
        t.g.Click(t.ctl.btnsetting_Newbgame!);
        t.g.Step();
        Assert.NotSame(old, t.ctl);
        Assert.Equal(1, t.ctl.isLive);
        Assert.Equal(0, t.ctl.score);
        Assert.False(t.ctl.setting!.shown);
    }
}

/// <summary>
/// Repeats the end-of-game choices with keys alone, where one key press must answer the board
/// without also firing the egg.
/// </summary>
public class KeyboardBoardTests
{
    [Fact]
    public void Keys_play_a_game_through_the_offer_the_continuation_and_the_second_loss()
    {
        using var t = new EggTable();
        t.manager.is_Reward_already = true;
        t.ctl.isLive = -1;
        // This one wait covers both the frame that reacts to the loss and the hold-off before a
        // key is pressed.
        t.g.Seconds(MenuKeys.EndHoldOff);
        Assert.True(t.ctl.rewardHelp_board!.shown);
        t.g.Press(Key.Enter);
        Assert.True(t.ctl.Da_chay_reward_chua);
        Assert.True(t.ctl.gameOver!.shown);
        t.manager.finish_reward_viewed = true;
        t.g.Step();
        Assert.Equal(1, t.ctl.isLive);
        Assert.False(t.shot._move); // the Enter did not fire

        t.manager.is_Reward_already = true;
        t.ctl.isLive = -1;
        t.g.Seconds(MenuKeys.EndHoldOff);
        Assert.True(t.ctl.gameOver.shown);
        var old = t.ctl;
        t.g.Press(Key.Space);
        t.g.Step();
        Assert.NotSame(old, t.ctl); // a new game
        Assert.Equal(1, t.ctl.isLive);

        // Sets the finished state directly, without passing through a loss, to test that Escape
        // then leads to the main menu.
        t.ctl.isLive = 0;
        t.g.Seconds(MenuKeys.EndHoldOff);
        t.g.Press(Key.Escape);
        Assert.Equal(ScreenNames.MainMenu, t.engine.screens.current);
    }
}
