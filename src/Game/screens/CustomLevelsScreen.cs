/*
 * Scans the level packs once, lays them out from top to bottom as rows of labels and buttons, and
 * binds those buttons to a controller. The list is not changed in place: after a confirmed delete
 * the controller opens the screen again, and that scans anew. The controller also keeps the
 * pending delete between the question and its answer, and turns the list's keys off meanwhile. A
 * second component sizes the frame and places the top line whenever the canvas size changes, so
 * the positions given to those at set-up are only provisional.
 */
using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Game;

/// <summary>
/// "CustomLevels": the level packs in the data folder's levels/, each level with its author, par and the player's
/// best, and Play, Edit and Delete (asked first). A pack that cannot be read shows its one line. The list scrolls;
/// the keys and the pad move through its buttons and keep the picked one in view.
/// </summary>
public static class CustomLevelsScreen
{
    /// <summary>
    /// Width is also read by CustomLevelsFit, which adds 20 for the frame. The list's positions are
    /// worked out from both widths and heights, so a changed value moves the rows as a whole.
    /// </summary>
    public const float Width = 500, RowHeight = 104, HeaderHeight = 44;
    /// <summary>
    /// Anchors an element to the middle of its parent's upper edge: x counts from the centre and y
    /// is negative going down.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1);

    public static void Setup(Engine e)
    {
        e.canvas.clickSound = e.assets.TrySound("click");
        GameWide.Place(e);
        var fit = e.Create("Camera").Add<CanvasFit>();
        fit.landscape = new Vector2(540, 760);
        fit.minScale = 0.5f;
        UiKit.Backdrop(e, Color.Hex("#8C79C9"), Color.Hex("#5B4A99"));
        var ui = e.assets.Sprites("ui");
        // The same source is handed to the controller, which deletes levels through it.
        var source = new EggLevelPackSource(e.dataPath);
        var packs = source.Scan();
        var bests = PersonalBests.Of(e);

        var root = UiKit.Element(e, "CustomLevels", null, Vector2.Zero, Vector2.Zero);
        root.ui!.Stretch();
        // Made before the buttons, because their handlers are methods of this instance.
        var c = root.Add<CustomLevelsController>();
        c.source = source;
        var keys = root.Add<MenuKeys>();
        c.keys = keys;

        var title = UiKit.Title(e, "My levels", root, 40, new Vector2(0, -46));
        title.ui!.size = new Vector2(300, 64);
        var back = UiKit.IconButton(e, "btnBack", root, ui.Get("icon_back"), 64, new Vector2(0, -46), c.Back, Top);
        var add = UiKit.Button(e, "btnNew", root, "New level", new Vector2(150, 56), new Vector2(0, -46), ButtonStyle.Primary, c.New, Top, 22);
        // The two top buttons stand outside the list, so they are registered one by one; the row
        // buttons belong to the list that is given as keys.grid further down.
        keys.buttons.Add(back);
        keys.buttons.Add(add);
        keys.back = c.Back;
        var cfit = root.Add<CustomLevelsFit>();
        cfit.Set(back, title, add);

        // the list: a scroll area whose first child holds every line
        var frame = UiKit.Panel(e, "ListFrame", root, new Vector2(Width + 20, 0), Vector2.Zero, Top);
        frame.ui!.pivot = new Vector2(0.5f, 1);
        UiKit.Opaque(e, frame);
        // The view fills the frame less 24 in width and 28 in height. Shifted up by 2, it leaves
        // 12 free on the left, right and top and 16 at the bottom.
        var view = UiKit.Element(e, "Scroll", frame, new Vector2(-24, -28), new Vector2(0, 2));
        view.ui!.anchorMin = Vector2.Zero;
        view.ui.anchorMax = Vector2.One;
        view.scroll = new UIScroll { wheelStep = 60 };
        var list = UiKit.Element(e, "List", view, Vector2.Zero, Vector2.Zero);
        list.ui!.anchorMin = new Vector2(0, 1);
        list.ui.anchorMax = new Vector2(1, 1);
        list.ui.pivot = new Vector2(0.5f, 1);
        cfit.frame = frame;

        // y is the distance from the list's top to the next free line. An element of height h is
        // centred at −(y + h / 2), and each block adds its own height afterwards.
        float y = 8;
        int levels = 0;
        foreach (var pack in packs)
        {
            string file = Path.GetFileName(pack.path);
            UiKit.Label(e, "pack", list, file, 18, new Vector2(Width - 20, HeaderHeight - 12), new Vector2(0, -(y + HeaderHeight / 2)),
                Color.Hex("#5B4A99"), Align.Left, Top);
            y += HeaderHeight;
            if (pack.error != null)
            {
                // the file is named just above: the line says what and where in it
                string why = pack.error.StartsWith(Messages.File(pack.path) + ": ", StringComparison.Ordinal) ? pack.error[(Messages.File(pack.path).Length + 2)..] : pack.error;
                // When the error starts with the file's name and ": ", that prefix and its 2 extra
                // characters are cut off, since the name is the heading just above. An error in
                // another form is shown whole.
                UiKit.Label(e, "packError", list, EditorController.TwoLines(why, 44), 16, new Vector2(Width - 130, 56), new Vector2(-55, -(y + 28)), Color.Hex("#C0392B"), Align.Left, Top);
                // Index −1 stands for the whole file, as there are no readable levels to point at.
                // The centre is 250 − 16 − 42 = 192, so the button ends at 234, in line with the
                // Delete buttons of the rows.
                UiKit.Button(e, "btnDeletePack", list, "Delete", new Vector2(84, 44), new Vector2(Width / 2 - 16 - 42, -(y + 28)), ButtonStyle.Danger,
                    () => c.AskDelete(pack, -1), Top, 18);
                y += 64;
                continue;
            }
            for (int i = 0; i < pack.levels.Count; i++)
            {
                var level = pack.levels[i];
                // A for loop has one shared i, and the handlers run after it has ended. Without
                // this copy, the buttons of a pack with three levels would all pass 3, which is
                // past the last index.
                int index = i;
                levels++;
                // The band is only the background, 96 high in a row of 104. Labels and buttons are
                // children of the list and not of the band, and are created after it.
                var band = UiKit.Element(e, "row", list, new Vector2(Width - 8, RowHeight - 8), new Vector2(0, -(y + RowHeight / 2)), Top);
                band.image = new UIImage { color = Color.Hex("#EFEAFB"), cornerRadius = 14 };
                // Left text edge: −250 + 16 = −234. Labels are placed by their centre, so half
                // their width is added: a label 250 wide sits at −109 and runs from −234 to 16.
                float left = -Width / 2 + 16;
                UiKit.Label(e, "name", list, level.name, 24, new Vector2(Width - 40, 30), new Vector2(left + (Width - 40) / 2, -(y + 22)), Palette.TextDark, Align.Left, Top);
                string about = (level.author.Length > 0 ? "by " + level.author + " · " : "") + $"par {level.par} · {level.eggs} eggs";
                UiKit.Label(e, "about", list, about, 17, new Vector2(250, 24), new Vector2(left + 125, -(y + 52)), Color.Hex("#555A70"), Align.Left, Top);
                // The best is found by the level's hash and not by its file or its place in the
                // pack.
                var best = bests.Best(RecordKey.Custom(level.hash));
                string bestText = best is { } b ? "Best: " + Bests.Summary(RecordKey.Custom(level.hash), b.run) : "No best yet";
                UiKit.Label(e, "best", list, bestText, 17, new Vector2(250, 24), new Vector2(left + 125, -(y + 78)),
                    best != null ? Color.Hex("#1E8449") : Color.Hex("#777C90"), Align.Left, Top);
                // a best's replay, watched from the end of the level's name line
                if (best != null)
                    UiKit.IconButton(e, "btnWatch", list, e.assets.Sprites("ui").Get("icon_play"), 36, new Vector2(Width / 2 - 32, -(y + 24)), () => c.Watch(level), Top);
                // The three buttons and two gaps of 6 take 236 and end 16 short of the right edge:
                // 250 − 16 − 236 = −2. Play then spans −2 to 68, Edit 74 to 144 and Delete 150 to
                // 234.
                float bx = Width / 2 - 16 - (70 + 70 + 84 + 12);
                UiKit.Button(e, "btnPlay", list, "Play", new Vector2(70, 44), new Vector2(bx + 35, -(y + 65)), ButtonStyle.Primary, () => c.Play(level), Top, 18);
                UiKit.Button(e, "btnEdit", list, "Edit", new Vector2(70, 44), new Vector2(bx + 76 + 35, -(y + 65)), ButtonStyle.Secondary, () => c.Edit(pack, index), Top, 18);
                UiKit.Button(e, "btnDelete", list, "Delete", new Vector2(84, 44), new Vector2(bx + 152 + 42, -(y + 65)), ButtonStyle.Danger, () => c.AskDelete(pack, index), Top, 18);
                y += RowHeight;
            }
        }
        // Tests for packs and not for levels: an unreadable pack already shows its error line, so
        // this hint stays away.
        if (packs.Count == 0)
        {
            UiKit.Label(e, "empty", list, "No levels yet.\nMake one with New level,\ndrop a level file on the window,\nor start the game with --level FILE.",
                22, new Vector2(Width - 40, 120), new Vector2(0, -(y + 60)), Palette.TextDark, Align.Center, Top);
            y += 130;
        }
        // The height is what there is to scroll. One pack with two levels gives 8 + 44 + 2 × 104 =
        // 260, and 268 with the lower margin. Width 0 means as wide as the view, through the
        // anchors.
        list.ui.size = new Vector2(0, y + 8);
        keys.grid = list;
        keys.scrollArea = view;

        // a thin scroll bar along the list's right edge
        var track = UiKit.Element(e, "ScrollTrack", frame, new Vector2(6, -40), new Vector2(-8, 0));
        track.ui!.anchorMin = new Vector2(1, 0);
        track.ui.anchorMax = new Vector2(1, 1);
        track.image = new UIImage { color = new Color(90, 74, 153, 60), cornerRadius = 3 };
        var thumb = UiKit.Element(e, "ScrollThumb", track, new Vector2(6, 60), Vector2.Zero, Top);
        thumb.ui!.pivot = new Vector2(0.5f, 1);
        thumb.image = new UIImage { color = new Color(90, 74, 153, 200), cornerRadius = 3 };
        var st = view.Add<ScrollThumb>();
        (st.thumb, st.track) = (thumb, track);

        // deleting asks first
        var ask = UiKit.Board(e, "deleteBoard", "Delete level?", new BoardLook { drawOrder = 80 });
        // Left empty here; AskDelete writes the question each time the board is shown.
        c.askText = ask.Text("lblDelete", "", 22, new Vector2(360, 80), 12);
        ask.Button("btnConfirmDelete", "Delete", ButtonStyle.Danger, c.ConfirmDelete, ui.Get("icon_close"));
        ask.Button("btnKeep", "Keep it", ButtonStyle.Secondary, c.CancelDelete);
        ask.Back(c.CancelDelete).FitHeight();
        ask.root.SetShown(false);
        c.deleteBoard = ask.root;
        // Counts the levels of readable packs only.
        c.levels = levels;
        e.Create("ads").Add<BannerAdPresenter>();
    }
}

