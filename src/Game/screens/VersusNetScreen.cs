/*
 * Builds the network lobby of a versus match: one tree of interface objects, made in a single pass
 * and driven afterwards by a NetLobbyView. VersusNetScreen.Setup wraps the offered rules in a
 * VersusLobbyKind and hands them to NetLobbyScreen.Setup, which takes slot count, names, colours
 * and title from the kind. Buttons call straight into the view, and the pieces the view works with
 * are stored in its fields as they are made. The keyboard list is filled last, because it reads
 * those fields back.
 */
using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// What the network screen opens with: the rules a host offers (the versus setup it came from), and whether
/// looking for games asks the whole local network or only this machine (the desktop tests stay on loopback).
/// </summary>
public sealed record VersusNetArgs(VersusSetup rules, bool broadcast = true)
{
    /// <summary>
    /// Broadcast is off only when the variable is exactly "1"; unset, empty or "0" all leave it on.
    /// The rules come from the versus setup held in the game settings.
    /// </summary>
    public static VersusNetArgs Fallback(Engine e) =>
        new(GameSettings.Of(e).versusSetup, Environment.GetEnvironmentVariable("BOMBS_NET_LOOPBACK") != "1");
}

/// <summary>The versus arena over the network: the shared network screen with the arena's slots and rules.</summary>
public static class VersusNetScreen
{
    public static IReadOnlyList<string> Sheets(Engine e) => StartSheets.Of(ScreenNames.VersusNet, e.width, e.height);

    public static void Setup(Engine e, VersusNetArgs args) => NetLobbyScreen.Setup(e, new VersusLobbyKind(args.rules), args.broadcast);
}

