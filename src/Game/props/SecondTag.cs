using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A second tag for its object; level data only.</summary>
public class SecondTag : Component
{
    public string SecondaryTags = "";
}
