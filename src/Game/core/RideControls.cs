using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The five ride controls, registered with the engine's input under the names control scripts, the options file and
/// the on-screen hold buttons use, with what the player reads and their default keys and pad buttons.
/// </summary>
public static class RideControls
{
    public static readonly InputAction Accelerate = InputActions.RegisterHold("accelerate", "Gas",
        Binding.Of(KeyCode.Up), Binding.Of(KeyCode.W), Binding.Of(PadButton.RightTrigger));
    public static readonly InputAction Brake = InputActions.RegisterHold("brake", "Brake",
        Binding.Of(KeyCode.Down), Binding.Of(KeyCode.S), Binding.Of(PadButton.LeftTrigger));
    public static readonly InputAction LeanBack = InputActions.RegisterHold("lean-back", "Lean back",
        Binding.Of(KeyCode.Left), Binding.Of(KeyCode.A), Binding.Of(PadButton.StickLeft), Binding.Of(PadButton.DpadLeft));
    public static readonly InputAction LeanForward = InputActions.RegisterHold("lean-forward", "Lean forward",
        Binding.Of(KeyCode.Right), Binding.Of(KeyCode.D), Binding.Of(PadButton.StickRight), Binding.Of(PadButton.DpadRight));
    public static readonly InputAction Jump = InputActions.RegisterHold("jump", "Jump",
        Binding.Of(KeyCode.Space), Binding.Of(PadButton.A));

    /// <summary>In the order the game lists them.</summary>
    public static readonly InputAction[] All = [Accelerate, Brake, LeanBack, LeanForward, Jump];

    /// <summary>
    /// Makes sure the five are registered (the first touch of this class does it; later calls do nothing): called
    /// wherever a host is made or a control script read before any scene has touched them.
    /// </summary>
    public static void Register() => _ = All.Length;
}
