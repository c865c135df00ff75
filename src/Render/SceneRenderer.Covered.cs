namespace TorqueTrails.Render;

internal sealed partial class SceneRenderer
{
    private Engine.Scene? _coveredScene;
    private int _coveredFrames;

    /// <summary>
    /// Draws into a small corner of the frame and flushes it there. What the rasteriser prepares for a draw does not
    /// depend on how many pixels it covers, so a corner is enough to prepare it, and it fills little more than that.
    /// </summary>
    public static void InCorner(int width, int height, Action draw)
    {
        Raylib_cs.Rlgl.Viewport(0, 0, Math.Min(64, width), Math.Min(36, height));
        draw();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.Viewport(0, 0, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
    }

    /// <summary>
    /// Counts the frames a scene has been hidden under an opaque card; true in the second (the first builds the
    /// scene and is long enough), when the scene and what the card hides are to be drawn once into a corner before
    /// <see cref="DrawCovered"/> clears it: what the rasteriser does the first time it draws a scene's meshes and
    /// panels is then done under the card, not in the frame that uncovers it.
    /// </summary>
    public bool FirstLookUnderCover(Engine.Scene scene)
    {
        if (_coveredScene != scene)
        {
            _coveredScene = scene;
            _coveredFrames = 0;
        }
        return ++_coveredFrames == 2;
    }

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
