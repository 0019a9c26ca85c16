/*
 * Checks that HostMessageFeed.Shorten turns an argument into one log line: control characters
 * become escapes, and long text is cut with its full length appended.
 */
using Orvane.App.Host;

namespace Orvane.App.Tests;

public sealed class HostMessageFeedTests
{
    /// <summary>A host message's argument is quoted in one log line however it is made.</summary>
    [Theory]
    [InlineData("http://a/b.mp4", "http://a/b.mp4")]
    [InlineData("{\n  \"MediaNodes\": []\r\n}", "{\\n  \"MediaNodes\": []\\r\\n}")]
    [InlineData("a\tb\u0001c", "a\\tb\\u0001c")]
    public void The_logged_argument_stays_on_one_line(string arg, string logged) =>
        Assert.Equal(logged, HostMessageFeed.Shorten(arg));

    [Fact]
    public void A_long_argument_is_cut_to_its_first_200_characters_and_says_how_long_it_was()
    {
        var arg = string.Concat(Enumerable.Repeat("line\n", 100));
        var logged = HostMessageFeed.Shorten(arg);
        Assert.DoesNotContain('\n', logged);
        // "line\n" has five characters, so the 200 kept are 40 repeats, and 100 repeats give 500.
        // Both counts are of the raw text, before each newline grows to two characters.
        Assert.Equal(string.Concat(Enumerable.Repeat("line\\n", 40)) + "… (500 characters)", logged);
    }
}