/// <summary>The list screen's buttons: play a level, edit it, delete it after asking, a new level.</summary>
public sealed class CustomLevelsController : Component
{
    public EggLevelPackSource source = null!;
    public MenuKeys? keys;
    public SceneObject? deleteBoard, askText;
    public int levels;
    /// <summary>
    /// Null while no question is open; ConfirmDelete then does nothing.
    /// </summary>
    LevelPackEntry? _deletePack;
    /// <summary>
    /// Position in the pack's levels, or negative for the whole file.
    /// </summary>
    int _deleteIndex;

    /// <summary>
    /// The level play gets its own way back: a callback that opens this list again, with the label
    /// for it.
    /// </summary>
    public void Play(EggLevel level) =>
        engine.screens.Open(ScreenNames.BanDo_Play, new EggsMapArgs(new EggLevelPlay(level, e => e.screens.Open(ScreenNames.CustomLevels), "Back to my levels")));

    /// <summary>Plays the replay of a level's best on its board, then comes back to this list.</summary>
    public void Watch(EggLevel level)
    {
        // A refusal that comes with an error text is shown to the player; one without a text
        // passes silently.
        if (!BestRuns.Of(engine).Watch(RecordKey.Custom(level.hash), ScreenNames.CustomLevels, out var error, _ => Play(level)) && error != null)
            engine.Notify(error);
    }

