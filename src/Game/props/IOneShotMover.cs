using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// A mover that carries an object once its trigger is entered. A restart that puts the object back home must also
/// stop a move still under way, or the object sets off again from home on its own and waits at its bound for a
/// bike that has not yet reached its trigger.
/// </summary>
public interface IOneShotMover
{
    /// <summary>The object it moves.</summary>
    Transform? Moved { get; }

    /// <summary>Stops a move under way; the trigger starts it again.</summary>
    void Halt();
}
