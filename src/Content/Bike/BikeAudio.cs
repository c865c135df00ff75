using TorqueTrails.Content.Art;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Bike;

/// <summary>The bike's sound sources: the last child of the assembly, one object per source, each with its sound switch.</summary>
internal static class BikeAudio
{
    public static BikeSounds Add(Scene scene, SceneObject root, Rigidbody body, Rigidbody rearWheel, CollisionDetection rearSensor, CollisionDetection frontSensor, Fall fall)
    {
        var holder = scene.CreateObject("Sounds", root);
        var sounds = holder.AddComponent<BikeSounds>();
        sounds.engine = Source(scene, holder, "EngineSound", Sounds.EngineNote, loop: true);
        sounds.tyres = Source(scene, holder, "TyreSound", Sounds.Tyre, loop: true);
        sounds.tyres.Volume = 0f;
        sounds.impacts = Source(scene, holder, "ImpactSound", null, loop: false);
        sounds.landingClip = Sounds.Landing;
        sounds.crashClip = Sounds.Crash;
        sounds.body = body;
        sounds.rearWheel = rearWheel;
        sounds.rearSensor = rearSensor;
        sounds.frontSensor = frontSensor;
        sounds.fall = fall;
        return sounds;
    }

    /// <summary>A source on its own object with the sound switch; a looping one starts as it is enabled.</summary>
    public static AudioSource Source(Scene scene, SceneObject parent, string name, AudioClip? clip, bool loop)
    {
        var o = scene.CreateObject(name, parent);
        var src = o.AddComponent<AudioSource>();
        src.Clip = clip;
        src.Loop = loop;
        src.PlayOnEnable = loop;
        o.AddComponent<AudioScript>();
        return src;
    }
}
