using Raylib_cs;

namespace BombEggs.Desktop;

/// <summary>
/// The first screen's sheets, decoded on workers while the window opens (the main thread waits on the display
/// then); <see cref="RaylibRenderer.LoadTexture"/> takes them over instead of decoding again.
/// </summary>
internal static class SheetPrefetch
{
    static readonly Dictionary<string, Task<Image>> s_images = new(StringComparer.Ordinal);

    public static void Start(IEnumerable<string> paths)
    {
        lock (s_images)
            foreach (var p in paths)
            {
                string full = Path.GetFullPath(p);
                if (File.Exists(full) && !s_images.ContainsKey(full)) s_images[full] = Task.Run(() => RaylibRenderer.DecodeSheet(full));
            }
    }

    public static Task<Image>? Take(string path)
    {
        lock (s_images) return s_images.Remove(Path.GetFullPath(path), out var t) ? t : null;
    }

    /// <summary>Frees what was decoded ahead and never taken.</summary>
    public static unsafe void Release()
    {
        Task<Image>[] left;
        lock (s_images)
        {
            if (s_images.Count == 0) return;
            left = s_images.Values.ToArray();
            s_images.Clear();
        }
        foreach (var t in left)
            if (t.GetAwaiter().GetResult() is { Data: not null } img) Raylib.UnloadImage(img);
    }
}
