/*
 * Reads the desktop game's arguments with System.CommandLine and reduces them to one Outcome:
 * settings to run with, or a text and an exit code. Parse builds a fresh Options, whose fields
 * carry a parser for single values and whose root command checks combinations. Those parsers and
 * checks report problems with AddError instead of throwing, and Parse looks at the collected
 * errors before it reads a value. Nothing is printed here; the text goes back to the caller.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Vantelo.App;

/// <summary>The desktop game's command line: its options, their checks, and the usage <c>--help</c> prints.</summary>
public static class AppCommandLine
{
    /// <summary>
    /// Both limits are inclusive. ParseScreen enforces them and the --screen description quotes
    /// them, so a change here reaches both.
    /// </summary>
    public const int MinScreenSide = 100;
    public const int MaxScreenSide = 8192;

    /// <summary>The default screen: a 16:9 phone held upright.</summary>
    public const int DefaultWidth = 1080;
    public const int DefaultHeight = 1920;

    /// <summary>The exit code of a command line that makes no sense (the usage error of sysexits).</summary>
    public const int UsageExitCode = 64;

    /// <summary>What a command line asks for: <see cref="Arguments"/> to run, or a <see cref="Text"/> to print and the exit code.</summary>
    public sealed record Outcome(AppArguments? Arguments, string Text, int ExitCode);

    /// <summary>
    /// Arguments is null whenever there is something to print; otherwise Text is empty and the exit
    /// code 0.
    /// </summary>
    public static Outcome Parse(IReadOnlyList<string> args)
    {
        var command = new Options();
        var result = command.Root.Parse(args);
        // This comes before reading values because a failed parser returns null, just as an absent
        // option does; only the error list tells them apart.
        if (result.Errors.Count > 0)
        {
            var errors = string.Join(Environment.NewLine, result.Errors.Select(e => e.Message));
            return new Outcome(null, errors + Environment.NewLine + "Try --help for the usage.", UsageExitCode);
        }

        // The game itself has no action: only --help and --version carry one, and they print and end.
        if (result.Action is not null)
        {
            // Both streams are captured in one writer, so the help or version text ends up in the
            // Outcome. Usage relies on this to get its text without touching the console.
            using var output = new StringWriter(CultureInfo.InvariantCulture);
            var code = result.Invoke(new InvocationConfiguration { Output = output, Error = output });
            return new Outcome(null, output.ToString(), code);
        }

        // A null here can only mean that --screen was not given, as a malformed size has already
        // returned above.
        var (width, height) = result.GetValue(command.Screen) ?? (DefaultWidth, DefaultHeight);
        var data = result.GetValue(command.Data);
        var profile = result.GetValue(command.Profile);
        var export = result.GetValue(command.ExportHands);
        // Folders are made absolute now, against the current directory, so a later change of
        // directory does not move them. The null checks keep "not given" apart, as GetFullPath
        // throws on null. The screenshot path is passed on as typed.
        return new Outcome(
            new AppArguments(
                width,
                height,
                result.GetValue(command.Frames),
                result.GetValue(command.Screenshot),
                result.GetValue(command.Server),
                data is null ? null : Path.GetFullPath(data),
                result.GetValue(command.Gallery),
                profile is null ? null : Path.GetFullPath(profile),
                export is null ? null : Path.GetFullPath(export)),
            string.Empty,
            0);
    }

    /// <summary>The usage text, as <c>--help</c> prints it.</summary>
    public static string Usage() => Parse(["--help"]).Text;

    /// <summary>
    /// Holds the option objects together with the root command built from them. Parse looks values
    /// up by these same objects, so the command that parsed and the options that are read must come
    /// from one instance.
    /// </summary>
    private sealed class Options
    {
        public readonly Option<string?> Server = new("--server")
        {
            Description = "Join a game server over the network instead of running the backend in this process.",
            HelpName = "ws://HOST:PORT",
            CustomParser = r => ParseServer(r),
        };

        public readonly Option<string?> Data = new("--data")
        {
            Description = "Keep the embedded backend's data in DIR (for example a fresh folder to start as a newcomer).",
            HelpName = "DIR",
            CustomParser = r => ParsePath(r),
        };

        public readonly Option<string?> Profile = new("--profile")
        {
            Description = "Keep everything this desktop stores (sign-in, preferences, log, embedded data) in DIR; "
                + "give each desktop its own to run two on one machine, with --server too.",
            HelpName = "DIR",
            CustomParser = r => ParsePath(r),
        };

        public readonly Option<bool> Gallery = new("--gallery")
        {
            Description = "Play the scripted table scenes instead of the game.",
        };

        public readonly Option<string?> ExportHands = new("--export-hands")
        {
            Description = "Write every hand the player signed in on this desktop has played into DIR as hand-history (PHH) files, "
                + "then quit; no window opens. Files from an earlier export are left as they are.",
            HelpName = "DIR",
            CustomParser = r => ParsePath(r),
        };

        /// <summary>
        /// The type is nullable so that an absent option gives null rather than a 0x0 size, which
        /// lets Parse fall back to the default.
        /// </summary>
        public readonly Option<(int Width, int Height)?> Screen = new("--screen")
        {
            Description = "The virtual device screen in pixels, each side from "
                + MinScreenSide.ToString(CultureInfo.InvariantCulture) + " to " + MaxScreenSide.ToString(CultureInfo.InvariantCulture)
                + " (default " + DefaultWidth.ToString(CultureInfo.InvariantCulture) + "x" + DefaultHeight.ToString(CultureInfo.InvariantCulture) + ").",
            HelpName = "WIDTHxHEIGHT",
            CustomParser = r => ParseScreen(r),
        };

        public readonly Option<int?> Frames = new("--frames")
        {
            Description = "Quit after N frames.",
            HelpName = "N",
            CustomParser = r => ParseFrames(r),
        };

        public readonly Option<string?> Screenshot = new("--screenshot")
        {
            Description = "On quitting, save the last frame as a PNG.",
            HelpName = "FILE.png",
            CustomParser = r => ParsePath(r),
        };

        public Options()
        {
            // An option declared above works only if it is also listed here; otherwise its name is
            // rejected as unrecognized.
            Root = new RootCommand("Vantelo Poker, the desktop game.") { Server, Data, Profile, Gallery, ExportHands, Screen, Frames, Screenshot };
            // Rules between options belong here, since a custom parser looks only at its own
            // value. Their errors join those of the parsers in the list Parse checks.
            Root.Validators.Add(r =>
            {
                // GetResult tests whether the option was given, not what its value is.
                if (r.GetResult(Server) is not null && r.GetResult(Data) is not null)
                {
                    r.AddError("--data names the embedded backend's folder, which a game joined with --server does not have; use --profile DIR to keep this desktop's files apart.");
                }
                if (r.GetResult(ExportHands) is not null && r.GetResult(Gallery) is not null)
                {
                    r.AddError("--export-hands writes the signed-in player's hands and --gallery plays table scenes without a player; give one of them.");
                }
            });
        }

        public RootCommand Root { get; }
    }

    /// <summary>
    /// The scheme test also catches a forgotten prefix: "localhost:9000" parses as an absolute URI,
    /// but with the scheme "localhost". The address is returned as typed, not in the form Uri would
    /// normalize it to.
    /// </summary>
    private static string? ParseServer(ArgumentResult r)
    {
        var text = r.Tokens.Single().Value;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "ws" or "wss" && !string.IsNullOrEmpty(uri.Host))
        {
            return text;
        }

        r.AddError("'" + text + "' is no server address for --server: give ws://HOST:PORT (or wss:// for an encrypted connection).");
        return null;
    }

    /// <summary>
    /// Shared by the options that take a file or folder. Only blank text is refused, which also
    /// keeps an empty string from reaching GetFullPath, where it would throw; whether the path
    /// exists is not checked.
    /// </summary>
    private static string? ParsePath(ArgumentResult r)
    {
        var text = r.Tokens.Single().Value;
        if (string.IsNullOrWhiteSpace(text))
        {
            r.AddError("An empty path was given for " + OptionName(r) + ".");
            return null;
        }

        return text;
    }

    private static (int, int)? ParseScreen(ArgumentResult r)
    {
        var text = r.Tokens.Single().Value;
        // The separator is a lower-case x: "1080X1920" gives one part and "1080x1920x2" three, and
        // both are refused.
        var parts = text.Split('x');
        if (parts.Length != 2 || !TryWhole(parts[0], out var width) || !TryWhole(parts[1], out var height))
        {
            r.AddError("'" + text + "' is no screen size for --screen: give WIDTHxHEIGHT in pixels, for example 1080x1920.");
            return null;
        }

        // Well-formed sizes get a separate message for the range: 100x8192 passes, 99x1920 does
        // not.
        if (width is < MinScreenSide or > MaxScreenSide || height is < MinScreenSide or > MaxScreenSide)
        {
            r.AddError("'" + text + "' is outside the screen sizes --screen allows: each side from "
                + MinScreenSide.ToString(CultureInfo.InvariantCulture) + " to " + MaxScreenSide.ToString(CultureInfo.InvariantCulture) + " pixels.");
            return null;
        }

        return (width, height);
    }

    private static int? ParseFrames(ArgumentResult r)
    {
        var text = r.Tokens.Single().Value;
        // TryWhole accepts 0, so the lower bound is tested here. Without the option the count
        // stays null in AppArguments.
        if (TryWhole(text, out var frames) && frames > 0)
        {
            return frames;
        }

        r.AddError("'" + text + "' is no frame count for --frames: give a whole number from 1 up.");
        return null;
    }

    /// <summary>
    /// An argument's parent is the option it belongs to, which lets ParsePath name the right one in
    /// its message.
    /// </summary>
    private static string OptionName(ArgumentResult r) => r.Parent is OptionResult o ? o.Option.Name : "the option";

    /// <summary>
    /// Takes plain digits only, so signs, spaces and separators fail, and so does a value beyond
    /// int. Callers check the range themselves.
    /// </summary>
    private static bool TryWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
}