    public void Edit(LevelPackEntry pack, int index) => engine.screens.Open(ScreenNames.EggEditor, new EditorArgs(pack.path, index));

    public void New() => engine.screens.Open(ScreenNames.EggEditor, EditorArgs.New());

    public void Back() => EggsMapProgress.OpenCurrent(engine);

    /// <summary>Asks before deleting level <paramref name="index"/> of a pack (-1: the whole pack, one that cannot be read).</summary>
    public void AskDelete(LevelPackEntry pack, int index)
    {
        // The pair is remembered for ConfirmDelete. An index of 0 or more must be within
        // pack.levels, as the level's name is read for the question.
        _deletePack = pack;
        _deleteIndex = index;
        if (askText?.text != null)
            askText.text.text = index < 0 ? $"Delete the file {Path.GetFileName(pack.path)}?"
                : $"Delete \"{pack.levels[index].name}\" from {Path.GetFileName(pack.path)}? This cannot be undone.";
        deleteBoard?.SetShown(true);
        // the board has the keys while it is up
        if (keys != null) keys.enabled = false;
    }

    public void ConfirmDelete()
    {
        // Opens the screen again whether or not the delete worked. The new scan shows what is
        // really on disk, and the new screen brings its own keys, so these need not be enabled
        // again.
        if (_deletePack is not { } pack) return;
        string? error;
        bool done = _deleteIndex < 0 ? TryDeleteFile(pack.path, out error) : source.Delete(pack, _deleteIndex, out error);
        if (!done && error != null) { Log.Warn(error); engine.Notify(error); }
        engine.screens.Open(ScreenNames.CustomLevels);
    }

