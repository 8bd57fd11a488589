namespace BombEggs.Tests.Runtime;

/// <summary>The shape of a message: where a long or hostile text is cut, and what the system's words lose.</summary>
public class MessagesTests
{
    [Theory]
    [InlineData("plain", 10, "plain")]
    [InlineData("0123456789", 10, "0123456789")]            // exactly the limit: kept whole
    [InlineData("0123456789A", 10, "012345678…")]
    [InlineData("ab\u001b[2J", 10, "ab\\x1B[2J")]
    [InlineData("abcdefg\u001b", 10, "abcdefg…")]            // an escape is never cut in half
    [InlineData("\u0007\u0007\u0007", 9, "\\x07\\x07…")]
    [InlineData("a\u202Eb\n", 20, "a\\u{202E}b\\x0A")]
    [InlineData("smile \U0001F600", 20, "smile \U0001F600")] // a pair is one character, not two broken halves
    public void A_text_is_made_printable_and_cut_within_its_limit(string text, int max, string shown)
    {
        Assert.Equal(shown, Messages.Printable(text, max));
        Assert.True(shown.Length <= max);
    }

    [Fact]
    public void A_lone_half_of_a_pair_is_shown_as_its_code() =>
        Assert.Equal("lone \\u{D800}!", Messages.Printable("lone " + (char)0xD800 + "!"));

    [Fact]
    public void The_systems_words_lose_the_paths_they_quote()
    {
        Assert.Equal("no permission", Messages.Reason(new UnauthorizedAccessException("Access to the path '/d/prefs.json.1a2b3c4d.tmp' is denied.")));
        Assert.Equal("Read-only file system", Messages.Reason(new IOException("Read-only file system : '/d/prefs.json.9f8e7d6c.tmp'")));
        Assert.Equal("the disk is full", Messages.Reason(new IOException("No space left", unchecked((int)0x80070070))));
    }

    [Fact]
    public void Many_names_show_the_first_few_and_count_the_rest()
    {
        Assert.Equal("\"a\"", Messages.Some(["a"]));
        Assert.Equal("\"a\" and \"b\"", Messages.Some(["a", "b"]));
        Assert.Equal("\"a\", \"b\" and \"c\"", Messages.Some(["a", "b", "c"]));
        Assert.Equal("\"a\", \"b\", \"c\" and 2 more", Messages.Some(["a", "b", "c", "d", "e"]));
    }
}
