using System.Runtime.CompilerServices;
using TorqueTrails.Game;

namespace TorqueTrails.App;

internal static class Startup
{
    /// <summary>
    /// The game's ride controls are known before anything reads an options file or a control script: the command
    /// line checks a script before any host exists.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterGameControls() => RideControls.Register();
}
