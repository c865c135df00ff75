/*
 * Builds one fixed, heavy scene in code, so that window figures are taken on the same picture each
 * run. The benchmark program registers Build as a scene builder; it lays the static ground and
 * scenery, then the bike with its parts and particles, the camera, and last the canvas. Height is
 * the shared ground curve: ground blocks and props are placed by it and RideAlong drives the bike
 * over it. Once the scene runs, RideAlong moves the bike, Spin turns its wheels and Follow carries
 * the camera along, while the canvas keeps the values it was built with.
 */
using System.Numerics;
using TorqueTrails.Content.Art;
using TorqueTrails.Engine;

namespace TorqueTrails.Benchmarks.Window;

/// <summary>
/// The busiest picture the game draws, built without the level code: a long hilly track of a few
/// hundred static blocks with trees and rocks behind it, a bike with a rider riding it, dust and
/// exhaust, and a full level canvas of texts and buttons.
/// </summary>
public static class BusyScene
{
    /// <summary>
    /// The ground, hill and prop loops run from here up to, but not including, TrackEnd, so moving
    /// either end changes the load being measured. The 450 units between them give 450 / 1.5 = 300
    /// ground columns, or 600 static blocks, plus 21 hills and 100 props.
    /// </summary>
    public const float TrackStart = -30f;
    public const float TrackEnd = 420f;

    /// <summary>
    /// Results stay between -1.8 and 4.3. The Max drops the negative half of the slowest wave, so
    /// that term raises a hill of up to 2.5 over about 70 units and then adds nothing for the next
    /// 70. The value depends on x alone, so ground, props and bike agree without sharing state.
    /// </summary>
    public static float Height(float x) => 1.2f * MathF.Sin(x * 0.11f) + 0.6f * MathF.Sin(x * 0.31f + 1.3f) + MathF.Max(0, MathF.Sin(x * 0.045f)) * 2.5f;

