using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The options screen from home: effects volume, fullscreen, and the keys and pad buttons of the five ride controls
/// and pause. A rebind waits for the next key or pad button (Escape keeps the old one) and is refused when another of
/// those six already uses it. Every change is saved to the options file at once.
/// </summary>
public sealed class OptionsScreen : Behaviour
{
    public Canvas? canvas;
    public PointerInput? pointer;
    public Text? volumeText;
    public Text? fullscreenText;
    public Text? ghostText;
    public Text? message;
    /// <summary>Per rebindable action, in <see cref="InputActions.Rebindable"/> order: the key and pad button texts.</summary>
    public Text?[] keyTexts = [];
    public Text?[] padTexts = [];
    public const float VolumeStep = 0.1f;

    public bool IsShown => canvas != null && canvas.Enabled;

    /// <summary>The action a rebind is waiting for, if one is.</summary>
    public InputAction? Waiting { get; private set; }

    protected override void OnEnable() => Host.Input.Bindings.Changed += Refresh;

    protected override void OnDisable() => Host.Input.Bindings.Changed -= Refresh;

    public void Show()
    {
        if (canvas != null) canvas.Enabled = true;
        if (pointer != null) pointer.Enabled = true;
        Say("");
        Refresh();
    }

    public void Hide()
    {
        CancelWait();
        if (canvas != null) canvas.Enabled = false;
        if (pointer != null) pointer.Enabled = false;
    }

    public void VolumeDown() => SetVolume(Host.Options.EffectsVolume - VolumeStep);

    public void VolumeUp() => SetVolume(Host.Options.EffectsVolume + VolumeStep);

    private void SetVolume(float v)
    {
        Host.Options.EffectsVolume = MathF.Round(Math.Clamp(v, 0f, 1f) * 10f) / 10f;
        Host.Options.Save();
        Refresh();
    }

    /// <summary>Whether the level's best run rides along as a ghost.</summary>
    public void ToggleGhost()
    {
        Host.Options.ShowGhost = !Host.Options.ShowGhost;
        Host.Options.Save();
        Refresh();
    }

    public void ToggleFullscreen()
    {
        Host.Options.Fullscreen = !Host.Options.Fullscreen;
        Host.Services.Display.SetFullscreen(Host.Options.Fullscreen);
        Host.Options.Save();
        Refresh();
    }

    /// <summary>Waits for the key or pad button that <paramref name="action"/> should answer to.</summary>
    public void Rebind(InputAction action)
    {
        CancelWait();
        Waiting = action;
        Say($"Press a key or pad button for {action.Title()} (Esc keeps it as it is)");
        Host.Input.Capture = b => Finish(action, b);
    }

    private void Finish(InputAction action, Binding? b)
    {
        Waiting = null;
        if (b is not { } binding)
        {
            Say($"{action.Title()} is unchanged");
            return;
        }
        if (!Host.Input.Bindings.TryRebind(action, binding, out var conflict))
        {
            Say($"{binding.Label} already does {conflict!.Value.Title()}: {action.Title()} is unchanged");
            return;
        }
        Host.Options.Save();
        Say($"{action.Title()} is now {binding.Label}");
    }

    public void ResetControls()
    {
        CancelWait();
        Host.Input.Bindings.Reset();
        Host.Options.Save();
        Say("Controls are back to their defaults");
    }

    private void CancelWait()
    {
        if (Waiting == null) return;
        Waiting = null;
        Host.Input.Capture = null;
    }

    private void Say(string s)
    {
        if (message != null) message.Value = s;
    }

    private void Refresh()
    {
        var o = Host.Options;
        if (volumeText != null) volumeText.Value = GameOptions.Percent(o.EffectsVolume);
        if (fullscreenText != null) fullscreenText.Value = o.Fullscreen ? "ON" : "OFF";
        if (ghostText != null) ghostText.Value = o.ShowGhost ? "GHOST ON" : "GHOST OFF";
        var actions = InputActions.Rebindable;
        for (var i = 0; i < actions.Count; i++)
        {
            var list = o.Bindings.Of(actions[i]);
            // Both keys, so a player sees that a rebind kept the second one.
            if (i < keyTexts.Length && keyTexts[i] != null) keyTexts[i]!.Value = o.Bindings.Describe(actions[i], maxKeys: 2, maxPad: 0) is { Length: > 0 } k ? k : "—";
            if (i < padTexts.Length && padTexts[i] != null) padTexts[i]!.Value = list.FirstOrDefault(b => b.Kind == BindingKind.Pad) is { Code: > 0 } p ? p.ShortLabel : "—";
        }
    }
}
