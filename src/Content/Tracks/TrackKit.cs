using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.Content.Tracks;

/// <summary>What a stretch of ground is made of; it picks the top colour of the rendered strip.</summary>
public enum Surface
{
    Grass,
    Dirt,
    Wood,
    Rock,
    Sand,
    Coal,
    Timber,
    /// <summary>Timber laid on the ground (a plank up to a cart, a deck, steps): timber on top, the ground's own face below.</summary>
    Boards,
}

/// <summary>A ground profile: one or more pieces (polylines in x–y, gaps between them), each point with its surface.</summary>
public sealed class Profile
{
    private readonly List<List<(Vector2 P, Surface S)>> _pieces = [];
    private Surface _surface;

    public Profile(float x, float y, Surface surface)
    {
        _surface = surface;
        _pieces.Add([(new Vector2(x, y), surface)]);
    }

    public IReadOnlyList<IReadOnlyList<(Vector2 P, Surface S)>> Pieces => _pieces;

    private List<(Vector2 P, Surface S)> Current => _pieces[^1];
    public Vector2 End => Current[^1].P;

    /// <summary>The surface of the segments added from now on.</summary>
    public Profile On(Surface s)
    {
        _surface = s;
        return this;
    }

    public Profile To(float dx, float dy)
    {
        Current.Add((End + new Vector2(dx, dy), _surface));
        return this;
    }

    public Profile Flat(float length) => To(length, 0);

    /// <summary>A smooth change of height over <paramref name="length"/>: eased at both ends, so no edge kicks the wheels.</summary>
    public Profile Ease(float length, float rise, int steps = 10)
    {
        var start = End;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var s = t * t * (3 - 2 * t);
            Current.Add((start + new Vector2(length * t, rise * s), _surface));
        }
        return this;
    }

    /// <summary>A ramp that bends from flat up to <paramref name="endDegrees"/> (a kicker's lip), rising to its lip.</summary>
    public Profile Kicker(float length, float endDegrees, int steps = 8)
    {
        var start = End;
        var k = MathF.Tan(endDegrees * MathUtil.Deg2Rad) / (2 * length);
        for (var i = 1; i <= steps; i++)
        {
            var x = length * i / steps;
            Current.Add((start + new Vector2(x, k * x * x), _surface));
        }
        return this;
    }

    /// <summary>A landing that starts at <paramref name="startDegrees"/> downhill and bends out to flat.</summary>
    public Profile Landing(float length, float startDegrees, int steps = 8)
    {
        var start = End;
        var k = MathF.Tan(startDegrees * MathUtil.Deg2Rad) / (2 * length);
        var drop = k * length * length;
        for (var i = 1; i <= steps; i++)
        {
            var x = length * i / steps;
            var u = length - x;
            Current.Add((start + new Vector2(x, k * u * u - drop), _surface));
        }
        return this;
    }

    /// <summary>A bump: up and down again over <paramref name="length"/>.</summary>
    public Profile Bump(float length, float height, int steps = 10)
    {
        var start = End;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            Current.Add((start + new Vector2(length * t, height * MathF.Sin(MathF.PI * t)), _surface));
        }
        return this;
    }

    /// <summary>Ends this piece; the next one starts <paramref name="dx"/> further on at height change <paramref name="dy"/>.</summary>
    public Profile Gap(float dx, float dy)
    {
        var next = End + new Vector2(dx, dy);
        _pieces.Add([(next, _surface)]);
        return this;
    }

    /// <summary>The height of the top of the ground at <paramref name="x"/>, or null over a gap.</summary>
    public float? HeightAt(float x)
    {
        foreach (var piece in _pieces)
        {
            for (var i = 0; i + 1 < piece.Count; i++)
            {
                var a = piece[i].P;
                var b = piece[i + 1].P;
                if (x < a.X || x > b.X || b.X <= a.X) continue;
                return a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
            }
        }
        return null;
    }

    /// <summary>The height of the ground at <paramref name="x"/>: over a gap, the far side's; past the end, 0.</summary>
    public float GroundAt(float x) => HeightAt(x) ?? LandingAfter(x)?.Y ?? 0;

    /// <summary>The ground's slope at <paramref name="x"/> in degrees (positive uphill), 0 over a gap.</summary>
    public float SlopeAt(float x)
    {
        foreach (var piece in _pieces)
        {
            for (var i = 0; i + 1 < piece.Count; i++)
            {
                var a = piece[i].P;
                var b = piece[i + 1].P;
                if (x < a.X || x > b.X || b.X <= a.X) continue;
                return MathF.Atan2(b.Y - a.Y, b.X - a.X) * MathUtil.Rad2Deg;
            }
        }
        return 0;
    }

    /// <summary>The next piece's start after <paramref name="x"/> when x lies over a gap (where to land).</summary>
    public Vector2? LandingAfter(float x)
    {
        foreach (var piece in _pieces)
        {
            if (piece[0].P.X > x) return piece[0].P;
        }
        return null;
    }
}