    public static void Build(Scene scene)
    {
        var pal = Palettes.Forest;
        var lookObj = scene.CreateObject("Look");
        pal.ApplyTo(lookObj.AddComponent<SceneLook>());
        lookObj.AddComponent<AudioListener>();

        // Ground: one column per 1.5 m, each a turf block on top of an earth face that reaches far below, built
        // as the levels build theirs (a top and a face, nothing hidden behind the face).
        var n = 0;
        for (var x = TrackStart; x < TrackEnd; x += 1.5f, n++)
        {
            // Sampled at the middle of the column because the block is placed by its centre: at h
            // - 0.5 and one unit high, its top lies at h.
            var h = Height(x + 0.75f);
            var col = scene.CreateObject($"Ground{n:000}");
            col.Transform.Position = new Vector3(x + 0.75f, h - 0.5f, 0);
            // The width of 1.52 on a spacing of 1.5 makes neighbours overlap by 0.02, which closes
            // the seams between them.
            col.Transform.LocalScale = new Vector3(1.52f, 1f, 4f);
            var mr = col.AddComponent<MeshRenderer>();
            mr.Static = true;
            mr.Material = new Material { Color = n % 2 == 0 ? pal.GroundTop : MeshBuilder.Shade(pal.GroundTop, 0.93f) };
            var face = scene.CreateObject($"Earth{n:000}");
            // A face 14 high centred at h - 7.9 spans h - 0.9 to h - 14.9, so it overlaps the
            // turf's lowest 0.1 and leaves no gap. In depth it covers -2.1 to -2.0, right against
            // the turf side that faces the camera.
            face.Transform.Position = new Vector3(x + 0.75f, h - 0.9f - 7f, -2.05f);
            face.Transform.LocalScale = new Vector3(1.52f, 14f, 0.1f);
            var fr = face.AddComponent<MeshRenderer>();
            fr.Static = true;
            fr.Material = new Material { Color = pal.GroundFace };
        }

        // Scenery behind the track: hills, trees, rocks, all static.
        var rng = new DeterministicRandom(5);
        // These four meshes are built once and shared by the props. Their colours are passed in
        // here, and the props below set no Material.
        var pine = Meshes.PineTree(6f, pal.Leaves, pal.Trunk);
        var round = Meshes.RoundTree(5f, MeshBuilder.Shade(pal.Leaves, 1.15f), pal.Trunk, 3);
        var rock = Meshes.Rock(9, 2.2f, pal.Rock);
        var bush = Meshes.Bush(1.4f, MeshBuilder.Shade(pal.Leaves, 1.05f), 4);
        // This loop and the next draw from the same seeded generator, so adding, removing or
        // reordering a draw shifts the values after it and changes the picture.
        for (var x = TrackStart; x < TrackEnd; x += 22f)
        {
            var hill = scene.CreateObject("Hill");
            hill.Transform.Position = new Vector3(x + rng.Range(0f, 10f), -4f, rng.Range(30f, 45f));
            hill.Transform.LocalScale = new Vector3(rng.Range(25f, 40f), rng.Range(10f, 22f), 18f);
            // Turned by 45 degrees, the box stands on an edge and shows a ridge. Its top is (width
            // + height) / 2 * 0.707 above its centre: 30 by 16 gives 16.3, or 12.3 in the world
            // with the centre at -4.
            hill.Transform.EulerAngles = new Vector3(0, 0, 45);
            var hr = hill.AddComponent<MeshRenderer>();
            hr.Static = true;
            hr.Mesh = Engine.Mesh.Box;
            hr.Material = new Material { Color = MeshBuilder.Shade(pal.Leaves, rng.Range(0.85f, 1.1f)) };
        }
        for (var x = TrackStart; x < TrackEnd; x += 4.5f)
        {
            var z = rng.Range(4f, 20f);
            var kind = rng.Range(0, 4);
            var o = scene.CreateObject("Prop");
            // Props are sunk so that their feet do not hover, and deeper the further back they
            // stand: 0.5 below the curve at z = 4 and 1.3 at z = 20.
            o.Transform.Position = new Vector3(x + rng.Range(-1f, 1f), Height(x) - 0.3f - z * 0.05f, z);
            o.Transform.EulerAngles = new Vector3(0, rng.Range(0f, 360f), 0);
            var s = rng.Range(0.8f, 1.3f);
            o.Transform.LocalScale = new Vector3(s, s, s);
            var r = o.AddComponent<MeshRenderer>();
            r.Static = true;
            r.Mesh = kind switch { 0 => pine, 1 => round, 2 => rock, _ => bush };
        }

        // The rider and bike, moving along the track.
        var bike = scene.CreateObject("Bike");
        // Only this parent is moved along the track. The parts are children placed in its space,
        // where y = 0 is the ground line and +x is forward.
        bike.AddComponent<RideAlong>();
        AddPart(scene, bike, "Frame", Engine.Mesh.Box, new Vector3(0.1f, 0.55f, 0), new Vector3(0.9f, 0.16f, 0.12f), 8, Palettes.Forest.Accent, 0.6f);
        AddPart(scene, bike, "Tank", Engine.Mesh.Box, new Vector3(0.2f, 0.72f, 0), new Vector3(0.4f, 0.18f, 0.26f), -6, Palettes.Forest.Accent, 0.7f);
        AddPart(scene, bike, "Seat", Engine.Mesh.Box, new Vector3(-0.2f, 0.78f, 0), new Vector3(0.45f, 0.07f, 0.2f), 4, Color.FromHex(0x222222), 0.2f);
        AddPart(scene, bike, "Fork", Engine.Mesh.Cylinder, new Vector3(0.5f, 0.52f, 0), new Vector3(0.06f, 0.7f, 0.06f), -25, Color.FromHex(0xd0d0d0), 0.9f);
        AddPart(scene, bike, "Swingarm", Engine.Mesh.Box, new Vector3(-0.32f, 0.36f, 0), new Vector3(0.6f, 0.06f, 0.08f), 12, Color.FromHex(0x888888), 0.7f);
        AddPart(scene, bike, "Exhaust", Engine.Mesh.Cylinder, new Vector3(-0.35f, 0.55f, -0.13f), new Vector3(0.08f, 0.5f, 0.08f), 75, Color.FromHex(0x9a9a9a), 0.9f);
        AddPart(scene, bike, "Body", Engine.Mesh.Capsule, new Vector3(-0.1f, 1.15f, 0), new Vector3(0.3f, 0.32f, 0.3f), -25, Color.FromHex(0x2f5fb0), 0.1f);
        AddPart(scene, bike, "Arm", Engine.Mesh.Capsule, new Vector3(0.18f, 1.1f, 0.12f), new Vector3(0.1f, 0.25f, 0.1f), -60, Color.FromHex(0x2f5fb0), 0.1f);
        AddPart(scene, bike, "Leg", Engine.Mesh.Capsule, new Vector3(-0.05f, 0.78f, 0.14f), new Vector3(0.12f, 0.25f, 0.12f), 70, Color.FromHex(0x333a44), 0.1f);
        var helmet = AddPart(scene, bike, "Helmet", Meshes.Helmet(Color.FromHex(0xf2f2f2)), new Vector3(0.08f, 1.52f, 0), Vector3.One, 0, Color.White, 0.8f);
        _ = helmet;
        var wheel = Meshes.SpokedWheel();
        foreach (var (name, x) in new[] { ("FrontWheel", 0.62f), ("RearWheel", -0.6f) })
        {
            var w = AddPart(scene, bike, name, wheel, new Vector3(x, 0.36f, 0), Vector3.One, 0, Color.White, 0.3f);
            w.AddComponent<Spin>();
        }
        var dust = scene.CreateObject("Dust", bike);
        dust.Transform.LocalPosition = new Vector3(-0.7f, 0.1f, 0);
        var pe = dust.AddComponent<ParticleEffect>();
        // About 45 * 1.1 = 50 dust particles are alive at once, and the smoke below adds 25 * 0.8
        // = 20. Rate and Lifetime together set this load.
        pe.Rate = 45; pe.Lifetime = 1.1f; pe.StartSize = 0.25f; pe.EndSize = 1.2f; pe.Speed = 1.6f; pe.Spread = 0.6f;
        pe.Direction = new Vector3(-1, 0.6f, 0); pe.Gravity = new Vector3(0, 0.3f, 0);
        // The end colour has zero alpha, so particles fade out instead of vanishing at full
        // strength.
        pe.StartColor = new Color(0.72f, 0.6f, 0.45f, 0.55f); pe.EndColor = new Color(0.8f, 0.72f, 0.6f, 0);
        pe.PlayOnEnable = true;
        var smoke = scene.CreateObject("Smoke", bike);
        smoke.Transform.LocalPosition = new Vector3(-0.6f, 0.55f, -0.13f);
        var ps = smoke.AddComponent<ParticleEffect>();
        ps.Rate = 25; ps.Lifetime = 0.8f; ps.StartSize = 0.12f; ps.EndSize = 0.6f; ps.Speed = 0.8f; ps.Spread = 0.3f;
        ps.Direction = new Vector3(-1, 0.4f, 0); ps.StartColor = new Color(0.5f, 0.5f, 0.52f, 0.5f); ps.EndColor = new Color(0.7f, 0.7f, 0.72f, 0);
        ps.PlayOnEnable = true;
        var audio = bike.AddComponent<AudioSource>();
        audio.Clip = Sounds.EngineNote; audio.Loop = true; audio.Volume = 0.4f; audio.PlayOnEnable = true;

        var cam = scene.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FieldOfView = 50;
        cam.AddComponent<Follow>().Target = bike.Transform;

        BuildCanvas(scene);
    }

