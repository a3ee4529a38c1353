using Rondavo.Progression;

namespace Rondavo.Core;

public sealed partial class Controller
{
    /// <summary>The achievements: their marker and panel.</summary>
    public AchivmentManager achivmentManager = null!;

    partial void OnAchievementCountersChanged()
    {
        // Counters can change while the scene is still being put together.
        if (achivmentManager != null)
        {
            achivmentManager.CheckAchivments();
        }
    }
}
