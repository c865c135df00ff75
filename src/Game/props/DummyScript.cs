using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Wipes all saved progress when its scene starts; for test scenes only.</summary>
public class DummyScript : Behaviour
{
    protected override void OnStart()
    {
        Prefs.DeleteAll();
        Prefs.Save();
    }
}
