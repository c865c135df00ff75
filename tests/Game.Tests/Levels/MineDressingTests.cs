using System.Numerics;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Level;

namespace TorqueTrails.Game.Tests.Levels;

/// <summary>
/// The mine's scenery on levels with drops, inclines and carts on the track: rails lie on the ground they run
/// along and carts stand on level track, never in the air over a shaft or tilted on a slope.
/// </summary>
public class MineDressingTests
{
    public static TheoryData<int> Levels => new() { 10, 11, 12, 13, 14, 15, 16 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Rails_lie_on_the_ground_and_carts_stand_on_level_track(int level)
    {
        var scene = LevelRun.Start(level).Scene;
        var track = level switch { 10 => Level10.Track(), 11 => Level11.Track(), 12 => Level12.Track(), 13 => Level13.Track(), 14 => Level14.Track(), 15 => Level15.Track(), _ => Level16.Track() };
        var rails = scene.FindObjectsOfType<MeshRenderer>(includeInactive: true).Where(r => r.SceneObject.Name == "Rail").Select(r => r.Transform).ToArray();
        Assert.NotEmpty(rails);
        foreach (var rail in rails)
        {
            // Both ends of each length of rail, along its own direction.
            var along = Vector3.Transform(Vector3.UnitX, rail.Rotation) * (rail.LocalScale.X / 2 - 0.05f);
            foreach (var end in new[] { rail.Position - along, rail.Position + along })
            {
                var ground = track.HeightAt(end.X);
                Assert.True(ground != null && MathF.Abs(end.Y - 0.1f - ground.Value) < 0.15f, $"level {level}: a rail end at {end} over ground {ground}");
            }
        }
        foreach (var cart in scene.FindObjectsOfType<MeshRenderer>(includeInactive: true).Where(r => r.SceneObject.Name == "Cart").Select(r => r.Transform.Position))
        {
            foreach (var x in new[] { cart.X - 0.9f, cart.X, cart.X + 0.9f })
            {
                Assert.True(track.HeightAt(x) is float y && MathF.Abs(y - (cart.Y - 0.75f)) < 0.05f, $"level {level}: a cart at {cart} is not on level track at x = {x}");
            }
        }
    }

    [Fact]
    public void A_stretch_is_painted_in_the_surface_it_was_added_on()
    {
        var host = new GameHost();
        host.Scenes.Register(2, "Fixture", scene => TrackKit.Ground(scene, new Profile(0, 0, Surface.Coal).Flat(4).On(Surface.Boards).Flat(4).On(Surface.Coal).Flat(4), GroundStyle.Mine));
        host.Start(2);
        var mesh = host.ActiveScene!.FindObjectsOfType<MeshRenderer>(includeInactive: true).Single(r => r.SceneObject.Name == "Slab").Mesh!;
        // Each stretch starts with its top quad: four corners in the surface's colour.
        var tops = Enumerable.Range(0, 3).Select(i => mesh.Colors![i * 12]).ToArray();
        Assert.Equal([GroundStyle.Mine.Coal, GroundStyle.Mine.Timber, GroundStyle.Mine.Coal], tops);
    }
}
