namespace Rondavo.Desktop.Platform;

/// <summary>Short notices shown over the game for a few seconds (notifications that come due while the
/// game runs, the share sheet's confirmation). The newest three show at once.</summary>
public sealed class Toasts
{
    private readonly List<Toast> _items = [];

    public readonly record struct Toast(string Title, string Message, double Until);

    public IReadOnlyList<Toast> Items => _items;

    public void Show(string title, string message, double now, double seconds = 4)
    {
        _items.Add(new Toast(title, message, now + seconds));
        while (_items.Count > 3)
        {
            _items.RemoveAt(0);
        }
    }

    public void Expire(double now) => _items.RemoveAll(t => t.Until <= now);
}
