namespace TorqueTrails.Engine.Tests;

/// <summary>The headless mix follows the device's rules for which sources sound, how loud, at what pitch and how often.</summary>
public class AudioMixdownTests
{
    /// <summary>A clip of ones, so every mixed sample is the sum of the volumes that sound.</summary>
    private static readonly AudioClip Flat = new("flat", Enumerable.Repeat(1f, AudioClip.SampleRate / 10).ToArray());

    private static (GameHost Host, AudioSource Source, AudioListener Ears) Stage(Action<AudioSource> set)
    {
        var host = new GameHost();
        AudioSource? src = null;
        AudioListener? ears = null;
        host.Scenes.Register(0, "Sound", scene =>
        {
            ears = scene.CreateObject("Ears").AddComponent<AudioListener>();
            src = scene.CreateObject("Speaker").AddComponent<AudioSource>();
            src.Clip = Flat;
            set(src);
        });
        host.Start(0);
        host.RunFrame(GameHost.HeadlessFrame);
        return (host, src!, ears!);
    }

    private static AudioMixdown Run(GameHost host, float seconds)
    {
        var mix = new AudioMixdown();
        for (var i = 0; i < seconds * 60; i++)
        {
            host.RunFrame(GameHost.HeadlessFrame);
            mix.Mix(host.Scenes.Active, GameHost.HeadlessFrame);
        }
        return mix;
    }

    [Theory]
    // what the source does             seconds heard at 0.5
    [InlineData("loop", 0.5, 0.5)]
    [InlineData("once", 0.5, 0.1)]      // an unlooped clip ends after its length
    [InlineData("pitch2", 0.5, 0.05)]   // twice the pitch, half the time
    [InlineData("disabled", 0.5, 0.0)]
    [InlineData("muted", 0.5, 0.0)]     // the listener's master volume at 0
    [InlineData("oneshot", 0.5, 0.1)]   // played once, however long the run
    public void Sources_sound_as_the_device_plays_them(string kind, double seconds, double heard)
    {
        var (host, src, ears) = Stage(s =>
        {
            s.Volume = 0.5f;
            s.Loop = kind is "loop" or "disabled" or "muted";
            s.PlayOnEnable = kind != "oneshot";
            if (kind == "pitch2") s.Pitch = 2f;
        });
        if (kind == "disabled") src.Enabled = false;
        if (kind == "muted") ears.MasterVolume = 0f;
        if (kind == "oneshot") src.PlayOneShot(Flat);
        else src.Play();
        var mix = Run(host, (float)seconds);
        var loud = mix.Samples.Count(v => Math.Abs(v - 0.5f) < 1e-4f);
        // Like the device, the mix hears a clip until the frame its source ends it: up to one frame short.
        Assert.InRange(loud / (double)AudioClip.SampleRate, heard - 1.05 / 60, heard + 0.001);
        Assert.True(mix.Samples.All(v => v is 0f or 0.5f), "only silence or the source at half volume");
        Assert.Equal(heard > 0 ? 1 : 0, mix.Started.Count);
    }

    [Fact]
    public void A_new_play_starts_the_clip_again_and_sums_are_left_for_the_meter_to_see()
    {
        var (host, src, _) = Stage(s => { s.Volume = 1f; s.PlayOnEnable = true; });
        var mix = new AudioMixdown();
        for (var i = 0; i < 30; i++)
        {
            if (i == 3) src.Play();
            if (i == 4) src.PlayOneShot(Flat);
            host.RunFrame(GameHost.HeadlessFrame);
            mix.Mix(host.Scenes.Active, GameHost.HeadlessFrame);
        }
        // Restarted at frame 3, so it sounds 0.1 s from there; the one-shot on top goes past full scale.
        Assert.Equal(3, mix.Started.Count);
        Assert.Equal(2f, mix.Peak, 3);
        Assert.True(mix.ClippedSamples > 0);
        var path = Path.GetTempFileName();
        try
        {
            mix.WriteWav(path);
            var bytes = File.ReadAllBytes(path);
            Assert.Equal(44 + mix.Samples.Count * 2, bytes.Length);
            Assert.Equal(short.MaxValue, BitConverter.ToInt16(bytes, 44 + 2 * (int)(0.06 * AudioClip.SampleRate)));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
