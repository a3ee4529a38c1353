namespace Rondavo.Desktop.Text;

/// <summary>
/// A font for what the game's own lacks (emoji, other scripts), read from its file the first time a text
/// needs it, so a start that shows none pays nothing. A file that cannot be read leaves the text to the
/// primary font's empty glyph and is not tried again.
/// </summary>
internal sealed class FallbackFont(string path, FontFace primary) : IDisposable
{
    private readonly Lock _lock = new();
    private FontFace? _face;
    private bool _tried;

    public string Path { get; } = path;

    /// <summary>True for the emoji font, which is tried first for an emoji.</summary>
    public bool Emoji { get; init; }

    /// <summary>The face, read now if it was not yet; null when its file could not be read.</summary>
    public FontFace? Face
    {
        get
        {
            lock (_lock)
            {
                if (!_tried)
                {
                    _tried = true;
                    try
                    {
                        _face = FontFace.LoadFallback(Path, primary);
                    }
                    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                    {
                        Console.Error.WriteLine($"The fallback font {Path} could not be read: {e.Message}");
                    }
                }
                return _face;
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _face?.Dispose();
            _face = null;
        }
    }
}
