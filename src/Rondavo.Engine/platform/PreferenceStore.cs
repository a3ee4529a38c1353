namespace Rondavo.Platform;

/// <summary>
/// A typed key-value store that keeps its values through an <see cref="IPrefPersistence"/>.
/// A read passes the caller's default; a key read with another type than it was written with reads as
/// that default. Changes are flushed on <see cref="Save"/> and, at the latest, about <see cref="FlushDelay"/>
/// after the first unsaved change (the game loop calls <see cref="FlushIfDue"/> every frame), so a crash
/// costs seconds of progress, not a session. A store that cannot be written keeps its changes and tries again
/// at each later flush; <see cref="TakeSaveFailureNotice"/> lets the game tell the player once per such stretch.
/// Values that had to be loaded from a backup are written back at the first flush.
/// </summary>
public abstract class PreferenceStore
{
    private const double RetryDelaySeconds = 5;
    private readonly Dictionary<string, PrefValue> _values;
    private readonly IPrefPersistence _persistence;
    private readonly ILog _log;
    private bool _dirty;
    private double _dirtySeenAt = double.NaN;
    private double _lastFailureAt = double.NaN;
    private double _lastNow;
    private bool _noticePending;

    protected PreferenceStore(IPrefPersistence persistence, ILog log)
    {
        _persistence = persistence;
        _log = log;
        try
        {
            _values = persistence.Load();
            if (persistence.NeedsRewrite)
            {
                // The main copy was damaged: write it back whole, without waiting for a change.
                MarkDirty();
            }
        }
        catch (Exception e)
        {
            log.Exception(e, $"{GetType().Name}: loading preferences");
            _values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        }
    }

    /// <summary>Kept under two seconds with room for a slow frame or two: a game killed at any moment loses
    /// at most the last two seconds of play.</summary>
    public TimeSpan FlushDelay { get; set; } = TimeSpan.FromSeconds(1.5);

    /// <summary>Raised just before the values are written, so that values kept up to date only now and then
    /// (the lot) go into the same write as the changes that came with them (the coins paid for a car).</summary>
    public event Action? BeforeWrite;

    public bool IsDirty => _dirty;

    /// <summary>The last write failed, and none has succeeded since.</summary>
    public bool SaveFailing { get; private set; }

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            MarkDirty();
        }
    }

    /// <summary>Writes every change now. A failed write is logged and kept for a later flush.</summary>
    public void Save()
    {
        if (!IsDirty)
        {
            return;
        }
        try
        {
            BeforeWrite?.Invoke();
        }
        catch (Exception e)
        {
            _log.Exception(e, $"{GetType().Name}: before saving preferences");
        }
        try
        {
            _persistence.Write(_values);
            _dirty = false;
            _dirtySeenAt = double.NaN;
            _lastFailureAt = double.NaN;
            if (SaveFailing)
            {
                SaveFailing = false;
                _noticePending = false;
                _log.Info($"{GetType().Name}: saving works again");
            }
        }
        catch (Exception e)
        {
            _lastFailureAt = _lastNow;
            // Told once per stretch of failures; the retries that follow stay out of the log.
            if (!SaveFailing)
            {
                SaveFailing = true;
                _noticePending = true;
                _log.Exception(e, $"{GetType().Name}: progress is not being saved");
            }
        }
    }

    /// <summary>True once for each stretch of failed writes, for the one who tells the player.</summary>
    public bool TakeSaveFailureNotice()
    {
        bool pending = _noticePending;
        _noticePending = false;
        return pending;
    }

    /// <summary>Flushes once a change has waited for <see cref="FlushDelay"/>; cheap to call every frame.
    /// <paramref name="nowSeconds"/> is any clock that only moves forward (the caller's real time).</summary>
    public void FlushIfDue(double nowSeconds)
    {
        _lastNow = nowSeconds;
        if (!_dirty)
        {
            return;
        }
        if (double.IsNaN(_dirtySeenAt))
        {
            _dirtySeenAt = nowSeconds;
        }
        if (nowSeconds - _dirtySeenAt < FlushDelay.TotalSeconds)
        {
            return;
        }
        if (!double.IsNaN(_lastFailureAt) && nowSeconds - _lastFailureAt < RetryDelaySeconds)
        {
            return;
        }
        Save();
    }

    public PrefValue? Raw(string key) => _values.TryGetValue(key, out var v) ? v : null;

    protected int ReadInt(string key, int defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.AsInt : defaultValue;

    protected float ReadFloat(string key, float defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.AsFloat : defaultValue;

    protected double ReadDouble(string key, double defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Double ? v.AsDouble : defaultValue;

    protected string ReadString(string key, string defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.AsString : defaultValue;

    protected bool ReadBool(string key, bool defaultValue) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Bool ? v.AsBool : defaultValue;

    protected void Write(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        _values[key] = value;
        MarkDirty();
    }

    private void MarkDirty() => _dirty = true;
}
