using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// Scenery of the three worlds: drawn behind and beside the track, never touched (no colliders), seeded so a
/// level always looks the same.
/// </summary>
internal static class ForestDressing
{
    private static readonly Color Trunk = Color.FromHex(0x6b4a2f);
    private static readonly Color Leaves = Color.FromHex(0x3f7f35);
    private static readonly Color LeavesLight = Color.FromHex(0x5a9a3e);
    private static readonly Color Pine = Color.FromHex(0x2f6a3a);
    private static readonly Color Hill = Color.FromHex(0x6fa860);
    private static readonly Color Tuft = Color.FromHex(0x4f9a3a);

    public static void Dress(Scene scene, Profile p, float fromX, float toX)
    {
        var rnd = new DeterministicRandom(11);
        for (var x = fromX; x < toX; x += rnd.Range(5f, 9f))
        {
            var z = rnd.Range(5f, 14f);
            var y = p.GroundAt(x);
            if (rnd.NextFloat() < 0.5f) Pinetree(scene, new Vector3(x, y, z), rnd.Range(4f, 7f));
            else Tree(scene, new Vector3(x, y, z), rnd.Range(3.5f, 6f), rnd.NextFloat() < 0.5f ? Leaves : LeavesLight);
        }
        // Far hills melt into the fog behind the trees.
        for (var x = fromX - 20; x < toX + 40; x += 36)
        {
            TrackKit.Deco(scene, "Hill", Mesh.Sphere, new Vector3(x + rnd.Range(-6f, 6f), -6, rnd.Range(45f, 60f)), new Vector3(rnd.Range(50f, 70f), rnd.Range(18f, 28f), 20f), Hill);
        }
        // Grass tufts along the lip of the track, in front of the bike.
        for (var x = fromX; x < toX; x += rnd.Range(1.5f, 3.5f))
        {
            var z = -TrackKit.HalfDepth + rnd.Range(0.1f, 0.5f);
            // None over a gap, where they would hang in the air at the far side's height.
            if (p.HeightAt(x) == null) continue;
            TrackKit.Deco(scene, "Tuft", Mesh.Cone, new Vector3(x, p.GroundAt(x) + 0.12f, z), new Vector3(0.35f, 0.3f, 0.3f), Tuft);
        }
        // Logs and stumps lying about behind the track.
        for (var x = fromX + 10; x < toX; x += rnd.Range(18f, 30f))
        {
            var z = rnd.Range(2f, 3.5f);
            var turn = rnd.Range(-30f, 30f);
            if (p.HeightAt(x) == null) continue;
            TrackKit.Deco(scene, "Log", Mesh.Cylinder, new Vector3(x, p.GroundAt(x) + 0.25f, z), new Vector3(0.5f, 2.4f, 0.5f), Trunk, rotZ: 90, rotY: turn);
        }
    }

    /// <summary>The logs the rider rolls over: cylinders lying across the track on top of the ground's bumps.</summary>
    public static void Log(Scene scene, Profile p, float x)
    {
        var y = p.GroundAt(x);
        var log = TrackKit.Deco(scene, "TrackLog", Mesh.Cylinder, new Vector3(x, y - 0.1f, 0), new Vector3(0.9f, 6.2f, 0.9f), Trunk);
        log.Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
    }

    private static void Tree(Scene scene, Vector3 at, float h, Color leaves)
    {
        TrackKit.Deco(scene, "Trunk", Mesh.Cylinder, at + new Vector3(0, h * 0.35f, 0), new Vector3(0.45f, h * 0.7f, 0.45f), Trunk);
        TrackKit.Deco(scene, "Crown", Mesh.Sphere, at + new Vector3(0, h * 0.8f, 0), new Vector3(h * 0.6f, h * 0.55f, h * 0.6f), leaves);
    }

    private static void Pinetree(Scene scene, Vector3 at, float h)
    {
        TrackKit.Deco(scene, "Trunk", Mesh.Cylinder, at + new Vector3(0, h * 0.2f, 0), new Vector3(0.35f, h * 0.4f, 0.35f), Trunk);
        TrackKit.Deco(scene, "Pine", Mesh.Cone, at + new Vector3(0, h * 0.55f, 0), new Vector3(h * 0.45f, h * 0.7f, h * 0.45f), Pine);
        TrackKit.Deco(scene, "PineTop", Mesh.Cone, at + new Vector3(0, h * 0.85f, 0), new Vector3(h * 0.3f, h * 0.45f, h * 0.3f), Pine);
    }
}

internal static class MineDressing
{
    private static readonly Color Timber = Color.FromHex(0x6a4424);
    private static readonly Color Wall = Color.FromHex(0x2a2420);
    private static readonly Color Rail = Color.FromHex(0x8a8f96);
    private static readonly Color Cart = Color.FromHex(0x5a5e66);
    private static readonly Color CoalLump = Color.FromHex(0x151413);
    private static readonly Color GlowColor = new(1f, 0.66f, 0.28f, 0.42f);

