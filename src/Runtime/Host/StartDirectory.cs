namespace BombEggs.Runtime;

/// <summary>
/// The folder the game was started in. Every path the player gives, on the command line or in the environment,
/// is relative to it, whatever the process's working directory is later (a library may change it).
/// </summary>
public static class StartDirectory
{
    static string? s_path;

    /// <summary>Taken the first time it is asked for; the command line's parsing asks first.</summary>
    public static string path
    {
        get
        {
            if (s_path == null) Interlocked.CompareExchange(ref s_path, Directory.GetCurrentDirectory(), null);
            return s_path;
        }
    }

    /// <summary>The full path of <paramref name="p"/>, relative paths taken from the start folder.</summary>
    public static string Resolve(string p) => Path.GetFullPath(p, path);

    /// <summary>A path named by an environment variable, made full; null when it is unset or empty.</summary>
    public static string? FromEnvironment(string variable)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        return string.IsNullOrEmpty(v) ? null : Resolve(v);
    }
}
