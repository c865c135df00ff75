using System.Numerics;

namespace TorqueTrails.Engine;

/// <summary>The physics world of one scene.</summary>
public sealed class PhysicsWorld : IDisposable
{
    internal PhysicsWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true) { }
    public bool IsIgnored(Collider a, Collider b) => false;
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => Scene.Host.Layers.IgnoreLayerCollision(a, b, ignore);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>Frame phase 3: one world step (after every behaviour's physics-step hook).</summary>
    internal void Step(float dt) { }

    /// <summary>Frame phase 3: the step's trigger and collision events.</summary>
    internal void DispatchEvents() { }

    /// <summary>A press not taken by the UI: reaches the behaviours on the collider under the pointer.</summary>
    internal void PointerPick(Vector2 canvasPos, Vector2 canvasSize) { }

    public void Dispose() { }
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
