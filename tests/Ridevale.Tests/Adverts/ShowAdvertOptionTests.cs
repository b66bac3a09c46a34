/*
 * Checks how the window's command line reads --show-advert: a good value lands in the options, a
 * bad one gives no options and a message.
 */
using Ridevale.Desktop.Window;

namespace Ridevale.Tests.Adverts;

public class ShowAdvertOptionTests
{
    /// <summary>
    /// Leaving the option out is no error and gives null. An unknown kind or a missing value fails,
    /// and the message names the option.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, null)]
    [InlineData(new[] { "--show-advert", "rewarded" }, "rewarded", null)]
    [InlineData(new[] { "--show-advert", "banner", "--cheats" }, "banner", null)]
    [InlineData(new[] { "--show-advert", "video" }, null, "--show-advert needs rewarded or banner, not \"video\".")]
    [InlineData(new[] { "--show-advert" }, null, "--show-advert")]
    public void The_advert_to_look_at_is_one_of_two_kinds(string[] args, string? kind, string? error)
    {
        var options = WindowOptions.Parse(args, out var problem);
        if (error is null)
        {
            Assert.Null(problem);
            Assert.Equal(kind, options!.ShowAdvert);
        }
        else
        {
            Assert.Null(options);
            Assert.Contains(error, problem);
        }
    }
}
