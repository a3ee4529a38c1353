using Rondavo.Core;

namespace Rondavo.Progression;

/// <summary>Puts the tutorial into the scene.</summary>
public static class GuideBuilder
{
    public static void Build(SceneParts parts)
    {
        var guide = parts.Scene.CreateUi("Guide");
        parts.Controller.guideManager = parts.Attach(guide, new GuideManager());
    }
}
