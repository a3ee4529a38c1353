/*
 * Puts together the splash scene: a cover the size of the canvas with picture, title, tagline and
 * loading bar, plus two behaviours. The scene is entered in GameContext before its widgets are
 * made, and returned to the caller.
 */
using System.Numerics;
using Rondavo.Content;
using Rondavo.Platform;

namespace Rondavo.Online;

/// <summary>Builds the splash scene: the game's name over the loading bar.</summary>
public static class SplashSceneBuilder
{
    public const string Name = "Splash";

    public static Scene Build(GameServices services, GameContent? content = null)
    {
        var scene = new Scene(Name, services, GameSprites.Catalog(content ?? GameContent.Default));
        GameContext.Enter(scene);
        scene.Camera.PixelsPerUnit = ScreenLayout.PixelsPerUnit;
        var cover = Widgets.Node(scene.Canvas, "SplashCover", Vector2.Zero, scene.Canvas.Size);
        cover.Look = "splash";
        Widgets.Picture(cover, "Taxi", new Vector2(0, 120), new Vector2(240, 160), CarSprites.Active(0));
        Widgets.Label(cover, "Title", new Vector2(0, -20), new Vector2(480, 80), "Rondavo", 56).Bold = true;
        Widgets.Label(cover, "Tagline", new Vector2(0, -80), new Vector2(480, 50), SplashTexts.Tagline, 28);
        var bar = Widgets.Picture(cover, "Loading", new Vector2(0, -300), new Vector2(360, 24), "bar_fill");
        bar.FillAmount = 0f;
        // Splash must hold this same GoToScene: its Start runs the steps on the stores, then calls
        // go on it, with the bar as progress.
        var go = new GoToScene { progress = bar };
        cover.AddBehaviour(go);
        cover.AddBehaviour(new Splash { goToSecne = go });
        return scene;
    }
}
