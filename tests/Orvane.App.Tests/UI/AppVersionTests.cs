/*
 * Pins how a build's informational version is shown: a v prefix, then any commit after the plus
 * sign cut to seven characters in brackets.
 */
namespace Orvane.App.Tests.UI;

public class AppVersionTests
{
    [Theory]
    [InlineData("1.0.0+a77d6e988ee96d96d4a42d0dfa2f91d3953988d0", "v1.0.0 (a77d6e9)")]
    [InlineData("2.1.0", "v2.1.0")]
    public void The_version_shows_the_build_s_number_and_commit(string informational, string shown) =>
        Assert.Equal(shown, AppIdentity.FormatVersion(informational));
}
