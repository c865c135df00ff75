/*
 * Assembles the loading screen in a single pass: a camera and sky, the services and loader
 * objects, then a canvas that takes no input.
 */
using System.Numerics;
using TorqueTrails.Content.Menu;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content;

/// <summary>The boot scene: the title and a turning wheel while the menu loads in the background.</summary>
public static class BootScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        var look = scene.CreateObject("SceneLook").AddComponent<SceneLook>();
        // The same colour as the canvas background below, so sky and backdrop match at the top.
        look.SkyTop = Color.FromHex(0x141b24);
        look.SkyHorizon = Color.FromHex(0x1d2733);

        ServicesObject.Ensure(scene);
        scene.CreateObject("Boot").AddComponent<LoadHomeScreen>();

        var canvas = MenuUi.Canvas(scene, "LoadingCanvas", 0, input: false);
        MenuUi.Paint(MenuUi.Fill(scene, "Background", canvas), "rect", Color.FromHex(0x141b24), raycast: false);
        MenuUi.Label(scene, "Title", canvas, GameInfo.Title.ToUpperInvariant(), new Vector2(0, 60), new Vector2(900, 100), 80, MenuPalette.Ink, bold: true);
        // Offsets are to centres, so the stack stays clear: the title spans y 10 to 110, this
        // picture -135 to -45 and the caption -190 to -150.
        var spinner = MenuUi.Picture(scene, "Spinner", canvas, "icon:bike", MenuPalette.Accent, new Vector2(0, -90), new Vector2(90, 90));
        spinner.AddComponent<ImageRotationScript>();
        MenuUi.Label(scene, "Loading", canvas, "Loading…", new Vector2(0, -170), new Vector2(400, 40), 26, MenuPalette.Muted);
    }
}
