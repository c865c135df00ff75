using TorqueTrails.Engine;

namespace TorqueTrails.Content.Art;

/// <summary>
/// The game's sounds, synthesised: mono floats at <see cref="AudioClip.SampleRate"/>. Built once and shared.
/// </summary>
public static class Sounds
{
    private const float Rate = AudioClip.SampleRate;

    private static readonly Lazy<AudioClip> s_engine = new(BuildEngine);
    private static readonly Lazy<AudioClip> s_click = new(BuildClick);
    private static readonly Lazy<AudioClip> s_crash = new(BuildCrash);
    private static readonly Lazy<AudioClip> s_explosion = new(BuildExplosion);
    private static readonly Lazy<AudioClip> s_fanfare = new(BuildFanfare);
    private static readonly Lazy<AudioClip> s_coin = new(BuildCoin);
    private static readonly Lazy<AudioClip> s_tyre = new(BuildTyre);
    private static readonly Lazy<AudioClip> s_landing = new(BuildLanding);
    private static readonly Lazy<AudioClip> s_checkpoint = new(BuildCheckpoint);
    private static readonly Lazy<AudioClip> s_coinTick = new(BuildCoinTick);

    /// <summary>A looping engine note at idle; the bike raises the source's pitch with the rear wheel's speed.</summary>
    public static AudioClip EngineNote => s_engine.Value;
    public static AudioClip Click => s_click.Value;
    public static AudioClip Crash => s_crash.Value;
    public static AudioClip Explosion => s_explosion.Value;
    public static AudioClip FinishFanfare => s_fanfare.Value;
    public static AudioClip Coin => s_coin.Value;
    /// <summary>A looping tyre roar on dirt; its volume and pitch follow the bike's speed on the ground.</summary>
    public static AudioClip Tyre => s_tyre.Value;
    /// <summary>The thud of the wheels meeting the ground after a jump.</summary>
    public static AudioClip Landing => s_landing.Value;
    public static AudioClip Checkpoint => s_checkpoint.Value;
    /// <summary>One short tick of a coin row counting up.</summary>
    public static AudioClip CoinTick => s_coinTick.Value;

    private static AudioClip BuildEngine()
    {
        // A whole number of firing periods, so the loop point is seamless: 400 samples = 55.125 Hz.
        const int period = 400;
        var s = new float[period * 12];
        var rng = new DeterministicRandom(11);
        for (var i = 0; i < s.Length; i++)
        {
            var ph = (i % period) / (float)period;
            // Two-stroke bark: a sharp pulse per period with its harmonics, a little roughness on top.
            var pulse = MathF.Exp(-ph * 9f) * 2 - 0.5f;
            var h = 0.5f * MathF.Sin(MathF.Tau * ph) + 0.3f * MathF.Sin(MathF.Tau * 2 * ph) + 0.18f * MathF.Sin(MathF.Tau * 4 * ph);
            s[i] = 0.28f * (0.55f * pulse + h) + 0.03f * (rng.NextFloat() * 2 - 1);
        }
        return new AudioClip("engine", Normalize(s, 0.5f));
    }