/// <summary>The colours a world paints its ground with.</summary>
public sealed record GroundStyle(Color Grass, Color Dirt, Color Wood, Color Rock, Color Sand, Color Coal, Color Timber, Color Face, Color Deep)
{
    public Color Top(Surface s) => s switch
    {
        Surface.Grass => Grass,
        Surface.Dirt => Dirt,
        Surface.Wood => Wood,
        Surface.Rock => Rock,
        Surface.Sand => Sand,
        Surface.Coal => Coal,
        _ => Timber,
    };

    public static readonly GroundStyle Forest = new(
        Color.FromHex(0x5fa844), Color.FromHex(0x7a5a3a), Color.FromHex(0xb07a44), Color.FromHex(0x8a8a80),
        Color.FromHex(0xd9b26f), Color.FromHex(0x3a332e), Color.FromHex(0x8a5a32), Color.FromHex(0x6e4f33), Color.FromHex(0x4a3626));

    public static readonly GroundStyle Mine = new(
        Color.FromHex(0x4d5a3a), Color.FromHex(0x4a4039), Color.FromHex(0x8a6038), Color.FromHex(0x5d5a58),
        Color.FromHex(0x9a8060), Color.FromHex(0x2b2725), Color.FromHex(0x7a5230), Color.FromHex(0x3a322c), Color.FromHex(0x1f1b18));

    // The ride line is packed, rust-red earth and the face under it a darker sandstone, so the track reads
    // against the pale dunes and sky behind it rather than melting into them.
    public static readonly GroundStyle Dunes = new(
        Color.FromHex(0x9aa65a), Color.FromHex(0xa8643a), Color.FromHex(0xa87444), Color.FromHex(0x8a5e4a),
        Color.FromHex(0xb0683a), Color.FromHex(0x6a5a4a), Color.FromHex(0x9a6a3a), Color.FromHex(0x9a5a36), Color.FromHex(0x6e3e26));
}

/// <summary>
/// Track building for the level files: the ground as collider strips with merged static meshes, checkpoints and
/// the finish placed on the ground, the progress bar's scale, and static scenery pieces without colliders.
/// </summary>
public static class TrackKit
{
    /// <summary>Across the ride (z) the ground reaches this far each way; the camera looks at its front face.</summary>
    public const float HalfDepth = 3f;
    /// <summary>How far below its top the ground's front face reaches.</summary>
    public const float FaceDepth = 14f;
    private const float MeshChunk = 12f;

    /// <summary>Builds every piece of the profile: a collider strip and a rendered slab with a coloured top.</summary>
    public static void Ground(Scene scene, Profile profile, GroundStyle style, string name = "Ground")
    {
        var n = 0;
        foreach (var piece in profile.Pieces)
        {
            if (piece.Count < 2) continue;
            var g = scene.CreateObject($"{name}{++n}");
            var mc = g.AddComponent<MeshCollider>();
            (mc.Vertices, mc.Indices) = MeshCollider.Strip(piece.Select(p => p.P).ToArray(), HalfDepth * 2);
            mc.Material = new PhysicsMaterial(1.0f);
            // Rendered in short chunks so the window can merge and cull them by stretch of track.
            var start = 0;
            while (start < piece.Count - 1)
            {
                var end = start + 1;
                while (end < piece.Count - 1 && piece[end].P.X - piece[start].P.X < MeshChunk) end++;
                Slab(scene, g, piece, start, end, style);
                start = end;
            }
        }
    }

