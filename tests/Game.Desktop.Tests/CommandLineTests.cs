/*
 * Feeds argument arrays to CommandLine.Parse and checks the options it returns or the
 * CommandLineException it throws. Values may follow an option as the next argument or after an
 * equals sign, while switches take none. The failure cases pin the wording of the messages, so
 * changing a message in the parser means changing it here too.
 */
using Game.Desktop;

namespace Game.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = CommandLine.Parse(["--scene", "camp", "--frames", "120", "--screenshot", "out/shot.png", "--data-dir", "/tmp/d",
            "--server", "http://10.0.0.1:5080/", "--stats", "--no-vsync"]);
        Assert.Equal("camp", o.Scene);
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/shot.png", o.Screenshot);
        Assert.Equal("/tmp/d", o.DataDir);
        // The address was given with a trailing slash, which the parser drops.
        Assert.Equal("http://10.0.0.1:5080", o.Server);
        Assert.True(o.Stats);
        Assert.True(o.NoVsync);
        Assert.False(o.Help);
    }

    [Fact]
    public void Presses_are_kept_in_order_with_their_steps()
    {
        var o = CommandLine.Parse(["--press", "stage0@30", "--press=ovl1/box/d0@45", "--press", "a@b@2"]);
        // The step is what follows the last @, so "a@b@2" is the name "a@b" at step 2. Order
        // matters, and both ways of giving a value feed the same list.
        Assert.Equal([new ScriptedPress("stage0", 30), new ScriptedPress("ovl1/box/d0", 45), new ScriptedPress("a@b", 2)], o.Presses);
    }

    [Fact]
    public void Nothing_given_means_defaults_and_equals_form_is_accepted()
    {
        // Passes only while two separately built DesktopOptions compare equal by content, the list
        // of presses included.
        Assert.Equal(new DesktopOptions(), CommandLine.Parse([]));
        var o = CommandLine.Parse(["--scene=Main", "--frames=5"]);
        Assert.Equal("Main", o.Scene);
        Assert.Equal(5, o.Frames);
        Assert.True(CommandLine.Parse(["--help"]).Help);
    }

    [Fact]
    public void List_buttons_is_a_switch()
    {
        Assert.True(CommandLine.Parse(["--frames", "30", "--list-buttons"]).ListButtons);
        Assert.False(CommandLine.Parse(["--frames", "30"]).ListButtons);
        Assert.Contains("takes no value", Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--list-buttons=1"])).Message);
    }

    /// <summary>
    /// The first string is the expected message and the rest become args. "--scene --stats" shows
    /// that a following option is not swallowed as the value, and 99999999999 is above the int
    /// limit of 2147483647, so it must give the same message as text does rather than an overflow.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fast'", "--fast")]
    [InlineData("--press needs NAME@STEP with a step above 0, not 'stage0'", "--press", "stage0")]
    [InlineData("--press needs NAME@STEP with a step above 0, not 'stage0@0'", "--press", "stage0@0")]
    [InlineData("unexpected argument 'camp'", "camp")]
    [InlineData("--scene needs a value", "--scene")]
    [InlineData("--scene needs a value", "--scene", "--stats")]
    [InlineData("--frames needs a whole number above 0, not 'ten'", "--frames", "ten")]
    [InlineData("--frames needs a whole number above 0, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number above 0, not '-3'", "--frames=-3")]
    [InlineData("--frames needs a whole number above 0, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--screenshot writes PNG files", "--screenshot", "shot.jpg")]
    [InlineData("--server needs an http:// or https:// address", "--server", "ftp://host")]
    [InlineData("--server needs an http:// or https:// address", "--server", "localhost:5080")]
    [InlineData("--stats takes no value", "--stats=yes")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    public void Bad_arguments_are_explained(string message, params string[] args)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        Assert.Contains(message, e.Message);
    }
}
