using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace BombEggs.Tests.Desktop;

/// <summary>Runs only where a linux-x64 player build can run; elsewhere it is skipped, saying why.</summary>
public sealed class LinuxPlayerBuildFactAttribute : FactAttribute
{
    public LinuxPlayerBuildFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
            Skip = "the linux-x64 player build can only be published and run on a Linux x64 machine";
    }
}

/// <summary>
/// The player build is trimmed and compiled ahead of time, so anything read by reflection would lose its
/// properties there and nowhere else. This publishes linux-x64 once (or takes the folder BOMBEGGS_PUBLISHED names, which CI has already
/// made) and runs it under the display with a real "ads.json" and a real "prefs.json".
/// </summary>
public sealed class PublishedBuildTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "bombeggs-published-" + Guid.NewGuid().ToString("N"));

    public PublishedBuildTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [LinuxPlayerBuildFact]
    public void The_trimmed_build_reads_the_ad_settings_and_keeps_the_stored_progress()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new Xunit.Sdk.XunitException("this test opens a real window and needs a display: run it under xvfb-run");
        string program = Path.Combine(PublishedFolder(), "bombs-and-eggs");

        // Comments, trailing commas and a name in another case are all part of the format. The fill rate is out
        // of range on purpose: its warning can only come from a reader that found the property.
        File.WriteAllText(Path.Combine(_data, "ads.json"), """
            { // the local client's knobs
              "adsEnabled": true, "FillRate": 5, "loadDelaySeconds": 0.5,
              "bannerId": "test-unit/banner",
            }
            """);
        File.WriteAllText(Path.Combine(_data, "prefs.json"), """
            { "version": 1, "ints": { "sound_off": 1, "highscore": 4321, "max_level": 7 },
              "reals": { "volume": 0.25 }, "texts": { "egg_skin": "blue" } }
            """);
        // A returning player: the first-run help of the egg game was seen, so the M below reaches the game.
        File.WriteAllText(Path.Combine(_data, "settings.json"), """{ "version": 1, "ints": { "help_seen.eggs": 1 }, "reals": {}, "texts": {} }""");
        // The endless egg game: M switches the sound, which stores the preferences again.
        string script = Path.Combine(_data, "script.txt");
        File.WriteAllText(script, "at 20 press M\nat 40 quit\n");

        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--data-dir", _data, "--screen", "GamePlay", "--replay", script, "--frames", "120" }) psi.ArgumentList.Add(a);
        var (code, _, stderr) = Wait(Process.Start(psi)!, TimeSpan.FromSeconds(60));

        Assert.True(code == 0, $"the published build exited with {code}: {stderr}");
        Assert.Contains("fillRate 5 is not between 0 and 1", stderr);
        Assert.DoesNotContain("broken", stderr);
        Assert.DoesNotContain("could not be read", stderr);

        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json")));
        var root = prefs.RootElement;
        Assert.Equal(0, root.GetProperty("ints").GetProperty("sound_off").GetInt32()); // read as 1, switched
        Assert.Equal(4321, root.GetProperty("ints").GetProperty("highscore").GetInt32());
        Assert.Equal(7, root.GetProperty("ints").GetProperty("max_level").GetInt32());
        Assert.Equal(0.25, root.GetProperty("reals").GetProperty("volume").GetDouble());
        Assert.Equal("blue", root.GetProperty("texts").GetProperty("egg_skin").GetString());
    }

    /// <summary>What players run, untouched on the main menu and uncapped: its steady frames allocate nothing.</summary>
    [LinuxPlayerBuildFact]
    public void The_untouched_main_menu_allocates_nothing_per_frame()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new Xunit.Sdk.XunitException("this test opens a real window and needs a display: run it under xvfb-run");
        string program = Path.Combine(PublishedFolder(), "bombs-and-eggs");
        (int code, string stderr) Run(params string[] args)
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["BOMBEGGS_FPS"] = "0";
            var (code, _, stderr) = Wait(Process.Start(psi)!, TimeSpan.FromSeconds(60));
            return (code, stderr);
        }
        // The first run stores the window's place (one save); the second starts where that left it. No ads: a banner
        // coming in is something happening.
        Assert.Equal(0, Run("--data-dir", _data, "--no-ads", "--frames", "60").code);
        var (code, stderr) = Run("--data-dir", _data, "--no-ads", "--frames", "1500", "--stats");
        Assert.True(code == 0, stderr);
        var m = System.Text.RegularExpressions.Regex.Match(stderr, @"(\d+) bytes allocated per steady frame");
        Assert.True(m.Success, stderr);
        Assert.Equal("0", m.Groups[1].Value);
    }

    [LinuxPlayerBuildFact]
    public void The_player_build_is_one_native_program_beside_raylib_and_the_assets()
    {
        // Compiled ahead of time: no runtime, no managed assemblies, no debugger or tracing libraries.
        var folder = PublishedFolder();
        var entries = Directory.EnumerateFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "assets", "bombs-and-eggs", "libraylib.so" }, entries);
    }

    static string PublishedFolder()
    {
        var given = Environment.GetEnvironmentVariable("BOMBEGGS_PUBLISHED");
        if (!string.IsNullOrEmpty(given))
        {
            if (!File.Exists(Path.Combine(given, "bombs-and-eggs")))
                throw new Xunit.Sdk.XunitException($"BOMBEGGS_PUBLISHED names {given}, which holds no bombs-and-eggs program");
            return given;
        }
        return s_published.Value;
    }

    static readonly Lazy<string> s_published = new(Publish);

    static string Publish()
    {
        string? project = null;
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null && project == null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, "src", "Desktop", "Desktop.csproj");
            if (File.Exists(p)) project = p;
        }
        if (project == null) throw new Xunit.Sdk.XunitException($"src/Desktop/Desktop.csproj not found above {AppContext.BaseDirectory}");
        string output = Path.Combine(Path.GetTempPath(), "bombeggs-player-build-" + Environment.ProcessId);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "-o", output, "-p:DebugType=none", "-nologo", "-v", "q" })
            psi.ArgumentList.Add(a);
        var (code, stdout, stderr) = Wait(Process.Start(psi)!, TimeSpan.FromMinutes(5));
        if (code != 0) throw new Xunit.Sdk.XunitException($"dotnet publish -r linux-x64 failed ({code}):\n{stdout}\n{stderr}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(output, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        };
        return output;
    }

    static (int code, string stdout, string stderr) Wait(Process p, TimeSpan limit)
    {
        using (p)
        {
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(limit))
            {
                p.Kill(true);
                throw new Xunit.Sdk.XunitException($"{p.StartInfo.FileName} did not finish within {limit.TotalSeconds:0} s");
            }
            return (p.ExitCode, stdout.Result, stderr.Result);
        }
    }
}
