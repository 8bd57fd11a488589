/*
 * Sets up the egg duel for local and network play through one private Setup, where a network match
 * decides the differences. DuelScene runs the match, two field views show its fields, and the
 * nested Boards class holds the pause board, round card and results. The scene reaches Boards
 * through IDuelBoards, and Boards reads the scene's match and heads-up in return, so both must be
 * linked before the match begins. Locally a pause sets the time scale to 0, so the ways out of
 * this screen put it back to 1.
 */
using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// "Duel", the egg duel: two fields side by side on brickwork, the heads-up over them, and the boards (pause,
/// the round's end, the results). Opened with its <see cref="DuelSetup"/>; the match's seed comes from the game's
/// random numbers, so a recording of the game replays the duel.
/// </summary>
public static class DuelScreen
{
    public static readonly IReadOnlyList<string> Sheets =
        ["egg_field", "egg_backdrop", "eggs_resource", "balls_resource", "egg_fx", "duel", "ui", FocusRing.Sheet];

    public static void Setup(Engine e, DuelSetup setup) => Setup(e, setup, null);

    /// <summary>A duel over the network: the session's match, its ticks from the session; opened by name, the network screen instead.</summary>
    public static void SetupNet(Engine e, DuelNetMatch? m, bool chatty = false)
    {
        // Without a match the network lobby opens with fallback rules. With one, the rules are
        // taken from the session's own match; the cast requires the session's game to be a
        // DuelLockstep.
        if (m == null) NetLobbyScreen.Setup(e, new DuelLobbyKind(DuelNetArgs.Fallback(e).rules), DuelNetArgs.Fallback(e).broadcast);
        else Setup(e, ((DuelLockstep)m.session.game!).match.setup, m, chatty);
    }

    static void Setup(Engine e, DuelSetup setup, DuelNetMatch? netMatch, bool chatty = false)
    {
        GameWide.Place(e);
        // The time scale belongs to the engine and not to the screen, so a value left by an
        // earlier pause must not carry over.
        e.time.timeScale = 1;
        e.camera.background = EggsScreen.frameColor;
        // From here on only the validated setup is used, by the match, the boards and the heads-up
        // alike.
        setup = setup.Validate().setup;

        var root = e.Create("Duel");
        var layout = root.Add<DuelLayout>();
        var scene = root.Add<DuelScene>();
        // Declared before Build so that the callbacks passed to it can capture the variable. They
        // read it when they run, after the assignment; the ?. covers the time it is still null.
        DuelNetDriver? driver = null;
        if (netMatch != null)
            driver = DuelNetDriver.Build(e, root, netMatch, () => ToNetwork(e, setup, driver), () => { driver?.Leave("left the match"); e.screens.Open(ScreenNames.MainMenu); }, chatty);
        // A network duel shows the match the driver already has and draws no seed here; only a
        // local one takes a number from the game's random source.
        var match = driver?.game.match ?? new DuelMatch(setup, DuelScene.SeedFrom(e.random));
        // The index is the side: 0 is left and 1 is right, in the views, the fields, the stats and
        // the winner numbers.
        scene.views[0] = new DuelFieldView(e, match.fields[0], Vector2.Zero, "field_left");
        scene.views[1] = new DuelFieldView(e, match.fields[1], DuelLayout.RightOrigin, "field_right");
        var countdown = e.Create("resume_countdown").Add<ResumeCountdown>();
        var boards = new Boards(e, scene, setup, countdown, driver);
        // The boards need the countdown and the countdown asks the boards, so this test is
        // attached once both exist. It holds only while no board is up and a round is being
        // played.
        countdown.playing = () => !boards.Paused && scene.match.phase == DuelMatchPhase.Playing;
        scene.boards = boards;
        scene.hud = DuelHud.Build(e, setup, e.assets.Sprites("duel").Get("egg_waiting"), boards.Pause);
        layout.hud = scene.hud;
        driver?.PillsUnder(scene.hud.pause);
        (scene.shotSound, scene.bounceSound, scene.breakSound) = (e.assets.TrySound("shot"), e.assets.TrySound("bounce"), e.assets.TrySound("egg_break"));
        (scene.winSound, scene.loseSound) = (e.assets.TrySound("win"), e.assets.TrySound("lose"));
        // Comes after the boards, heads-up and sounds are set: RoundStarted, for one, writes to
        // the scene's heads-up.
        if (driver != null) scene.BeginNet(driver, netMatch!.devices);
        else scene.Begin(match);
        scene.hud.Banner(1, $"First to {setup.winsNeeded}");
    }

    /// <summary>Leaves a network duel for the network screen, with its rules.</summary>
    static void ToNetwork(Engine e, DuelSetup setup, DuelNetDriver? driver)
    {
        // Leaves the session before the screen changes, then passes the same rules on to the
        // network screen.
        driver?.Leave("left the match");
        e.time.timeScale = 1;
        e.screens.Open(ScreenNames.DuelNet, new DuelNetArgs(setup));
    }

