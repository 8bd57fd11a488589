/*
 * Keeps the option list, the parser and the README in agreement. The first test feeds each entry
 * of GameOptions.List to the parser, using Sample for a value that fits its placeholder; the
 * second compares the help text with the README's options block.
 */
namespace BombEggs.Tests;

/// <summary>The one list of options against the parser and the README.</summary>
public class OptionsTests
{
    /// <summary>A value each placeholder takes.</summary>
    static string Sample(string placeholder) => placeholder switch
    {
        "N" => "3",
        "WxH" => "320x240",
        "NAME" => "MainMenu",
        _ => "some-" + placeholder.ToLowerInvariant(),
    };

    [Fact]
    public void Every_listed_option_parses_and_an_unlisted_one_is_refused()
    {
        foreach (var o in GameOptions.List)
        {
            // An option without a placeholder is passed alone, otherwise with one value after it.
            string[] args = o.value == null ? [o.name] : [o.name, Sample(o.value)];
            Assert.True(GameOptions.Parse(args, out var error) != null, $"{o.name}: {error}");
        }
        Assert.True(GameOptions.Parse(["-h"], out _)!.help);
        Assert.Null(GameOptions.Parse(["--no-such-option"], out var why));
        Assert.Equal("unknown option \"--no-such-option\"", why);
    }

    [Fact]
    public void The_readme_lists_the_options_as_help_does()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent!;
        var readme = File.ReadAllText(Path.Combine(dir.FullName, "README.md")).ReplaceLineEndings("\n");
        int at = readme.IndexOf("```", readme.IndexOf("## Options", StringComparison.Ordinal), StringComparison.Ordinal);
        // Skips the rest of the opening fence line. The text up to the closing fence must match
        // exactly, final newline included.
        int from = readme.IndexOf('\n', at) + 1;
        Assert.Equal(GameOptions.Describe(), readme[from..readme.IndexOf("```", from, StringComparison.Ordinal)]);
    }
}
