using System.Diagnostics;
using Raylib_cs;
using TorqueTrails.Engine;
using static Raylib_cs.Raylib;

namespace TorqueTrails.Render;

/// <summary>Options the window host takes from the command line.</summary>
/// <param name="Script">
/// A control script to play: the game then runs on the script's clock, in 1/60 s frames (or the script's own frame
/// lines) paced to real time, so the window plays exactly the run the headless host makes.
/// </param>
/// <param name="FrameDrawn">Called after each presented frame (benchmarks read figures here).</param>
/// <param name="Start">Loads the first scene; run on a worker while the window opens, finished before the first frame.</param>
/// <param name="Stage">Told as each stage of the start is done, on the thread that did it (benchmarks time them).</param>
public sealed record WindowOptions(string Title, int Width, int Height, double? Seconds, string? ScreenshotPath, string? RecordPath,
    ControlScript? Script = null, Action<WindowFrame>? FrameDrawn = null, Action? Start = null, Action<string>? Stage = null);

/// <summary>What one presented frame was: its index, its length and what drawing it took.</summary>
/// <param name="LastStaticLoad">The last change of the static batches, in whichever frame it was (its own frame count tells).</param>
public readonly record struct WindowFrame(long Index, float Delta, int DrawCalls, string Renderer, bool Multisampled, StaticLoadTimes LastStaticLoad = default);

