using TorqueTrails.App;
using TorqueTrails.Engine;

// Any exception nothing else caught, on any thread, leaves a crash report with the latest breadcrumbs.
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is Exception ex) UsageReporting.Service.ReportCrash(ex);
};

AppOptions options;
ControlScript? script = null;
try
{
    options = AppOptions.Parse(args);
    if (options.InputPath != null)
    {
        if (!File.Exists(options.InputPath)) throw new UsageException($"control script {options.InputPath} not found");
        try
        {
            script = ControlScript.Parse(File.ReadAllText(options.InputPath));
        }
        catch (ControlScriptException e)
        {
            throw new UsageException($"{options.InputPath} {e.Message}");
        }
    }
    if (options.GhostPath != null) options.Ghost = GhostFiles.Read(options.GhostPath);
}
catch (UsageException e)
{
    Console.Error.WriteLine($"torque-trails: {e.Message}");
    return 2;
}

return Runner.Run(options, script);
