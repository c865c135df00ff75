using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Level data only: the original poses and objects of the fourth level's props.</summary>
public class LevelFourTriggerProperties : Component
{
    public Transform?[] triggerOriginalTransforms = [];
    public SceneObject?[] triggerOriginalObjects = [];
}
