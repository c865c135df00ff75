/*
 * Restarts a level through the manager's Reset and compares the outcome with a small model of what
 * should change. The main test lays out its own props, zones and mine in a spoiled state, hands
 * them to the level's TriggerProperties, sets the checkpoint index and calls Reset once. Expected
 * replays the level's row from Rows on plain arrays, and the objects are held against it both
 * ways, so a prop moved without being named in the row fails as well. The two other tests check
 * the references wired to the new bike and a restart with the level's own properties.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Level;

/// <summary>The restart after a crash, level by level, from the start and from checkpoints 0, 1 and 2.</summary>
public class RestartTests
{
    /// <summary>
    /// Has to exceed the highest prop index in Rows, 11 in level 15, or Expected would index past
    /// its arrays.
    /// </summary>
    private const int PropCount = 12;
    private const int ZoneCount = 4;
    /// <summary>
    /// Starting from a single frozen axis makes both a lock and a later free visible in the
    /// compared flags.
    /// </summary>
    private const RigidbodyConstraints Initial = RigidbodyConstraints.FreezePositionZ;

    /// <summary>Each level's restore row: its condition and its operations as the level designer wrote them down.</summary>
    private static readonly Dictionary<int, (string When, string Ops)> Rows = new()
    {
        [2] = ("c>=0", "move 0; arm 0; mines"),
        [4] = ("always", "move 0; arm 0; lock 1; place 1; free 1 posX; free 1 rotX; place 2; float 2; arm 1; move 3; arm 2; move 4; arm 3; mines"),
        [5] = ("c>=0", "move 0; mines"),
        [6] = ("always", "mines"),
        [7] = ("c>=0", "mines; move 0; move 1; move 2; move 3; arm 0; arm 1; arm 2; arm 3"),
        [8] = ("c>=0", string.Join("; ", Enumerable.Range(0, PropCount).Select(i => $"float {i}; place {i}"))),
        [14] = ("c>=0", "move 0; arm 0"),
        [15] = ("c>=0", "lock 1; place 1; free 1 rotX; lock 2; place 2; free 2 rotX; "
            + string.Join("; ", new[] { 3, 4, 5, 8, 9, 10 }.Select(i => $"float {i}; lock {i}; place {i}; free {i} posX; free {i} rotX; free {i} posY; free {i} rotY"))
            + "; lock 11; place 11; free 11 rotX"),
        [16] = ("c>=0", "lock 0; place 0; free 0 rotX; lock 1; place 1; free 1 rotX; place 2"),
        [17] = ("c>=0", "float 0; place 0; float 1; place 1; float 2; place 2"),
        [18] = ("c>=0", "lock 0; place 0; free 0 rotX; lock 1; place 1; free 1 rotX; lock 2; place 2; free 2 rotX; lock 3; place 3; free 3 rotX"),
        [19] = ("c>=0", "place 0; place 1; place 2; place 3; place 4; place 5"),
        [20] = ("c>=0", "move 0; float 1; lock 1; place 1; free 1 rotX; free 1 posY; float 2; lock 2; place 2; free 2 rotX; free 2 posY; float 3; lock 3; place 3; free 3 rotX; free 3 posY"),
    };

    /// <summary>
    /// Marker x after a restart from checkpoint 1, at index level - 1: level 1 gives 27.8.
    /// </summary>
    private static readonly float[] AtOne = [27.8f, 97.8f, 38f, 74f, 75f, 115.448f, 81.6f, 76.58f, 20.44418f, 41.45044f, 19.21f, 34.22f, 21.78f, 56.86f, 99.73f, 76.821f, 69.58102f, 178.124f, 139.2512f, 43.68f];
    /// <summary>
    /// The same for checkpoint 0, where level 1 gives -155.044.
    /// </summary>
    private static readonly float[] AtZero = [-155.044f, -91.68f, -143.55f, -68.01f, -161.87f, -49.4124f, -45.94f, -55.44f, -126.2289f, -95f, -142.2826f, -52.31f, -95.52f, -40.7461f, -87.55682f, -37.5183f, -34.57933f, -19.65626f, 19.65626f, -165.1542f];

    /// <summary>
    /// Twenty levels times four indices make 80 cases; -1 means no checkpoint was reached.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        from level in Enumerable.Range(1, 20) from c in new[] { -1, 0, 1, 2 } select new object[] { level, c };

    /// <summary>
    /// Holds the state the objects should end in, beginning with what the test sets up: nothing
    /// moved, gravity on, Initial constraints, zones and mines off.
    /// </summary>
    private sealed class Expected
    {
        public readonly bool[] Moved = new bool[PropCount];
        public readonly bool[] Turned = new bool[PropCount];
        public readonly bool[] Gravity = Enumerable.Repeat(true, PropCount).ToArray();
        public readonly RigidbodyConstraints[] Locks = Enumerable.Repeat(Initial, PropCount).ToArray();
        public readonly bool[] Armed = new bool[ZoneCount];
        public bool Mines;

        /// <summary>
        /// Operations apply from left to right, and for constraints the order counts: lock then
        /// free rotX leaves everything but rotation about x frozen, while the reverse would end
        /// fully locked.
        /// </summary>
        public void Run(string ops)
        {
            foreach (var op in ops.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var w = op.Split(' ');
                // The word mines carries no index and gets -1, which its case does not use.
                var i = w.Length > 1 ? int.Parse(w[1], System.Globalization.CultureInfo.InvariantCulture) : -1;
                switch (w[0])
                {
                    case "move": Moved[i] = true; break;
                    case "place": Moved[i] = true; Turned[i] = true; break;
                    case "float": Gravity[i] = false; break;
                    case "lock": Locks[i] = RigidbodyConstraints.FreezeAll; break;
                    case "free":
                        // Clears one flag and keeps the others; an unknown axis throws, so a typo
                        // in a row fails the test.
                        Locks[i] &= ~(w[2] switch
                        {
                            "posX" => RigidbodyConstraints.FreezePositionX,
                            "posY" => RigidbodyConstraints.FreezePositionY,
                            "rotX" => RigidbodyConstraints.FreezeRotationX,
                            "rotY" => RigidbodyConstraints.FreezeRotationY,
                            _ => throw new ArgumentException(w[2]),
                        });
                        break;
                    case "arm": Armed[i] = true; break;
                    case "mines": Mines = true; break;
                    default: throw new ArgumentException(op);
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Restart_spawns_counts_moves_the_marker_and_restores_the_level_row(int level, int c)
    {
        var run = LevelRun.Start(level, go: true);
        var scene = run.Scene;
        var manager = run.Manager;
        run.Frames(1);

        // Props knocked out of place, zones spent, mines blown.
        var tp = scene.FindWithTag("TriggerProperties")!.GetComponent<TriggerProperties>()!;
        var homes = new Transform[PropCount];
        var props = new SceneObject[PropCount];
        for (var i = 0; i < PropCount; i++)
        {
            var home = scene.CreateObject($"Home{i}");
            // Homes stand at x 10 to 21, away from the props at -5 and with a different rotation,
            // so a move and a turn can be told apart.
            home.Transform.Position = new Vector3(10 + i, 2, 0);
            home.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
            homes[i] = home.Transform;
            var prop = scene.CreateObject($"Prop{i}");
            prop.Transform.Position = new Vector3(-5, -5, 0);
            var rb = prop.AddComponent<Rigidbody>();
            rb.Constraints = Initial;
            props[i] = prop;
        }
        var zones = Enumerable.Range(0, ZoneCount).Select(i =>
        {
            var z = scene.CreateObject($"Zone{i}");
            var box = z.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            z.SetActive(false);
            return (Collider)box;
        }).ToArray();
        var mine = scene.CreateObject("Mine");
        var mineRenderer = mine.AddComponent<MeshRenderer>();
        var mineBox = mine.AddComponent<BoxCollider>();
        mineRenderer.Enabled = false;
        mineBox.Enabled = false;
        mine.SetActive(false);
        tp.triggerPositions = homes;
        tp.triggerObjects = props;
        tp.triggerColliders = zones;
        // Just the collider is handed over; the restart has to reach the mine's object and
        // renderer from it.
        tp.mines = [mineBox];

        // Index 0 gives x 40, 1 gives 50 and 2 gives 60; for -1 the value is not used.
        var checkpointAt = new Vector3(40 + 10 * c, 0, 0);
        if (c >= 0)
        {
            var cp = scene.CreateObject("ReachedCheckpoint");
            cp.Transform.Position = checkpointAt;
            while (manager.checkpoints.Count <= c) manager.checkpoints.Add(null);
            // The list may be shorter than c + 1, so the loop above pads it with nulls before this
            // slot is written.
            manager.checkpoints[c] = cp.Transform;
        }
        manager.currentCheckpointindex = c;
        var marker = manager.bikerUIImg!.RectTransform!;
        // Matches none of the table positions, so the checkpoint 2 case can show that the marker
        // is left alone.
        marker.AnchoredPosition = new Vector2(123f, 45f);
        // Taken before Reset, since the tag lookup finds the replacement afterwards.
        var oldBike = run.Bike!;
        var start = scene.FindWithTag("TMZ")!.Transform.Position;

        // No frame runs between this call and the checks, so physics cannot shift the props and
        // exact equality can be asked for.
        manager.Reset();

        // The new bike at the restart point, turned 2.291 degrees about the vertical.
        Assert.True(oldBike.IsDestroyed);
        var bike = run.Bike!;
        Assert.NotSame(oldBike, bike);
        var expectedAt = c >= 0 ? checkpointAt : start;
        Assert.True(Vector3.Distance(expectedAt, bike.Transform.Position) < 1e-4f, $"spawned at {bike.Transform.Position}");
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.291f * MathF.PI / 180f);
        // A quaternion and its negative are the same turn, hence the absolute value. An unturned
        // bike would score about 0.9998 and fail.
        Assert.True(MathF.Abs(Quaternion.Dot(turn, bike.Transform.Rotation)) > 0.99999f);
        Assert.Equal(1, run.Host.Prefs.GetInt("crashcount"));
        Assert.Same(bike, manager.currentObjectInstance);

        var expectedMarker = c switch
        {
            -1 => new Vector2(-278f, 19.3f),
            0 => new Vector2(AtZero[level - 1], 19.3f),
            1 => new Vector2(AtOne[level - 1], 19.3f),
            _ => new Vector2(123f, 45f),
        };
        Assert.Equal(expectedMarker, marker.AnchoredPosition);

        var expected = new Expected();
        // From the start, the mines are expected back in every level, and the row is added only if
        // marked always, as in levels 4 and 6. Levels without a row, such as 1, restore nothing
        // from a checkpoint.
        if (c == -1) expected.Mines = true;
        if (Rows.TryGetValue(level, out var row) && (row.When == "always" || c >= 0)) expected.Run(row.Ops);
        for (var i = 0; i < PropCount; i++)
        {
            var t = props[i].Transform;
            var rb = props[i].GetComponent<Rigidbody>()!;
            Assert.True(expected.Moved[i] == (t.Position == homes[i].Position), $"prop {i} moved home: expected {expected.Moved[i]}");
            Assert.True(expected.Turned[i] == (t.Rotation == homes[i].Rotation), $"prop {i} turned home: expected {expected.Turned[i]}");
            Assert.True(expected.Gravity[i] == rb.UseGravity, $"prop {i} gravity");
            Assert.True(expected.Locks[i] == rb.Constraints, $"prop {i} constraints {rb.Constraints}, expected {expected.Locks[i]}");
        }
        for (var i = 0; i < ZoneCount; i++) Assert.True(expected.Armed[i] == zones[i].SceneObject.ActiveSelf, $"zone {i} armed: expected {expected.Armed[i]}");
        Assert.Equal(expected.Mines, mine.ActiveSelf);
        Assert.Equal(expected.Mines, mineRenderer.Enabled);
        Assert.Equal(expected.Mines, mineBox.Enabled);
    }

    [Fact]
    public void Restart_rewires_controller_rider_and_camera_to_the_new_bike()
    {
        var run = LevelRun.Start(1, go: true);
        run.Manager.Reset();
        run.Frames(1);
        var bike = run.Bike!;
        // The lookups depend on child order in the bike: the body is the first child of the second
        // child, with the camera target below its child 2 and the rider at its child 3.
        var body = bike.Transform.GetChild(1).GetChild(0);
        var controller = run.Scene.FindObjectOfType<AccordController>()!;
        Assert.Same(bike, controller.bikeObject);
        Assert.Same(body.SceneObject.GetComponent<Rigidbody>(), controller.body);
        var follow = run.Scene.FindObjectOfType<SmoothFollow>()!;
        Assert.Same(body.GetChild(2).GetChild(1), follow.target);
        Assert.Same(controller.body, follow.rigid);
        var rider = body.GetChild(3).SceneObject.GetComponent<CharacterController>()!;
        Assert.Same(controller, rider._controllerInstance);
        Assert.Same(body.GetChild(3).SceneObject.GetComponent<Animator>(), rider.animatorComp);
        // The settle call comes 2.5 s later and leaves everything as it is.
        Assert.True(run.Manager.IsInvoking(nameof(LevelTwoManager.ResetAccordController)));
    }

    [Fact]
    public void A_level_without_props_survives_a_restart_from_the_start_with_empty_lists()
    {
        // Level 4 has a row that runs even without a checkpoint, so its operations on props 0 to 4
        // meet the empty lists here.
        var run = LevelRun.Start(4, go: true);
        run.Manager.Reset();
        run.Frames(2);
        Assert.NotNull(run.Bike);
        Assert.Equal(1, run.Host.Prefs.GetInt("crashcount"));
    }
}
