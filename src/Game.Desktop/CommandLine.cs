/*
 * Turns the program's arguments into a DesktopOptions record, or throws a CommandLineException at
 * the first one it cannot accept. Parse walks the list once and replaces the immutable record with
 * a changed copy for each option. It only checks the form of values; DesktopApp.Run acts on them,
 * checks the scene name, and answers the exception with the message, the usage text and exit code
 * 2.
 */
namespace Game.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record DesktopOptions
{
    /// <summary>
    /// Null starts in GameApp.FirstScene. Parse accepts any name, and Run compares it with the
    /// registered scenes before a window opens.
    /// </summary>
    public string? Scene { get; init; }
    /// <summary>Logic steps to run before exiting; null runs until the window closes.</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    /// <summary>
    /// Null selects the user's own data folder; a relative path is resolved against the current
    /// directory by Run.
    /// </summary>
    public string? DataDir { get; init; }
    /// <summary>
    /// Null leaves the address from the settings in force; otherwise it replaces that entry for
    /// this run, without trailing slashes.
    /// </summary>
    public string? Server { get; init; }
    public bool Stats { get; init; }
    /// <summary>
    /// Drops the vsync hint and also lifts the frame rate cap.
    /// </summary>
    public bool NoVsync { get; init; }
    public bool Help { get; init; }
    /// <summary>Buttons to press by name at given logic steps (screenshots of overlays and later states).</summary>
    public IReadOnlyList<ScriptedPress> Presses { get; init; } = Array.Empty<ScriptedPress>();
    /// <summary>Print the running scene's buttons (what --press takes) at the end of the run.</summary>
    public bool ListButtons { get; init; }
    /// <summary>Write the program's icon as a PNG to this file and exit (no window).</summary>
    public string? WriteIcon { get; init; }
}

/// <summary>Press the button named <see cref="Name"/> just before logic step <see cref="Step"/> (1 = the first).</summary>
internal readonly record struct ScriptedPress(string Name, long Step);

/// <summary>A command line that cannot be run; the message says what to fix.</summary>
internal sealed class CommandLineException(string message) : Exception(message);

internal static class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new option has to be added in both places.
    /// </summary>
    public const string Usage =
        """
        usage: Game.Desktop [options]
          --scene NAME       start in scene NAME instead of the title
          --frames N         run N logic steps, then exit
          --screenshot FILE  write a PNG of the last frame to FILE
          --data-dir DIR     keep saves and settings in DIR
          --server URL       game server address (overrides settings.json)
          --stats            print frame times (mean, p99, max) at exit
          --no-vsync         render as fast as possible (for --stats figures)
          --press NAME@STEP  press the button named NAME before logic step STEP (repeatable)
          --list-buttons     print the buttons --press takes on the scene reached, then exit
                             (after --frames N steps and the presses; 1 step without --frames)
          --write-icon FILE  write the program's icon (256x256 PNG) to FILE and exit
          --help             show this text
        """;

    /// <summary>
    /// An empty list gives the defaults. When an option is repeated the last value wins, except for
    /// --press, which collects. --help does not end the loop, so a bad argument after it is still
    /// an error.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first equals sign: --press=a=b@3 gives the name --press and the value
            // a=b@3. Requiring eq > 2 leaves an argument such as --=x whole, and it ends as an
            // unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Takes the inline value if there is one, else the next argument. That second case
            // moves the loop's i forward, so call it just once per option.
            string Value()
            {
                if (inline != null)
                {
                    if (inline.Length == 0) throw new CommandLineException($"{name} needs a value");
                    return inline;
                }
                // A following argument that starts with two dashes counts as the next option, so
                // --scene --stats reports a missing value. A value that really starts that way
                // must be written inline.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{name} needs a value");
                return args[++i];
            }

            // Catches --stats=1. In the spaced form, --stats 1, the 1 reaches the switch on the
            // next round and fails there as an unexpected argument.
            void NoValue()
            {
                if (inline != null) throw new CommandLineException($"{name} takes no value");
            }

            switch (name)
            {
                case "--scene": o = o with { Scene = Value() }; break;
                case "--frames":
                    {
                        var v = Value();
                        // NumberStyles.None allows digits alone, so signs, spaces and separators
                        // are refused, as is a number too large for an int.
                        if (!int.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n <= 0)
                            throw new CommandLineException($"--frames needs a whole number above 0, not '{v}'");
                        o = o with { Frames = n };
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Value();
                        // Checked here so that a wrong ending is reported at once and not after
                        // the whole run.
                        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                            throw new CommandLineException($"--screenshot writes PNG files: '{v}' should end in .png");
                        o = o with { Screenshot = v };
                        break;
                    }
                case "--data-dir": o = o with { DataDir = Value() }; break;
                case "--server":
                    {
                        var v = Value();
                        if (!Game.Core.ClientSettings.IsHttpAddress(v)) throw new CommandLineException($"--server needs an http:// or https:// address, not '{v}'");
                        o = o with { Server = v.TrimEnd('/') };
                        break;
                    }
                case "--press":
                    {
                        var v = Value();
                        // The last @ separates the step, so a button name may contain one: a@b@3
                        // means button a@b at step 3. An index of -1 is a missing @ and 0 an empty
                        // name; both are refused.
                        int at = v.LastIndexOf('@');
                        if (at <= 0 || !long.TryParse(v.AsSpan(at + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long step) || step <= 0)
                            throw new CommandLineException($"--press needs NAME@STEP with a step above 0, not '{v}'");
                        // Builds a new list with the press at the end, which keeps command-line
                        // order.
                        o = o with { Presses = [.. o.Presses, new ScriptedPress(v[..at], step)] };
                        break;
                    }
                case "--write-icon":
                    {
                        var v = Value();
                        if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                            throw new CommandLineException($"--write-icon writes PNG files: '{v}' should end in .png");
                        o = o with { WriteIcon = v };
                        break;
                    }
                case "--list-buttons": NoValue(); o = o with { ListButtons = true }; break;
                case "--stats": NoValue(); o = o with { Stats = true }; break;
                case "--no-vsync": NoValue(); o = o with { NoVsync = true }; break;
                case "--help" or "-h": NoValue(); o = o with { Help = true }; break;
                default:
                    // Shows arg and not name, so the user sees the argument as typed, including
                    // any inline value.
                    throw new CommandLineException(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }
        return o;
    }

}
