using TorqueTrails.App;
using TorqueTrails.Content;
using TorqueTrails.Engine;

// The prop yard in place of level 1 (build index 2), driven by the game's own command line:
//   dotnet run --project tools/PropYard -- --scene 2 --input replays/propyard.txt --seconds 9 --screenshot yard.png
AppOptions options;
ControlScript? script = null;
try
{
    options = AppOptions.Parse(args);
    if (options.InputPath != null) script = ControlScript.Parse(File.ReadAllText(options.InputPath));
}
catch (Exception e) when (e is UsageException or ControlScriptException or IOException)
{
    Console.Error.WriteLine($"propyard: {e.Message}");
    return 2;
}
var host = AppHost.Create(options, windowed: !options.Headless);
host.Scenes.Register(2, "PropYard", s => PropYard.Build(s));
return Runner.Run(host, options, script);
