using Rondavo.Platform;

namespace Rondavo.Diagnostics;

/// <summary>
/// The in-game log console: a see-through panel over the game with every message of the app as coloured
/// text, a toggle button whose colour tells the worst kind of message received while the panel was closed,
/// buttons to clear and to lock the panel (only a locked panel takes touches), and sliders for the text
/// size and the panel's opacity. One console serves a whole run of the app: the text and switches carry
/// over into the console of the next scene, and a second console while one is alive removes itself.
/// </summary>
public sealed class LogManager : Behaviour
{
    public const string Header = "<color=white>Log:</color>\n";

    /// <summary>Once the shown text is longer than this, the next message starts the text over.</summary>
    public const int ResetLength = 10000;

    public const int BaseFontSize = 14;
    public const string LockCaption = "Lock";
    public const string UnlockCaption = "UnLock";
    public const int LockCaptionSize = 14;
    public const int UnlockCaptionSize = 10;

    /// <summary>Line height of the console text as the window draws it, in font sizes.</summary>
    public const float LineHeight = 1.3f;

    public static readonly Color ErrorColor = new(1f, 0f, 0f);
    public static readonly Color WarningColor = new(1f, 0.92f, 0.016f);
    public static readonly Color MessageColor = new(0.5f, 0.5f, 0.5f);

    // Names of the parts, found under the console when it wakes.
    public const string PanelName = "Log Panel";
    public const string TextName = "Log Text";
    public const string ToggleName = "Log Button";
    public const string ClearName = "Clear Button";
    public const string LockName = "Lock Button";
    public const string ZoomName = "Slider zoom";
    public const string FadeName = "Slider fade";

    /// <summary>Also copy every message into the log file, through <see cref="fileWriter"/>.</summary>
    public bool SavelogInFile;

    /// <summary>Appends one line to the log file. The desktop writes every message of the app to its
    /// Log.txt itself, so its game gives none and leaves <see cref="SavelogInFile"/> off: the console
    /// never writes a second copy of the same file.</summary>
    public Action<string>? fileWriter;

    private LogConsoleState _state = null!;
    private int _thread;
    private bool _taking;

    private SceneObject _panel = null!;
    private Image _panelImage = null!;
    private TextLabel _text = null!;
    private ScrollView? _view;
    private Button _toggle = null!;
    private Button _clear = null!;
    private Button _lock = null!;
    private Slider _zoom = null!;
    private Slider _fade = null!;

    /// <summary>The console of the app running on this thread, if one is alive.</summary>
    public static LogManager? Instance =>
        GameContext.CurrentOrNull is { } scene && LogConsoleState.For(scene.Services.Log).Instance is { IsAlive: true } console ? console : null;

    public bool IsAlive => GameObject is { IsDestroyed: false } && !Scene.IsUnloaded;

    /// <summary>The whole console text (rich text); writing it shows it, or starts over from the header
    /// when the text shown so far has grown past <see cref="ResetLength"/>.</summary>
    public string log
    {
        get => _state.Text;
        set
        {
            _state.Text = value ?? "";
            if (_state.Shown.Length > ResetLength)
            {
                _state.Text = Header;
            }
            Show(_state.Text);
        }
    }

    public bool isLock => _state.IsLock;

    public bool logIsShowing => _state.LogIsShowing;

    public int fontSize => _state.FontSize;

    public float alpha => _state.Alpha;

    public bool isInit => _state.IsInit;

    public bool saveEnable => _state.SaveEnable;

    /// <summary>The panel's colour; the fade slider replaces its alpha.</summary>
    public Color tempColor { get; private set; }

    protected override void Awake()
    {
        _state = LogConsoleState.For(Scene.Services.Log);
        if (_state.Instance is { IsAlive: true } first && first != this)
        {
            GameObject.Destroy();
            return;
        }
        if (!FindParts(out string missing))
        {
            Scene.Services.Log.Error($"log console: no part named '{missing}'; the console is left out");
            GameObject.Destroy();
            return;
        }
        _state.Instance = this;
        _thread = Environment.CurrentManagedThreadId;

        _state.LogIsShowing = false;
        _state.IsLock = false;
        Close();
        _state.SaveEnable = SavelogInFile;
        tempColor = _panelImage.Color;
        // A console of a later scene looks as the player left the one before.
        _text.FontSize = _state.FontSize;
        _zoom.Value = _state.ZoomValue;
        _fade.Value = _state.Alpha;
        _panelImage.Color = tempColor.WithAlpha(_state.Alpha);
        _toggle.Owner.Image!.Color = ColorOf(_state.Severity);
        KeepInPlace();

        Show(_state.Shown);
        log += "<color=white>Log=>(Scene:" + Scene.Name + ")</color>\n";
        if (!_state.IsInit)
        {
            _state.IsInit = true;
            Scene.Services.Log.MessageLogged += _state.Hear;
        }
        TakeWaiting();
    }

