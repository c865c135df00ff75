using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A component some scenes carry; it does nothing.</summary>
public class AutoTry : Behaviour { }

/// <summary>A component some scenes carry; its operation does nothing.</summary>
public class EventAssignFunction : Behaviour
{
    public void DynamicEventAttachment() { }
}
