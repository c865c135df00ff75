using System.Numerics;
using TorqueTrails.Content.LevelCommon;
using TorqueTrails.Engine;

namespace TorqueTrails.Content.Tracks;

/// <summary>
/// What the mine levels after the first share: the timber, rails, carts and lamps along the ride, the collars
/// that mark a shaft's lip and the carts that stand on the track.
/// </summary>
internal static class MineLevel
{
    public static float FinishX(float barUnits) => TrackKit.WorldXOfMark(LevelCanvas.BarEnd, barUnits);

    /// <summary>Walls, timber frames, rails, carts and lanterns from the start to past the finish, and lamps swinging from the roof.</summary>
    public static void Dress(Scene scene, Profile p, float finishX, (float From, float To)[]? noRails = null, float lampEvery = 16f, float lampSwing = 14f)
    {
        MineDressing.Dress(scene, p, -30, finishX + 40);
        MineDressing.RailsAlong(scene, p, -30, finishX + 40, noRails ?? []);
        for (var x = 2f; x < finishX + 20; x += lampEvery)
        {
            PropKit.SwingingLamp(scene, new Vector3(x, p.GroundAt(x) + 7f, 0.6f), chain: 1.6f, degreesPerSecond: lampSwing);
        }
    }

    /// <summary>
    /// A mine cart standing across the track, drawn in front of the ground's own hump that the wheels ride: a
    /// steel tub heaped with coal on two wheels, its near side just in front of the ground's face. The ground from
    /// <paramref name="fromX"/> to <paramref name="toX"/> is the heaped top; the tub stands <paramref name="height"/> below it.
    /// </summary>
    public static void Cart(Scene scene, Profile p, float fromX, float toX, float height)
    {
        var floor = (p.HeightAt(fromX) ?? p.GroundAt(fromX)) - height;
        var mid = (fromX + toX) / 2;
        var len = toX - fromX;
        var steel = Color.FromHex(0x5a5e66);
        TrackKit.Deco(scene, "CartTub", Mesh.Box, new Vector3(mid, floor + 0.35f + (height - 0.35f) / 2, -TrackKit.HalfDepth - 0.15f), new Vector3(len, height - 0.35f, 0.3f), steel);
        TrackKit.Deco(scene, "CartRim", Mesh.Box, new Vector3(mid, floor + height - 0.05f, -TrackKit.HalfDepth - 0.2f), new Vector3(len + 0.15f, 0.14f, 0.36f), TrackKit.Shade(steel, 1.3f));
        TrackKit.Deco(scene, "CartBand", Mesh.Box, new Vector3(mid, floor + height * 0.55f, -TrackKit.HalfDepth - 0.32f), new Vector3(len * 0.9f, 0.08f, 0.05f), TrackKit.Shade(steel, 0.7f));
        for (var i = 0; i < 2; i++)
        {
            var wx = fromX + len * (i == 0 ? 0.22f : 0.78f);
            TrackKit.Deco(scene, "CartWheel", Mesh.Cylinder, new Vector3(wx, floor + 0.3f, -TrackKit.HalfDepth - 0.35f), new Vector3(0.6f, 0.1f, 0.6f), Color.FromHex(0x8a8f96)).Transform.Rotation = MathUtil.FromEuler(90, 0, 0);
        }
    }

    /// <summary>
    /// The timber collar at a shaft's lip: props down the shaft wall, a head beam over the lip and a red lamp
    /// hanging from it, so the drop reads from far off before the ground runs out.
    /// </summary>
    public static void ShaftCollar(Scene scene, Profile p, float lipX)
    {
        var top = p.HeightAt(lipX) ?? p.GroundAt(lipX);
        var below = p.LandingAfter(lipX)?.Y ?? top - 3f;
        var depth = top - below;
        var timber = Color.FromHex(0x6a4424);
        TrackKit.Deco(scene, "CollarProp", Mesh.Box, new Vector3(lipX - 0.15f, top - depth / 2, -TrackKit.HalfDepth - 0.12f), new Vector3(0.3f, depth + 0.3f, 0.24f), timber);
        TrackKit.Deco(scene, "CollarSill", Mesh.Box, new Vector3(lipX - 0.6f, top - 0.12f, -TrackKit.HalfDepth - 0.14f), new Vector3(1.2f, 0.24f, 0.28f), TrackKit.Shade(timber, 1.2f));
        TrackKit.Deco(scene, "CollarPost", Mesh.Box, new Vector3(lipX - 0.4f, top + 2.6f, 3.6f), new Vector3(0.35f, 5.2f, 0.35f), timber);
        TrackKit.Deco(scene, "CollarHead", Mesh.Box, new Vector3(lipX - 0.4f, top + 5.3f, 0.5f), new Vector3(0.45f, 0.45f, 7.5f), timber);
        TrackKit.Deco(scene, "CollarLamp", Mesh.Box, new Vector3(lipX - 0.4f, top + 4.6f, 2.4f), new Vector3(0.35f, 0.45f, 0.35f), Color.FromHex(0xff5a3a), emission: 1f);
    }

