namespace Rondavo.Desktop.Rendering;

/// <summary>Places rectangles on a square page in shelves (rows as tall as their tallest piece), the usual
/// packing for glyphs of a few heights.</summary>
internal sealed class ShelfPacker(int size)
{
    private readonly List<(int Y, int Height, int X)> _shelves = [];
    private int _top;

    public int Size { get; } = size;

    public void Clear()
    {
        _shelves.Clear();
        _top = 0;
    }

    /// <summary>A free place for a width × height piece, or false when the page is full.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width > Size || height > Size)
        {
            return false;
        }
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A shelf is used for pieces a little shorter than itself, not for much smaller ones.
            if (s.Height >= height && s.Height <= height * 1.3f + 2 && s.X + width <= Size && (best < 0 || s.Height < _shelves[best].Height))
            {
                best = i;
            }
        }
        if (best < 0)
        {
            if (_top + height > Size)
            {
                return false;
            }
            _shelves.Add((_top, height, 0));
            _top += height;
            best = _shelves.Count - 1;
        }
        var shelf = _shelves[best];
        x = shelf.X;
        y = shelf.Y;
        _shelves[best] = shelf with { X = shelf.X + width };
        return true;
    }
}
