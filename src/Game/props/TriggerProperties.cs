using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The level's reset lists: the props that move or fall, the poses they go back to, the spent trigger zones and
/// the mines, all put back by the run manager after a crash.
/// </summary>
public class TriggerProperties : Behaviour
{
    public const string TagName = "TriggerProperties";

    public Transform?[] triggerPositions = [];
    public SceneObject?[] triggerObjects = [];
    public Collider?[] triggerColliders = [];
    public Collider?[] mines = [];
}
