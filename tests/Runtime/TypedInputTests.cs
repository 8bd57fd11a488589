/*
 * Follows typed characters and the second pointer button along each way into the game: from a
 * script, through a recording and back, and from the backend to the engine's input. Run collects
 * the frames a source gives and Typed turns the characters of one frame into a string. The last
 * test steps a whole TestGame and also covers dropped files and the clipboard.
 */
namespace BombEggs.Tests.Runtime;

/// <summary>Typed text and the mouse's second button: from scripts, through recordings and back, as the game reads them.</summary>
public sealed class TypedInputTests
{
    /// <summary>
    /// Hands the same frame back to the source each time, as held state carries over, and stores a
    /// copy since InputFrame is a struct. The limit of 100 ends the loop for a source that never
    /// does.
    /// </summary>
    static List<(InputFrame f, float dt)> Run(IInputSource s)
    {
        var frames = new List<(InputFrame, float)>();
        InputFrame f = default;
        float dt = 0;
        while (frames.Count < 100 && s.Next(ref f, ref dt)) frames.Add((f, dt));
        return frames;
    }

    /// <summary>
    /// Only the first typedCount characters belong to the frame.
    /// </summary>
    static string Typed(in InputFrame f) => new(((ReadOnlySpan<char>)f.typed)[..f.typedCount]);

    [Fact]
    public void A_script_types_text_a_few_characters_a_frame_and_holds_the_second_button()
    {
        // The 21 characters go out 8 a frame from frame 1, so as 8, 8 and 5 in frames 1 to 3. The
        // button is held in frames 2 and 3 while the text is still running, so the two must not
        // disturb each other.
        var frames = Run(new ScriptSource("at 1 type Héllo, wörld ✓ twelve\nat 2 altdown 10 20\nat 4 altup\nat 6 type !\nat 8 quit\n"));
        Assert.Equal("", Typed(frames[0].f));
        Assert.Equal("Héllo, w", Typed(frames[1].f));
        Assert.Equal("örld ✓ t", Typed(frames[2].f));
        Assert.Equal("welve", Typed(frames[3].f));
        Assert.Equal("", Typed(frames[4].f));
        Assert.Equal("!", Typed(frames[6].f));
        Assert.Equal([false, false, true, true, false], frames.Take(5).Select(x => x.f.pointerAltDown));
        Assert.Equal(new Vector2(10, 20), frames[2].f.pointer);

        Assert.Throws<FormatException>(() => new ScriptSource("at 1 type\n"));
        Assert.Throws<FormatException>(() => new ScriptSource("at 1 altdown 10\n"));
    }

    [Fact]
    public void Recordings_keep_typed_text_and_the_second_button_and_refuse_a_damaged_field()
    {
        var w = new StringWriter();
        var frames = new InputFrame[3];
        // The three frames carry the button alone, text alone, and both together with a gamepad.
        frames[0].pointerAltDown = true;
        foreach (char c in "a☃\"") frames[1].Type(c);
        frames[2].pads[1] = new PadFrame { connected = true, buttons = PadButton.South };
        frames[2].pointerAltDown = true;
        frames[2].Type('z');
        using (var rec = new InputRecorder(w, 7))
            foreach (var f in frames) rec.Write(f, 1 / 60f);
        string text = w.ToString();
        var back = Run(new ReplaySource(text, "rec"));
        Assert.Equal(3, back.Count);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(frames[i].pointerAltDown, back[i].f.pointerAltDown);
            Assert.Equal(Typed(frames[i]), Typed(back[i].f));
            Assert.Equal(frames[i].pads[1].buttons, back[i].f.pads[1].buttons);
        }
        // a frame with neither is written as it always was
        Assert.DoesNotContain("alt=", text.Split('\n')[2]);

        string head = InputRecorder.Header + " seed=1\n";
        const string frame = "0.016 0 0 0 0 0 0 0 0 0 0";
        // In turn: no characters, too few digits, digits that are not hex, nine characters where a
        // frame holds eight, a field given twice, and the two fields in the wrong order.
        foreach (var bad in new[] { " text=", " text=12", " text=zzzz", " text=" + string.Concat(Enumerable.Repeat("0041", 9)), " alt=1 alt=1", " text=0041 alt=1" })
            Assert.Throws<FormatException>(() => new ReplaySource(head + frame + bad + "\n", "rec"));
    }

    [Fact]
    public void The_engine_reads_typed_text_the_second_button_dropped_files_and_the_clipboard_of_its_backend()
    {
        using var g = new TestGame();
        g.backend.next.pointerAltDown = true;
        g.backend.next.Type('q');
        g.backend.drops.Add("/tmp/some.eggpack");
        g.Step();
        Assert.True(g.engine.input.pointerAltPressed);
        Assert.Equal("q", new string(g.engine.input.typed));
        Assert.Equal(["/tmp/some.eggpack"], g.engine.droppedFiles);
        // Only the text is cleared and the button stays down, so pointerAltPressed must turn false
        // by itself after the first frame. The dropped files must likewise last one frame.
        g.backend.next.typedCount = 0;
        g.Step();
        Assert.Empty(g.engine.droppedFiles);
        Assert.True(g.engine.input.typed.IsEmpty);
        Assert.False(g.engine.input.pointerAltPressed);
        // Set through the engine and read from the backend, to show that both reach the same
        // clipboard.
        g.engine.clipboard!.SetText("eggs1:X");
        Assert.Equal("eggs1:X", g.backend.clipboard.GetText());
    }
}