    public static void Dress(Scene scene, Profile p, float fromX, float toX)
    {
        var rnd = new DeterministicRandom(9);
        // The rock wall at the back of the tunnel and the ceiling high above the ride.
        for (var x = fromX; x < toX; x += 12)
        {
            var y = p.GroundAt(x);
            TrackKit.Deco(scene, "Wall", Mesh.Box, new Vector3(x + 6, y + 4, 9), new Vector3(12.5f, 22, 1), TrackKit.Shade(Wall, rnd.Range(0.8f, 1.2f)));
            TrackKit.Deco(scene, "Ceiling", Mesh.Box, new Vector3(x + 6, y + 9.5f, 3), new Vector3(12.5f, 1.2f, 12), TrackKit.Shade(Wall, 0.7f));
        }
        // Timber frames: posts either side of the track and a cap beam, well clear of the rider's head.
        for (var x = fromX + 4; x < toX; x += 9)
        {
            var y = p.GroundAt(x);
            TrackKit.Deco(scene, "Post", Mesh.Box, new Vector3(x, y + 3.5f, 3.6f), new Vector3(0.35f, 7, 0.35f), Timber);
            // The near post is only a stub under the cap's end, so it never hides the rider.
            TrackKit.Deco(scene, "Post", Mesh.Box, new Vector3(x, y + 6.5f, -3.4f), new Vector3(0.35f, 0.6f, 0.35f), Timber);
            TrackKit.Deco(scene, "Cap", Mesh.Box, new Vector3(x, y + 7f, 0.5f), new Vector3(0.4f, 0.4f, 7.5f), Timber);
        }
        // Rails and sleepers along the back of the track, with carts of coal standing on them.
        for (var x = fromX; x < toX; x += 1.2f)
        {
            var y = p.GroundAt(x);
            TrackKit.Deco(scene, "Sleeper", Mesh.Box, new Vector3(x, y + 0.04f, 2.2f), new Vector3(0.25f, 0.08f, 1.3f), Timber);
        }
        for (var x = fromX; x < toX; x += rnd.Range(25f, 40f))
        {
            // A cart stands on level track only, never over a shaft or on an incline.
            if (p.HeightAt(x - 1) is null || p.HeightAt(x + 1) is null || MathF.Abs(p.SlopeAt(x - 0.9f)) > 3 || MathF.Abs(p.SlopeAt(x + 0.9f)) > 3) continue;
            var y = p.GroundAt(x);
            TrackKit.Deco(scene, "Cart", Mesh.Box, new Vector3(x, y + 0.75f, 2.2f), new Vector3(1.8f, 1f, 1.2f), Cart);
            TrackKit.Deco(scene, "Coal", Mesh.Sphere, new Vector3(x, y + 1.25f, 2.2f), new Vector3(1.6f, 0.5f, 1f), CoalLump);
            TrackKit.Deco(scene, "CartWheel", Mesh.Cylinder, new Vector3(x - 0.6f, y + 0.25f, 1.55f), new Vector3(0.45f, 0.1f, 0.45f), Rail).Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
            TrackKit.Deco(scene, "CartWheel", Mesh.Cylinder, new Vector3(x + 0.6f, y + 0.25f, 1.55f), new Vector3(0.45f, 0.1f, 0.45f), Rail).Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        }
        // Lanterns on the posts: the light of the mine.
        for (var x = fromX + 4; x < toX; x += 18)
        {
            var y = p.GroundAt(x);
            TrackKit.Deco(scene, "Lantern", Mesh.Box, new Vector3(x + 0.3f, y + 4.2f, 3.3f), new Vector3(0.3f, 0.45f, 0.3f), PropColors.Lamp, emission: 1f);
            Glow(scene, new Vector3(x + 0.3f, y + 4.2f, 3.5f));
        }
        _ = Rail;
    }

    /// <summary>
    /// A lantern's halo: a few soft, camera-facing dots of amber light that stay put and fade in and out of each
    /// other, so it reads as light with no hard edge and breathes a little like a flame. Particles keep their own
    /// seed, so this touches nothing a ride depends on.
    /// </summary>
    private static void Glow(Scene scene, Vector3 at)
    {
        var o = scene.CreateObject("Glow");
        o.Transform.Position = at;
        var pe = o.AddComponent<ParticleEffect>();
        pe.Speed = 0;
        pe.Spread = 0;
        pe.Rate = 3f;
        pe.Burst = 3;
        pe.Lifetime = 1.3f;
        pe.StartSize = 3.0f;
        pe.EndSize = 3.6f;
        pe.StartColor = GlowColor;
        pe.EndColor = GlowColor.WithAlpha(0);
        pe.PlayOnEnable = true;
    }

