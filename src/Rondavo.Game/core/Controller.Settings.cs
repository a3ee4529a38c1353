using Rondavo.Progression;

namespace Rondavo.Core;

public sealed partial class Controller
{
    /// <summary>The settings panel's switches and links; its mixer states also serve the splash cover.</summary>
    public SettingPanel settingPanel = null!;
}
