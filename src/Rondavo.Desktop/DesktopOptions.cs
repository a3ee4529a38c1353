/*
 * Turns the command line into one options object that the window's start and its run modes read.
 * Parse walks the arguments once, left to right, and stores what it finds through private setters,
 * so callers get a finished object or an ArgumentException, never a half-filled one. Program
 * prints that exception's message with the usage text and returns 2. Options that stand for a
 * single value overwrite an earlier use of themselves, while panels to show and script steps add
 * up in the order given. StartOptions later opens the panels first and then lets the steps run.
 */
using System.Globalization;

namespace Rondavo.Desktop;

/// <summary>The window's command line.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Printed to standard output for --help and to standard error after a failed parse. The
    /// defaults it names (60 frames, 20 seconds) are written again as literals in this class, so
    /// change both together, and add a case in Parse for an option added here.
    /// </summary>
    public const string Usage = """
        usage: dotnet run --project src/Rondavo.Desktop -- [options]

          --data DIR            keep the player's data in DIR (default: the user's data folder,
                                $XDG_DATA_HOME/rondavo or ~/.local/share/rondavo on Linux)
          --server URL          the game server's base address, e.g. http://127.0.0.1:5080
                                (without it the game uses its own server on this machine;
                                a server chosen in the settings comes first)
          --screenshot FILE     draw --frames frames, write the picture to FILE (PNG) and the list of
                                what was drawn to FILE.objects.json, and quit
          --frames N            frames to draw before the screenshot (default 60)
          --demo                skip the tutorial, fill the lot with cars and send four of them driving
          --autoplay [SEED]     play by itself (buy, merge, drive, open boxes, answer panels), for the
                                kill harness in bench/; it writes the time into the store every frame
          --show NAME           open the panel of that name once the game runs, as the game opens it
          --tap NAME            press the button of that name a second after the game runs (after
                                --show; several are pressed in order), e.g. to look at what it shows
          --key KEY             press a key once the game runs, in order with --tap (e.g. Tab, F1, F11)
          --type NAME=TEXT      type TEXT into the text field of that name (in order with --tap)
          --hover NAME          rest the mouse on the canvas or world object of that name
          --drag NAME=TARGET    press on the world object NAME and hold it over TARGET (to look at a drag)
          --wait SECONDS        let the game run this long before the next --tap, --key or --type
          --bench [SECONDS]     measure frame times with a full lot and four cars driving, then quit
                                (default 20 s; memory is sampled every minute of a longer run)
          --bench-start         start as a player does, print the start-up stages once the game
                                scene has drawn its first frame, then quit
          --draw-all            draw every frame in full instead of only what changed (to compare)
          --frame-phases FILE   write the phases of every frame to FILE, one line a frame (the
                                frame-order test compares them with the test host's)
          --background-fps N    frames a second while another window has the focus (1 to 60, default
                                10); kept in window-settings.json in the data folder for later starts
          --version             print the version (and the version code the server's announcement is
                                compared with) and quit
          --write-icons DIR     paint the game's icon into DIR as the systems take it (icon-N.png from
                                16 to 1024, icon.ico, icon.icns; scripts/release.sh does it) and quit
          --help                show this text
        """;

    /// <summary>
    /// Null when --data is not given; the folder is neither created nor checked here.
    /// </summary>
    public string? DataFolder { get; private set; }

    /// <summary>
    /// Null without --server. Otherwise an absolute http or https address with its trailing slashes
    /// removed.
    /// </summary>
    public string? ServerUrl { get; private set; }

    public string? ScreenshotFile { get; private set; }

    /// <summary>
    /// At least 1: Parse refuses 0, and the initial 60 stands when --frames is absent.
    /// </summary>
    public int Frames { get; private set; } = 60;

    /// <summary>
    /// A benchmark fills the lot too without setting this, because StartOptions treats either one
    /// as a demo.
    /// </summary>
    public bool Demo { get; private set; }

    /// <summary>The seed of the player that plays by itself, or null.</summary>
    public int? AutoplaySeed { get; private set; }

    /// <summary>Canvas objects to show once the game runs (panels to look at in a screenshot).</summary>
    public List<string> Show { get; } = [];

    /// <summary>Everything to do once the game runs, in the order given: taps, keys, typing, hovering, waits.</summary>
    public List<ScriptStep> Steps { get; } = [];

    /// <summary>
    /// Null means no benchmark was asked for, so a bare --bench has to store its default of 20
    /// rather than leave this empty.
    /// </summary>
    public double? BenchSeconds { get; private set; }

    /// <summary>Quit once the game scene has drawn its first frame and print the start-up stages.</summary>
    public bool StartBench { get; private set; }

    /// <summary>Every frame drawn in full, without the kept frame (to compare the two).</summary>
    public bool DrawAll { get; private set; }

    /// <summary>Where to write the phases of every frame (<see cref="Rondavo.Platform.FrameRecorder"/>), or null.</summary>
    public string? FramePhasesFile { get; private set; }

    /// <summary>
    /// Program looks at this after a successful parse and returns before the app starts.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>Print the version and quit.</summary>
    public bool Version { get; private set; }

    /// <summary>Write the game's icon files into this folder and quit (the release does it), or null.</summary>
    public string? IconFolder { get; private set; }

    /// <summary>The background frame rate to use and keep (--background-fps), or null for the kept one.</summary>
    public int? BackgroundFrameRate { get; private set; }

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        // The body moves i as well, past each value it consumes, so the loop's own step lands on
        // the next option.
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // Fetches the value of the current option and advances the captured loop index past
            // it, so a case must call it once per expected value.
            string Value()
            {
                // A following option is not swallowed as a value: "--data --demo" fails with
                // "--data needs a value". A single dash passes, so "--frames -5" gets as far as
                // the number check and fails there.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException($"{arg} needs a value");
                }
                return args[++i];
            }
            // Names match exactly, case included, and a value is a separate argument:
            // "--frames=30" ends up as an unknown option.
            switch (arg)
            {
                case "--help" or "-h":
                    // Parsing goes on after this, so "--help --bogus" still throws and ends with
                    // exit code 2.
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--write-icons":
                    o.IconFolder = Value();
                    break;
                case "--data":
                    o.DataFolder = Value();
                    break;
                case "--server":
                    string url = Value().TrimEnd('/');
                    // The parsed Uri serves the scheme check; the trimmed text is what gets
                    // stored. A bare host name fails because it is not absolute.
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
                    {
                        throw new ArgumentException($"--server takes an http:// or https:// address, not '{url}'");
                    }
                    o.ServerUrl = url;
                    break;
                case "--screenshot":
                    o.ScreenshotFile = Value();
                    break;
                case "--frames":
                    // NumberStyles.None allows digits alone: a sign, a space, a decimal point or a
                    // number too large for int is refused with the same message as 0.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        throw new ArgumentException("--frames takes a whole number of at least 1");
                    }
                    o.Frames = frames;
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--autoplay":
                    // The seed is optional, so Value(), which throws when nothing follows, can't
                    // be used.
                    o.AutoplaySeed = 1;
                    // "--autoplay -7" takes -7 and skips it; "--autoplay --demo" keeps seed 1 and
                    // leaves --demo for the next round.
                    if (i + 1 < args.Count && int.TryParse(args[i + 1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        o.AutoplaySeed = seed;
                        i++;
                    }
                    break;
                case "--show":
                    o.Show.Add(Value());
                    break;
                case "--tap":
                    o.Steps.Add(new ScriptStep(ScriptStepKind.Tap, Value()));
                    break;
                case "--key":
                    string key = Value();
                    // Parsed here to report a bad key before the window opens; the step keeps the
                    // text.
                    if (!Rondavo.Platform.KeyChord.TryParse(key, out _))
                    {
                        throw new ArgumentException($"--key takes a key such as B, 1, F1, Tab, Shift+Tab or Alt+Enter, not '{key}'");
                    }
                    o.Steps.Add(new ScriptStep(ScriptStepKind.Key, key));
                    break;
                case "--type":
                    string typed = Value();
                    // Refuses a missing "=" (-1) and an empty name (0). "NAME=" passes, with empty
                    // text.
                    if (typed.IndexOf('=') <= 0)
                    {
                        throw new ArgumentException("--type takes NAME=TEXT");
                    }
                    o.Steps.Add(new ScriptStep(ScriptStepKind.Type, typed));
                    break;
                case "--drag":
                    string drag = Value();
                    // Stricter than --type: the target after "=" must not be empty either.
                    if (drag.IndexOf('=') <= 0 || drag.EndsWith('='))
                    {
                        throw new ArgumentException("--drag takes NAME=TARGET");
                    }
                    o.Steps.Add(new ScriptStep(ScriptStepKind.Drag, drag));
                    break;
                case "--hover":
                    o.Steps.Add(new ScriptStep(ScriptStepKind.Hover, Value()));
                    break;
                case "--wait":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out double wait) || wait < 0 || wait > 600)
                    {
                        throw new ArgumentException("--wait takes a number of seconds from 0 to 600");
                    }
                    // A step holds text, so the number is written back culture-independently:
                    // "1e1" becomes "10" and a decimal point stays a point.
                    o.Steps.Add(new ScriptStep(ScriptStepKind.Wait, wait.ToString(CultureInfo.InvariantCulture)));
                    break;
                case "--bench":
                    o.BenchSeconds = 20;
                    // A following word that is no number is left alone and then fails as an
                    // unknown option; "--bench -5" does parse and is refused below.
                    if (i + 1 < args.Count && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds))
                    {
                        if (seconds <= 0)
                        {
                            throw new ArgumentException("--bench takes a positive number of seconds");
                        }
                        o.BenchSeconds = seconds;
                        i++;
                    }
                    break;
                case "--bench-start":
                    o.StartBench = true;
                    break;
                case "--draw-all":
                    o.DrawAll = true;
                    break;
                case "--frame-phases":
                    o.FramePhasesFile = Value();
                    break;
                case "--background-fps":
                    // The range check belongs to WindowSettings, and the message takes its upper
                    // limit from there too.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int rate) || !Platform.WindowSettings.IsValidRate(rate))
                    {
                        throw new ArgumentException($"--background-fps takes a whole number of frames a second from 1 to {Platform.WindowSettings.FrameRate}");
                    }
                    o.BackgroundFrameRate = rate;
                    break;
                default:
                    // Stray words without dashes end here as well, since there are no positional
                    // arguments.
                    throw new ArgumentException($"unknown option '{arg}'");
            }
        }
        return o;
    }
}
