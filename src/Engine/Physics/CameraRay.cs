using System.Numerics;

namespace TorqueTrails.Engine;

/// <summary>A half-line: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

public static class CameraRays
{
    /// <summary>
    /// The ray from the camera through a canvas point (pixels, x right, y down). The camera looks along its
    /// +z with +y up; world +x shows on the right; the field of view is vertical.
    /// </summary>
    public static Ray ScreenPointToRay(this Camera camera, Vector2 canvasPos, Vector2 canvasSize)
    {
        var t = camera.Transform;
        var w = canvasSize.X > 0 ? canvasSize.X : 1280f;
        var h = canvasSize.Y > 0 ? canvasSize.Y : 720f;
        var nx = 2f * canvasPos.X / w - 1f;
        var ny = 1f - 2f * canvasPos.Y / h;
        var fov = Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 180f;
        var tan = MathF.Tan(fov / 2f);
        var local = new Vector3(nx * tan * (w / h), ny * tan, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(local, t.Rotation));
        var origin = t.Position;
        return new Ray(origin + dir * MathF.Max(0f, camera.Near), dir);
    }
}
