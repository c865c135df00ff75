/*
 * Mirrors the engine's audio sources onto raylib sounds, one pass per Update call. Each clip is
 * loaded once into a base sound, and what is heard are aliases of it, which share its samples but
 * have their own volume, pitch and play position. A source with a clip gets a lasting voice, while
 * one-shots go through a ring shared by all sources. Voices whose source did not turn up in a pass
 * are dropped at its end. Aliases must be unloaded before the base sounds they borrow from, which
 * sets the order in Dispose.
 */
using Raylib_cs;
using TorqueTrails.Engine;
using static Raylib_cs.Raylib;

namespace TorqueTrails.Render;

/// <summary>
/// Plays the scene's audio sources through raylib's device. Without a device every call is skipped and
/// the game runs silent; the engine still ends unlooped sounds on time by itself.
/// </summary>
internal sealed unsafe class AudioBridge : IDisposable
{
    private const int OneShotVoices = 12;
    /// <summary>
    /// Keyed by reference, so two clips with equal content still get a base sound each. Entries
    /// stay across scene changes until Dispose.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> _oneShots = new();
    private readonly List<AudioSource> _gone = new();
    private int _nextOneShot;
    private Scene? _scene;

    private sealed class Voice
    {
        public AudioClip? Clip;
        public Sound Sound;
        /// <summary>
        /// Minus one differs from any count of zero or more, so a source that is already playing is
        /// started on the voice's first pass.
        /// </summary>
        public int PlayCount = -1;
        public bool Seen;
    }

    public bool Ready { get; }

    public AudioBridge()
    {
        // Logging is off just while the device opens, so a machine without audio prints nothing
        // about it here.
        SetTraceLogLevel(TraceLogLevel.None);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        Ready = IsAudioDeviceReady();
    }

    public void Update(Scene scene)
    {
        if (!Ready) return;
        if (scene != _scene)
        {
            _scene = scene;
            StopAll();
        }
        var listener = scene.FindObjectOfType<AudioListener>();
        // A missing or disabled listener means full volume, not silence.
        var master = listener != null && listener.IsActiveAndEnabled ? Math.Clamp(listener.MasterVolume, 0, 1) : 1f;
        // The player's effects volume from the options screen.
        master *= Math.Clamp(scene.Host.Options.EffectsVolume, 0, 1);
        // Marks every voice unseen; the walk below marks those still in the scene, and the rest
        // are dropped afterwards.
        foreach (var v in _voices.Values) v.Seen = false;
        var list = scene.Behaviours;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not AudioSource src) continue;
            var on = src.IsActiveAndEnabled;
            if (!_voices.TryGetValue(src, out var voice))
            {
                if (!on || src.Clip == null)
                {
                    // A source without a clip of its own is still heard through its one-shots.
                    if (on && master > 0) PlayOneShots(src, master);
                    // Cleared even when nothing was played, so one-shots queued while muted or
                    // disabled do not all sound later.
                    src.OneShots.Clear();
                    continue;
                }
                voice = new Voice();
                _voices[src] = voice;
            }
            voice.Seen = true;
            // The old alias has to go before the clip is replaced, since the voice holds the sole
            // handle to it. Resetting the count makes the new clip start if the source is playing.
            if (voice.Clip != src.Clip)
            {
                if (voice.Clip != null) { StopSound(voice.Sound); UnloadSoundAlias(voice.Sound); }
                voice.Clip = src.Clip;
                voice.Sound = src.Clip != null ? LoadSoundAlias(SoundOf(src.Clip)) : default;
                voice.PlayCount = -1;
            }
            var valid = voice.Clip != null && IsSoundValid(voice.Sound);
            if (!on || !src.IsPlaying || master <= 0)
            {
                if (valid && IsSoundPlaying(voice.Sound)) StopSound(voice.Sound);
                // Taking over the count while silent means a play begun during the mute is not
                // started late. A looping source does come back, from its beginning, because its
                // sound is no longer playing.
                voice.PlayCount = src.PlayCount;
            }
            else if (valid)
            {
                // Volume is set on every pass, so fades are followed: a source at 0.5 under a
                // master of 0.4 plays at 0.2.
                SetSoundVolume(voice.Sound, Math.Clamp(src.Volume, 0, 1) * master);
                SetSoundPitch(voice.Sound, Math.Clamp(src.Pitch, 0.05f, 4f));
                // A new Play restarts; a looping source starts again as soon as its clip runs out.
                if (voice.PlayCount != src.PlayCount || (src.Loop && !IsSoundPlaying(voice.Sound)))
                {
                    PlaySound(voice.Sound);
                    voice.PlayCount = src.PlayCount;
                }
            }
            if (src.OneShots.Count > 0)
            {
                if (on && master > 0) PlayOneShots(src, master);
                src.OneShots.Clear();
            }
        }
        _gone.Clear();
        foreach (var (src, v) in _voices)
        {
            if (!v.Seen) _gone.Add(src);
        }
        // Dropping waits until the walk is over because it removes entries from the dictionary
        // being walked.
        foreach (var src in _gone) Drop(src);
    }

    private void PlayOneShots(AudioSource src, float master)
    {
        foreach (var clip in src.OneShots) PlayOneShot(clip, Math.Clamp(src.Volume, 0, 1) * master);
    }

    private void PlayOneShot(AudioClip clip, float volume)
    {
        var baseSound = SoundOf(clip);
        if (!IsSoundValid(baseSound)) return;
        // A small ring of voices: the oldest one-shot gives way when all are busy.
        var slot = _nextOneShot++ % OneShotVoices;
        // Slots are taken in turn, whether or not their sound has ended: with twelve voices the
        // thirteenth one-shot gets slot 0 and replaces the first.
        var s = LoadSoundAlias(baseSound);
        if (slot < _oneShots.Count)
        {
            StopSound(_oneShots[slot]);
            UnloadSoundAlias(_oneShots[slot]);
            _oneShots[slot] = s;
        }
        else
        {
            _oneShots.Add(s);
        }
        SetSoundVolume(s, volume);
        PlaySound(s);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        fixed (float* p = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = AudioClip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = p,
            };
            // An empty clip is cached as a default sound, which the callers' validity checks then
            // skip. The pointer need only hold during the load, as raylib copies the samples into
            // its own buffer.
            s = clip.Samples.Length > 0 ? LoadSoundFromWave(wave) : default;
        }
        _clips[clip] = s;
        return s;
    }

    private void Drop(AudioSource src)
    {
        var v = _voices[src];
        if (v.Clip != null) { StopSound(v.Sound); UnloadSoundAlias(v.Sound); }
        _voices.Remove(src);
    }

    private void StopAll()
    {
        foreach (var src in _voices.Keys.ToArray()) Drop(src);
        // One-shot aliases are stopped but stay in their slots, to be unloaded when the ring
        // reaches them again or in Dispose.
        foreach (var s in _oneShots) StopSound(s);
    }

    public void Dispose()
    {
        if (!Ready) return;
        StopAll();
        foreach (var s in _oneShots) UnloadSoundAlias(s);
        foreach (var s in _clips.Values)
        {
            if (IsSoundValid(s)) UnloadSound(s);
        }
        CloseAudioDevice();
    }
}
