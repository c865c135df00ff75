/*
 * Pins down how far each mover, the lift and the rotators travel, and when they stop. Bare starts
 * a scene holding little more than the parts under test, and most tests then run a frame, raise
 * the trigger by hand and count frames. Expected values come from the tick length: 1/60 s for
 * movers that advance per frame and 0.02 s for those that advance per physics step. Nothing
 * collides, so the positions follow from speed and tick count alone.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Props;

/// <summary>The props' own rules, driven by calling their trigger hooks directly on a bare scene.</summary>
public class PropTests
{
    /// <summary>
    /// Returns before any frame has run, so tests that raise a hook run a frame first.
    /// </summary>
    private static (GameHost Host, Scene Scene) Bare(Action<Scene> build)
    {
        var host = new GameHost();
        host.Scenes.Register(0, "Props", build);
        host.Start(0);
        return (host, host.ActiveScene!);
    }

    public enum Mover { ForwardMoveRamp, ForwardTranslate, RampTranslation, RampTranslationMoon, ScriptEffect }

    // start x, speed, bound, frames, expected x after the run, running after, trigger object still active
    [Theory]
    [InlineData(Mover.ForwardMoveRamp, 10f, -8f, 5f, 60, 4.88f, false, false)]      // default speed: stops at the first step with x ≤ 5
    [InlineData(Mover.ForwardMoveRamp, 3f, -8f, 5f, 1, 2.84f, false, false)]         // already past: one tick, then stopped and retired
    [InlineData(Mover.ForwardMoveRamp, 10f, 8f, 5f, 30, 14.0f, true, true)]          // positive speed, bound behind: never stops
    [InlineData(Mover.ForwardTranslate, 0f, 5f, 1.95f, 60, 2.0f, false, false)]
    [InlineData(Mover.RampTranslation, 10f, -6f, 8.05f, 60, 8f, false, true)]       // frame ticks; trigger stays armed
    [InlineData(Mover.RampTranslationMoon, 0f, 6f, 0.95f, 60, 1f, false, true)]
    [InlineData(Mover.ScriptEffect, -60f, 6f, 50.05f, 180, -50f, false, true)]      // the bound is negated: stops at x ≥ −50.05
    public void One_shot_movers_stop_at_their_bound(Mover kind, float startX, float speed, float bound, int frames, float expectX, bool running, bool triggerActive)
    {
        // Traced for the first row: a step moves 8 × 0.02 = 0.16, and 32 steps are the first to
        // cover the 5 units, ending at 10 − 5.12 = 4.88. Bounds such as 1.95 lie halfway between
        // ticks of 0.1, so rounding in the summed position cannot shift the stop by a tick.
        Behaviour? mover = null;
        SceneObject? moved = null;
        var (host, _) = Bare(s =>
        {
            moved = s.CreateObject("Moved");
            moved.Transform.Position = new Vector3(startX, 0, 0);
            var trig = s.CreateObject("Trigger");
            mover = kind switch
            {
                Mover.ForwardMoveRamp => Set(trig.AddComponent<ForwardMoveRamp>(), m => { m.forwardRamp = moved.Transform; m.rtrSpeed = speed; m.checkX = bound; }),
                Mover.ForwardTranslate => Set(trig.AddComponent<ForwardTranslate>(), m => { m.mrTrans = moved.Transform; m.translateSpeed = speed; m.checkX = bound; }),
                Mover.RampTranslation => Set(trig.AddComponent<RampTranslation>(), m => { m.objectTransform = moved.Transform; m.translationSpeed = speed; m.checkX = bound; }),
                Mover.RampTranslationMoon => Set(trig.AddComponent<RampTranslationMoon>(), m => { m.objectTransform = moved.Transform; m.translationSpeed = speed; m.checkX = bound; }),
                _ => Set(trig.AddComponent<ScriptEffect>(), m => { m.objectTransform = moved.Transform; m.translationSpeed = speed; m.checkX = bound; }),
            };
        });
        host.RunFrame(GameHost.HeadlessFrame);
        Hooks.TriggerEnter(mover!);
        host.RunHeadless(frames);
        Assert.Equal(expectX, moved!.Transform.Position.X, 2);
        Assert.Equal(running, Running(mover!));
        Assert.Equal(triggerActive, mover!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_frame_mover_past_its_bound_moves_one_tick_when_entered_again()
    {
        RampTranslation? m = null;
        SceneObject? moved = null;
        var (host, _) = Bare(s =>
        {
            moved = s.CreateObject("Moved");
            moved.Transform.Position = new Vector3(3, 0, 0);
            m = s.CreateObject("Trigger").AddComponent<RampTranslation>();
            m.objectTransform = moved.Transform;
            m.translationSpeed = -6;
            m.checkX = 5;
        });
        host.RunHeadless(2);
        Hooks.TriggerEnter(m!);
        host.RunFrame(GameHost.HeadlessFrame);
        // The move comes before the bound check, so even a prop at 3 with its bound at 5 goes one
        // tick of 0.1 further, to 2.9, and then stops.
        Assert.Equal(3 - 6f / 60, moved!.Transform.Position.X, 4);
        Assert.False(m!.translationTrue);
    }

    [Fact]
    public void Lift_rises_at_four_and_a_half_until_its_bound()
    {
        LiftTrigger? lift = null;
        SceneObject? moved = null;
        var (host, _) = Bare(s =>
        {
            moved = s.CreateObject("Lift");
            lift = s.CreateObject("Trigger").AddComponent<LiftTrigger>();
            lift.lifttrans = moved.Transform;
            lift.checkY = 3;
        });
        host.RunFrame(GameHost.HeadlessFrame);
        Hooks.TriggerEnter(lift!);
        host.RunHeadless(30);
        // Each frame lifts it by 4.5 / 60 = 0.075, so 30 frames give 2.25, still short of the
        // bound.
        Assert.Equal(2.25f, moved!.Transform.Position.Y, 3);
        host.RunHeadless(60);
        // The bound is exactly 40 ticks up, so rounding may cost one more tick. The range
        // therefore allows 3 to 3.075, plus a small margin.
        Assert.InRange(moved.Transform.Position.Y, 3f, 3f + 4.5f / 60 + 1e-4f);
        Assert.False(lift!.translateUp);
    }

    [Fact]
    public void Rotators_turn_about_their_own_axis_per_physics_step()
    {
        RotationScript? wheel = null;
        LampRotationScript? lamp = null;
        var (host, _) = Bare(s =>
        {
            wheel = s.CreateObject("Wheel").AddComponent<RotationScript>();
            lamp = s.CreateObject("Lamp").AddComponent<LampRotationScript>();
            lamp.rotationSpeed = 30;
        });
        host.RunHeadless(60); // 50 steps of 0.02 s
        // No speed is set on the wheel, so this pins its default: 12 degrees in one second, or
        // 0.24 per step, about Y. The lamp turns about X at the 30 degrees per second given above.
        Assert.Equal(12f, wheel!.Transform.EulerAngles.Y, 2);
        Assert.Equal(30f, lamp!.Transform.EulerAngles.X, 2);
    }

    private static T Set<T>(T c, Action<T> init)
    {
        init(c);
        return c;
    }

    /// <summary>
    /// The movers share no common flag, so each type is matched by hand. A mover added to the
    /// theory needs an arm here, or it will be reported as stopped.
    /// </summary>
    private static bool Running(Behaviour m) => m switch
    {
        ForwardMoveRamp f => f.isTranslating,
        ForwardTranslate f => f.isTranslating,
        RampTranslation r => r.translationTrue,
        RampTranslationMoon r => r.translationTrue,
        ScriptEffect e => e.translationTrue,
        _ => false,
    };
}
