/*
 * Lists picture keys with their sizes and builds the sprite catalog from them. Fixed holds the
 * keys that depend on neither a car nor a box look; Catalog copies them, then adds four pictures
 * per car index and one per box look. Fixed is also used without the catalog: GameContent.Load
 * hands its ContainsKey to the invite loader as the test for a reward's picture. Removing or
 * renaming a key can therefore make the game data fail to load, and a car or box key is not
 * accepted there.
 */
using System.Numerics;

namespace Rondavo.Content;

/// <summary>Every picture key the scene may use, with its natural size in canvas pixels. The window draws
/// each key itself at start.</summary>
public static class GameSprites
{
    /// <summary>
    /// Entries are set through the indexer, so a key listed twice keeps the later size without an
    /// error, and lookups are case-sensitive. The sizes taken from Road and ScreenLayout are worked
    /// out once, when this type is initialised, and follow changes to those values; the plain
    /// numbers have to be edited by hand.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Vector2> Fixed = new Dictionary<string, Vector2>
    {
        ["place"] = new(120, 120),
        ["place_light"] = new(120, 120),
        ["place_help"] = new(120, 120),
        ["drop_mark"] = new(120, 120),
        ["away"] = new(64, 64),
        ["xp_mote"] = new(32, 32),
        ["bin"] = new(80, 80),
        ["coin"] = new(40, 40),
        ["gem"] = new(40, 40),
        ["token"] = new(40, 40),
        ["xp"] = new(40, 40),
        ["level_badge"] = new(72, 72),
        ["bar_back"] = new(200, 16),
        ["bar_fill"] = new(200, 16),
        ["button"] = new(200, 64),
        ["button_green"] = new(200, 64),
        ["button_gem"] = new(200, 64),
        ["button_video"] = new(200, 64),
        ["card"] = new(480, 600),
        ["hand"] = new(80, 80),
        ["coin_burst"] = new(64, 64),
        // Painted at the size it is drawn: the road's picture box on the screen.
        ["road"] = Road.RoadLayout.Default.PictureSize * ScreenLayout.PixelsPerUnit,
        ["finish_line"] = new(80, 16),
        ["slot_empty"] = Road.RoadFactory.LampSize * ScreenLayout.PixelsPerUnit,
        ["slot_full"] = Road.RoadFactory.LampSize * ScreenLayout.PixelsPerUnit,
        ["flame"] = new(24, 24),
        ["smoke"] = new(24, 24),
        ["coin_rain"] = new(540, 360),
        ["exchange"] = new(72, 72),
        ["offline"] = new(160, 160),
        ["shop"] = new(72, 72),
        ["settings"] = new(56, 56),
        ["lock"] = new(40, 40),
        ["tick"] = new(40, 40),
        ["speed"] = new(56, 56),
        ["earning"] = new(56, 56),
        ["tycoon"] = new(72, 72),
        ["arrow"] = new(40, 40),
        ["label_new"] = new(70, 30),
        ["row_back"] = new(440, 200),
        ["tab_on"] = new(220, 64),
        ["tab_off"] = new(220, 64),
        ["item_back"] = new(480, 112),
        ["lock_cover"] = new(480, 112),
        ["step_back"] = new(480, 64),
        ["badge_off"] = new(64, 30),
        ["discount"] = new(56, 56),
        ["cup"] = new(72, 72),
        ["quest"] = new(72, 72),
        ["wheel"] = new(360, 360),
        ["time"] = new(72, 72),
        ["driver"] = new(160, 220),
        ["speech"] = new(420, 180),
        // Player level, level-up bonus, feature unlocks and gift popups.
        ["xp_trail"] = new(32, 32),
        ["attention"] = new(ScreenLayout.ColumnPitch, ScreenLayout.ColumnPitch),
        ["wheel_icon"] = new(72, 72),
        ["park_icon"] = new(72, 72),
        ["line_icon"] = new(72, 72),
        ["golden_boxes"] = new(72, 72),
        ["level_star"] = new(120, 120),
        // Settings switches (on green, off red) and the log console's plain pieces, tinted by their colour.
        ["button_red"] = new(200, 64),
        ["button_white"] = new(200, 64),
        // Leaderboard and cloud save.
        ["medal_1"] = new(56, 56),
        ["medal_2"] = new(56, 56),
        ["medal_3"] = new(56, 56),
        ["rename"] = new(48, 48),
        ["error_mark"] = new(28, 28),
    };

    /// <summary>
    /// Needs loaded content, since the car keys come from its tables. Each call builds a new
    /// catalog.
    /// </summary>
    public static Platform.SpriteCatalog Catalog(GameContent content)
    {
        var catalog = new Platform.SpriteCatalog();
        foreach (var (key, size) in Fixed)
        {
            catalog.Add(key, size);
        }
        // Adds 70 × 4 = 280 entries. The indexing relies on each key column having CarTables.Count
        // elements, which CarTableLoader ensures by building them from that same count.
        for (int i = 0; i < CarTables.Count; i++)
        {
            catalog.Add(content.Cars.activeCar[i], new Vector2(120, 80));
            catalog.Add(content.Cars.inActiveCar[i], new Vector2(120, 80));
            catalog.Add(content.Cars.inActiveCarWithNumber[i], new Vector2(120, 80));
            // The road picture has no column in CarTables, so its key is built directly from the
            // index. At 60 by 40 it is half as wide and half as high as the car's other pictures.
            catalog.Add(CarSprites.Road(i), new Vector2(60, 40));
        }
        // Covers "box/0" to "box/2", the same keys as the constants Box0 to Box2 in CarSprites. A
        // further look needs this bound raised, or its key stays out of the catalog.
        for (int look = 0; look < 3; look++)
        {
            catalog.Add(CarSprites.Box(look), new Vector2(100, 100));
        }
        return catalog;
    }
}
