using TorqueTrails.Content;
using TorqueTrails.Engine;
using Xunit.Abstractions;

namespace TorqueTrails.Game.Tests.Level;

/// <summary>
/// What a level sounds like, heard through the headless mix: which objects carry sound sources, the engine note
/// against the rear wheel's spin, the cues of a ride, the mix's level, and the sound switch.
/// </summary>
public class LevelSoundTests(ITestOutputHelper output)
{
    private sealed class Listening
    {
        public required LevelRun Run;
        public required AudioMixdown Mix;
        public void Seconds(float s)
        {
            for (var i = 0; i < s * 60; i++)
            {
                Run.Frames(1);
                Mix.Mix(Run.Scene, GameHost.HeadlessFrame);
            }
        }
    }

    private static Listening Listen(int level, Func<AudioSource, bool>? include = null, PrefsStore? prefs = null)
    {
        var run = LevelRun.Start(level, go: true, prefs: prefs);
        return new Listening { Run = run, Mix = new AudioMixdown(include) };
    }

    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(17)]
    public void The_bike_and_the_level_carry_switched_sound_sources(int level)
    {
        var run = LevelRun.Start(level);
        foreach (var name in new[] { "EngineSound", "TyreSound", "ImpactSound", "LevelSounds" })
        {
            var o = run.Scene.Find(name) ?? run.Bike!.Transform.FindDeep(name)?.SceneObject;
            Assert.True(o != null, $"level {level} has no {name}");
            Assert.NotNull(o!.GetComponent<AudioSource>());
            Assert.NotNull(o.GetComponent<AudioScript>());
        }
    }

    /// <summary>The strongest period of the engine alone between 40 and 200 Hz, by autocorrelation.</summary>
    private static float Fundamental(IReadOnlyList<float> s, double at)
    {
        var start = (int)(at * AudioClip.SampleRate);
        const int n = 2048;
        var best = 0.0;
        var bestLag = 0;
        for (var lag = AudioClip.SampleRate / 200; lag <= AudioClip.SampleRate / 40; lag++)
        {
            double c = 0;
            for (var i = 0; i < n; i++) c += s[start + i] * s[start + i + lag];
            if (c > best) { best = c; bestLag = lag; }
        }
        return bestLag == 0 ? 0f : AudioClip.SampleRate / (float)bestLag;
    }

    [Fact]
    public void The_engine_note_rises_with_the_rear_wheels_spin()
    {
        var l = Listen(1, include: s => s.Name == "EngineSound");
        var wheel = l.Run.Scene.FindObjectOfType<AccordController>()!.rearWheel!;
        l.Seconds(1f);
        var idle = Fundamental(l.Mix.Samples, 0.5);
        var idleSpin = MathF.Abs(wheel.AngularVelocity.Z);
        l.Run.Host.Input.PressControl("accelerate");
        // The light rear wheel spins up within half a second: listen early in the spin-up.
        l.Seconds(0.25f);
        var earlySpin = MathF.Abs(wheel.AngularVelocity.Z);
        var early = Fundamental(l.Mix.Samples, 1.10);
        l.Seconds(1.95f);
        var fullSpin = MathF.Abs(wheel.AngularVelocity.Z);
        var full = Fundamental(l.Mix.Samples, 3.05);
        output.WriteLine($"engine note: {idle:F0} Hz at {idleSpin:F0} rad/s, {early:F0} Hz at {earlySpin:F0} rad/s, {full:F0} Hz at {fullSpin:F0} rad/s");
        Assert.InRange(idle, 50f, 62f);
        Assert.True(early > idle * 1.2f && full > early * 1.1f, $"{idle:F0} → {early:F0} → {full:F0} Hz");
        Assert.InRange(full, 110f, 150f);
    }

    [Fact]
    public void A_ride_to_the_finish_sounds_each_cue_without_clipping()
    {
        var l = Listen(1);
        var player = new ScriptPlayer(ControlScript.Parse(File.ReadAllText(Path.Combine(Levels.ReplayTests.RepoRoot(), "replays", "level01.txt"))));
        long frames = 1;
        l.Run.Host.FrameStarting += () => player.Apply(l.Run.Host, frames / 60.0);
        for (; frames < 60 * 70; frames++)
        {
            l.Run.Host.RunFrame(GameHost.HeadlessFrame);
            l.Mix.Mix(l.Run.Scene, GameHost.HeadlessFrame);
        }
        var started = l.Mix.Started.Select(s => s.Clip).ToList();
        var counts = started.GroupBy(c => c).ToDictionary(g => g.Key, g => g.Count());
        output.WriteLine($"peak {l.Mix.Peak:F3}, rms {l.Mix.Rms(0, 50):F3}, clipped {l.Mix.ClippedSamples}; " + string.Join(", ", counts.Select(kv => $"{kv.Key} ×{kv.Value}")));
        foreach (var cue in new[] { "engine", "tyre", "landing", "checkpoint", "fanfare", "coin-tick" }) Assert.Contains(cue, started);
        Assert.Equal(2, counts["checkpoint"]);
        Assert.Equal(1, counts["fanfare"]);
        Assert.DoesNotContain("crash", started);
        Assert.Equal(0, l.Mix.ClippedSamples);
        Assert.InRange(l.Mix.Rms(5, 45), 0.04f, 0.3f);
    }

    [Fact]
    public void A_mine_and_the_crash_it_causes_are_heard()
    {
        PropYard.Parts? yard = null;
        var host = new GameHost();
        host.Scenes.Register(0, "PropYard", s => yard = PropYard.Build(s));
        host.Start(0);
        host.RunHeadless(1);
        Assert.True(host.Input.ClickByName("GoButton"));
        var mix = new AudioMixdown();
        void Seconds(float sec)
        {
            for (var i = 0; i < sec * 60; i++)
            {
                host.RunFrame(GameHost.HeadlessFrame);
                mix.Mix(host.Scenes.Active, GameHost.HeadlessFrame);
            }
        }
        Seconds(0.5f);
        var fall = host.Scenes.Active!.FindObjectOfType<Fall>()!;
        Raise.TriggerEnter(yard!.Mine.Root.GetComponent<Explosion>()!, fall.GetComponent<Collider>()!);
        Seconds(2f);
        var started = mix.Started.Select(s => s.Clip).ToList();
        Assert.Single(started, "explosion");
        Assert.Single(started, "crash");
        // The wreck's engine dies away.
        Assert.True(mix.Rms(2.3, 2.5) < 0.5f * mix.Rms(0.2, 0.4), "the engine still runs on the wreck");
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void The_sound_switch_and_the_pause_silence_every_source(int sk, bool heard)
    {
        var prefs = new PrefsStore();
        prefs.SetInt("sk", sk);
        var l = Listen(1, prefs: prefs);
        l.Run.Host.Input.PressControl("accelerate");
        l.Seconds(1f);
        Assert.Equal(heard, l.Mix.Rms(0.2, 1) > 0.01f);
        l.Run.Click("PauseButton");
        l.Seconds(0.6f);
        Assert.Equal(0f, l.Run.Host.Time.Scale);
        Assert.Equal(0f, l.Mix.Rms(1.5, 1.6));
    }
}
