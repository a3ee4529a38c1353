using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>
/// The dial pad of gift codes: twelve keys (0 to 9, * and #) append to the screen up to 20 characters,
/// with backspace and reset; holding a finger on the screen for 0.75 s offers to paste the clipboard's
/// digits, * and #. Dialling sends the code to the gifts window.
/// </summary>
public sealed class Phone : Behaviour
{
    /// <summary>Most characters the keys put on the screen (pasting is not held to it).</summary>
    public const int MaxKeys = 20;

    /// <summary>Seconds of holding the screen before the paste button shows.</summary>
    public const float PasteHoldSeconds = 0.75f;

    [ThreadStatic]
    private static Action<int, int>? _onCollected;

    public TextLabel screenText = null!;

    /// <summary>The screen's pressable area: held down, it counts towards the paste button.</summary>
    public Button screenTouch = null!;
    public AudioSource dialButtonSoundEffect = null!;
    public GiftsWindow giftsWindow = null!;
    public SceneObject pasteButton = null!;

    public float touchTime;
    public bool isTouching;

    /// <summary>A gift was collected (category, amount); the controller of the running game pays it. One
    /// list of handlers per game thread.</summary>
    public static event Action<int, int>? OnCollected
    {
        add => _onCollected += value;
        remove => _onCollected -= value;
    }

    internal static void RaiseCollected(int categoryIndex, int item) => _onCollected?.Invoke(categoryIndex, item);

    protected override void Start()
    {
        screenText.Value = "";
        pasteButton.Hide();
    }

    protected override void Update()
    {
        bool held = screenTouch.Pressed;
        if (held && !isTouching)
        {
            ScreenText_Touched();
        }
        else if (!held && isTouching)
        {
            ScreenText_Detouched();
        }
        if (isTouching)
        {
            touchTime += (float)Scene.DeltaTime;
            if (touchTime >= PasteHoldSeconds && !pasteButton.ActiveSelf)
            {
                pasteButton.Show();
            }
        }
    }

    /// <summary>Shows the pad, over a closed gifts window.</summary>
    public void ActivatePhone()
    {
        giftsWindow.Deactivate();
        GameObject.SetAsLastSibling();
        GameObject.Show();
    }

    public void Deactivate() => GameObject.Hide();

    public void KeypadButton_Click(char character)
    {
        if (screenText.Value.Length >= MaxKeys)
        {
            Scene.Services.Log.Info("screen is full");
            return;
        }
        screenText.Value += character;
        dialButtonSoundEffect.Pitch = character is >= '0' and <= '9' ? 0.85f + 0.015f * (character - '0') : 0.85f;
        dialButtonSoundEffect.Play();
    }

    public void BackSpaceButton_Click()
    {
        string text = screenText.Value;
        if (text.Length == 0)
        {
            return;
        }
        screenText.Value = text[..^1];
        dialButtonSoundEffect.Play();
    }

    public void ResetButton_Click()
    {
        screenText.Value = "";
        dialButtonSoundEffect.Play();
    }

    /// <summary>Appends the clipboard's decimal digits (of any script), * and #, in order.</summary>
    public void PasteButton_Click()
    {
        pasteButton.Hide();
        var kept = new System.Text.StringBuilder();
        foreach (char c in Scene.Services.Clipboard.GetText() ?? "")
        {
            if (char.IsDigit(c) || c is '*' or '#')
            {
                kept.Append(c);
            }
        }
        screenText.Value += kept.ToString();
    }

    public void DialButton_Click() => giftsWindow.Activate(screenText.Value);

    public void CloseButton_Click() => GameObject.Hide();

    public void ScreenText_Touched()
    {
        isTouching = true;
        touchTime = 0;
    }

    public void ScreenText_Detouched()
    {
        isTouching = false;
        touchTime = 0;
    }
}