    private static void Slab(Scene scene, SceneObject parent, IReadOnlyList<(Vector2 P, Surface S)> piece, int from, int to, GroundStyle style)
    {
        var o = scene.CreateObject("Slab", parent);
        var origin = new Vector3(piece[from].P.X, 0, 0);
        o.Transform.Position = origin;
        var v = new List<Vector3>();
        var c = new List<Color>();
        var idx = new List<int>();
        void Quad(Vector3 a, Vector3 b, Vector3 cc, Vector3 d, Color col, Color col2)
        {
            var i = v.Count;
            v.AddRange([a - origin, b - origin, cc - origin, d - origin]);
            c.AddRange([col, col, col2, col2]);
            idx.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        for (var i = from; i < to; i++)
        {
            var a = piece[i].P;
            var b = piece[i + 1].P;
            // A stretch is made of the surface it was added on, which its end point carries.
            var top = style.Top(piece[i + 1].S);
            var edge = Shade(top, 0.82f);
            // Top surface across the ride, with a slightly darker lip toward the camera.
            Quad(new(a.X, a.Y, -HalfDepth + 0.4f), new(b.X, b.Y, -HalfDepth + 0.4f), new(b.X, b.Y, HalfDepth), new(a.X, a.Y, HalfDepth), top, top);
            Quad(new(a.X, a.Y, -HalfDepth), new(b.X, b.Y, -HalfDepth), new(b.X, b.Y, -HalfDepth + 0.4f), new(a.X, a.Y, -HalfDepth + 0.4f), edge, edge);
            // The front face, fading to the deep colour toward its bottom.
            var faceTop = piece[i + 1].S is Surface.Wood or Surface.Timber ? Shade(top, 0.7f) : style.Face;
            Quad(new(a.X, a.Y - FaceDepth, -HalfDepth), new(b.X, b.Y - FaceDepth, -HalfDepth), new(b.X, b.Y, -HalfDepth), new(a.X, a.Y, -HalfDepth), style.Deep, faceTop);
        }
        // Close the piece's ends so a gap shows a cliff rather than a paper edge.
        if (from == 0) End(piece[0].P);
        if (to == piece.Count - 1) End(piece[^1].P);
        void End(Vector2 p) => Quad(new(p.X, p.Y - FaceDepth, -HalfDepth), new(p.X, p.Y - FaceDepth, HalfDepth), new(p.X, p.Y, HalfDepth), new(p.X, p.Y, -HalfDepth), style.Deep, style.Face);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = new Mesh { Kind = MeshKind.Custom, Vertices = v.ToArray(), Indices = idx.ToArray(), Colors = c.ToArray() };
        r.Static = true;
    }

    /// <summary>
    /// Progress-bar units per metre of track that most level files use: the bar's marks from start to finish
    /// then span a track of 278 m (<see cref="DefaultFinishX"/>).
    /// </summary>
    public const float DefaultBarUnits = 2f;

    /// <summary>Where the finish line lies, in metres from the start, on a track at <see cref="DefaultBarUnits"/>.</summary>
    public const float DefaultFinishX = (LevelCanvas.BarEnd - LevelCanvas.BarStart) / DefaultBarUnits;

    /// <summary>How far past the finish line the run-out's soft ground begins to hold the bike.</summary>
    public const float RunOutFrom = 2f;
    /// <summary>The level ground the track gets past its own end, before a backstop slope.</summary>
    public const float RunOutFlat = 30f;

    /// <summary>What one lay-out call built, for the level file to place its props against.</summary>
    public sealed record Layout(LevelSkeleton Skeleton, Profile Track, float BarUnits, float FinishX, SceneObject Finish, SceneObject[] Checkpoints, SceneLook Look, SceneObject InputManager)
    {
        /// <summary>The height of the ground at <paramref name="x"/> (over a gap, the far side's).</summary>
        public float Ground(float x) => Track.GroundAt(x);

        /// <summary>A point <paramref name="up"/> metres above the ground at <paramref name="x"/>, <paramref name="z"/> across the ride.</summary>
        public Vector3 At(float x, float up = 0, float z = 0) => new(x, Ground(x) + up, z);

        /// <summary>The world x on this track of a progress-bar mark.</summary>
        public float XOfMark(float mark) => WorldXOfMark(mark, BarUnits);
    }

    /// <summary>
    /// Lays out a whole level in one call: the ground of <paramref name="track"/> in the colours of the level's
    /// world, the progress bar's scale, both checkpoints at their bar marks (with their flags), the finish at the
    /// bar's end (the Forest/Desert line, or the mine finish with its effects and stop zone in the Coal world),
    /// the run-out that holds a finished bike, and the world's look (retune it through <see cref="Layout.Look"/>).
    /// The track starts at x = 0 and must reach past the finish; it is ridden toward +x.
    /// </summary>
    public static Layout Lay(Scene scene, LevelSkeleton s, Profile track, float barUnits = DefaultBarUnits)
    {
        var mode = Catalogue.Level(s.Level).Mode;
        var finishX = WorldXOfMark(LevelCanvas.BarEnd, barUnits);
        if (track.HeightAt(finishX) == null) throw new ArgumentException($"the track must reach past its finish at x = {finishX}", nameof(track));
        var style = Style(mode);
        Ground(scene, track, style);
        BarScale(s, barUnits);
        var marks = s.CheckpointMarks;
        var checkpoints = new SceneObject[marks.Length];
        for (var i = 0; i < marks.Length; i++) checkpoints[i] = Checkpoint(scene, s, track, i, WorldXOfMark(marks[i], barUnits));
        var input = s.Manager.inputMangerInstance ?? scene.FindWithTag(SceneNames.InputManager)!;
        var finish = mode == EModeType.Coal ? MineFinish(scene, track, finishX, s, input) : Finish(scene, track, finishX);
        var look = Look(scene);
        RunOut(scene, track, finishX, style);
        return new Layout(s, track, barUnits, finishX, finish, checkpoints, look, input);
    }

    /// <summary>The colours a world paints its ground with.</summary>
    public static GroundStyle Style(EModeType mode) => mode switch
    {
        EModeType.Coal => GroundStyle.Mine,
        EModeType.Desert => GroundStyle.Dunes,
        _ => GroundStyle.Forest,
    };

    /// <summary>
    /// Past the finish: soft ground from just after the line to beyond the track's end takes a finished bike's
    /// speed within a few metres, and past the track's end the ground runs on flat and then climbs, so nothing
    /// that rolls on can fall off the world.
    /// </summary>
    public static void RunOut(Scene scene, Profile track, float finishX, GroundStyle style)
    {
        var end = track.End;
        var runOut = new Profile(end.X, end.Y, Surface.Dirt);
        runOut.Flat(RunOutFlat).Ease(60, 25f);
        Ground(scene, runOut, style, "RunOut");
        var from = finishX + RunOutFrom;
        var to = end.X + RunOutFlat;
        var zone = scene.CreateObject("RunOutBrake");
        zone.Tag = Fall.LevelTriggerTag;
        zone.Transform.Position = new Vector3((from + to) / 2, track.HeightAt(finishX) ?? end.Y, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(to - from, 40f, 8f);
        zone.AddComponent<RunOutBrake>();
    }

    /// <summary>The world x, on a track starting at x = 0, of a progress-bar mark, at <paramref name="unitsPerMetre"/> bar units per metre.</summary>
    public static float WorldXOfMark(float mark, float unitsPerMetre) => (mark - LevelCanvas.BarStart) / unitsPerMetre;

    /// <summary>Sets the progress bar's scale (bar units per metre of track) so the rider marker keeps pace with the bike.</summary>
    public static void BarScale(LevelSkeleton s, float unitsPerMetre)
    {
        if (s.Bar != null) s.Bar.normalizationfactor = unitsPerMetre;
    }

    /// <summary>
    /// The reached checkpoint: a green disc with a light rim, drawn as a texture because the icon keeps the open
    /// icon's tint when only its sprite is swapped, so a plain shape would stay grey.
    /// </summary>
    public static readonly Sprite GreenIcon = new(GreenDisc(32)) { Name = "checkpoint-reached" };

    private static Texture GreenDisc(int size)
    {
        var rgba = new byte[size * size * 4];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            var i = (y * size + x) * 4;
            var alpha = Math.Clamp(r - d, 0f, 1f);
            var rim = d > r - 3.5f;
            rgba[i] = rim ? (byte)255 : (byte)0x4c;
            rgba[i + 1] = rim ? (byte)255 : (byte)0xd0;
            rgba[i + 2] = rim ? (byte)255 : (byte)0x5f;
            rgba[i + 3] = (byte)(alpha * 255);
        }
        return new Texture(size, size, rgba);
    }

    /// <summary>A line across the track the bike rides through: a trigger 1.5 m wide standing on <paramref name="foot"/>.</summary>
    public static SceneObject TriggerZone(Scene scene, string name, string tag, Vector3 foot, float height)
    {
        var zone = scene.CreateObject(name);
        zone.Tag = tag;
        zone.Transform.Position = foot;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.5f, height, 6f);
        box.Center = new Vector3(0, 3f, 0);
        return zone;
    }

