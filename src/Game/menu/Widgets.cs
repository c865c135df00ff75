using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A button that slides up or down while an animation holds one of its flags.</summary>
public sealed class ButtonPlayScript : Behaviour
{
    private const float Speed = 399f;

    public bool buttonOneUp;
    public bool buttonUpDown;
    public RectTransform? currentRectTransform;

    protected override void OnStart() => currentRectTransform = SceneObject.RectTransform;

    protected override void OnFrame()
    {
        if (currentRectTransform == null) return;
        // A screen-space canvas: one world unit is one reference pixel.
        if (buttonOneUp && currentRectTransform.AnchoredPosition.Y <= 81.8f) currentRectTransform.AnchoredPosition += new Vector2(0, Speed * Time.Delta);
        if (buttonUpDown && currentRectTransform.AnchoredPosition.Y >= -100f) currentRectTransform.AnchoredPosition -= new Vector2(0, Speed * Time.Delta);
    }
}

/// <summary>Plays its button's entrance when first enabled.</summary>
public sealed class ButtonTwoScript : Behaviour
{
    public Animator? _animComp;

    protected override void OnStart()
    {
        _animComp = SceneObject.GetComponent<Animator>();
        _animComp?.Play("ButtonTransitionIn");
    }
}

/// <summary>Binds its button to the bike controller's fixed scene operation <c>MainScreen</c>.</summary>
public sealed class HomePageScript : Behaviour
{
    public SceneObject? _inpManager;

    protected override void OnStart()
    {
        _inpManager = Scene.FindWithTag(SceneNames.InputManager);
        var controller = _inpManager?.GetComponent<AccordController>();
        if (controller == null || SceneObject.GetComponent<Button>() is not { } b) return;
        b.OnClick += controller.MainScreen;
    }
}

/// <summary>Places its object where the main camera looks through the centre of the screen.</summary>
public sealed class ScreenCenter : Behaviour
{
    private const float Depth = 8.889998f;

    protected override void OnStart()
    {
        var cam = Camera.MainOf(Scene);
        if (cam == null) return;
        Transform.Position = cam.Transform.Position + cam.Transform.Forward * Depth;
    }
}

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class DontDestroyOnLoad : Behaviour
{
    protected override void OnCreate() => Scenes.KeepAcrossLoads(SceneObject);
}
