using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// A plank that gives way 0.7 s after every touch and splinters. It comes back while a crash is flagged, and
/// also when the bike it knew has been replaced: the run manager may clear the crash flag earlier in the same
/// frame, and a restart must never face a missing plank.
/// </summary>
public sealed class BrakPlankScript : Behaviour
{
    public const float BreakDelay = 0.7f;

    public ParticleEffect? bitsObj;
    public Fall? _fallscript;

    protected override void OnStart()
    {
        if (Transform.ChildCount > 0) bitsObj = Transform.GetChild(0).SceneObject.GetComponent<ParticleEffect>();
    }

    protected override void OnCollisionEnter(Collision collision) => Invoke(nameof(BreakFuc), BreakDelay);

    public void BreakFuc()
    {
        bitsObj?.Play();
        SetWhole(false);
    }

    public void Reset() => SetWhole(true);

    protected override void OnFrame()
    {
        if (!_fallscript.IsAlive())
        {
            var hadOne = _fallscript != null;
            _fallscript = Scene.FindObjectOfType<Fall>();
            // The bike we watched is gone: a restart has replaced it.
            if (hadOne) Reset();
        }
        if (_fallscript != null && _fallscript.crashed) Reset();
    }

    private void SetWhole(bool whole)
    {
        if (GetComponent<BoxCollider>() is { } box) box.Enabled = whole;
        if (GetComponent<MeshRenderer>() is { } mr) mr.Enabled = whole;
    }
}