    /// <summary>
    /// The working part of a checkpoint, without its looks: the tagged trigger standing on <paramref name="foot"/>,
    /// wired to the run manager and to icon <paramref name="index"/> of the progress bar.
    /// </summary>
    public static SceneObject CheckpointZone(Scene scene, LevelSkeleton s, int index, Vector3 foot, float height)
    {
        var zone = TriggerZone(scene, $"Checkpoint{index + 1}", Fall.CheckpointTag, foot, height);
        var cp = zone.AddComponent<levleTwoCheckpointIntegration>();
        cp.lvlinstance = s.Manager;
        cp.changIMG = index < s.CheckpointIcons.Length ? s.CheckpointIcons[index] : null;
        cp.greenIMG = GreenIcon;
        return zone;
    }

    /// <summary>A checkpoint standing on the ground, so a bike restarted there drops onto the track.</summary>
    public static SceneObject Checkpoint(Scene scene, LevelSkeleton s, Profile p, int index, float x)
    {
        // Placed before its collider exists: a static trigger stays where it was made.
        var zone = CheckpointZone(scene, s, index, new Vector3(x, (p.HeightAt(x) ?? 0) + 0.05f, 0), height: 6f);
        CheckpointFlag(scene, s, index, zone.Transform.Position);
        return zone;
    }

