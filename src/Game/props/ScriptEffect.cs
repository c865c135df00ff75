namespace TorqueTrails.Game;

/// <summary>A one-shot mover that stops at x ≥ −checkX (its bound is the negated checkX).</summary>
public sealed class ScriptEffect : RampMoverBase
{
    protected override bool Reached(float x) => x >= -checkX;
}
