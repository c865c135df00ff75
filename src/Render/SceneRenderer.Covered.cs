namespace TorqueTrails.Render;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// A frame whose scene is hidden under an opaque card: nothing is drawn, but a scene's merged static pieces
    /// are still taken up as they become ready, so the frame that uncovers it has nothing left to upload.
    /// </summary>
    public void DrawCovered(Engine.Scene scene)
    {
        _frame++;
        DrawCalls = 0;
        FrameClear.Clear(Raylib_cs.Color.Black);
        EnsureStatic(scene);
    }
}
