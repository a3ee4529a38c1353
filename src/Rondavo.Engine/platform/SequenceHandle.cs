namespace Rondavo.Platform;

/// <summary>A running timed sequence; keep it to stop the sequence later.</summary>
public sealed class SequenceHandle
{
    internal SequenceHandle(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    public void Stop() => IsRunning = false;
}