    /// <summary>
    /// Rails laid along the ground itself, a length of rail for each stretch of the profile, so they bend down a
    /// landing and stop at a shaft's lip instead of hanging in the air. No rails are laid where <paramref name="skip"/>
    /// says (planks, carts and steps that stand over the track bed).
    /// </summary>
    public static void RailsAlong(Scene scene, Profile p, float fromX, float toX, params (float From, float To)[] skip)
    {
        foreach (var piece in p.Pieces)
        {
            for (var i = 0; i + 1 < piece.Count; i++)
            {
                var a = piece[i].P;
                var b = piece[i + 1].P;
                if (b.X <= a.X || b.X < fromX || a.X > toX || skip.Any(s => b.X > s.From && a.X < s.To)) continue;
                var mid = (a + b) / 2;
                var len = Vector2.Distance(a, b) + 0.04f;
                var angle = MathF.Atan2(b.Y - a.Y, b.X - a.X) * MathUtil.Rad2Deg;
                TrackKit.Deco(scene, "Rail", Mesh.Box, new Vector3(mid.X, mid.Y + 0.1f, 1.8f), new Vector3(len, 0.08f, 0.08f), Rail, rotZ: angle);
                TrackKit.Deco(scene, "Rail", Mesh.Box, new Vector3(mid.X, mid.Y + 0.1f, 2.6f), new Vector3(len, 0.08f, 0.08f), Rail, rotZ: angle);
            }
        }
    }

    /// <summary>Rails in front of the ride and a few loose lumps, so the floor reads as a working mine.</summary>
    public static void Rails(Scene scene, Profile p, float fromX, float toX)
    {
        for (var x = fromX; x < toX; x += 6)
        {
            var a = p.GroundAt(x);
            TrackKit.Deco(scene, "Rail", Mesh.Box, new Vector3(x + 3, a + 0.1f, 1.8f), new Vector3(6.05f, 0.08f, 0.08f), Rail, rotZ: p.SlopeAt(x + 3));
            TrackKit.Deco(scene, "Rail", Mesh.Box, new Vector3(x + 3, a + 0.1f, 2.6f), new Vector3(6.05f, 0.08f, 0.08f), Rail, rotZ: p.SlopeAt(x + 3));
        }
    }
}

internal static class DesertDressing
{
    private static readonly Color Cactus = Color.FromHex(0x4f8a4a);
    private static readonly Color Rock = Color.FromHex(0xb0704a);
    private static readonly Color Dune = Color.FromHex(0xe6bf7a);
    private static readonly Color Mesa = Color.FromHex(0xc27a4e);
    private static readonly Color Bone = Color.FromHex(0xede3cf);

    public static void Dress(Scene scene, Profile p, float fromX, float toX)
    {
        var rnd = new DeterministicRandom(17);
        for (var x = fromX; x < toX; x += rnd.Range(7f, 14f))
        {
            var y = p.GroundAt(x);
            var z = rnd.Range(4.5f, 12f);
            if (rnd.NextFloat() < 0.55f) Saguaro(scene, new Vector3(x, y, z), rnd.Range(2.2f, 3.8f));
            else TrackKit.Deco(scene, "Boulder", Mesh.Sphere, new Vector3(x, y + 0.3f, z), new Vector3(rnd.Range(1.2f, 2.6f), rnd.Range(0.9f, 1.6f), rnd.Range(1.2f, 2f)), TrackKit.Shade(Rock, rnd.Range(0.85f, 1.1f)));
        }
        // Far dunes and mesas stand on the track's own level, so a ride that drops into a canyon keeps them on its horizon.
        for (var x = fromX - 20; x < toX + 40; x += 30)
        {
            TrackKit.Deco(scene, "Dune", Mesh.Sphere, new Vector3(x + rnd.Range(-5f, 5f), p.GroundAt(x) - 5, rnd.Range(35f, 45f)), new Vector3(rnd.Range(40f, 60f), rnd.Range(12f, 18f), 18f), Dune);
        }
        for (var x = fromX + 30; x < toX + 40; x += rnd.Range(70f, 110f))
        {
            TrackKit.Deco(scene, "Mesa", Mesh.Box, new Vector3(x, p.GroundAt(x) + 6, rnd.Range(70f, 85f)), new Vector3(rnd.Range(25f, 40f), rnd.Range(18f, 28f), 12f), Mesa);
        }
        for (var x = fromX + 15; x < toX; x += rnd.Range(40f, 60f))
        {
            TrackKit.Deco(scene, "Skull", Mesh.Sphere, new Vector3(x, p.GroundAt(x) + 0.15f, 2.4f), new Vector3(0.45f, 0.35f, 0.4f), Bone);
        }
    }

    private static void Saguaro(Scene scene, Vector3 at, float h)
    {
        TrackKit.Deco(scene, "Cactus", Mesh.Capsule, at + new Vector3(0, h / 2, 0), new Vector3(0.45f, h, 0.45f), Cactus);
        TrackKit.Deco(scene, "CactusArm", Mesh.Capsule, at + new Vector3(0.45f, h * 0.6f, 0), new Vector3(0.3f, h * 0.35f, 0.3f), Cactus);
        TrackKit.Deco(scene, "CactusArm", Mesh.Capsule, at + new Vector3(-0.4f, h * 0.45f, 0), new Vector3(0.3f, h * 0.3f, 0.3f), Cactus);
    }
}
