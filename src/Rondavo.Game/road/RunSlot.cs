using Rondavo.Core;
using Rondavo.Platform;

namespace Rondavo.Road;

/// <summary>One lamp of the run-slot column: lit while its slot is taken.</summary>
public sealed class RunSlot : Behaviour
{
    /// <summary>Pictures of a free slot; the first is used.</summary>
    public List<string> empty = [];

    /// <summary>Pictures of a taken slot; the first is used.</summary>
    public List<string> full = [];

    public Image spriteRun = null!;

    public void UpdateSprite(bool hasCar)
    {
        spriteRun.Color = Color.White;
        var pictures = hasCar ? full : empty;
        // unlocked_line picks the picture; nothing ever raises it, so the first one shows.
        int i = Scene.Services.Prefs.Get(PrefKeys.UnlockedLine, 1) - 1;
        spriteRun.Sprite = pictures[i >= 0 && i < pictures.Count ? i : 0];
    }

    public void changeSprite(bool fullSprite, bool fill)
    {
        if (!fullSprite)
        {
            spriteRun.Sprite = empty[0];
            return;
        }
        spriteRun.Sprite = full[0];
        spriteRun.Color = Color.White.WithAlpha(fill ? 1f : 0.5f);
    }
}
