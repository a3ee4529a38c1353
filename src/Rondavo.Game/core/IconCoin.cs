/*
 * Polls the balance text on each fixed step and repositions the icon only when its character count
 * differs from the stored one.
 */
using System.Numerics;
using Rondavo.Platform;

namespace Rondavo.Core;

/// <summary>Keeps a coin icon beside a balance text whose length changes.</summary>
public sealed class IconCoin : Behaviour
{
    public SceneObject icon = null!;
    public TextLabel txtBalance = null!;
    public bool isLeft;
    public int lastLentgh;

    protected override void FixedUpdate()
    {
        int length = txtBalance.Value.Length;
        if (length == lastLentgh)
        {
            return;
        }
        lastLentgh = length;
        // Width is estimated, not measured: 6 characters at font size 20 give 65, so x becomes
        // 32.5, or -26 when isLeft.
        float a = length * txtBalance.FontSize * 0.5f + 5f;
        icon.LocalPosition = isLeft ? new Vector2(a / -2.5f, 0f) : new Vector2(a * 0.5f, 0f);
    }
}
