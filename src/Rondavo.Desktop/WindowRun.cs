using System.Diagnostics;
using Rondavo.Core;
using Rondavo.Desktop.Audio;
using Rondavo.Desktop.Diagnostics;
using Rondavo.Desktop.Input;
using Rondavo.Desktop.Platform;
using Rondavo.Desktop.Rendering;
using Rondavo.Platform;
using RColor = Raylib_cs.Color;

namespace Rondavo.Desktop;

/// <summary>
/// What the window's start-up made and its frames and run modes use: the window and what draws on it, the
/// desktop's services, the session that runs the scenes, and the run's own bookkeeping (frames drawn, when the
/// game scene was first drawn).
/// </summary>
internal sealed class WindowRun
{
    /// <summary>The colour of the bars around the game.</summary>
    public static readonly RColor Bars = new(12, 14, 22, 255);

    public required DesktopOptions Options { get; init; }
    public required AppLog Log { get; init; }
    public required StartupStages Stages { get; init; }
    public required Stopwatch Clock { get; init; }
    public required GameWindow Window { get; init; }
    public required WindowSettings WindowSettings { get; init; }
    public required FramePacer Pacer { get; init; }

    /// <summary>The wall clock the rules read; a background frame's earlier steps read it as it was.</summary>
    public required FrameClock FrameClock { get; init; }
    public required TextureBank Textures { get; init; }
    public required PicturePainter Painter { get; init; }
    public required TextDrawer Text { get; init; }
    public required SynthAudioDevice Audio { get; init; }
    public required DesktopAdNetwork Ads { get; init; }
    public required DesktopHttpClient Http { get; init; }
    public required FileNotificationScheduler Notifications { get; init; }
    public required Toasts Toasts { get; init; }
    public required PrefStore Prefs { get; init; }
    public required PlainPrefs Plain { get; init; }
    public required GameSession Session { get; init; }
    public required SceneRenderer Renderer { get; init; }
    public required OverlayRenderer Overlay { get; init; }
    public required FrameCache FrameCache { get; init; }
    public required PointerInput Input { get; init; }
    public required ScriptRunner Script { get; init; }
    public required StartOptions StartOptions { get; init; }

    /// <summary>The game started through the splash (a player's start).</summary>
    public required bool WithSplash { get; init; }

    /// <summary>The game scene, or null while the splash shows.</summary>
    public GameScene? Game => Session.Game;

    /// <summary>The scene stepped and drawn.</summary>
    public Scene Scene => Session.Scene;

    /// <summary>Frames drawn so far.</summary>
    public long Frame { get; set; }

    /// <summary>The game scene has drawn its first frame.</summary>
    public bool GameDrawn { get; set; }

    /// <summary>The run ends after this frame.</summary>
    public bool StopAsked { get; set; }

    /// <summary>The process's exit code when the run ends.</summary>
    public int ExitCode { get; set; }

    /// <summary>The real time of the frame under way (seconds since the start) and its length.</summary>
    public double Now { get; set; }

    public double Delta { get; set; }

    /// <summary>Where the game lies in the window this frame.</summary>
    public Letterbox Box { get; set; }
}
