using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Keeps the object turned toward a camera; derived components may change when or how it turns.</summary>
public class LookAtCamera : Behaviour
{
    public Camera? lookAtCamera;
    public bool lookOnlyOnAwake;

    protected override void OnStart() => Start();

    protected override void OnFrame() => Update();

    protected virtual void Start()
    {
        if (!lookAtCamera.IsAlive()) lookAtCamera = Camera.MainOf(Scene);
        if (lookOnlyOnAwake) LookAtCamera_();
    }

    protected virtual void Update()
    {
        if (!lookOnlyOnAwake) LookAtCamera_();
    }

    /// <summary>Turns the forward axis toward the camera once, world up as up.</summary>
    public virtual void LookAtCamera_()
    {
        if (!lookAtCamera.IsAlive()) lookAtCamera = Camera.MainOf(Scene);
        if (!lookAtCamera.IsAlive()) return;
        Transform.LookAt(lookAtCamera!.Transform.Position, Vector3.UnitY);
    }
}
