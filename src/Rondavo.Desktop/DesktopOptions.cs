using System.Globalization;

namespace Rondavo.Desktop;

/// <summary>The window's command line.</summary>
public sealed class DesktopOptions
{
    public const string Usage = """
        usage: dotnet run --project src/Rondavo.Desktop -- [options]

          --data DIR            keep the player's data in DIR (default: the user's data folder,
                                $XDG_DATA_HOME/rondavo or ~/.local/share/rondavo on Linux)
          --server URL          the game server's base address, e.g. http://127.0.0.1:5080
                                (without it the game uses its own server on this machine)
          --screenshot FILE     draw --frames frames, write the picture to FILE (PNG) and quit
          --frames N            frames to draw before the screenshot (default 60)
          --demo                fill the lot with cars and send four of them driving
          --show NAME           show the panel (canvas object) of that name, to look at it
          --tap NAME            press the button of that name once the game runs (after --show;
                                several are pressed in order), e.g. to look at what it shows
          --bench [SECONDS]     measure frame times with a full lot and four cars driving, then quit
                                (default 20 s; memory is sampled every minute of a longer run)
          --help                show this text
        """;

    public string? DataFolder { get; private set; }

    public string? ServerUrl { get; private set; }

    public string? ScreenshotFile { get; private set; }

    public int Frames { get; private set; } = 60;

    public bool Demo { get; private set; }

    /// <summary>Canvas objects to show once the game runs (panels to look at in a screenshot).</summary>
    public List<string> Show { get; } = [];

    /// <summary>Buttons (canvas objects by name) pressed once the game runs, in order.</summary>
    public List<string> Tap { get; } = [];

    public double? BenchSeconds { get; private set; }

    public bool Help { get; private set; }

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the player.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new ArgumentException($"{arg} needs a value");
                }
                return args[++i];
            }
            switch (arg)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--data":
                    o.DataFolder = Value();
                    break;
                case "--server":
                    string url = Value().TrimEnd('/');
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
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        throw new ArgumentException("--frames takes a whole number of at least 1");
                    }
                    o.Frames = frames;
                    break;
                case "--demo":
                    o.Demo = true;
                    break;
                case "--show":
                    o.Show.Add(Value());
                    break;
                case "--tap":
                    o.Tap.Add(Value());
                    break;
                case "--bench":
                    o.BenchSeconds = 20;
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
                default:
                    throw new ArgumentException($"unknown option '{arg}'");
            }
        }
        return o;
    }
}
