using System.Numerics;

namespace TorqueTrails.Engine;

/// <summary>
/// An object template: a builder that makes a fresh object tree, with its inner references wired, each time
/// it is instantiated. The tree's creation and enable hooks run at once; its first-frame hooks run before
/// its first frame update.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, SceneObject> _build;

    public Template(string name, Func<Scene, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new tree in <paramref name="scene"/> with its root at this world pose.</summary>
    public SceneObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (scene.IsUnloaded) throw new InvalidOperationException($"template '{Name}' instantiated into an unloaded scene");
        var root = _build(scene);
        if (root.Scene != scene) throw new InvalidOperationException($"template '{Name}' built its root in another scene");
        if (parent != null) root.Transform.SetParent(parent, keepWorldPose: false);
        root.Transform.Position = position;
        root.Transform.Rotation = rotation;
        scene.FlushCreation();
        return root;
    }

    public SceneObject Instantiate(Scene scene) => Instantiate(scene, Vector3.Zero, Quaternion.Identity);
}
