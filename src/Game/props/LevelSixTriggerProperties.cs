using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Level data only: the original poses and objects of the sixth level's props.</summary>
public class LevelSixTriggerProperties : Component
{
    public Transform?[] levelsixOriginalTransforms = [];
    public SceneObject?[] originalLevelObjects = [];
}