/// <summary>
/// A mode over the network: Host or Join, then the lobby. Built once; <see cref="NetLobbyView"/> shows what the
/// stage needs, runs the session and lays it out for the window.
/// </summary>
public static class NetLobbyScreen
{
    /// <summary>
    /// Nearly every piece is created at position zero, so the pieces sharing an anchor overlap
    /// until the view lays them out. A new piece therefore needs a field on the view and a place in
    /// its layout, not just a line here.
    /// </summary>
    public static void Setup(Engine e, NetLobbyKind kind, bool broadcast)
    {
        GameWide.Place(e);
        MenuScenery.Place(e);

        var root = e.Create("VersusNet");
        // The portrait size and minimum scale are borrowed from VersusSetupScreen, so changing
        // them there changes this screen too; only the landscape size is its own.
        var fit = root.Add<CanvasFit>();
        (fit.portrait, fit.landscape, fit.minScale) = (VersusSetupScreen.Portrait, new Vector2(900, 680), VersusSetupScreen.MinScale);
        var keys = root.Add<MenuKeys>();
        var view = root.Add<NetLobbyView>();
        view.kind = kind;
        view.broadcast = broadcast;
        // Sized by the same kind.slots that bounds the seat loop below, which fills each entry;
        // the keyboard list then reads them all.
        view.seats = new NetLobbyView.SeatRow[kind.slots];
        view.keys = keys;

        var scroll = UiKit.Element(e, "NetScroll", null, Vector2.Zero, Vector2.Zero);
        scroll.ui!.Stretch();
        scroll.scroll = new UIScroll { wheelStep = 60 };
        var top = new Vector2(0.5f, 1);
        var content = UiKit.Element(e, "NetContent", scroll, new Vector2(540, 900), Vector2.Zero, top);
        // With the pivot and the anchor both at the top centre, the content hangs from the top of
        // the scroll area and a change of height moves only its bottom edge. Its 540 width leaves
        // a centred 520 row 10 units on each side.
        content.ui!.pivot = new Vector2(0.5f, 1);
        (view.scroll, view.content) = (scroll, content);

        var title = UiKit.Label(e, "NetTitle", content, kind.title, 42, new Vector2(400, 54), Vector2.Zero, Palette.TextLight, Align.Center, top, outlined: true);
        title.text!.outlineWidth = 3;
        view.title = title;

        var pill = UiKit.Element(e, "NetInfo", content, new Vector2(520, 80), Vector2.Zero, top);
        pill.image = new UIImage { color = new Color(255, 255, 255, 225), cornerRadius = 18, shadow = true };
        view.infoPill = pill;
        view.info = UiKit.Label(e, "Info", pill, "", 20, new Vector2(500, 70), Vector2.Zero, Palette.TextDark, Align.Center);

        view.host = UiKit.Button(e, "Host", content, "Host a match", new Vector2(300, 72), Vector2.Zero, ButtonStyle.Primary, view.Host, top, 28);
        view.join = UiKit.Button(e, "Join", content, "Join a match", new Vector2(300, 72), Vector2.Zero, ButtonStyle.Secondary, view.ShowJoin, top, 28);

        for (int i = 0; i < NetLobbyView.ShownHosts; i++)
        {
            // A for loop has one variable shared by its lambdas. Without this copy each button
            // would pass the value that ended the loop, ShownHosts, instead of its own index.
            int k = i;
            view.found[i] = UiKit.Button(e, "Found" + i, content, "Match", new Vector2(520, 58), Vector2.Zero, ButtonStyle.Secondary, () => view.JoinFound(k), top, 21);
        }
        view.field = UiKit.Button(e, "Address", content, "Type an address or join code", new Vector2(520, 58), Vector2.Zero, ButtonStyle.Secondary, view.StartTyping, top, 21);
        view.people = UiKit.Button(e, "People", content, "People here: 1", new Vector2(520, 58), Vector2.Zero, ButtonStyle.Primary, view.CyclePeople, top, 21);
        view.connect = UiKit.Button(e, "Connect", content, "Connect", new Vector2(200, 64), Vector2.Zero, ButtonStyle.Primary, view.ConnectTyped, top, 26);

        for (int i = 0; i < kind.slots; i++)
        {
            // Copied for the two lambdas below, for the same reason as k above; the direct uses of
            // i run at once and need no copy.
            int slot = i;
            var row = UiKit.Element(e, "Seat" + i, content, new Vector2(520, 76), Vector2.Zero, top);
            row.image = new UIImage { color = new Color(255, 255, 255, 235), cornerRadius = 16, shadow = true };
            var chip = UiKit.Element(e, "Chip", row, new Vector2(84, 60), Vector2.Zero, new Vector2(0, 0.5f));
            chip.image = new UIImage { color = kind.SlotColour(i), cornerRadius = 12 };
            var colour = UiKit.Label(e, "Colour", chip, kind.SlotName(i), 20, new Vector2(76, 30), Vector2.Zero, Palette.TextLight, Align.Center, outlined: true);
            // Replaces the dark outline that outlined: true gave the label with the slot's own
            // edge colour.
            colour.text!.outline = kind.SlotEdge(i);
            var who = UiKit.Label(e, "Who", row, "", 21, new Vector2(200, 30), Vector2.Zero, Palette.TextDark, Align.Left, new Vector2(0, 0.5f));
            // A left pivot makes the position mean the text's left edge, so names of different
            // lengths start at the same place.
            who.ui!.pivot = new Vector2(0, 0.5f);
            var state = UiKit.Label(e, "State", row, "", 17, new Vector2(200, 24), Vector2.Zero, Color.Hex("#5A6070"), Align.Left, new Vector2(0, 0.5f));
            state.ui!.pivot = new Vector2(0, 0.5f);
            var seat = UiKit.Button(e, "Seat" + i + ".Seat", row, "Network", new Vector2(124, 56), Vector2.Zero, ButtonStyle.Secondary, () => view.CycleSeat(slot), new Vector2(1, 0.5f), 20);
            var device = UiKit.Button(e, "Seat" + i + ".Device", row, "Keys 1", new Vector2(124, 56), Vector2.Zero, ButtonStyle.Primary, () => view.CycleDevice(slot), new Vector2(1, 0.5f), 20);
            view.seats[i] = new NetLobbyView.SeatRow { row = row, chip = chip, who = who, state = state, seat = seat, device = device };
        }
        view.rulesLine = UiKit.Label(e, "Rules", content, "", 19, new Vector2(520, 28), Vector2.Zero, Palette.TextLight, Align.Center, top, outlined: true);

        view.back = UiKit.Button(e, "Back", content, "Back", new Vector2(170, 72), Vector2.Zero, ButtonStyle.Secondary, view.Back, top, 26);
        view.go = UiKit.Button(e, "Go", content, "Start", new Vector2(220, 72), Vector2.Zero, ButtonStyle.Danger, view.Go, top, 30);

        // The order of these calls is the order of the list, with each seat button followed by its
        // device button. Buttons of every stage go in together, whichever stage is showing, and
        // Start comes before Back although it is created after it.
        keys.buttons.Add(view.host);
        keys.buttons.Add(view.join);
        foreach (var f in view.found) keys.buttons.Add(f);
        keys.buttons.Add(view.field);
        keys.buttons.Add(view.people);
        keys.buttons.Add(view.connect);
        foreach (var r in view.seats) { keys.buttons.Add(r.seat); keys.buttons.Add(r.device); }
        keys.buttons.Add(view.go);
        keys.buttons.Add(view.back);
        keys.back = view.Back;
    }
}

/// <summary>A network match as it leaves the lobby: the running session and its socket, the setup, and this machine's own controls.</summary>
public sealed record VersusNetMatch(LockstepSession session, INetTransport transport, VersusSetup setup, VersusSetup localControls);
