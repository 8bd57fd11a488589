using System.Globalization;
using System.Text;
using SkiaSharp;

namespace ArtGen;

/// One entry of a sprite sheet: its size, pivot and how to draw it.
public sealed record FrameDef(string Name, int W, int H, float Px, float Py, Action<SKCanvas> Draw);

/// Collects frames, packs them row by row with 2 px padding and writes NAME.png + NAME.json.
public sealed class SheetBuilder(string name, int ppu)
{
    const int Pad = 2;
    readonly List<FrameDef> frames = [];

    public string Name { get; } = name;
    public int Count => frames.Count;
    /// Widest a row may grow; 0 for the default (1024, or a near-square grid when every frame has one size).
    public int RowWidth { get; init; }
    /// Frames no taller than what is left under the last one in a row go under it, in the same column,
    /// so a tall frame does not leave the rest of its row's height empty.
    public bool Stack { get; init; }

    public int Add(string frameName, Action<SKCanvas> draw, int w = 128, int h = 128, float px = 0.5f, float py = 0.5f) =>
        Add(new FrameDef(frameName, w, h, px, py, draw));

    public int Add(FrameDef frame)
    {
        if (frames.Any(f => f.Name == frame.Name))
            throw new InvalidOperationException($"{Name}: duplicate frame name {frame.Name}");
        frames.Add(frame);
        return frames.Count - 1;
    }

    /// Guards the indexes the game addresses directly.
    public void Expect(int index, string frameName)
    {
        if (index >= frames.Count || frames[index].Name != frameName)
            throw new InvalidOperationException($"{Name}: entry {index} must be {frameName}, found {(index < frames.Count ? frames[index].Name : "nothing")}");
    }

    public int IndexOf(string frameName)
    {
        int i = frames.FindIndex(f => f.Name == frameName);
        if (i < 0) throw new InvalidOperationException($"{Name}: no frame {frameName}");
        return i;
    }

    public long Save(string spritesDir)
    {
        // Uniform sheets get a near-square grid; mixed sizes share rows up to a fixed width.
        bool uniform = frames.All(f => f.W == frames[0].W && f.H == frames[0].H);
        int maxW = frames.Max(f => f.W) + 2 * Pad;
        int rowWidth = RowWidth > 0 ? Math.Max(maxW, RowWidth)
            : uniform ? (int)Math.Ceiling(Math.Sqrt(frames.Count)) * (frames[0].W + Pad) + Pad
            : Math.Max(maxW, 1024);

        var rects = new List<SKRectI>();
        int x = Pad, y = Pad, rowH = 0, sheetW = 0;
        // the column the last frame opened: its left, its width and the top of the room left under it
        int colX = 0, colW = 0, colY = int.MaxValue;
        foreach (var f in frames)
        {
            if (Stack && f.W <= colW && colY + f.H <= y + rowH)
            {
                rects.Add(new SKRectI(colX, colY, colX + f.W, colY + f.H));
                colY += f.H + Pad;
                continue;
            }
            if (x + f.W + Pad > rowWidth && x > Pad)
            {
                x = Pad; y += rowH + Pad; rowH = 0;
            }
            rects.Add(new SKRectI(x, y, x + f.W, y + f.H));
            (colX, colW, colY) = (x, f.W, y + f.H + Pad);
            x += f.W + Pad;
            rowH = Math.Max(rowH, f.H);
            sheetW = Math.Max(sheetW, x);
        }
        int sheetH = y + rowH + Pad;

        using var sheet = new SKBitmap(new SKImageInfo(sheetW, sheetH, SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < frames.Count; i++)
            {
                var f = frames[i];
                using var fb = new SKBitmap(new SKImageInfo(f.W, f.H, SKColorType.Rgba8888, SKAlphaType.Premul));
                using (var fc = new SKCanvas(fb))
                {
                    fc.Clear(SKColors.Transparent);
                    f.Draw(fc);
                }
                if (IsBlank(fb))
                    throw new InvalidOperationException($"{Name}: frame {f.Name} drew nothing");
                var r = rects[i];
                canvas.DrawBitmap(fb, r.Left, r.Top);
                // copy the outermost pixels one step into the padding so bilinear sampling at the
                // frame's border does not pull in transparency (matters for full-bleed tiles)
                canvas.DrawBitmap(fb, new SKRect(0, 0, 1, f.H), new SKRect(r.Left - 1, r.Top, r.Left, r.Bottom));
                canvas.DrawBitmap(fb, new SKRect(f.W - 1, 0, f.W, f.H), new SKRect(r.Right, r.Top, r.Right + 1, r.Bottom));
                canvas.DrawBitmap(fb, new SKRect(0, 0, f.W, 1), new SKRect(r.Left, r.Top - 1, r.Right, r.Top));
                canvas.DrawBitmap(fb, new SKRect(0, f.H - 1, f.W, f.H), new SKRect(r.Left, r.Bottom, r.Right, r.Bottom + 1));
            }
        }

        string png = Path.Combine(spritesDir, Name + ".png");
        using (var img = SKImage.FromBitmap(sheet))
        using (var data = img.Encode(SKEncodedImageFormat.Png, 100))
        using (var fs = File.Create(png))
            data.SaveTo(fs);

        var sb = new StringBuilder();
        sb.Append("{\"ppu\":").Append(ppu).Append(",\"frames\":[\n");
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            var r = rects[i];
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"name\":\"{f.Name}\",\"x\":{r.Left},\"y\":{r.Top},\"w\":{f.W},\"h\":{f.H},\"px\":{Num(f.Px)},\"py\":{Num(f.Py)}}}");
            sb.Append(i + 1 < frames.Count ? ",\n" : "\n");
        }
        sb.Append("]}\n");
        string json = Path.Combine(spritesDir, Name + ".json");
        File.WriteAllText(json, sb.ToString());
        return new FileInfo(png).Length + new FileInfo(json).Length;
    }

    static string Num(float v) => Math.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);

    static bool IsBlank(SKBitmap b)
    {
        int visible = 0;
        for (int yy = 0; yy < b.Height; yy += 2)
            for (int xx = 0; xx < b.Width; xx += 2)
                if (b.GetPixel(xx, yy).Alpha > 16 && ++visible > 20) return false;
        return true;
    }
}

public static class Anim
{
    /// <summary>
    /// Writes one line such as {"sheet":"egg_fx","frames":[0,1,2,3,4],"fps":14,"loop":false}. The
    /// indexes are not compared with the sheet, so the caller must supply matching ones. The loop
    /// flag is spelled out because a C# bool prints as True, which JSON does not accept.
    /// </summary>
    public static long Write(string animDir, string name, string sheet, IEnumerable<int> frameIdx, int fps, bool loop)
    {
        string path = Path.Combine(animDir, name + ".json");
        string text = $"{{\"sheet\":\"{sheet}\",\"frames\":[{string.Join(",", frameIdx)}],\"fps\":{fps},\"loop\":{(loop ? "true" : "false")}}}\n";
        File.WriteAllText(path, text);
        return new FileInfo(path).Length;
    }
}
