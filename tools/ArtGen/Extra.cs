namespace ArtGen;
public static class Extra
{
    public static void Build(Action<SheetBuilder> save, Action<string, string, IEnumerable<int>, int, bool> clip) { }
}
public static class SoundGen { public static long WriteAll(string dir) => 0; }
