using TorqueTrails.Engine;

namespace TorqueTrails.Content.Menu;

/// <summary>The menu's click, shared with the rest of the game's interface sounds.</summary>
internal static class MenuSounds
{
    public static AudioSource AddClickSource(SceneObject o)
    {
        var a = o.AddComponent<AudioSource>();
        a.Clip = Art.Sounds.Click;
        a.Volume = 0.7f;
        return a;
    }
}
