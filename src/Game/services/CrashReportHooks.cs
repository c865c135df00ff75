using Qel.Torvana.Framework;
using TorqueTrails.Engine;

namespace Qel.Torvana;

/// <summary>
/// Starts the reporting service when created and reports the end of start-up when the menu scene first loads.
/// It lives on the services object that survives scene loads, so it is still listening when the menu arrives.
/// </summary>
public sealed class CrashReportHooks : CrashReportBridge
{
    private const int MenuBuildIndex = 1;
    private SceneManager? _subscribedTo;

    protected override void OnCreate() => StartSdk();

    protected override void OnStart()
    {
        _subscribedTo = Scenes;
        _subscribedTo.Loaded += CallbackOnSceneLoaded;
    }

    protected override void OnDestroy() => Unsubscribe();

    public void CallbackOnSceneLoaded(Scene a_scene, LoadMode a_loadedSceneMode)
    {
        if (a_scene.BuildIndex != MenuBuildIndex) return;
        EndAppStartUp();
        Unsubscribe();
    }

    public static void LogButtonClick(string a_buttonName, string a_location) =>
        LogBreadcrumb("\"" + a_buttonName + "\", \"" + a_location + "\"");

    private void Unsubscribe()
    {
        if (_subscribedTo != null) _subscribedTo.Loaded -= CallbackOnSceneLoaded;
        _subscribedTo = null;
    }
}