    /// <summary>The screen's boards and cards, driven by the scene.</summary>
    sealed class Boards : IDuelBoards
    {
        readonly Engine _e;
        readonly DuelScene _scene;
        readonly DuelSetup _setup;
        readonly ResumeCountdown _countdown;
        readonly UiBoard _pause, _results;
        readonly SceneObject _card, _cardTitle, _cardScore;
        readonly SceneObject _resultsNames, _resultsWins, _resultsPopped, _resultsSent;

        /// <summary>
        /// Null in a local duel. This one field decides whether a pause stops time, whether Restart
        /// and Rematch exist, and where the setup button leads.
        /// </summary>
        readonly DuelNetDriver? _net;

        public Boards(Engine e, DuelScene scene, DuelSetup setup, ResumeCountdown countdown, DuelNetDriver? net)
        {
            _net = net;
            _e = e;
            _countdown = countdown;
            _scene = scene;
            _setup = setup;
            var ui = e.assets.Sprites("ui");
            var look = new BoardLook();

            _pause = UiKit.Board(e, "pause_board", net == null ? "Paused" : "Menu", look);
            if (net != null) _pause.Text("goes_on", "The duel goes on for the other side:\nyours stands still", 20, new Vector2(380, 60), 14);
            _pause.Button("btnResume", "Resume", ButtonStyle.Primary, Resume, ui.Get("icon_play"));
            // Close runs first because the pause has set the time scale to 0, and the new match
            // has to start with time running and no board up.
            if (net == null) _pause.Button("btnRestart", "Restart", ButtonStyle.Secondary, () => { Close(); _scene.Rematch(); }, ui.Get("icon_restart"));
            _pause.Button("btnSettings", "Settings", ButtonStyle.Secondary, () => SettingsPanel.Open(e), ui.Get("icon_settings"));
            _pause.Button("btnHowToPlay", "How to play", ButtonStyle.Secondary, () => HowToPlay.Show(e, HowToPlay.Duel), ui.Get("icon_map"));
            _pause.Button("btnSetup", net == null ? "Duel Setup" : "Leave duel", ButtonStyle.Secondary, ToSetup, ui.Get("icon_back"));
            _pause.Button("btnMenu", "Main Menu", ButtonStyle.Secondary, ToMenu, ui.Get("icon_home"));
            _pause.Back(Resume).FitHeight();
            _pause.root.SetShown(false);

            // The round's end: a card over the fields while the next board comes, no buttons to press.
            _card = UiKit.Panel(e, "round_card", null, new Vector2(400, 170), Vector2.Zero);
            _card.ui!.drawOrder = 45;
            // The card lies over the fields, so it lets the pointer through to what is below.
            _card.ui.blocksPointer = false;
            UiKit.Opaque(e, _card);
            _cardTitle = UiKit.Label(e, "title", _card, "", 36, new Vector2(370, 56), new Vector2(0, -52), Palette.TextDark, Align.Center, new Vector2(0.5f, 1f));
            _cardScore = UiKit.Label(e, "score", _card, "", 44, new Vector2(370, 56), new Vector2(0, -112), Palette.Primary, Align.Center,
                new Vector2(0.5f, 1f), outlined: true);
            _card.SetShown(false);

            // The with expression makes a changed copy, so the pause board keeps its own width.
            _results = UiKit.Board(e, "results_board", "Match over", look with { width = 460 });
            var p = _results.panel;
            // The rows are placed by hand, so the board's cursor is copied out, moved on 42 by
            // each row and written back with 14 more: four rows move the first button down by 4 ×
            // 42 + 14 = 182.
            float y = _results.y;
            _resultsNames = Row(e, p, "names", ref y, 26, Palette.TextDark);
            _resultsWins = Row(e, p, "wins", ref y, 24, Palette.TextDark);
            _resultsPopped = Row(e, p, "popped", ref y, 24, Palette.TextDark);
            _resultsSent = Row(e, p, "sent", ref y, 24, Palette.TextDark);
            _results.y = y + 14;
            if (net == null) _results.Button("btnRematch", "Rematch", ButtonStyle.Primary, () => { Close(); _scene.Rematch(); }, ui.Get("icon_restart"));
            _results.Button("btnResultsSetup", net == null ? "Duel Setup" : "Network play", net == null ? ButtonStyle.Secondary : ButtonStyle.Primary, ToSetup, ui.Get("icon_back"));
            _results.Button("btnResultsMenu", "Main Menu", ButtonStyle.Secondary, ToMenu, ui.Get("icon_home"));
            _results.Back(ToMenu).Ending().FitHeight();
            _results.root.SetShown(false);
        }