/// <summary>The desktop window: draws what the engine holds and feeds real input into it.</summary>
public static partial class WindowHost
{
    /// <summary>Runs frames in a window until it closes, the game quits or the seconds run out; returns the frames run.</summary>
    public static (long Frames, double Seconds) Run(GameHost host, WindowOptions options)
    {
        // Faces rasterise and the first scene builds on workers while the window opens.
        var fonts = UiRenderer.PrepareFonts();
        var starting = options.Start is { } start ? Task.Run(() =>
        {
            start();
            options.Stage?.Invoke("first scene built");
        }) : null;
        SetTraceLogLevel(TraceLogLevel.Warning);
        var software = SoftwareGlLikely();
        var msaa = !software;
        if (software && Environment.GetEnvironmentVariable("LP_NUM_THREADS") == null)
        {
            // The software rasteriser wakes one thread per core for every frame; a few threads fill a
            // 720p frame in time and spend far less CPU on handing tiles around.
            SetNativeEnv("LP_NUM_THREADS", SoftwareThreads.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        // Hidden until its first picture is drawn: a window shown at once is an empty (black) frame on screen
        // for as long as the first scene and its first drawing take.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        SetConfigFlags(flags);
        SkipComposeTable();
        InitWindow(options.Width, options.Height, options.Title);
        Display.ReleaseCheck();
        options.Stage?.Invoke("window open");
        if (!IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        // Escape is the game's back key, and closing the window goes through the game, not straight out.
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(640, 360);
        var pacer = FramePacer.TryCreate(60);
        SetTargetFPS(pacer == null ? 60 : 0);
        var rendererName = GlRenderer();
        var softwareGl = IsSoftware(rendererName);
        if (softwareGl) ReleaseCompilerCode();
        if (msaa && softwareGl)
        {
            // Multisampling on a software rasteriser costs more than the whole rest of the frame.
            GlDisable(GlMultisample);
            msaa = false;
        }

        var scene3d = new SceneRenderer();
        var ui = new UiRenderer(fonts);
        options.Stage?.Invoke("renderers made");
        WarmUp(scene3d, ui, options.Width, options.Height);
        options.Stage?.Invoke("shaders warmed");
        // The compiler's start-up and the warm-up compiles are done with; what they left resident goes back
        // while the first scene finishes building.
        if (softwareGl) ReleaseCompilerCode();
        starting?.GetAwaiter().GetResult();
        // A scene loaded from here on has its static pieces merged on a worker while its first update runs.
        void Merge(Scene loaded, LoadMode _) => scene3d.PrepareStatic(loaded);
        host.Scenes.Loaded += Merge;
        var pointers = new PointerFeed(host);
        var input = new InputBridge(host, pointers);
        // On the desktop the on-screen ride controls wait for a touch or a mouse press before they show.
        host.Input.HideTouchControlsUntilTouched = true;
        var recorder = options.RecordPath != null ? new ControlRecorder() : null;
        Task<AudioBridge>? opening = null;
        AudioBridge? audio = null;
        var layout = UiLayout.For(GetScreenWidth(), GetScreenHeight());
        if (recorder != null) pointers.Record = recorder.Event;
        var scripted = options.Script != null;
        var run = new ScriptedRun(host, options.Script, seconds: null, recorder, () => input.Poll(layout));
        var display = new WindowDisplay();
        display.SetFullscreen(host.Options.Fullscreen);
        host.Services.Display = display;

        var drewThisFrame = false;
        void Render()
        {
            drewThisFrame = true;
            DrawWorld(host, scene3d, ui, layout);
        }

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        // Where the script's clock stood against the real one when they were last set together.
        var scriptOrigin = 0.0;
        Scene? lastScene = null;
        var compactNext = false;
        bool LimitReached() => options.Seconds is double limit && run.Seconds >= limit - 1e-6;
        void AfterFrame()
        {
            // Sound starts after the first picture is up, so opening the device never delays it, and the device
            // opens on a worker (tens of milliseconds), so it never holds up a frame either.
            opening ??= Task.Run(() => new AudioBridge());
            if (audio == null && opening.IsCompleted) audio = opening.GetAwaiter().GetResult();
            if (compactNext)
            {
                compactNext = false;
                ReturnLoadGarbage();
            }
            if (host.Scenes.Active is { } active)
            {
                audio?.Update(active);
                if (active != lastScene)
                {
                    // Collected after the new scene's first frame, which merges and uploads its batches.
                    compactNext = lastScene != null;
                    lastScene = active;
                    scene3d.ForgetUnused();
                    // What the compiler ran and the heap it freed for the last scene's drawing are done with.
                    if (softwareGl) ReleaseCompilerCode();
                }
            }
        }
        var shown = false;
        try
        {
            while (true)
            {
                // The close box asks like Escape does; the game decides in this frame's input whether to quit.
                if (WindowShouldClose()) input.RequestClose();
                var now = clock.Elapsed.TotalSeconds;
                var dt = run.Frames == 0 ? GameHost.HeadlessFrame : (float)(now - last);
                last = now;
                if (LimitReached()) break;
                if (scripted && run.Frames > 0)
                {
                    // On the script's clock a slow picture must not slow the ride: frames the drawing fell behind
                    // run undrawn, a few at most per picture; further behind (a stall, a load) the clocks are set
                    // together again rather than rushing through the ride unseen.
                    var behind = now - scriptOrigin - run.Seconds;
                    if (behind > MaxCatchUp) scriptOrigin += behind;
                    for (var n = 0; n < MaxUndrawnFrames && now - scriptOrigin - run.Seconds > run.NextFrameLength && !LimitReached(); n++)
                    {
                        run.RunFrame();
                        AfterFrame();
                        if (host.Services.Application.QuitRequested) break;
                    }
                    if (LimitReached() || host.Services.Application.QuitRequested) break;
                }

                if (IsKeyPressed(KeyboardKey.F11) || (IsKeyPressed(KeyboardKey.Enter) && (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt))))
                    display.Toggle(host);
                // The options screen and the keys above ask; the window follows here, before the screen size is read.
                display.Apply();
                layout = UiLayout.For(GetScreenWidth(), GetScreenHeight());
                host.Input.CanvasSize = layout.CanvasSize;

                BeginDrawing();
                drewThisFrame = false;
                if (scripted) run.RunFrame(Render);
                else run.RunFreeFrame(dt, Render);
                if (!drewThisFrame) DrawWorld(host, scene3d, ui, layout);
                // The window was kept hidden until it had a picture to show.
                if (!shown)
                {
                    options.Stage?.Invoke("first frame drawn");
                    // The rasteriser starts filling the picture while the server maps the window.
                    Rlgl.DrawRenderBatchActive();
                    GlFlush();
                    ClearWindowState(ConfigFlags.HiddenWindow);
                    shown = true;
                    // The static merge's code, compiled on a worker now rather than in the first level's first frame.
                    _ = Task.Run(SceneRenderer.WarmUpMerge);
                }
                if (pacer != null)
                {
                    // The library's end of frame, with the wait between presenting and reading input as it has it.
                    Rlgl.DrawRenderBatchActive();
                    SwapScreenBuffer();
                    pacer.Wait(() =>
                    {
                        PollInputEvents();
                        input.Collect();
                    });
                    PollInputEvents();
                    input.Collect();
                }
                else
                {
                    EndDrawing();
                    input.Collect();
                }

                var ran = host.Time.UnscaledDelta;
                if (run.Frames == 1) scriptOrigin = clock.Elapsed.TotalSeconds - run.Seconds;
                options.FrameDrawn?.Invoke(new WindowFrame(run.Frames, ran, scene3d.DrawCalls, rendererName, msaa, scene3d.LastStaticLoad));
                AfterFrame();
                if (host.Services.Application.QuitRequested) break;
            }

            if (options.ScreenshotPath != null) SaveLastFrame(host, scene3d, ui, layout, options.ScreenshotPath);
        }
        finally
        {
            host.Scenes.Loaded -= Merge;
            run.Dispose();
            // A recording that cannot be written must not skip closing the window and its devices.
            try
            {
                recorder?.Save(options.RecordPath!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                host.Debug.LogError($"recording could not be written to {options.RecordPath}: {e.Message}");
            }
            (audio ?? opening?.GetAwaiter().GetResult())?.Dispose();
            input.Dispose();
            ui.Dispose();
            scene3d.Dispose();
            CloseWindow();
        }
        return (run.Frames, run.Seconds);
    }

    /// <summary>
    /// Compiles the rasteriser's shaders for everything the game draws while the first scene still builds on its
    /// worker, in the hidden window's back buffer, and waits for the rasteriser to have run each of them once.
    /// </summary>
    private static void WarmUp(SceneRenderer scene3d, UiRenderer ui, int width, int height)
    {
        BeginDrawing();
        SceneRenderer.InCorner(width, height, () =>
        {
            scene3d.WarmUp(width, height);
            ui.WarmUp(scene3d.Unlit);
        });
        GlFinish();
    }

    /// <summary>Frames run undrawn at most per picture when a scripted ride's drawing falls behind real time.</summary>
    private const int MaxUndrawnFrames = 3;

    /// <summary>Seconds a scripted ride may fall behind real time before the clocks are set together again.</summary>
    private const double MaxCatchUp = 0.25;

    private static void DrawWorld(GameHost host, SceneRenderer scene3d, UiRenderer ui, UiLayout layout)
    {
        var scene = host.Scenes.Active;
        var w = GetScreenWidth();
        var h = GetScreenHeight();
        if (scene == null)
        {
            ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        if (ui.Covers(scene, layout))
        {
            if (scene3d.FirstLookUnderCover(scene))
            {
                SceneRenderer.InCorner(w, h, () =>
                {
                    scene3d.Draw(scene, w, h);
                    ui.DrawBeneathCover(scene, layout, scene3d.Unlit);
                });
            }
            scene3d.DrawCovered(scene);
        }
        else scene3d.Draw(scene, w, h);
        ui.Draw(scene, layout, scene3d.Unlit);
    }

    /// <summary>Draws the final state once more and reads it back before it is presented.</summary>
    private static void SaveLastFrame(GameHost host, SceneRenderer scene3d, UiRenderer ui, UiLayout layout, string path)
    {
        BeginDrawing();
        DrawWorld(host, scene3d, ui, layout);
        // Pending 2D batches reach the framebuffer only when flushed.
        Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        EndDrawing();
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (dir != null) Directory.CreateDirectory(dir);
        var ok = ExportImage(img, full);
        UnloadImage(img);
        if (!ok) host.Debug.LogError($"screenshot could not be written to {path}");
    }
}
