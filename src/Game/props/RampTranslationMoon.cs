namespace TorqueTrails.Game;

/// <summary>A one-shot mover that stops at x ≥ checkX.</summary>
public sealed class RampTranslationMoon : RampMoverBase
{
    protected override bool Reached(float x) => x >= checkX;
}