    /// <summary>The finish line standing on the ground: a level trigger the rider may pass through, with its banner.</summary>
    public static SceneObject FinishLine(Scene scene, Profile p, float x)
    {
        var finish = TriggerZone(scene, "Finish", Fall.LevelTriggerTag, new Vector3(x, p.HeightAt(x) ?? 0, 0), height: 8f);
        Banner(scene, finish, Color.FromHex(0xf2f2f2));
        // A chequered arch over the line, so it reads as the end from far off.
        for (var i = 0; i < 8; i++)
        {
            Deco(scene, "Chequer", Mesh.Box, finish.Transform.Position + new Vector3(0, 4.3f, -2.6f + i * 0.75f), new Vector3(0.3f, 0.5f, 0.75f), i % 2 == 0 ? Color.FromHex(0x222222) : Color.White);
        }
        Deco(scene, "ArchPost", Mesh.Box, finish.Transform.Position + new Vector3(0, 2.2f, -2.9f), new Vector3(0.2f, 4.4f, 0.2f), Color.FromHex(0x333333));
        Deco(scene, "ArchPost", Mesh.Box, finish.Transform.Position + new Vector3(0, 2.2f, 3.2f), new Vector3(0.2f, 4.4f, 0.2f), Color.FromHex(0x333333));
        return finish;
    }

    /// <summary>A Forest or Desert finish.</summary>
    public static SceneObject Finish(Scene scene, Profile p, float x)
    {
        var f = FinishLine(scene, p, x);
        f.AddComponent<FinishScript>();
        return f;
    }

    /// <summary>
    /// The mine finish: the line carries the mine's finish, seven bursts of sparks and coal dust for it to set off
    /// (the seventh when the bike stops on its wheels), and a little further on the zone that cuts the controls.
    /// </summary>
    public static SceneObject MineFinish(Scene scene, Profile p, float x, LevelSkeleton s, SceneObject inputManager)
    {
        var f = FinishLine(scene, p, x);
        var mine = f.AddComponent<FinishTrigMine>();
        for (var i = 0; i < 7; i++)
        {
            var fx = scene.CreateObject($"FinishBurst{i}", f);
            fx.Transform.Position = f.Transform.Position + new Vector3(-2 + i * 1.2f, 4.5f, 1.5f);
            var pe = fx.AddComponent<ParticleEffect>();
            pe.Loop = false;
            pe.Duration = 0.4f;
            pe.Rate = 0;
            pe.Burst = 30;
            pe.Lifetime = 1.4f;
            pe.Speed = 4;
            pe.Spread = 1f;
            pe.Gravity = new Vector3(0, -6f, 0);
            pe.StartSize = 0.2f;
            pe.EndSize = 0.05f;
            pe.StartColor = i % 2 == 0 ? new Color(1f, 0.8f, 0.3f) : new Color(1f, 0.55f, 0.2f);
            pe.EndColor = new Color(0.3f, 0.3f, 0.3f, 0);
            mine.psystems.Add(pe);
        }
        // Past the line the bike's controls are cut, so it rolls to a stop in the lamp light.
        var stop = TriggerZone(scene, "FinishStopZone", Fall.LevelTriggerTag, new Vector3(x + 4f, p.HeightAt(x + 4f) ?? 0, 0), height: 8f);
        var cut = stop.AddComponent<FinshTrig>();
        cut._inslvlMang = s.Manager;
        cut._instInputMang = inputManager.GetComponent<AccordController>();
        return f;
    }

