using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace TorqueTrails.Engine;

// Rays into the world: the game's raycasts and the pointer's pick.
public sealed partial class PhysicsWorld
{
    /// <summary>The first solid collider along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        Raycast(origin, direction, maxDistance, out hit, ~0, includeTriggers: false);

    /// <summary>The first collider along the ray on one of the layers in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, bool includeTriggers)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0)) return false;
        var len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        Sync();
        var dir = direction / len;
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e6f;
        bool Pre(IDynamicTreeProxy proxy)
        {
            if (proxy is not RigidBodyShape s || !_shapeColliders.TryGetValue(s.ShapeId, out var c)) return false;
            if (c.IsTrigger && !includeTriggers) return false;
            return (layerMask & (1 << (c.SceneObject.Layer & 31))) != 0;
        }
        if (!World.DynamicTree.RayCast(origin, dir, max, Pre, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not RigidBodyShape shape || !_shapeColliders.TryGetValue(shape.ShapeId, out var col)) return false;
        hit = new RaycastHit(col, origin + dir * lambda, normal, lambda);
        return true;
    }

    /// <summary>A press not taken by the UI: reaches the behaviours on the collider under the pointer.</summary>
    internal void PointerPick(Vector2 canvasPos, Vector2 canvasSize)
    {
        var cam = Camera.MainOf(Scene);
        if (cam == null || _disposed) return;
        var ray = cam.ScreenPointToRay(canvasPos, canvasSize);
        Sync();
        // Solid colliders stop the press; trigger volumes only when something on them listens for presses,
        // so a tap on a prop inside a wind or checkpoint zone still reaches the prop.
        bool Pre(IDynamicTreeProxy proxy) => proxy is RigidBodyShape s && _shapeColliders.ContainsKey(s.ShapeId);
        bool Post(DynamicTree.RayCastResult r) =>
            r.Entity is RigidBodyShape s && _shapeColliders.TryGetValue(s.ShapeId, out var c) && (!c.IsTrigger || ListensForPresses(c.SceneObject));
        if (!World.DynamicTree.RayCast(ray.Origin, ray.Direction, MathF.Max(0f, cam.Far), Pre, Post, out var proxy, out _, out _)) return;
        if (proxy is not RigidBodyShape shape || !_shapeColliders.TryGetValue(shape.ShapeId, out var col)) return;
        Collect(col.SceneObject, null);
        foreach (var b in _receivers)
        {
            if (b.IsActiveAndEnabled && !b.SceneObject.IsDestroyed) b.OnPointerDown();
        }
        _receivers.Clear();
    }

    private static readonly Dictionary<Type, bool> s_pressListeners = new();

    private static bool ListensForPresses(SceneObject o)
    {
        foreach (var c in o.ComponentList)
        {
            if (c is not Behaviour b || c.IsDestroyed) continue;
            var t = b.GetType();
            bool listens;
            lock (s_pressListeners)
            {
                if (!s_pressListeners.TryGetValue(t, out listens))
                {
                    var m = t.GetMethod(nameof(Behaviour.OnPointerDown),
                        System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
                    listens = m != null && m.DeclaringType != typeof(Behaviour);
                    s_pressListeners[t] = listens;
                }
            }
            if (listens) return true;
        }
        return false;
    }
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);
