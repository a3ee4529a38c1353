/*
 * Launches the built game through the dotnet host, under xvfb-run where that is found, waits for
 * it to exit and hands back its exit code and output. The object list is read separately, from the
 * JSON beside the screenshot, so a caller first runs the game with a screenshot path and then
 * passes that same path to Objects. Each entry becomes a Drawn, whose rectangles carry the overlap
 * and containment tests for layout checks.
 */
using System.Diagnostics;
using System.Text.Json;
using Rondavo.Desktop.Platform;

namespace Rondavo.Desktop.Tests.Support;

/// <summary>Starts the real window (the built game) as a separate process and reads its screenshot.</summary>
public static class WindowRunner
{
    /// <summary>One entry of a screenshot's object list (see the README on FILE.objects.json).</summary>
    public sealed record Drawn(string Name, string? Sprite, bool World, float X, float Y, float W, float H)
    {
        public string Path { get; init; } = Name;

        public string Layer { get; init; } = "";

        public string? Panel { get; init; }

        public string? Control { get; init; }

        public string? Look { get; init; }

        public string? Text { get; init; }

        public Rect? TextRect { get; init; }

        /// <summary>The scroll view's viewport it is drawn in, if any.</summary>
        public Rect? Clip { get; init; }

        public Rect Box => new(X, Y, W, H);

        public System.Numerics.Vector2 Centre => new(X + W / 2, Y + H / 2);
    }

    public readonly record struct Rect(float X, float Y, float W, float H)
    {
        public float Right => X + W;

        public float Bottom => Y + H;

        /// <summary>The two overlap by more than <paramref name="slack"/> pixels both ways.</summary>
        public bool Overlaps(Rect o, float slack = 0.5f) =>
            MathF.Min(Right, o.Right) - MathF.Max(X, o.X) > slack && MathF.Min(Bottom, o.Bottom) - MathF.Max(Y, o.Y) > slack;

        /// <summary>This lies within <paramref name="o"/>, give or take <paramref name="slack"/> pixels.</summary>
        public bool Inside(Rect o, float slack = 0.5f) =>
            X >= o.X - slack && Y >= o.Y - slack && Right <= o.Right + slack && Bottom <= o.Bottom + slack;

        /// <summary>
        /// Rounded for messages only; comparisons use the exact values.
        /// </summary>
        public override string ToString() => $"({X:0},{Y:0} {W:0}x{H:0})";
    }

    /// <summary>"xvfb" or "display", or null when no window can be shown.</summary>
    public static string? How()
    {
        // xvfb-run wins even when DISPLAY is set, so a desktop's own screen is used only where the
        // tool is missing.
        if (DesktopNotifier.FindOnPath("xvfb-run") != null)
        {
            return "xvfb";
        }
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "display" : null;
    }

    public static (int ExitCode, string Output) Run(params string[] args) => Start(How() == "xvfb", null, args);

    /// <summary>Starts the game with <paramref name="display"/> as its DISPLAY (null: none at all).</summary>
    public static (int ExitCode, string Output) RunOnDisplay(string? display, params string[] args) => Start(false, display ?? "", args);

    private static (int ExitCode, string Output) Start(bool xvfb, string? display, string[] args)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "Rondavo.dll");
        var info = new ProcessStartInfo(xvfb ? "xvfb-run" : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Null keeps the inherited environment, an empty string removes DISPLAY, and other text
        // replaces it.
        if (display != null)
        {
            // With this left in place, the window could open on a Wayland session instead of the
            // display asked for.
            info.Environment.Remove("WAYLAND_DISPLAY");
            if (display.Length == 0)
            {
                info.Environment.Remove("DISPLAY");
            }
            else
            {
                info.Environment["DISPLAY"] = display;
            }
        }
        if (xvfb)
        {
            // These must precede the app's path: -a picks a free display number, so parallel runs
            // don't collide, -s passes the screen's size and depth to the X server, and dotnet is
            // the command to run.
            foreach (string a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" })
            {
                info.ArgumentList.Add(a);
            }
        }
        info.ArgumentList.Add(app);
        foreach (string a in args)
        {
            info.ArgumentList.Add(a);
        }
        using var process = Process.Start(info)!;
        // Both streams are drained while the game runs; a full pipe would block it and the wait
        // below would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            // Under xvfb-run the game is a child process, so killing only the started process
            // could leave it running.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the window did not finish within a minute");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Entries keep the file's order, which matters to callers that pick the first or last match.
    /// </summary>
    public static List<Drawn> Objects(string screenshot)
    {
        var list = new List<Drawn>();
        // The suffix follows the whole file name: shot.png gives shot.png.objects.json.
        using var doc = JsonDocument.Parse(File.ReadAllText(screenshot + ".objects.json"));
        // An absent optional property gives null, while a missing name, world flag or coordinate
        // throws.
        static string? Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() : null;
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            static Rect? Box(JsonElement e, string name) => e.TryGetProperty(name, out var t)
                ? new Rect(t.GetProperty("x").GetSingle(), t.GetProperty("y").GetSingle(), t.GetProperty("w").GetSingle(), t.GetProperty("h").GetSingle())
                : null;
            list.Add(new Drawn(
                e.GetProperty("name").GetString()!,
                Str(e, "sprite"),
                e.GetProperty("world").GetBoolean(),
                e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle(),
                e.GetProperty("w").GetSingle(), e.GetProperty("h").GetSingle())
            {
                Path = Str(e, "path") ?? e.GetProperty("name").GetString()!,
                Layer = Str(e, "layer") ?? "",
                Panel = Str(e, "panel"),
                Control = Str(e, "control"),
                Look = Str(e, "look"),
                Text = Str(e, "text"),
                TextRect = Box(e, "textRect"),
                Clip = Box(e, "clip"),
            });
        }
        return list;
    }
}