    private static AudioClip BuildClick()
    {
        var n = (int)(Rate * 0.05f);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / Rate;
            s[i] = MathF.Sin(MathF.Tau * 1800 * t) * MathF.Exp(-t * 90) + 0.4f * MathF.Sin(MathF.Tau * 900 * t) * MathF.Exp(-t * 60);
        }
        return new AudioClip("click", Normalize(s, 0.5f));
    }

    private static AudioClip BuildCrash()
    {
        var n = (int)(Rate * 0.7f);
        var s = new float[n];
        var rng = new DeterministicRandom(23);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / Rate;
            low += ((rng.NextFloat() * 2 - 1) - low) * 0.15f;
            var thump = MathF.Sin(MathF.Tau * (70 - 30 * t) * t) * MathF.Exp(-t * 8);
            var rattle = (rng.NextFloat() * 2 - 1) * MathF.Exp(-t * 12) * (0.6f + 0.4f * MathF.Sin(t * 180));
            s[i] = 0.8f * thump + 0.5f * low * MathF.Exp(-t * 4) + 0.35f * rattle;
        }
        return new AudioClip("crash", Normalize(s, 0.8f));
    }

    private static AudioClip BuildExplosion()
    {
        var n = (int)(Rate * 1.6f);
        var s = new float[n];
        var rng = new DeterministicRandom(37);
        float a = 0, b = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / Rate;
            var noise = rng.NextFloat() * 2 - 1;
            // Two low-pass stages for the rumble; the cut-off closes as the blast fades.
            var k = 0.25f * MathF.Exp(-t * 1.5f) + 0.02f;
            a += (noise - a) * k;
            b += (a - b) * k;
            var boom = MathF.Sin(MathF.Tau * (55 - 25 * t) * t) * MathF.Exp(-t * 3.5f);
            s[i] = (1.6f * b + 0.7f * boom) * MathF.Min(1, t * 400) * MathF.Exp(-t * 1.8f);
        }
        return new AudioClip("explosion", Normalize(s, 0.9f));
    }

    private static AudioClip BuildFanfare()
    {
        // C5 E5 G5 then a held C6 with a fifth under it.
        (float F, float Start, float Len)[] notes = [(523.25f, 0f, 0.16f), (659.25f, 0.16f, 0.16f), (783.99f, 0.32f, 0.16f), (1046.5f, 0.48f, 0.7f), (783.99f, 0.48f, 0.7f)];
        var n = (int)(Rate * 1.3f);
        var s = new float[n];
        foreach (var (f, start, len) in notes)
        {
            var i0 = (int)(start * Rate);
            var i1 = Math.Min(n, (int)((start + len + 0.1f) * Rate));
            for (var i = i0; i < i1; i++)
            {
                var t = (i - i0) / Rate;
                var env = MathF.Min(1, t * 80) * (t < len ? 1 : MathF.Exp(-(t - len) * 30)) * MathF.Exp(-t * 1.2f);
                var vib = 1 + 0.004f * MathF.Sin(MathF.Tau * 5.5f * t);
                var ph = MathF.Tau * f * vib * t;
                // A brassy tone: fundamental with a few odd and even partials.
                s[i] += env * (MathF.Sin(ph) + 0.5f * MathF.Sin(2 * ph) + 0.3f * MathF.Sin(3 * ph) + 0.12f * MathF.Sin(5 * ph));
            }
        }
        return new AudioClip("fanfare", Normalize(s, 0.7f));
    }

    private static AudioClip BuildCoin()
    {
        var n = (int)(Rate * 0.3f);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / Rate;
            var f = t < 0.07f ? 987.77f : 1318.5f;
            s[i] = (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * 2 * f * t)) * MathF.Exp(-t * 9) * MathF.Min(1, t * 300);
        }
        return new AudioClip("coin", Normalize(s, 0.5f));
    }

    private static AudioClip BuildTyre()
    {
        // One second of band-limited noise with a slow grain in it; the two halves are cross-faded into each
        // other so the loop point does not click.
        var n = (int)Rate;
        var raw = new float[n * 2];
        var rng = new DeterministicRandom(53);
        float a = 0, b = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            var noise = rng.NextFloat() * 2 - 1;
            a += (noise - a) * 0.3f;
            b += (a - b) * 0.3f;
            var grain = 0.75f + 0.25f * MathF.Sin(MathF.Tau * 13f * i / Rate);
            raw[i] = (a - b * 0.6f) * grain;
        }
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var w = i / (float)n;
            s[i] = raw[i] * w + raw[i + n] * (1 - w);
        }
        return new AudioClip("tyre", Normalize(s, 0.45f));
    }

    private static AudioClip BuildLanding()
    {
        var n = (int)(Rate * 0.35f);
        var s = new float[n];
        var rng = new DeterministicRandom(61);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / Rate;
            low += ((rng.NextFloat() * 2 - 1) - low) * 0.08f;
            var thud = MathF.Sin(MathF.Tau * (95 - 60 * t) * t) * MathF.Exp(-t * 14);
            s[i] = (0.9f * thud + 0.6f * low * MathF.Exp(-t * 18)) * MathF.Min(1, t * 600);
        }
        return new AudioClip("landing", Normalize(s, 0.75f));
    }

    private static AudioClip BuildCheckpoint()
    {
        // Two bell-like notes a fourth apart.
        (float F, float Start)[] notes = [(880f, 0f), (1174.66f, 0.11f)];
        var n = (int)(Rate * 0.7f);
        var s = new float[n];
        foreach (var (f, start) in notes)
        {
            for (var i = (int)(start * Rate); i < n; i++)
            {
                var t = i / Rate - start;
                var env = MathF.Min(1, t * 400) * MathF.Exp(-t * 6);
                s[i] += env * (MathF.Sin(MathF.Tau * f * t) + 0.35f * MathF.Sin(MathF.Tau * 2.76f * f * t) * MathF.Exp(-t * 10));
            }
        }
        return new AudioClip("checkpoint", Normalize(s, 0.6f));
    }

    private static AudioClip BuildCoinTick()
    {
        var n = (int)(Rate * 0.07f);
        var s = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / Rate;
            s[i] = (MathF.Sin(MathF.Tau * 1975.5f * t) + 0.25f * MathF.Sin(MathF.Tau * 3951f * t)) * MathF.Exp(-t * 55) * MathF.Min(1, t * 800);
        }
        return new AudioClip("coin-tick", Normalize(s, 0.4f));
    }

    private static float[] Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return s;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }
}
