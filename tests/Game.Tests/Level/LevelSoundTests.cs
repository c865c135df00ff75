/*
 * Runs scenes without a window, mixes their audio sources frame by frame into a sample buffer, and
 * judges that buffer by pitch, loudness and the clips started. Listen starts a level and pairs it
 * with a fresh AudioMixdown. A frame is run and then mixed, because positions in the buffer serve
 * as time in seconds; the frame inside LevelRun.Click is not mixed and so does not advance that
 * clock. The finish and mine tests drive their frames by hand, to feed in a replay or to use a
 * scene of their own.
 */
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
            // A fraction of a frame rounds up: 0.25 s gives 15 frames, 0.26 s gives 16.
            for (var i = 0; i < s * 60; i++)
            {
                Run.Frames(1);
                Mix.Mix(Run.Scene, GameHost.HeadlessFrame);
            }
        }
    }

    /// <summary>
    /// Time zero of the mix comes after the two frames LevelRun.Start runs, so the buffer holds
    /// nothing from before the goals panel was dismissed.
    /// </summary>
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
        // Together with the longest lag, 25 ms at 40 Hz, this is how far past start the loop
        // reads; the buffer has to extend that far or the indexing throws.
        const int n = 2048;
        var best = 0.0;
        var bestLag = 0;
        for (var lag = AudioClip.SampleRate / 200; lag <= AudioClip.SampleRate / 40; lag++)
        {
            double c = 0;
            for (var i = 0; i < n; i++) c += s[start + i] * s[start + i + lag];
            // The strict comparison from zero keeps the shorter lag on a tie and leaves bestLag at
            // 0 for silence, which is returned as 0 Hz.
            if (c > best) { best = c; bestLag = lag; }
        }
        return bestLag == 0 ? 0f : AudioClip.SampleRate / (float)bestLag;
    }

    [Fact]
    public void The_engine_note_revs_with_the_throttle_and_climbs_with_the_bikes_speed()
    {
        var l = Listen(1, include: s => s.Name == "EngineSound");
        var c = l.Run.Scene.FindObjectOfType<AccordController>()!;
        l.Seconds(1f);
        var idle = Fundamental(l.Mix.Samples, 0.5);
        l.Run.Host.Input.PressControl("accelerate");
        // Heard a tenth of a second back, as the note glides after the revs.
        var heard = new List<(float Hz, float Spin, float Speed)>();
        foreach (var wait in new[] { 0.35f, 1.25f, 1.5f })
        {
            l.Seconds(wait - 0.1f);
            var spin = MathF.Abs(c.rearWheel!.AngularVelocity.Z);
            var speed = c.body!.Velocity.Length();
            l.Seconds(0.1f);
            // The window opens 0.15 s before the end of the buffer, which leaves 0.125 s for its
            // samples once the longest lag of 25 ms is taken off.
            heard.Add((Fundamental(l.Mix.Samples, (double)l.Mix.Samples.Count / AudioClip.SampleRate - 0.15), spin, speed));
        }
        output.WriteLine($"engine note: idle {idle:F0} Hz; " + string.Join("; ", heard.Select(h => $"{h.Hz:F0} Hz at {h.Spin:F0} rad/s, {h.Speed:F1} m/s")));
        Assert.InRange(idle, 50f, 62f);
        // The light rear wheel is at its spin cap within a fraction of a second: from then on the note climbs
        // with the bike's speed alone.
        Assert.All(heard, h => Assert.True(h.Spin > 40f, $"wheel at {h.Spin:F0} rad/s"));
        Assert.True(heard[0].Hz > idle * 1.4f, $"a rev of {idle:F0} → {heard[0].Hz:F0} Hz");
        for (var i = 1; i < heard.Count; i++)
        {
            Assert.True(heard[i].Speed > heard[i - 1].Speed + 2f);
            Assert.True(heard[i].Hz > heard[i - 1].Hz * 1.08f, $"{heard[i - 1].Hz:F0} → {heard[i].Hz:F0} Hz from {heard[i - 1].Speed:F1} to {heard[i].Speed:F1} m/s");
        }
        foreach (var h in heard)
        {
            // The measured idle is scaled by the ratio of the pitch factors, so the check does not
            // depend on the clip's own base frequency.
            var expected = idle * BikeSounds.EnginePitch(h.Spin, h.Speed) / BikeSounds.IdlePitch;
            Assert.InRange(h.Hz, expected * 0.9f, expected * 1.1f);
        }
    }

    [Fact]
    public void A_ride_to_the_finish_sounds_each_cue_without_clipping()
    {
        var l = Listen(1);
        var player = new ScriptPlayer(ControlScript.Parse(File.ReadAllText(Path.Combine(Levels.ReplayTests.RepoRoot(), "replays", "level01.txt"))));
        // The lambda captures the variable itself, so the replay is applied at the time of the
        // frame about to run: 1/60 s for the first, just under 70 s for the last.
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
        // Filled by the scene's build callback, so it is null until the host has started the
        // scene.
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
        // This brings the mix to 2.5 s: the 2.3 to 2.5 window below is its tail, and 0.2 to 0.4
        // lies before the trigger at 0.5 s.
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
        // Stored before the level starts, so the switch is in place when the sources come up; 1
        // silences them, 0 lets them sound.
        prefs.SetInt("sk", sk);
        var l = Listen(1, prefs: prefs);
        l.Run.Host.Input.PressControl("accelerate");
        l.Seconds(1f);
        Assert.Equal(heard, l.Mix.Rms(0.2, 1) > 0.01f);
        l.Run.Click("PauseButton");
        // The click's frame is not mixed, so the buffer runs on from 1.0 to 1.6 s and its last
        // tenth is checked, half a second into the pause.
        l.Seconds(0.6f);
        Assert.Equal(0f, l.Run.Host.Time.Scale);
        Assert.Equal(0f, l.Mix.Rms(1.5, 1.6));
    }
}
