/*
 * Tests Cli.Parse by itself, without starting a game. Accepted arguments give code 0 and options
 * in which whatever was not mentioned stays null; refused ones give no options, the BadArguments
 * code and a message.
 */
using Runnel.Desktop;

namespace Runnel.Tests.Desktop;

public class CliTests
{
    [Theory]
    [InlineData("", null, null, null)]
    [InlineData("--width 400", 400, null, null)]
    [InlineData("--height 700 --fullscreen", null, 700, true)]
    [InlineData("--fullscreen false", null, null, false)]
    [InlineData("--fullscreen true --width 270 --height 480", 270, 480, true)]
    public void Only_what_the_command_line_says_overrides_the_remembered_window(string args, int? width, int? height, bool? fullscreen)
    {
        // Dropping empty entries turns the empty string into no arguments at all, not one empty
        // argument.
        var (options, code) = Cli.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        Assert.NotNull(options);
        // Null means not given, which differs from an explicit false: only the latter overrides a
        // remembered fullscreen window.
        Assert.Equal((width, height, fullscreen), (options.width, options.height, options.fullscreen));
    }

    /// <summary>
    /// Both values are one below the limit; 270 and 480 themselves are accepted above.
    /// </summary>
    [Theory]
    [InlineData("--width 269", "--width must be at least 270")]
    [InlineData("--height 479", "--height must be at least 480")]
    public void A_window_below_the_minimum_is_refused(string args, string message)
    {
        var stderr = new StringWriter();
        var (options, code) = Cli.Parse(args.Split(' '), TextWriter.Null, stderr);
        Assert.Null(options);
        Assert.Equal(Cli.BadArguments, code);
        Assert.Contains(message, stderr.ToString());
    }
}
