/*
 * Checks how ProgramOptions.TryParse turns command-line words into options, and how
 * DesktopProgram.Run answers a bad line or a request for help. The parsing tests pass an argument
 * array straight in and compare the resulting properties, or the error text when parsing is
 * refused. The last two tests call Run inside the test process with StringWriters for its output,
 * so they need neither a display nor a child process.
 */
namespace Arcade.Desktop.Tests;

public sealed class ProgramOptionsTests
{
    /// <summary>
    /// Values come in both forms, "--seed -7" and "--seconds=2.5". The -7 shows that a leading
    /// single dash does not stop a word from being a value, while "--scene --headless" is refused
    /// in Mistakes_are_named.
    /// </summary>
    [Fact]
    public void Every_option_is_read()
    {
        string[] args = ["--scene", "Menu", "--frames", "30", "--seconds=2.5", "--seed", "-7", "--input", "in.txt",
            "--record", "out.txt", "--screenshot", "shot.png", "--headless", "--profile", "runs/a", "--verbose"];
        Assert.True(ProgramOptions.TryParse(args, out var o, out string error), error);
        Assert.Equal("Menu", o.Scene);
        Assert.Equal(30, o.Frames);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("in.txt", o.InputFile);
        Assert.Equal("out.txt", o.RecordFile);
        Assert.Equal("shot.png", o.ScreenshotFile);
        Assert.True(o.Headless);
        Assert.Equal("runs/a", o.Profile);
        Assert.True(o.Verbose);
        Assert.False(o.Check);
    }

    /// <summary>
    /// The word after --check is taken as its folder unless it is an option itself: "--check
    /// --headless" leaves CheckDir null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--check" }, null)]
    [InlineData(new[] { "--check", "some/dir" }, "some/dir")]
    [InlineData(new[] { "--check", "--headless" }, null)]
    public void Check_takes_an_optional_folder(string[] args, string? dir)
    {
        Assert.True(ProgramOptions.TryParse(args, out var o, out string error), error);
        Assert.True(o.Check);
        Assert.Equal(dir, o.CheckDir);
    }

    /// <summary>
    /// The port after the colon in --join goes to JoinPort and the value of --port to Port, so the
    /// fifth row yields 9300 and 9100 side by side. An IPv6 address needs brackets to set its port
    /// apart, and they are stripped from JoinAddress.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--host" }, true, null, null, null)]
    [InlineData(new[] { "--host", "--port", "9100" }, true, null, null, 9100)]
    [InlineData(new[] { "--join", "192.168.1.20" }, false, "192.168.1.20", null, null)]
    [InlineData(new[] { "--join", "192.168.1.20:9200" }, false, "192.168.1.20", 9200, null)]
    [InlineData(new[] { "--join=game-box:9300", "--port", "9100" }, false, "game-box", 9300, 9100)]
    [InlineData(new[] { "--join", "[::1]:9400" }, false, "::1", 9400, null)]
    public void Lan_options_are_read(string[] args, bool host, string? address, int? joinPort, int? port)
    {
        Assert.True(ProgramOptions.TryParse(args, out var o, out string error), error);
        // Lan must be true in each row, whether the run hosts or joins.
        Assert.Equal((host, address, joinPort, port, true), (o.Host, o.JoinAddress, o.JoinPort, o.Port, o.Lan));
    }

    /// <summary>
    /// Each expected text is a fragment of the message. The port rows probe both ends of the range,
    /// 0 and above 65535; NaN has its own row because .NET's number parsing accepts that word as a
    /// double.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--host", "--join", "10.0.0.2" }, "--host and --join exclude each other")]
    [InlineData(new[] { "--join", "10.0.0.2:99999" }, "'10.0.0.2:99999' is not an address")]
    [InlineData(new[] { "--join", "rm -rf;x" }, "is not an address")]
    [InlineData(new[] { "--join", "10.0.0.2:0" }, "'10.0.0.2:0' is not an address")]
    [InlineData(new[] { "--port", "70000" }, "70000 is above 65535")]
    [InlineData(new[] { "--fly" }, "unknown option '--fly'")]
    [InlineData(new[] { "scene" }, "unknown option 'scene'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "ten" }, "'ten' is not a whole number")]
    [InlineData(new[] { "--frames", "-1" }, "-1 is below 0")]
    [InlineData(new[] { "--seconds", "NaN" }, "is not a number of seconds")]
    [InlineData(new[] { "--headless=yes" }, "--headless takes no value")]
    [InlineData(new[] { "--scene", "--headless" }, "--scene needs a value")]
    public void Mistakes_are_named(string[] args, string expected)
    {
        Assert.False(ProgramOptions.TryParse(args, out _, out string error));
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// The usage goes to stderr together with the mistake, and 2 is the exit code for a command
    /// line that cannot be used.
    /// </summary>
    [Fact]
    public void A_bad_command_line_prints_the_usage_and_exits_with_2()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = DesktopProgram.Run(["--fly"], stdout, stderr);
        Assert.Equal(2, code);
        Assert.Contains("unknown option '--fly'", stderr.ToString());
        Assert.Contains("usage: Arcade", stderr.ToString());
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var stdout = new StringWriter();
        Assert.Equal(0, DesktopProgram.Run(["--help"], stdout, new StringWriter()));
        string help = stdout.ToString();
        foreach (string option in new[] { "--scene NAME|INDEX", "--frames N", "--seconds S", "--seed N", "--input FILE",
                     "--record FILE", "--screenshot FILE", "--headless", "--check [DIR]", "--profile DIR", "--verbose", "--help" })
            Assert.Contains(option, help);
        // The pattern's " +" accepts whatever padding lines up the help's columns.
        Assert.Matches(@"--seconds S +stop after S seconds of game time", help);
    }
}
