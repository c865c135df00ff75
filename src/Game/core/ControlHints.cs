using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// Writes the keys and pad buttons of the five ride controls and pause into its text, one line each, and again
/// whenever the bindings change: what the goals panel and the info screen show a new player.
/// </summary>
public sealed class ControlsHint : BindingsText
{
    /// <summary>Whether pause gets a line too.</summary>
    public bool withPause = true;

    protected override string Compose(Bindings bindings) => Describe(bindings, withPause);

    /// <summary>"Gas: ↑ / W · pad RT" and so on, one control a line.</summary>
    public static string Describe(Bindings bindings, bool withPause)
    {
        var actions = withPause ? InputActions.Rebindable : RideControls.All;
        return string.Join("\n", actions.Select(a => $"{a.Title()}: {bindings.Describe(a)}"));
    }
}

/// <summary>The key beside an on-screen ride button: the first key bound to its control, kept current.</summary>
public sealed class ControlKeyLabel : BindingsText
{
    public InputAction action;

    protected override string Compose(Bindings bindings) => bindings.FirstKey(action);
}

/// <summary>A text written from the current bindings, and again whenever a control is rebound.</summary>
public abstract class BindingsText : Behaviour
{
    public Text? text;

    protected abstract string Compose(Bindings bindings);

    protected override void OnEnable()
    {
        Host.Input.Bindings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => Host.Input.Bindings.Changed -= Refresh;

    private void Refresh()
    {
        text ??= SceneObject.GetComponent<Text>();
        if (text != null) text.Value = Compose(Host.Input.Bindings);
    }
}

/// <summary>
/// Shows or hides the look of the on-screen ride buttons under it as the input router says (on the desktop they
/// wait for a touch or a press on the lower screen). Hidden, they still take presses and keys: only their look goes.
/// </summary>
public sealed class TouchControlsLook : Behaviour
{
    private bool? _shown;

    protected override void OnLateFrame()
    {
        var shown = Host.Input.TouchControlsShown;
        if (_shown == shown) return;
        _shown = shown;
        foreach (var h in SceneObject.GetComponentsInChildren<HoldControl>(includeInactive: true))
        {
            var o = h.SceneObject;
            if (o.GetComponent<Image>() is { } img) img.Enabled = shown;
            for (var i = 0; i < o.Transform.ChildCount; i++) o.Transform.GetChild(i).SceneObject.SetActive(shown);
        }
    }
}
