using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Holds the particle effects of its first two children.</summary>
public class EffectPlayScript : Behaviour
{
    public ParticleEffect?[] psys = new ParticleEffect?[2];

    protected override void OnStart()
    {
        if (psys.Length < 2) return;
        for (var i = 0; i < 2 && i < Transform.ChildCount; i++) psys[i] = Transform.GetChild(i).SceneObject.GetComponent<ParticleEffect>();
    }
}
