using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// Set-up of the versus arena: the match of the setup it is opened with, seeded from the game's random numbers
/// (so a recording or a script with a seed plays it again), its board, the players' cards, the pause board and
/// the results board.
/// </summary>
public static class VersusScreen
{
    public static IReadOnlyList<string> Sheets => ["Main_resource", VersusLook.Sheet, "ui", BomberBackdrop.Sheet, FocusRing.Sheet];

    /// <summary>What the screen plays when opened by name alone: the last setup, made sane.</summary>
    public static VersusSetup LastSetup(Engine e) => GameSettings.Of(e).versusSetup.Validate().sane;

    /// <summary><paramref name="chatty"/>: say on stderr what the match does (pauses, rounds), for a developer.</summary>
    /// <summary>A match over the network: the session's setup and seed, its ticks from the session.</summary>
    public static void SetupNet(Engine e, VersusNetMatch? m, bool chatty = false)
    {
        // opened by name there is no session to play: the network screen instead
        if (m == null) VersusNetScreen.Setup(e, VersusNetArgs.Fallback(e));
        else Setup(e, m.setup, chatty, m);
    }

    public static void Setup(Engine e, VersusSetup asked, bool chatty = false, VersusNetMatch? netMatch = null)
    {
        e.canvas.mode = CanvasScaleMode.FitReference;
        e.canvas.reference = CanvasFit.Reference(Math.Max(1, e.width), Math.Max(1, e.height), VersusLayout.Reference, VersusLayout.MinScale);
        e.camera.background = BomberBackdrop.Ground;
        e.canvas.clickSound = e.assets.TrySound("click");
        GameWide.Place(e);

        var setup = asked.Validate().sane;
        var settings = GameSettings.Of(e);
        if (netMatch == null && settings.versusSetup != setup) settings.versusSetup = setup;
        ulong seed = netMatch?.session.seed ?? ((ulong)e.random.NextUInt() << 32) | e.random.NextUInt();

        var arenaObject = e.Create("versus_arena");
        var arena = arenaObject.Add<VersusArena>();
        arena.chatty = chatty;
        if (netMatch != null) arena.net = VersusNetDriver.Build(e, arenaObject, netMatch, arena.ToNetwork, arena.ToMenu, chatty);
        arena.Begin(setup, seed);
        arena.view = VersusBoardView.Build(e, arena);
        arena.hud = VersusHud.Build(e, arena, () => arena.Pause(-1));

        var ui = e.assets.Sprites("ui");
        var look = new BoardLook();
        var pause = UiKit.Board(e, "versus_paused", "Paused", look);
        arena.pausedByText = pause.Text("paused_by", "The match is paused", 24, new Vector2(380, 64), 16).text;
        pause.Button("btnResume", "Resume", ButtonStyle.Primary, arena.Resume, ui.Get("icon_play"));
        pause.Button("btnHowToPlay", "How to play", ButtonStyle.Secondary, () => HowToPlay.Show(e, HowToPlay.Versus));
        if (netMatch == null) pause.Button("btnRestart", "Restart match", ButtonStyle.Secondary, arena.Restart, ui.Get("icon_restart"));
        pause.Button("btnSetup", netMatch == null ? "Versus Setup" : "Leave match", ButtonStyle.Secondary, arena.ToSetup, ui.Get("icon_back"));
        pause.Button("btnMainMenu", "Main Menu", ButtonStyle.Secondary, arena.ToMenu, ui.Get("icon_home"));
        arena.pauseBoard = pause.Back(arena.Resume).FitHeight().root;
        arena.pauseBoard.SetShown(false);

        arena.resultsBoard = Results(e, arena, look with { width = 480 });
        arena.resultsBoard.SetShown(false);

        var layout = e.Create("versus_layout").Add<VersusLayout>();
        layout.hud = arena.hud;
        layout.backdrop = e.Create("meadow").Add<BomberBackdrop>();
    }

