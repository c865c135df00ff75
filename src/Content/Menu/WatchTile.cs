using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Menu;

/// <summary>The round "watch best run" button in a level tile's corner; last of the tile's children, so the rest keep their places.</summary>
internal static class WatchTile
{
    public static void Add(Scene scene, SceneObject tile, int level)
    {
        var b = MenuUi.Button(scene, $"Watch{level:00}", tile, new Vector2(74, 58), new Vector2(46, 46), MenuPalette.Panel, shape: "circle");
        MenuUi.Picture(scene, "Icon", b, "icon:play", MenuPalette.Gold, new Vector2(2, 0), new Vector2(26, 26));
        b.AddComponent<WatchBestTile>().level = level;
        // Decided as the menu is built: a tile in a list not yet shown starts no component of its own until it shows.
        b.SetActive(WatchBestTile.HasRun(scene.Host, level));
    }
}
