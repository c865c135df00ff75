using System.Numerics;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Bike;

/// <summary>
/// The five on-screen hold controls, each bound to one controller setter (true on press, false on release).
/// Keys, pads and control scripts reach the same buttons through their "accelerate" … "jump" names.
/// </summary>
public static class BikeControls
{
    public static readonly (string Name, string Control, Vector2 Anchor, Vector2 Offset)[] Layout =
    [
        ("BrakeButton", RideControls.Brake.Name(), new(0, 1), new(110, -110)),
        ("LeanBackButton", RideControls.LeanBack.Name(), new(0, 1), new(280, -110)),
        ("LeanForwardButton", RideControls.LeanForward.Name(), new(1, 1), new(-450, -110)),
        ("JumpButton", RideControls.Jump.Name(), new(1, 1), new(-280, -250)),
        ("AccelerateButton", RideControls.Accelerate.Name(), new(1, 1), new(-110, -110)),
    ];

    /// <summary>Binds a hold button to its setter on <paramref name="controller"/>.</summary>
    public static void Bind(Button button, string control, AccordController controller)
    {
        RideControls.Register();
        Action<bool> set = InputActions.Parse(control) switch
        {
            var a when a == RideControls.Accelerate => controller.AccelerateA,
            var a when a == RideControls.Brake => controller.BrakeB,
            var a when a == RideControls.LeanBack => controller.groundLeftR,
            var a when a == RideControls.LeanForward => controller.groundRightR,
            var a when a == RideControls.Jump => controller.jumpJ,
            _ => throw new ArgumentException($"unknown control '{control}'", nameof(control)),
        };
        button.OnPress += () => set(true);
        button.OnRelease += () => set(false);
    }

    /// <summary>A canvas holding just the five controls, for scenes that have no level canvas of their own.</summary>
    public static SceneObject BuildCanvas(Scene scene, AccordController controller)
    {
        var canvasObj = scene.CreateUiObject("ControlsCanvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<PointerInput>();
        foreach (var (name, control, anchor, offset) in Layout) AddButton(scene, canvasObj, name, control, anchor, offset, controller);
        return canvasObj;
    }

    public static Button AddButton(Scene scene, SceneObject parent, string name, string control, Vector2 anchor, Vector2 offset, AccordController controller)
    {
        var o = scene.CreateUiObject(name, parent);
        var rt = o.RectTransform!;
        rt.Anchor = anchor;
        rt.AnchoredPosition = offset;
        rt.SizeDelta = new Vector2(150, 150);
        var img = o.AddComponent<Image>();
        img.Sprite = new Sprite("circle") { Name = control };
        img.Color = new Color(1, 1, 1, 0.35f);
        var b = o.AddComponent<Button>();
        o.AddComponent<HoldControl>().Control = control;
        Bind(b, control, controller);
        return b;
    }
}