        /// <summary>A line of the results: what it counts in the middle, the left side's on the left, the right's on the right.</summary>
        static SceneObject Row(Engine e, SceneObject panel, string name, ref float y, float font, Color colour)
        {
            // The three columns share the row's 420 without overlapping: left spans −205 to −95,
            // the middle −95 to 95 and right 95 to 205. The texts start empty and MatchOver fills
            // them.
            var row = UiKit.Element(e, name, panel, new Vector2(420, 40), new Vector2(0, -(y + 20)), new Vector2(0.5f, 1f));
            UiKit.Label(e, "left", row, "", font, new Vector2(110, 38), new Vector2(-150, 0), Palette.Primary, Align.Center, outlined: true);
            UiKit.Label(e, "what", row, "", font * 0.8f, new Vector2(190, 38), Vector2.Zero, colour);
            UiKit.Label(e, "right", row, "", font, new Vector2(110, 38), new Vector2(150, 0), Palette.Secondary, Align.Center, outlined: true);
            y += 42;
            return row;
        }

        static void SetRow(SceneObject row, string left, string what, string right)
        {
            // Finds the labels by the names Row gave them. Renaming one there without changing it
            // here ends in a null reference.
            row.Find("left")!.text!.text = left;
            row.Find("what")!.text!.text = what;
            row.Find("right")!.text!.text = right;
        }

        /// <summary>
        /// The round card does not count as a pause.
        /// </summary>
        public bool Paused => _pause.root.shown || _results.root.shown;

        public void Pause()
        {
            // Once the results are up, pausing does nothing. Otherwise a running countdown is
            // cancelled first, so that it cannot end beneath the pause board.
            if (_results.root.shown) return;
            _countdown.Cancel();
            _pause.root.SetShown(true);
            if (_net == null) _e.time.timeScale = 0;
        }

        /// <summary>Both fields go on after a 3-2-1, as every game does after its pause.</summary>
        void Resume()
        {
            _pause.root.SetShown(false);
            // Only a local duel counts down. A network duel goes straight on, since Pause left its
            // time running.
            if (_net == null) _countdown.Begin(_scene.Quiet);
            else _scene.Quiet();
        }

        void Close()
        {
            // Clears whatever may be up, so it works from the pause board and from the results
            // alike.
            _countdown.Cancel();
            _pause.root.SetShown(false);
            _results.root.SetShown(false);
            _card.SetShown(false);
            _e.time.timeScale = 1;
        }

        void ToSetup()
        {
            // A network duel returns to the network screen and leaves its session on the way; a
            // local one reopens the duel setup with the same rules.
            if (_net != null) { ToNetwork(_e, _setup, _net); return; }
            _e.time.timeScale = 1;
            _e.screens.Open(ScreenNames.DuelSetup, _setup);
        }

        void ToMenu()
        {
            _net?.Leave("left the match");
            _e.time.timeScale = 1;
            _e.screens.Open(ScreenNames.MainMenu);
        }

        string Name(int side) => DuelHud.SideName(_setup, side);

        /// <summary>
        /// Read from the scene's current match at each call, so it follows a rematch.
        /// </summary>
        string Score => $"{_scene.match.stats[0].wins} – {_scene.match.stats[1].wins}";

        public void RoundStarted(int round)
        {
            _card.SetShown(false);
            _scene.hud.Banner(round, round == 1 ? $"First to {_setup.winsNeeded}" : "Go!");
        }

        public void RoundOver(int winner)
        {
            // A negative winner means a draw; otherwise it is the side's index, 0 or 1.
            _cardTitle.text!.text = winner < 0 ? "A draw!" : Wins(winner, "the round");
            _cardScore.text!.text = Score;
            _card.SetShown(true);
        }

        /// <summary>
        /// Picks the verb by the side's name: "You" gives "You win the round!", while a side called
        /// Left would give "Left wins the round!".
        /// </summary>
        string Wins(int side, string what) => Name(side) switch
        {
            "You" => $"You win {what}!",
            var n => $"{n} wins {what}!",
        };

        public void MatchOver(int winner)
        {
            // RoundOver fills in the score and shows the card, and the next line replaces its
            // title. Unlike RoundOver, this needs a real side: the winner's name is looked up
            // without a test for a draw.
            RoundOver(winner);
            _cardTitle.text!.text = Wins(winner, "the duel");
            var m = _scene.match;
            _results.title.text!.text = Name(winner) == "You" ? "You win!" : $"{Name(winner)} wins!";
            SetRow(_resultsNames, Name(0), "", Name(1));
            SetRow(_resultsWins, m.stats[0].wins.ToString(), "Wins", m.stats[1].wins.ToString());
            SetRow(_resultsPopped, m.stats[0].popped.ToString(), "Eggs popped", m.stats[1].popped.ToString());
            SetRow(_resultsSent, m.stats[0].sent.ToString(), "Eggs sent", m.stats[1].sent.ToString());
            _scene.Invoke(() =>
            {
                // The results come 1.5 seconds after the card. If the match has left its final
                // phase by then, for example through Restart on the pause board, they must not
                // cover the new one.
                if (_scene.match.phase != DuelMatchPhase.MatchOver) return;
                _card.SetShown(false);
                _results.root.SetShown(true);
            }, 1.5f);
        }
    }
}
