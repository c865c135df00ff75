using System.Text;

namespace TorqueTrails.Engine;

/// <summary>
/// Mixes what a scene's audio sources sound like, frame by frame, into mono samples at
/// <see cref="AudioClip.SampleRate"/>, by the rules the window's audio device plays them: an enabled, playing
/// source with a clip sounds at its volume times the listener's master volume and at its pitch, a new play
/// starts its clip again, a looping one wraps, and one-shots are played once each. Headless runs use it to
/// let a ride be listened to and measured.
/// </summary>
public sealed class AudioMixdown
{
    private sealed class Voice
    {
        public AudioClip? Clip;
        public double Position;
        public int PlayCount = -1;
        public bool Seen;
    }

    private sealed class OneShot(AudioClip clip, float volume)
    {
        public readonly AudioClip Clip = clip;
        public readonly float Volume = volume;
        public int Position;
    }

    private readonly List<float> _samples = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<OneShot> _oneShots = new();
    private readonly List<AudioSource> _gone = new();
    private readonly Func<AudioSource, bool>? _include;
    private double _owed;
    private double _now;

    /// <param name="include">Which sources to hear; all of them when null.</param>
    public AudioMixdown(Func<AudioSource, bool>? include = null) => _include = include;

    /// <summary>The mix so far, unclipped: values beyond ±1 are what a device would clip.</summary>
    public IReadOnlyList<float> Samples => _samples;

    /// <summary>Each clip started, with the mix time (s) it started at.</summary>
    public List<(double Time, string Clip)> Started { get; } = new();

    /// <summary>Adds one frame of <paramref name="seconds"/> of what <paramref name="scene"/> sounds like now.</summary>
    public void Mix(Scene? scene, float seconds)
    {
        _owed += Math.Max(0f, seconds) * AudioClip.SampleRate;
        var n = (int)_owed;
        _owed -= n;
        var start = _samples.Count;
        for (var i = 0; i < n; i++) _samples.Add(0f);
        if (scene != null) Gather(scene, start, n);
        _now += seconds;
    }

    private void Gather(Scene scene, int start, int n)
    {
        var listener = scene.FindObjectOfType<AudioListener>();
        var master = listener != null && listener.IsActiveAndEnabled ? Math.Clamp(listener.MasterVolume, 0f, 1f) : 1f;
        foreach (var v in _voices.Values) v.Seen = false;
        var list = scene.Behaviours;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not AudioSource src || src.IsDestroyed) continue;
            if (_include != null && !_include(src)) { src.OneShots.Clear(); continue; }
            var on = src.IsActiveAndEnabled;
            if (!_voices.TryGetValue(src, out var voice))
            {
                voice = new Voice();
                _voices[src] = voice;
            }
            voice.Seen = true;
            if (voice.Clip != src.Clip)
            {
                voice.Clip = src.Clip;
                voice.PlayCount = -1;
            }
            var volume = Math.Clamp(src.Volume, 0f, 1f) * master;
            if (!on || !src.IsPlaying || master <= 0f || voice.Clip == null)
            {
                voice.PlayCount = src.PlayCount;
            }
            else
            {
                if (voice.PlayCount != src.PlayCount)
                {
                    voice.PlayCount = src.PlayCount;
                    voice.Position = 0;
                    Started.Add((_now, voice.Clip.Name));
                }
                Render(voice, volume, Math.Clamp(src.Pitch, 0.05f, 4f), src.Loop, start, n);
            }
            if (src.OneShots.Count > 0)
            {
                if (on && master > 0f)
                {
                    foreach (var clip in src.OneShots)
                    {
                        _oneShots.Add(new OneShot(clip, volume));
                        Started.Add((_now, clip.Name));
                    }
                }
                src.OneShots.Clear();
            }
        }
        for (var k = _oneShots.Count - 1; k >= 0; k--)
        {
            var s = _oneShots[k];
            var data = s.Clip.Samples;
            var m = Math.Min(n, data.Length - s.Position);
            for (var i = 0; i < m; i++) _samples[start + i] += data[s.Position + i] * s.Volume;
            s.Position += m;
            if (s.Position >= data.Length) _oneShots.RemoveAt(k);
        }
        _gone.Clear();
        foreach (var (src, v) in _voices)
        {
            if (!v.Seen) _gone.Add(src);
        }
        foreach (var src in _gone) _voices.Remove(src);
    }

    private void Render(Voice voice, float volume, float pitch, bool loop, int start, int n)
    {
        var data = voice.Clip!.Samples;
        var len = data.Length;
        if (len == 0) return;
        var pos = voice.Position;
        for (var i = 0; i < n; i++)
        {
            if (pos >= len)
            {
                if (!loop) break;
                pos -= len;
            }
            var i0 = (int)pos;
            var frac = (float)(pos - i0);
            var a = data[i0];
            var b = i0 + 1 < len ? data[i0 + 1] : loop ? data[0] : 0f;
            _samples[start + i] += (a + (b - a) * frac) * volume;
            pos += pitch;
        }
        voice.Position = pos;
    }

    /// <summary>The largest magnitude in the mix.</summary>
    public float Peak
    {
        get
        {
            var p = 0f;
            foreach (var v in _samples) p = MathF.Max(p, MathF.Abs(v));
            return p;
        }
    }

    /// <summary>Samples a device would clip (magnitude above 1).</summary>
    public int ClippedSamples => _samples.Count(v => MathF.Abs(v) > 1f);

    /// <summary>Root mean square of the mix between two times in seconds.</summary>
    public float Rms(double from, double to)
    {
        var a = Math.Clamp((int)(from * AudioClip.SampleRate), 0, _samples.Count);
        var b = Math.Clamp((int)(to * AudioClip.SampleRate), a, _samples.Count);
        if (b == a) return 0f;
        double sum = 0;
        for (var i = a; i < b; i++) sum += _samples[i] * (double)_samples[i];
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>Writes the mix as a 16-bit mono PCM WAV file, clipped to full scale as a device would.</summary>
    public void WriteWav(string path)
    {
        using var f = File.Create(path);
        using var w = new BinaryWriter(f, Encoding.ASCII);
        var data = _samples.Count * 2;
        w.Write("RIFF"u8);
        w.Write(36 + data);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(AudioClip.SampleRate);
        w.Write(AudioClip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(data);
        foreach (var v in _samples) w.Write((short)Math.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue));
    }
}
