using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The finish of a level, reduced to the state the run manager and the report read: whether the run is over
/// and the stars it earned. The finish's own behaviour fills this class out.
/// </summary>
public class FinishScript : Behaviour
{
    public bool finished;
    public int starsEarned;
}
