/*
 * Follows the crash report hooks through real scene changes and reads what reached the usage file
 * on disk. The boot scene creates the services object and a loader that opens the menu in the
 * background; the first arrival in the menu must write endAppStartUp. The static s_IsEndAppStartup
 * flag keeps later arrivals silent, so it is reset before and after a test, together with the
 * static service and log.
 */
using System.Text.Json;
using Qel.Torvana;
using Qel.Torvana.Framework;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Promo;

namespace TorqueTrails.Game.Tests.Services;

[Collection(ProcessWideState.Name)]
public sealed class CrashReportHooksTests : IDisposable
{
    /// <summary>
    /// A new GUID in the name gives a test its own folder, so Events cannot read lines left by
    /// another run.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tt-hooks-" + Guid.NewGuid().ToString("N"));
    private readonly LocalUsageReportService _service;
    private readonly GameHost _host = new();

    /// <summary>Loads the menu in the background on its first frame, as the boot scene does.</summary>
    private sealed class LoadsMenu : Behaviour
    {
        protected override void OnStart() => Scenes.LoadInBackground(1);
    }

    public CrashReportHooksTests()
    {
        // The file-backed service is installed before a scene starts, because the boot scene
        // already reports "start" while it is being started.
        _service = new LocalUsageReportService(_dir);
        UsageReporting.Service = _service;
        UsageReporting.Log = _host.Debug;
        CrashReportBridge.s_IsEndAppStartup = false;
        _host.Scenes.Register(0, "Boot", s =>
        {
            ServicesObject.Ensure(s);
            s.CreateObject("Loader").AddComponent<LoadsMenu>();
        });
        _host.Scenes.Register(1, "Menu", s => s.CreateObject("Home"));
        _host.Scenes.Register(2, "Level01", s => s.CreateObject("Track"));
    }

    public void Dispose()
    {
        // The file-backed service is taken out before its folder is deleted, so later calls
        // through UsageReporting do not write there.
        UsageReporting.Service = new NullUsageReportService();
        UsageReporting.Log = null;
        CrashReportBridge.s_IsEndAppStartup = false;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Gives the event names in file order. Before the first write there is no file and the result
    /// is an empty array, not an error.
    /// </summary>
    private string[] Events() => File.Exists(_service.UsagePath)
        ? File.ReadAllLines(_service.UsagePath!).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToArray()
        : [];

    /// <summary>
    /// The load is followed by two frames and a check of the active scene, so a scene that failed
    /// to open is caught here and not mistaken for a missing event.
    /// </summary>
    private void Go(int index)
    {
        _host.Scenes.Load(index);
        _host.RunHeadless(2);
        Assert.Equal(index, _host.Scenes.ActiveBuildIndex);
    }

    [Fact]
    public void Boot_menu_level_home_and_boot_again_report_the_end_of_start_up_once()
    {
        _host.Start(0);
        Assert.Equal(["start"], Events());
        // One frame starts the background load but leaves the boot scene active, so the end of
        // start-up must not be reported yet.
        _host.RunHeadless(1);
        Assert.Equal(0, _host.Scenes.ActiveBuildIndex);
        Assert.Equal(["start"], Events());

        Assert.True(_host.RunUntil(() => _host.Scenes.ActiveBuildIndex == 1, 10));
        Assert.Equal(["start", "endAppStartUp"], Events());

        Go(2);
        Go(1);
        Go(0);
        Assert.True(_host.RunUntil(() => _host.Scenes.ActiveBuildIndex == 1, 10));
        _host.RunHeadless(2);

        Assert.Equal(["start", "endAppStartUp"], Events());
        // One services object for the whole run: the boot scene loaded again found it and made no second one.
        Assert.Single(_host.ActiveScene!.FindObjectsOfType<CrashReportHooks>());
        Assert.Single(_host.ActiveScene.FindObjectsOfType<GameServicesInit>());
    }

    /// <summary>
    /// The services object is destroyed while the menu is still loading. The menu arrives all the
    /// same, but no endAppStartUp line is written and the flag stays false, which shows that the
    /// destroyed hooks no longer react to scene changes.
    /// </summary>
    [Fact]
    public void Hooks_listen_only_while_they_exist()
    {
        _host.Start(0);
        _host.RunHeadless(1);
        _host.ActiveScene!.FindObjectOfType<CrashReportHooks>()!.SceneObject.Destroy();
        Assert.True(_host.RunUntil(() => _host.Scenes.ActiveBuildIndex == 1, 10));
        Assert.Equal(["start"], Events());
        Assert.False(CrashReportBridge.s_IsEndAppStartup);
    }
}