    /// <summary>The results: a row per player (wins, kills, deaths), the winner first, and Rematch / Setup / Menu.</summary>
    static SceneObject Results(Engine e, VersusArena arena, BoardLook look)
    {
        var ui = e.assets.Sprites("ui");
        var vs = e.assets.Sprites(VersusLook.Sheet);
        var board = UiKit.Board(e, "versus_results", "Results", look);
        var head = board.Text("columns", "", 20, new Vector2(look.width - 60, 28), 4);
        Columns(e, head, "", "Wins", "Kills", "Deaths", Palette.TextDark);
        var rows = new List<(SceneObject row, Image face)>();
        int players = arena.setup.slots.on;
        for (int i = 0; i < players; i++)
        {
            var row = board.Text("row" + i, "", 24, new Vector2(look.width - 60, 46), 6);
            var face = UiKit.Element(e, "face", row, new Vector2(42, 42), new Vector2(21, 0), new Vector2(0, 0.5f));
            face.image = new UIImage { preserveAspect = true };
            rows.Add((row, new Image(face)));
        }
        board.y += 10;
        if (arena.net == null) board.Button("btnRematch", "Rematch", ButtonStyle.Primary, arena.Restart, ui.Get("icon_restart"));
        board.Button("btnSetup", arena.net == null ? "Versus Setup" : "Network play", arena.net == null ? ButtonStyle.Secondary : ButtonStyle.Primary,
            arena.ToSetup, ui.Get("icon_back"));
        board.Button("btnMainMenu", "Main Menu", ButtonStyle.Secondary, arena.ToMenu, ui.Get("icon_home"));
        board.Back(arena.ToMenu).Ending().FitHeight();

        arena.showResults = a =>
        {
            var m = a.match;
            board.title.text!.text = m.winner >= 0 ? VersusLook.Names[m.winner] + " wins!" : "Results";
            if (m.winner >= 0) board.title.text.color = VersusLook.Edges[m.winner];
            // the winner first, then by wins, kills and fewer deaths
            var order = Enumerable.Range(0, VersusSlots.Count).Where(s => m.players[s].inPlay)
                .OrderByDescending(s => s == m.winner).ThenByDescending(s => m.players[s].wins)
                .ThenByDescending(s => m.players[s].kills).ThenBy(s => m.players[s].deaths).ThenBy(s => s).ToList();
            for (int i = 0; i < rows.Count && i < order.Count; i++)
            {
                int s = order[i];
                ref var p = ref m.players[s];
                var (row, face) = rows[i];
                face.o.image!.sprite = vs.Get(VersusLook.FramePrefix[s] + "_head");
                Columns(e, row, VersusLook.Names[s], VersusLook.Number(p.wins), VersusLook.Number(p.kills), VersusLook.Number(p.deaths),
                    VersusLook.Edges[s]);
            }
        };
        return board.root;
    }

    readonly record struct Image(SceneObject o);

    /// <summary>A results line: the name after the face, then three number columns; made once, refilled after.</summary>
    static void Columns(Engine e, SceneObject row, string name, string a, string b, string c, Color nameColour)
    {
        float w = row.ui!.size.X;
        string[] texts = [name, a, b, c];
        float[] centres = [50 + 70, w - 210, w - 130, w - 46];
        float[] widths = [150, 76, 76, 90];
        for (int i = 0; i < 4; i++)
        {
            var cell = row.Find("col" + i);
            if (cell == null)
            {
                cell = UiKit.Label(e, "col" + i, row, "", 24, new Vector2(widths[i], 40), new Vector2(centres[i], 0),
                    Palette.TextDark, i == 0 ? Align.Left : Align.Center, new Vector2(0, 0.5f));
                if (row.text != null) cell.text!.fontSize = row.text.fontSize;
            }
            cell.text!.text = texts[i];
            cell.text.color = i == 0 ? nameColour : Palette.TextDark;
        }
    }
}
