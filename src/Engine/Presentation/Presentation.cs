using System.Numerics;

namespace TorqueTrails.Engine;

/// <summary>A view into the scene. The main camera is the first enabled one tagged "MainCamera".</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 500f;

    public static Camera? MainOf(Scene scene)
    {
        foreach (var c in scene.FindObjectsOfType<Camera>())
        {
            if (c.IsActiveAndEnabled && c.SceneObject.Tag == "MainCamera") return c;
        }
        foreach (var c in scene.FindObjectsOfType<Camera>())
        {
            if (c.IsActiveAndEnabled) return c;
        }
        return null;
    }
}

public enum MeshKind { Box, Sphere, Cylinder, Capsule, Cone, Custom }

/// <summary>Geometry to draw: a unit primitive scaled by the transform, or custom triangles.</summary>
public sealed class Mesh
{
    public MeshKind Kind { get; init; }
    public Vector3[] Vertices { get; init; } = [];
    public int[] Indices { get; init; } = [];
    /// <summary>Per-vertex colours (optional, same length as <see cref="Vertices"/>).</summary>
    public Color[]? Colors { get; init; }

    /// <summary>A 1 m cube about the origin.</summary>
    public static readonly Mesh Box = new() { Kind = MeshKind.Box };
    /// <summary>Diameter 1 about the origin.</summary>
    public static readonly Mesh Sphere = new() { Kind = MeshKind.Sphere };
    /// <summary>Height 1 along local y, diameter 1, centred on the origin.</summary>
    public static readonly Mesh Cylinder = new() { Kind = MeshKind.Cylinder };
    /// <summary>Height 2 along local y (caps included), diameter 1, like the default capsule collider.</summary>
    public static readonly Mesh Capsule = new() { Kind = MeshKind.Capsule };
    /// <summary>Base of diameter 1 at y = -0.5, tip at y = +0.5.</summary>
    public static readonly Mesh Cone = new() { Kind = MeshKind.Cone };
}

public sealed class Material
{
    public Color Color { get; set; } = Color.White;
    /// <summary>0 matte … 1 glossy.</summary>
    public float Gloss { get; set; }
    /// <summary>Light of its own (lamps, lava, effects), 0..1.</summary>
    public float Emission { get; set; }
}

public sealed class MeshRenderer : Behaviour
{
    public Mesh Mesh { get; set; } = Mesh.Box;
    public Material Material { get; set; } = new();
    /// <summary>Never moves: the window host may merge it with other static geometry.</summary>
    public bool Static { get; set; }
    /// <summary>Offset, rotation and scale of the mesh in the object's frame.</summary>
    public Matrix4x4 LocalMatrix { get; set; } = Matrix4x4.Identity;
}

/// <summary>Per-scene look: sky, sun, ambient light and fog, read by the window host.</summary>
public sealed class SceneLook : Behaviour
{
    public Color SkyTop { get; set; } = Color.FromHex(0x6fa8dc);
    public Color SkyHorizon { get; set; } = Color.FromHex(0xd9ecf7);
    public Color Ambient { get; set; } = new(0.45f, 0.47f, 0.5f);
    public Color SunColor { get; set; } = new(1f, 0.96f, 0.88f);
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
    public Color FogColor { get; set; } = Color.FromHex(0xd9ecf7);
    public float FogStart { get; set; } = 40f;
    public float FogEnd { get; set; } = 160f;
}

/// <summary>A particle effect: emits while playing; the engine moves particles, the window draws them.</summary>
public sealed class ParticleEffect : Behaviour
{
    public struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Life;
        public float Size;
    }

    private Particle[] _pool = new Particle[64];
    private float _emitCarry;
    private float _playTime;
    private uint _seed = 12345;

    public bool Loop { get; set; } = true;
    /// <summary>Seconds an unlooped effect emits for.</summary>
    public float Duration { get; set; } = 1f;
    public float Rate { get; set; } = 20f;
    /// <summary>Particles emitted at once when played.</summary>
    public int Burst { get; set; }
    public float Lifetime { get; set; } = 1f;
    public float StartSize { get; set; } = 0.3f;
    public float EndSize { get; set; } = 0.8f;
    public float Speed { get; set; } = 1f;
    public Vector3 Direction { get; set; } = Vector3.UnitY;
    public float Spread { get; set; } = 0.5f;
    public Vector3 Gravity { get; set; }
    public Color StartColor { get; set; } = new(1, 1, 1, 0.8f);
    public Color EndColor { get; set; } = new(1, 1, 1, 0);
    public bool PlayOnEnable { get; set; }
    public bool IsPlaying { get; private set; }
    public int Count { get; private set; }
    public ReadOnlySpan<Particle> Particles => _pool.AsSpan(0, Count);

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        for (var i = 0; i < Burst; i++) Emit();
    }

    public void Stop() => IsPlaying = false;

    public void Clear() => Count = 0;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    internal void Advance(float dt)
    {
        if (dt <= 0) return;
        for (var i = 0; i < Count; i++)
        {
            ref var p = ref _pool[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _pool[i] = _pool[--Count];
                i--;
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying) return;
        _playTime += dt;
        if (!Loop && _playTime >= Duration) { IsPlaying = false; return; }
        _emitCarry += Rate * dt;
        while (_emitCarry >= 1f) { _emitCarry -= 1f; Emit(); }
    }

    private float Next()
    {
        // A small deterministic generator: replays must draw the same smoke.
        _seed = _seed * 1664525u + 1013904223u;
        return (_seed >> 8) / 16777216f;
    }

    private void Emit()
    {
        if (Count == _pool.Length) Array.Resize(ref _pool, _pool.Length * 2);
        var jitter = new Vector3(Next() - 0.5f, Next() - 0.5f, Next() - 0.5f) * 2 * Spread;
        var dir = Direction + jitter;
        _pool[Count++] = new Particle
        {
            Position = Transform.Position,
            Velocity = dir * Speed,
            Life = Lifetime * (0.75f + 0.5f * Next()),
            Size = StartSize,
        };
    }
}

/// <summary>Samples of a sound, made procedurally in Content; mono, 22050 Hz floats.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 22050;

    public AudioClip(string name, float[] samples)
    {
        Name = name;
        Samples = samples;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;
    /// <summary>Set by the window host once loaded.</summary>
    internal object? DeviceHandle { get; set; }
}

public sealed class AudioSource : Behaviour
{
    public AudioClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool PlayOnEnable { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Bumped on every Play so the window host restarts the sound.</summary>
    internal int PlayCount { get; private set; }
    internal readonly List<AudioClip> OneShots = new();

    public void Play()
    {
        IsPlaying = true;
        PlayCount++;
        // A new play starts the clip from its beginning, so it runs its whole length again.
        _played = 0;
    }

    public void Stop() => IsPlaying = false;

    public void PlayOneShot(AudioClip clip)
    {
        if (OneShots.Count < 8) OneShots.Add(clip);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    internal void Advance(float dt)
    {
        // Without a device, unlooped sounds still end after their length.
        if (IsPlaying && !Loop && Clip != null)
        {
            _played += dt * Math.Max(0.01f, Pitch);
            if (_played >= Clip.Length) { IsPlaying = false; _played = 0; }
        }
    }

    private float _played;
}

/// <summary>The ears of the scene; <see cref="MasterVolume"/> is the game's sound switch.</summary>
public sealed class AudioListener : Behaviour
{
    public float MasterVolume { get; set; } = 1f;
}