    protected override void OnDestroy()
    {
        if (_state?.Instance == this)
        {
            _state.Instance = null;
        }
    }

    protected override void Update()
    {
        TakeWaiting();
        KeepInPlace();
    }

    /// <summary>Open, the console lies over every panel of the game, as on a canvas of its own. Closed, its
    /// toggle lies just below the lowest open panel, so that panels cover it, and over the rest of the screen,
    /// where it stands at an edge that nothing else takes.</summary>
    private void KeepInPlace()
    {
        var parent = GameObject.Parent;
        if (parent == null)
        {
            return;
        }
        var siblings = parent.Children;
        int below = siblings.Count;
        if (!_state.LogIsShowing)
        {
            for (int i = 0; i < siblings.Count; i++)
            {
                if (siblings[i] != GameObject && Panels.IsOpen(siblings[i]))
                {
                    below = i;
                    break;
                }
            }
        }
        int at = GameObject.SiblingIndex;
        if (below == siblings.Count)
        {
            if (at != siblings.Count - 1)
            {
                GameObject.SetAsLastSibling();
            }
        }
        else if (at != below - 1)
        {
            GameObject.SetSiblingIndex(at < below ? below - 1 : below);
        }
    }

    /// <summary>The app-wide log listener: one message of the given kind.</summary>
    public void SetError(string condition, string stackTrace, LogType type)
    {
        switch (type)
        {
            case LogType.Error or LogType.Exception:
                log += "<color=red>- " + condition + "\n" + stackTrace + "</color>\n";
                if (_state.SaveEnable)
                {
                    LogToFile("Error->" + condition + "\n" + stackTrace);
                }
                Mark(3);
                break;
            case LogType.Warning:
                log += "<color=yellow>- " + condition + "</color>\n";
                if (_state.SaveEnable)
                {
                    LogToFile("Warning->" + condition);
                }
                Mark(2);
                break;
            default:
                log += "<color=green>- " + condition + "</color>\n";
                if (_state.SaveEnable)
                {
                    LogToFile("Log->" + condition);
                }
                Mark(1);
                break;
        }
    }

    /// <summary>The toggle button: opens or closes the panel; the button turns white.</summary>
    public void ShowLog()
    {
        _state.Severity = 0;
        _toggle.Owner.Image!.Color = Color.White;
        if (_state.LogIsShowing)
        {
            _state.IsLock = false;
            Close();
        }
        else
        {
            _panel.Show();
            Enable(_lock, true);
            Enable(_clear, true);
            ApplyLock();
        }
        _state.LogIsShowing = !_state.LogIsShowing;
        KeepInPlace();
    }

    public void Clear() => log = Header;

    /// <summary>Locks the open panel so it takes touches (scrolling, sliders), or lets touches through again.</summary>
    public void Lock()
    {
        _state.IsLock = !_state.IsLock;
        ApplyLock();
    }

    public void Zoom()
    {
        _state.ZoomValue = _zoom.Value;
        _state.FontSize = (int)((_zoom.Value + 1f) * BaseFontSize);
        _text.FontSize = _state.FontSize;
        Show(_state.Shown);
    }

    public void Fade()
    {
        _state.Alpha = _fade.Value;
        _panelImage.Color = tempColor.WithAlpha(_state.Alpha);
    }

    /// <summary>Appends one line to the log file. A file that cannot be written is said once in the log and
    /// the copying stops, so the failure does not come back with every message.</summary>
    public void LogToFile(string m)
    {
        if (fileWriter == null)
        {
            return;
        }
        try
        {
            fileWriter(m);
        }
        catch (Exception e)
        {
            _state.SaveEnable = false;
            Scene.Services.Log.Warning($"log console: the log file took no more lines ({e.Message})");
        }
    }

    /// <summary>Takes the waiting messages when called on the thread the console runs on; messages from
    /// other threads wait for its next frame.</summary>
    internal void TakeWaitingOnOwnThread()
    {
        if (Environment.CurrentManagedThreadId == _thread && IsAlive)
        {
            TakeWaiting();
        }
    }

