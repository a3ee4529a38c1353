using Raylib_cs;
using Rondavo.Platform;

namespace Rondavo.Desktop.Platform;

/// <summary>The system clipboard through the window. Without a window (or before it opens) the text is
/// kept in memory, so copying and pasting inside the game still works.</summary>
public sealed class RaylibClipboard : IClipboard
{
    private string _local = "";

    public bool WindowReady { get; set; }

    public string GetText()
    {
        if (WindowReady)
        {
            string? text = Raylib.GetClipboardText_();
            if (!string.IsNullOrEmpty(text))
            {
                return text;
            }
        }
        return _local;
    }

    public void SetText(string text)
    {
        _local = text ?? "";
        if (WindowReady)
        {
            Raylib.SetClipboardText(_local);
        }
    }
}
