using TorqueTrails.Engine;

namespace TorqueTrails.Content.Art;

/// <summary>
/// The procedural sprites the window draws. Shapes fill their rect; icons are drawn inside it, tinted
/// by the image colour. Unknown icon names draw a plain dot.
/// </summary>
public static class SpriteNames
{
    public const string Rect = "rect";
    public const string Rounded = "rounded";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Star = "star";
    public const string Lock = "lock";
    public const string Triangle = "triangle";
    public const string Gradient = "gradient";
    public const string ArrowRight = "arrow";
    public const string ArrowLeft = "arrow-left";
    public const string ArrowUp = "arrow-up";
    public const string ArrowDown = "arrow-down";

    public static readonly string[] Icons =
    [
        "play", "pause", "home", "retry", "next", "back", "close", "check", "sound-on", "sound-off", "info", "star", "lock",
        "coin", "trophy", "video", "gift", "plus", "exit", "settings", "list", "bike", "accelerate", "brake", "lean-back",
        "lean-forward", "jump", "heart", "flag", "finish", "rider", "wheel", "spinner", "shield", "more", "forest", "mine",
        "desert", "clock", "document",
    ];

    public static Sprite Shape(string name, float cornerRadius = 0.25f) => new(name) { CornerRadius = cornerRadius };

    public static Sprite Icon(string name) => new("icon:" + name);
}