    /// <summary>
    /// A winding wheel turning high behind the track on its timber headframe, where the cage ropes run down a shaft.
    /// </summary>
    public static void Headframe(Scene scene, Profile p, float x, float height = 4.2f)
    {
        var y = p.GroundAt(x);
        var timber = Color.FromHex(0x6a4424);
        PropKit.TurningWheel(scene, new Vector3(x, y + height, 5.2f), radius: 1.8f, degreesPerSecond: 40f);
        TrackKit.Deco(scene, "HeadframeLeg", Mesh.Box, new Vector3(x - 1.4f, y + height / 2, 5.6f), new Vector3(0.35f, height + 0.6f, 0.35f), timber, rotZ: -8);
        TrackKit.Deco(scene, "HeadframeLeg", Mesh.Box, new Vector3(x + 1.4f, y + height / 2, 5.6f), new Vector3(0.35f, height + 0.6f, 0.35f), timber, rotZ: 8);
        TrackKit.Deco(scene, "CageRope", Mesh.Box, new Vector3(x + 1.8f, y + height / 2, 5.2f), new Vector3(0.05f, height, 0.05f), PropColors.Rope);
    }

    /// <summary>
    /// The front edge of every stretch laid in boards: a timber band along the ground line just in front of its
    /// face, so planks, decks and steps read as timber from the side.
    /// </summary>
    public static void Boards(Scene scene, Profile p)
    {
        var timber = Color.FromHex(0x8a5a32);
        foreach (var piece in p.Pieces)
        {
            for (var i = 0; i + 1 < piece.Count; i++)
            {
                if (piece[i + 1].S != Surface.Boards) continue;
                var a = piece[i].P;
                var b = piece[i + 1].P;
                var mid = (a + b) / 2;
                var angle = MathF.Atan2(b.Y - a.Y, b.X - a.X);
                // Hung just below the line, the band's top edge meets the ground's top at both ends.
                var down = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * 0.15f;
                TrackKit.Deco(scene, "Board", Mesh.Box, new Vector3(mid.X + down.X, mid.Y + down.Y, -TrackKit.HalfDepth - 0.06f), new Vector3(Vector2.Distance(a, b) + 0.03f, 0.3f, 0.12f), TrackKit.Shade(timber, 0.9f + 0.2f * (i % 2)), rotZ: angle * MathUtil.Rad2Deg);
            }
        }
    }

    /// <summary>
    /// Scaffold legs under a deck from <paramref name="fromX"/> to <paramref name="toX"/>: posts down the face in
    /// front of it, braced corner to corner, so a platform reads as timber standing in the stope.
    /// </summary>
    public static void Scaffold(Scene scene, Profile p, float fromX, float toX, float legs = 4f)
    {
        var timber = Color.FromHex(0x6a4424);
        var z = -TrackKit.HalfDepth - 0.2f;
        var count = Math.Max(2, (int)MathF.Round((toX - fromX) / 2f) + 1);
        var step = (toX - fromX - 0.3f) / (count - 1);
        for (var i = 0; i < count; i++)
        {
            var x = fromX + 0.15f + i * step;
            var top = p.GroundAt(x);
            TrackKit.Deco(scene, "ScaffoldLeg", Mesh.Box, new Vector3(x, top - legs / 2, z), new Vector3(0.22f, legs, 0.16f), timber);
            if (i == 0) continue;
            var px = x - step;
            var ptop = p.GroundAt(px);
            var from = new Vector2(px, ptop - 0.3f);
            var to = new Vector2(x, top - legs + 0.3f);
            var mid = (from + to) / 2;
            var angle = MathF.Atan2(to.Y - from.Y, to.X - from.X) * MathUtil.Rad2Deg;
            TrackKit.Deco(scene, "ScaffoldBrace", Mesh.Box, new Vector3(mid.X, mid.Y, z - 0.05f), new Vector3(Vector2.Distance(from, to), 0.14f, 0.1f), TrackKit.Shade(timber, 0.85f), rotZ: angle);
        }
    }
}