    /// <summary>
    /// Position, scale and roll (degrees about z) are relative to the parent. Static is left unset,
    /// unlike on the ground and scenery, because these parts move with the bike.
    /// </summary>
    private static SceneObject AddPart(Scene scene, SceneObject parent, string name, Engine.Mesh mesh, Vector3 pos, Vector3 scale, float roll, Color color, float gloss)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        o.Transform.LocalEulerAngles = new Vector3(0, 0, roll);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material { Color = color, Gloss = gloss };
        return o;
    }

    private static void BuildCanvas(Scene scene)
    {
        var root = scene.CreateUiObject("LevelCanvas");
        root.AddComponent<Canvas>();
        root.AddComponent<PointerInput>();

        // Top bar: level name, clock, coins, pause.
        var bar = Panel(scene, root, "TopBar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(0, 84), UiColors.Panel with { A = 0.55f }, "rect");
        Label(scene, bar, "LevelName", "Level 3 · Pine Ridge", 30, TextAlign.Left, new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(420, 60), true);
        Label(scene, bar, "Clock", "01:23.45", 40, TextAlign.Center, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(260, 60), true);
        var coin = Panel(scene, bar, "CoinIcon", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-330, 0), new Vector2(44, 44), UiColors.Gold, "icon:coin");
        _ = coin;
        Label(scene, bar, "Coins", "1 250", 32, TextAlign.Left, new Vector2(1, 0.5f), new Vector2(-296, 0), new Vector2(180, 60), true);
        var pause = Button(scene, bar, "PauseButton", new Vector2(1, 0.5f), new Vector2(-48, 0), new Vector2(64, 64), UiColors.Secondary, "pause");
        _ = pause;

        // Progress along the track and stars.
        var track = Panel(scene, root, "ProgressBack", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(520, 16), new Color(0, 0, 0, 0.45f), "rounded");
        // Anchored to both corners of the track with no extra size, the fill covers it exactly;
        // FillAmount then shows 62% of it.
        var fill = Panel(scene, track, "ProgressFill", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, UiColors.Primary, "rounded");
        fill.GetComponent<Image>()!.FillAmount = 0.62f;
        for (var i = 0; i < 3; i++)
        {
            // Offsets of -50, 0 and 50 with stars 40 wide leave gaps of 10. The first two are gold
            // and the third is dimmed, as for two stars earned out of three.
            Panel(scene, root, $"Star{i}", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(-50 + 50 * i, -126), new Vector2(40, 40), i < 2 ? UiColors.Gold : new Color(1, 1, 1, 0.35f), "star");
        }
        var banner = Label(scene, root, "CheckpointBanner", "CHECKPOINT!", 54, TextAlign.Center, new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(700, 80), true);
        banner.GetComponent<Text>()!.Color = UiColors.Gold;
        Label(scene, root, "Hint", "Lean back to land on the rear wheel", 24, TextAlign.Center, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(700, 40), false);

        // Hold controls in the bottom corners.
        HoldButton(scene, root, "LeanBackButton", "lean-back", new Vector2(0, 0), new Vector2(100, 100), "arrow-left");
        HoldButton(scene, root, "LeanForwardButton", "lean-forward", new Vector2(0, 0), new Vector2(250, 100), "arrow");
        HoldButton(scene, root, "BrakeButton", "brake", new Vector2(1, 0), new Vector2(-250, 100), "arrow-down");
        HoldButton(scene, root, "AccelerateButton", "accelerate", new Vector2(1, 0), new Vector2(-100, 100), "arrow-up");
        // Centred above the brake and accelerate buttons, about 150 units from each, the same
        // distance as between those two, so circles 124 across do not overlap.
        HoldButton(scene, root, "JumpButton", "jump", new Vector2(1, 0), new Vector2(-175, 230), "arrow-up");
    }

    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the bottom left. Where the two anchors
    /// differ, size is added to the stretch between them; where they match, it is the full size.
    /// </summary>
    private static SceneObject Panel(Scene scene, SceneObject parent, string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Color color, string sprite)
    {
        var o = scene.CreateUiObject(name, parent);
        var rt = o.RectTransform!;
        rt.AnchorMin = aMin; rt.AnchorMax = aMax; rt.Pivot = pivot; rt.AnchoredPosition = pos; rt.SizeDelta = size;
        var img = o.AddComponent<Image>();
        img.Sprite = new Sprite(sprite);
        img.Color = color;
        return o;
    }

    private static SceneObject Label(Scene scene, SceneObject parent, string name, string text, float size, TextAlign align, Vector2 anchor, Vector2 pos, Vector2 box, bool bold)
    {
        var o = scene.CreateUiObject(name, parent);
        var rt = o.RectTransform!;
        rt.Anchor = anchor;
        // Left-aligned text is placed by its left edge, other text by its centre. The coin count
        // at -296 therefore starts there and runs right to -116, clear of the pause button, which
        // begins at -80.
        rt.Pivot = align == TextAlign.Left ? new Vector2(0, 0.5f) : new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos; rt.SizeDelta = box;
        var t = o.AddComponent<Text>();
        t.Value = text; t.FontSize = size; t.Align = align; t.Bold = bold; t.Outline = UiColors.Outline;
        return o;
    }

    private static SceneObject Button(Scene scene, SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, string icon)
    {
        var o = Panel(scene, parent, name, anchor, anchor, new Vector2(0.5f, 0.5f), pos, size, color, "rounded");
        o.AddComponent<Button>();
        // The icon stretches over the button less 16 units, an inset of 8 on each side, so a 64
        // button gets a 48 icon.
        var ic = Panel(scene, o, name + "Icon", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, -16), Color.White, "icon:" + icon);
        // The icon lies over the button, so it must not take the pointer hits meant for it.
        ic.GetComponent<Image>()!.RaycastTarget = false;
        return o;
    }

    /// <summary>
    /// Unlike Button, this uses a fixed size of 124, ties the button to a named control through
    /// HoldControl, and passes the shape as the sprite name without the "icon:" prefix.
    /// </summary>
    private static void HoldButton(Scene scene, SceneObject parent, string name, string control, Vector2 anchor, Vector2 pos, string shape)
    {
        var o = Panel(scene, parent, name, anchor, anchor, new Vector2(0.5f, 0.5f), pos, new Vector2(124, 124), new Color(0.1f, 0.12f, 0.16f, 0.5f), "circle");
        o.AddComponent<Button>();
        o.AddComponent<HoldControl>().Control = control;
        var ic = Panel(scene, o, name + "Icon", new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-60, -60), new Color(1, 1, 1, 0.9f), shape);
        ic.GetComponent<Image>()!.RaycastTarget = false;
    }

    /// <summary>Moves the bike along the track at riding speed and tilts it with the slope.</summary>
    public sealed class RideAlong : Behaviour
    {
        public float Speed { get; set; } = 9f;
        private float _x;

        protected override void OnFrame()
        {
            _x += Speed * Time.Delta;
            // Jumping back 40 units early keeps ground ahead of the camera, and restarting at 0
            // keeps 30 units behind it. At speed 9 a lap takes about 42 seconds.
            if (_x > TrackEnd - 40) _x = 0;
            // Takes the higher of two samples near the wheels, so the bike does not sink into a
            // slope or crest between them.
            var y = MathF.Max(Height(_x - 0.6f), Height(_x + 0.6f));
            // Rise over the 1.2 units between the samples: a rise of 0.3 gives 0.25, which Atan
            // turns into about 14 degrees, nose up when climbing.
            var slope = (Height(_x + 0.6f) - Height(_x - 0.6f)) / 1.2f;
            Transform.Position = new Vector3(_x, y, 0);
            Transform.EulerAngles = new Vector3(0, 0, MathF.Atan(slope) * 180 / MathF.PI);
        }
    }

    public sealed class Spin : Behaviour
    {
        /// <summary>
        /// Speed over wheel radius gives 9 / 0.36 = 25 radians a second, turned into degrees; the
        /// minus sign rolls the wheel forward. The 9 repeats RideAlong's default Speed and does not
        /// follow it, so change both together.
        /// </summary>
        protected override void OnFrame() => Transform.Rotate(0, 0, -9f / 0.36f * Time.Delta * 180 / MathF.PI);
    }

    public sealed class Follow : Behaviour
    {
        public Transform? Target { get; set; }

        protected override void OnLateFrame()
        {
            // Without a target the camera stays where it is.
            if (Target == null) return;
            var p = Target.Position;
            // The offset is applied without smoothing, so the camera jumps back with the bike at
            // the end of a lap. It looks slightly ahead of the bike and ignores its tilt.
            Transform.Position = new Vector3(p.X + 2.5f, p.Y + 2.6f, -12f);
            Transform.EulerAngles = new Vector3(8, 0, 0);
        }
    }
}
