using TorqueTrails.App;
using TorqueTrails.Engine;

// Asked for by the window benchmark: the start's stages from here on, and every frame's length.
var timings = FrameTimings.FromEnvironment();
timings?.Stage("main entered");

// Any exception nothing else caught, on any thread, leaves a crash report with the latest breadcrumbs.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is Exception ex) UsageReporting.Service.ReportCrash(ex);
};

StageTrace.Mark("main entered");
AppOptions options;
ControlScript? script = null;
try
{
    options = AppOptions.Parse(args);
    options.CheckPaths();
    if (options.InputPath != null) script = Runner.ReadScript(options.InputPath);
    if (options.GhostPath != null) options.Ghost = GhostFiles.Read(options.GhostPath);
    // Without a display the window library crashes the process before it can say why.
    if (!options.Headless && TorqueTrails.Render.Display.Problem() is string noDisplay) throw new UsageException(noDisplay);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"torque-trails: {e.Message}");
    return 2;
}

StageTrace.Mark("options read");
var exitCode = Runner.Run(options, script, timings);
StageTrace.Mark("exit");
return exitCode;
