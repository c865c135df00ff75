using TorqueTrails.Engine;

namespace TorqueTrails.Content.Menu;

/// <summary>The menu's click: a short, soft two-tone tick made at 22050 Hz.</summary>
internal static class MenuSounds
{
    private static AudioClip? s_click;

    public static AudioClip Click => s_click ??= MakeClick();

    private static AudioClip MakeClick()
    {
        const int rate = 22050;
        var samples = new float[rate * 45 / 1000];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            var env = MathF.Exp(-t * 110f);
            samples[i] = env * (0.55f * MathF.Sin(2 * MathF.PI * 1320 * t) + 0.25f * MathF.Sin(2 * MathF.PI * 2640 * t));
        }
        return new AudioClip("menu-click", samples);
    }

    public static AudioSource AddClickSource(SceneObject o)
    {
        var a = o.AddComponent<AudioSource>();
        a.Clip = Click;
        a.Volume = 0.7f;
        return a;
    }
}
