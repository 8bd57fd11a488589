using System.Diagnostics;

namespace BombEggs.Tests;

/// <summary>Files a player's data folder can hold that are not plain files, made in a test's own folder.</summary>
public static class OddFiles
{
    public static readonly TheoryData<string> Kinds = new() { "fifo", "dev-zero", "sparse" };

    /// <summary>A pipe, a link to /dev/zero (only ever read) or a sparse file one byte over <paramref name="limit"/>.</summary>
    public static void Make(string kind, string path, long limit)
    {
        switch (kind)
        {
            case "fifo":
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    p.WaitForExit();
                    Assert.Equal(0, p.ExitCode);
                }
                break;
            case "dev-zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "sparse":
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(limit + 1);
                break;
            case "folder": Directory.CreateDirectory(path); break;
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>Runs <paramref name="load"/> on another thread, so that code stuck on the pipe at <paramref name="pipe"/> fails the test instead of hanging it.</summary>
    public static T WithoutHanging<T>(Func<T> load, Func<string> pipe)
    {
        var task = Task.Run(load);
        if (!task.Wait(TimeSpan.FromSeconds(20)))
        {
            using (new FileStream(pipe(), FileMode.Open, FileAccess.Write)) { } // let a reader stuck on the pipe go
            Assert.Fail("reading " + pipe() + " hung");
        }
        return task.Result;
    }
}