    static bool TryDeleteFile(string path, out string? error)
    {
        // Input/output and access errors become a message, and other exceptions pass through.
        // File.Delete does not throw for a file that is already gone, so that counts as deleted.
        error = null;
        try { File.Delete(path); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = Messages.Line($"{Messages.File(path)} could not be deleted ({Messages.Reason(e)})");
            return false;
        }
    }

    public void CancelDelete()
    {
        // Forgetting the pack makes a later ConfirmDelete do nothing; the keys then go back to the
        // list.
        _deletePack = null;
        deleteBoard?.SetShown(false);
        if (keys != null) keys.enabled = true;
    }
}

/// <summary>Places the list screen's top line and stretches the list down to the banner, whatever the canvas's shape.</summary>
public sealed class CustomLevelsFit : Component
{
    SceneObject? _back, _title, _add;
    public SceneObject? frame;
    /// <summary>
    /// The canvas size last laid out for. It starts at zero, so the first frame with a real size
    /// does the layout.
    /// </summary>
    Vector2 _for;

    public void Set(SceneObject back, SceneObject title, SceneObject add) => (_back, _title, _add) = (back, title, add);

    public override void OnFrame()
    {
        var size = engine.canvas.size;
        if (size == _for) return;
        _for = size;
        // At most 520, and 6 free on each side of a narrower canvas: 540 gives 520, 400 gives 388.
        // The buttons sit flush with the frame's edges, as 32 and 75 are half their widths.
        float w = MathF.Min(CustomLevelsScreen.Width + 20, size.X - 12);
        if (_back != null) _back.position = new Vector3(-w / 2 + 32, -44, 0);
        if (_add != null) _add.position = new Vector3(w / 2 - 75, -44, 0);
        if (_title != null) _title.position = new Vector3(0, -44, 0);
        float banner = engine.ads is NoAdClient ? 0 : 64;
        if (frame?.ui != null)
        {
            frame.position = new Vector3(0, -88, 0);
            // Takes off 88 for the top line, 12 below and 64 for a banner when there is an ad
            // client: a canvas 960 high leaves 796. The floor of 160 keeps some of the list
            // visible on a very low canvas.
            frame.ui.size = new Vector2(w, MathF.Max(160, size.Y - 88 - 12 - banner));
        }
    }
}
