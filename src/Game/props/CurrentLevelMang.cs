using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Level data only: a level's stars and best time as the designer noted them.</summary>
public class CurrentLevelMang : Component
{
    public int Stars;
    public string BestTimer = "";
}