    private void TakeWaiting()
    {
        if (_taking)
        {
            return;
        }
        _taking = true;
        try
        {
            while (_state.Waiting.TryDequeue(out var entry))
            {
                SetError(entry.Message, entry.StackTrace, entry.Type);
            }
        }
        finally
        {
            _taking = false;
        }
    }

    private bool FindParts(out string missing)
    {
        var panel = GameObject.FindDeep(PanelName);
        var text = GameObject.FindDeep(TextName)?.Text;
        var toggle = GameObject.FindDeep(ToggleName)?.Button;
        var clear = GameObject.FindDeep(ClearName)?.Button;
        var lockButton = GameObject.FindDeep(LockName)?.Button;
        var zoom = GameObject.FindDeep(ZoomName)?.Slider;
        var fade = GameObject.FindDeep(FadeName)?.Slider;
        missing = panel?.Image == null ? PanelName
            : text == null ? TextName
            : toggle?.Owner.Image == null ? ToggleName
            : clear == null ? ClearName
            : lockButton == null ? LockName
            : zoom == null ? ZoomName
            : fade == null ? FadeName
            : "";
        if (missing.Length > 0)
        {
            return false;
        }
        _panel = panel!;
        _panelImage = panel!.Image!;
        _text = text!;
        _view = text!.Owner?.Parent?.Parent?.Scroll;
        _toggle = toggle!;
        _clear = clear!;
        _lock = lockButton!;
        _zoom = zoom!;
        _fade = fade!;
        return true;
    }

    /// <summary>The closed look: the panel gone and taking nothing, the clear and lock buttons off.</summary>
    private void Close()
    {
        _panel.Hide();
        _panel.PassesInput = true;
        _panel.BlocksInput = false;
        _panel.BlocksWorldInput = false;
        Enable(_lock, false);
        Caption(_lock, LockCaption, LockCaptionSize);
        Enable(_clear, false);
    }

    private void ApplyLock()
    {
        bool locked = _state.IsLock;
        _panel.PassesInput = !locked;
        _panel.BlocksInput = locked;
        _panel.BlocksWorldInput = locked;
        _zoom.Interactable = locked;
        _fade.Interactable = locked;
        if (locked)
        {
            Caption(_lock, UnlockCaption, UnlockCaptionSize);
        }
        else
        {
            Caption(_lock, LockCaption, LockCaptionSize);
        }
    }

    private static void Enable(Button button, bool on)
    {
        button.Interactable = on;
        // Its picture and caption go with it.
        button.Owner.SetActive(on);
    }

    private static void Caption(Button button, string text, int size)
    {
        if (button.Owner.Find("Text")?.Text is { } caption)
        {
            caption.Value = text;
            caption.FontSize = size;
        }
    }

    /// <summary>While the panel is closed the toggle button shows the worst kind of message since it was
    /// last white: a warning after an error leaves it red.</summary>
    private void Mark(int severity)
    {
        if (_state.LogIsShowing)
        {
            return;
        }
        _state.Severity = Math.Max(_state.Severity, severity);
        _toggle.Owner.Image!.Color = ColorOf(_state.Severity);
    }

    private static Color ColorOf(int severity) => severity switch
    {
        3 => ErrorColor,
        2 => WarningColor,
        1 => MessageColor,
        _ => Color.White,
    };

    private void Show(string text)
    {
        _state.Shown = text;
        _text.Value = text;
        if (_view == null || _text.Owner is not { } label)
        {
            return;
        }
        // The text's box is as tall as its lines, so the view scrolls through all of it; a view that was
        // at the newest line stays there.
        bool atBottom = _view.ScrollRange <= 0f || _view.VerticalNormalizedPosition <= 0.001f;
        int lines = 1;
        foreach (char ch in text)
        {
            if (ch == '\n')
            {
                lines++;
            }
        }
        float height = lines * _state.FontSize * LineHeight;
        var content = _view.Content;
        content.Size = new System.Numerics.Vector2(content.Size.X, height);
        label.Size = new System.Numerics.Vector2(label.Size.X, height);
        label.LocalPosition = new System.Numerics.Vector2(label.LocalPosition.X, -height / 2f);
        if (atBottom)
        {
            _view.VerticalNormalizedPosition = 0f;
        }
    }
}
