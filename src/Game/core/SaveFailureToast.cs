using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// Tells the player on screen when progress did not reach the disk: a strip along the bottom of whatever scene is
/// showing, over every other canvas, for a few seconds of real time (it shows while paused too). It takes no
/// pointer input, so nothing under it is blocked. The store tries again at the next save point; each failure
/// shows again.
/// </summary>
public sealed class SaveFailureToast : Behaviour
{
    public const string ObjectName = "SaveFailureToast";
    public const string Prefix = "Progress could not be saved: ";
    /// <summary>Seconds of real time the message stays up after the latest failure.</summary>
    public const float ShowSeconds = 6f;
    /// <summary>Above every canvas the scenes build.</summary>
    public const int SortOrder = 10_000;
    /// <summary>A reason that long is cut: the strip is one line.</summary>
    internal const int MaxReasonLength = 120;

    private SceneObject? _strip;
    private Text? _text;
    private float _left;

    public string Message => _text?.Value ?? "";
    public bool Showing => _strip.IsAlive() && _strip!.ActiveSelf;

    /// <summary>
    /// Shows every later save failure of <paramref name="host"/>'s store, and one that happened before the first
    /// scene (a store moved aside at start that could not be written again, another game holding the folder).
    /// </summary>
    public static void Attach(GameHost host)
    {
        string? pending = host.Prefs.LastSaveError;
        host.Prefs.SaveFailed += reason =>
        {
            if (host.Scenes.Active == null) pending = reason;
            else Show(host.Scenes.Active, reason);
        };
        host.Scenes.Loaded += (scene, _) =>
        {
            if (pending == null) return;
            Show(scene, pending);
            pending = null;
        };
    }

    private static void Show(Scene scene, string reason)
    {
        var toast = scene.FindObjectOfType<SaveFailureToast>(includeInactive: true);
        if (!toast.IsAlive()) toast = Build(scene);
        toast!.Say(reason);
    }

    private void Say(string reason)
    {
        reason = reason.ReplaceLineEndings(" ").Trim();
        if (reason.Length > MaxReasonLength) reason = reason[..MaxReasonLength] + "…";
        _text!.Value = Prefix + reason;
        _strip!.SetActive(true);
        _left = ShowSeconds;
    }

    protected override void OnFrame()
    {
        if (!Showing) return;
        _left -= Time.UnscaledDelta;
        if (_left <= 0) _strip!.SetActive(false);
    }

    private static SaveFailureToast Build(Scene scene)
    {
        var root = scene.CreateUiObject(ObjectName);
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var rt = root.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;

        var strip = scene.CreateUiObject("Strip", root);
        var srt = strip.RectTransform!;
        srt.Anchor = new Vector2(0.5f, 0f);
        srt.Pivot = new Vector2(0.5f, 0f);
        srt.AnchoredPosition = new Vector2(0, 24);
        srt.SizeDelta = new Vector2(1180, 80);
        var back = strip.AddComponent<Image>();
        back.Sprite = new Sprite("rounded") { Name = "rounded" };
        back.Color = new Color(0.55f, 0.1f, 0.08f, 0.92f);
        back.RaycastTarget = false;

        var label = scene.CreateUiObject("Message", strip);
        var lrt = label.RectTransform!;
        lrt.AnchorMin = Vector2.Zero;
        lrt.AnchorMax = Vector2.One;
        lrt.SizeDelta = new Vector2(-32, 0);
        var text = label.AddComponent<Text>();
        text.FontSize = 22;
        text.Color = Color.White;
        text.Bold = true;

        var toast = root.AddComponent<SaveFailureToast>();
        toast._strip = strip;
        toast._text = text;
        scene.Host.Scenes.KeepAcrossLoads(root);
        return toast;
    }
}
