namespace TorqueTrails.Render;

internal sealed partial class SceneRenderer
{
    private Engine.Scene? _coveredScene;
    private int _coveredFrames;

    /// <summary>
    /// A frame whose scene is hidden under an opaque card: nothing is drawn, but a scene's merged static pieces
    /// are still taken up as they become ready, so the frame that uncovers it has nothing left to upload. The first
    /// covered frame after a scene's first (which builds it and is long enough) draws it once into a corner, with what
    /// <paramref name="beneath"/> draws of the canvases under the card, cleared after: what the rasteriser does the
    /// first time it draws a scene's meshes and panels is done under the card, not in the frame that uncovers it.
    /// </summary>
    public void DrawCovered(Engine.Scene scene, int width, int height, Action? beneath = null)
    {
        EnsureStatic(scene);
        if (_coveredScene != scene)
        {
            _coveredScene = scene;
            _coveredFrames = 0;
        }
        if (++_coveredFrames == 2)
        {
            Raylib_cs.Rlgl.Viewport(0, 0, Math.Min(64, width), Math.Min(36, height));
            Draw(scene, width, height);
            beneath?.Invoke();
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Raylib_cs.Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        }
        _frame++;
        DrawCalls = 0;
        FrameClear.Clear(Raylib_cs.Color.Black);
    }
}
