/*
 * Keeps a number between two ends; writing Value clamps it, stores it, and tells listeners only on
 * a change.
 */
namespace Rondavo.Platform;

public sealed class Slider(SceneObject owner)
{
    private float _value;

    public SceneObject Owner { get; } = owner;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            // Math.Clamp throws if MinValue exceeds MaxValue; with the default ends, 1.5 becomes
            // 1.
            float v = Math.Clamp(value, MinValue, MaxValue);
            if (v == _value)
            {
                return;
            }
            // Stored before the event, so listeners reading Value see the new number.
            _value = v;
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>Position of the value between the ends, 0..1.</summary>
    public float Normalized => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;
}
