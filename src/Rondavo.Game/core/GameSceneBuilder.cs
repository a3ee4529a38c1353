using Rondavo.Ads;
using Rondavo.Content;
using Rondavo.Diagnostics;
using Rondavo.Lot;
using Rondavo.Online;
using Rondavo.Platform;
using Rondavo.Progression;
using Rondavo.Road;
using Rondavo.Shop;

namespace Rondavo.Core;

/// <summary>
/// Builds the game scene "Main": every object, component and reference, in code. Each subsystem adds its
/// part through its own builder; the controller is attached first, so that it is created before any other
/// component and starts before them.
/// </summary>
public static class GameSceneBuilder
{
    /// <param name="splashCover">The scene was entered from the splash: it covers itself for its first seconds and
    /// brings the tutorial back when the cover ends (otherwise the tutorial comes back at once).</param>
    public static GameScene Build(GameServices services, GameContent? content = null, bool splashCover = false)
    {
        content ??= GameContent.Default;
        // The server the player chose in the settings, before anything asks it.
        ServerAddress.ApplyStored(services);
        var scene = new Scene(GameScene.Name, services, GameSprites.Catalog(content));
        GameContext.Enter(scene);
        scene.Camera.PixelsPerUnit = ScreenLayout.PixelsPerUnit;

        var controller = new Controller
        {
            tables = content.Cars,
            carTemplates = content.Templates,
        };
        var root = scene.CreateObject("Controller");
        controller.carTemplate = i => LotFactory.CreateCar(scene, content.Cars, content.Templates[i], i);
        controller.boxTemplate = () => LotFactory.CreateBox(scene);

        var build = new SceneParts(scene, controller, content);
        LogConsoleBuilder.Build(build);
        MainScreenBuilder.Build(build);
        LotBuilder.Build(build);
        RoadBuilder.Build(build);
        CafeIntentBuilder.Build(build);
        InvitedBuilder.Build(build);
        GiftCodeBuilder.Build(build);
        SocialButtonsBuilder.Build(build);
        LevelBuilder.Build(build);
        ShopBuilder.Build(build);
        SettingBuilder.Build(build);
        AchievementBuilder.Build(build);
        AdsBuilder.Build(build);
        SpecialOfferBuilder.Build(build);
        WheelBuilder.Build(build);
        LeaderboardBuilder.Build(build);
        CloudSaveBuilder.Build(build);
        ServerChoiceBuilder.Build(build);
        // Last: the tutorial copies controls of the whole screen.
        GuideBuilder.Build(build);
        // Over everything, the tutorial included: the key help opens at any moment.
        var keyHelp = KeyHelpBuilder.Build(scene.Canvas, KeyBindings.Default);
        controller.splashCover = splashCover;
        if (controller.guideManager != null)
        {
            controller.guideManager.replayAtStart = !splashCover;
        }

        // The controller is created first (its creation writes the wallet defaults), then the rest.
        root.AddBehaviour(controller);
        foreach (var (owner, behaviour) in build.Pending)
        {
            owner.AddBehaviour(behaviour);
        }
        return new GameScene(scene, controller, content) { Keyboard = new KeyboardPlay(scene, keyHelp) };
    }
}
