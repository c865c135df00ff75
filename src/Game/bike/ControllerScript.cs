/*
 * Stores a layout's canvas and buttons, of which AssignControls sets only Accelerate, found by
 * child position.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Holds references to a control layout.</summary>
public class ControllerScript : Behaviour
{
    /// <summary>
    /// Zero-based, so reordering the object's children changes which one is read.
    /// </summary>
    public const int AccelerateChild = 5;

    public SceneObject? currentBikeObject;
    public Canvas? mCanvas;
    public Button? Left;
    public SceneObject? LeftWIthTransform;
    public Button? Right;
    public Button? Accelerate;
    public Button? Brake;
    public Button? Jump;
    public Button? One;
    public Button? Two;
    public Button? Three;
    public Button? Four;
    public Button? Five;
    public Button? Six;
    public Button? Restart;

    /// <summary>Takes the accelerate button from child 5 of <see cref="currentBikeObject"/>.</summary>
    public void AssignControls()
    {
        // Index 5 needs at least six children; with fewer, or without a live object, Accelerate
        // keeps its earlier value.
        if (!currentBikeObject.IsAlive() || currentBikeObject!.Transform.ChildCount <= AccelerateChild) return;
        Accelerate = currentBikeObject.Transform.GetChild(AccelerateChild).SceneObject.GetComponent<Button>();
    }
}
