using System.Numerics;
using BombEggs.Runtime;

namespace BombEggs.Desktop;

// Placeholder until the Raylib backend lands.
public sealed class RaylibBackend : IBackend
{
    public static bool DisplayAvailable(out string why) { why = "not implemented"; return false; }
    public RaylibBackend(string title, int w, int h, bool fullscreen) { }
    public string name => "raylib";
    public int width => 540;
    public int height => 960;
    public float dpi => 240;
    public bool quitRequested => true;
    public bool suspended => false;
    public IRenderer renderer => throw new NotImplementedException();
    public IAudioDevice audio => throw new NotImplementedException();
    public void Poll(ref InputFrame input, ref float frameTime) { }
    public void BeginDraw() { }
    public void EndDraw() { }
    public bool ReadFrame(ref byte[] rgb, out int w, out int h) { w = h = 0; return false; }
    public void Present() { }
    public void Dispose() { }
}
