using TorqueTrails.App;
using TorqueTrails.Engine;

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
}
catch (UsageException e)
{
    Console.Error.WriteLine($"torque-trails: {e.Message}");
    return 2;
}

return Runner.Run(options, script);