    /// <summary>The checkpoint's flag colour before it is reached, and the colour it waves once it is the restart point.</summary>
    public static readonly Color FlagOpen = Color.FromHex(0x2f9be0);
    public static readonly Color FlagReached = Color.FromHex(0x4cd05f);

    /// <summary>
    /// A checkpoint's flag: a blue pennant halfway up its pole that turns into a green one at the top once the
    /// checkpoint is reached, waving for as long as it is the restart point. Kept apart from the zone, which
    /// switches off when reached.
    /// </summary>
    public static SceneObject CheckpointFlag(Scene scene, LevelSkeleton s, int index, Vector3 foot)
    {
        var flag = scene.CreateObject($"CheckpointFlag{index + 1}");
        flag.Transform.Position = foot + new Vector3(0, 0, 2.2f);
        Deco(scene, "Pole", Mesh.Box, foot + new Vector3(0, 1.5f, 2.2f), new Vector3(0.08f, 3f, 0.08f), Color.FromHex(0x333333));
        var cloth = scene.CreateObject("Cloth", flag);
        cloth.Transform.LocalPosition = new Vector3(0.4f, 1.6f, 0);
        cloth.Transform.LocalScale = new Vector3(0.8f, 0.5f, 0.04f);
        cloth.AddComponent<MeshRenderer>().Material = new Material { Color = FlagOpen, Emission = 0.2f };
        var up = scene.CreateObject("Reached", flag);
        up.Transform.LocalPosition = new Vector3(0.4f, 2.7f, 0);
        up.Transform.LocalScale = new Vector3(0.8f, 0.5f, 0.04f);
        up.AddComponent<MeshRenderer>().Material = new Material { Color = FlagReached, Emission = 0.35f };
        up.SetActive(false);
        // Replayed for as long as this checkpoint is current, so every pass of the clip is the same wave.
        var clip = new AnimationClip("checkpoint", 1.2f)
            .With(new Track("Cloth", TrackProperty.Active, new Key(0, Vector3.Zero), new Key(1.2f, Vector3.Zero)))
            .With(new Track("Reached", TrackProperty.Active, new Key(0, Vector3.One), new Key(1.2f, Vector3.One)))
            .With(new Track("Reached", TrackProperty.LocalEulerAngles, new Key(0, Vector3.Zero), new Key(0.3f, new Vector3(0, 28, 0)), new Key(0.9f, new Vector3(0, -28, 0)), new Key(1.2f, Vector3.Zero)));
        var anim = flag.AddComponent<Animation>();
        anim.Clip = clip;
        anim.PlayOnEnable = false;
        var cpa = flag.AddComponent<CheckPointAnimation>();
        cpa._lvInstance = s.Manager;
        cpa.index = index;
        return flag;
    }

    private static void Banner(Scene scene, SceneObject parent, Color color)
    {
        var at = parent.Transform.Position;
        Deco(scene, "Pole", Mesh.Box, at + new Vector3(0, 1.5f, 2.2f), new Vector3(0.08f, 3f, 0.08f), Color.FromHex(0x333333));
        Deco(scene, "Cloth", Mesh.Box, at + new Vector3(0.4f, 2.7f, 2.2f), new Vector3(0.8f, 0.5f, 0.04f), color, emission: 0.2f);
    }

    /// <summary>A piece of scenery: drawn, never touched (no collider), merged with the static geometry.</summary>
    public static SceneObject Deco(Scene scene, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color, float rotZ = 0, float rotY = 0, float emission = 0, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent?.Transform);
        o.Transform.Position = position;
        if (rotZ != 0 || rotY != 0) o.Transform.Rotation = MathUtil.FromEuler(0, rotY, rotZ);
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material { Color = color, Emission = emission };
        r.Static = true;
        return o;
    }

    /// <summary>A solid obstacle on the track (log, crate, rock): a box collider and its look.</summary>
    public static SceneObject Obstacle(Scene scene, string name, Mesh mesh, Vector3 position, Vector3 size, Color color, float rotZ = 0)
    {
        var o = Deco(scene, name, mesh, position, size, color, rotZ);
        var box = o.AddComponent<BoxCollider>();
        box.Material = new PhysicsMaterial(1.0f);
        return o;
    }

    /// <summary>The scene's sky, sun and fog, which the skeleton set for the world and a level may retune.</summary>
    public static SceneLook Look(Scene scene) => scene.FindObjectOfType<SceneLook>()!;

    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
