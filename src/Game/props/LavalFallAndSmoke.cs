using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Carries a reference for the level designer; no behaviour of its own.</summary>
public sealed class LavalFallAndSmoke : Behaviour
{
    public SceneObject? bikej;
}
