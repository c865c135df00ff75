/*
 * Exercises the animator's state machine, clip events and track posing through small scenes. Make
 * builds a host holding a "Panel" object with a "Star" child; each test then plays states, sets
 * parameters or edits the scene, steps frames and checks what the objects ended up as. Frames last
 * 1/60 s, so a frame count is also a clip time: 30 frames are half a second. Tracks name their
 * target by path from the animator's object, the empty path being Panel itself, and events reach
 * Receiver's methods by name.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Logs the events it receives in call order, so tests can check both how often and in what
    /// sequence they fired. Clips name its methods through nameof, which keeps the event strings
    /// right when a method is renamed.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public Animator? Jump;
        public void Hit() => Calls.Add("Hit@" + Jump?.StateTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        public void Ping() => Calls.Add("Ping");
        /// <summary>
        /// Changes state from inside an event call, while the animator is still working through the
        /// Burst clip's events. The entry is logged before the jump.
        /// </summary>
        public void GoIdle() { Calls.Add("GoIdle"); Jump!.Play("Idle"); }
    }

    /// <summary>
    /// Star is given an Image so alpha tracks have something to fade. The controller goes in before
    /// the host is returned, so a test can read the starting state without running a frame of its
    /// own.
    /// </summary>
    private static (GameHost Host, Animator Animator, Receiver Receiver) Make(AnimatorController controller, AnimatorUpdateMode mode = AnimatorUpdateMode.Normal)
    {
        // Both are filled in by the scene callback; the null-forgiving return relies on HostWith
        // having run that callback by the time it returns.
        Animator? a = null;
        Receiver? r = null;
        var host = Fixtures.HostWith(s =>
        {
            var panel = s.CreateUiObject("Panel");
            s.CreateUiObject("Star", panel).AddComponent<Image>();
            r = panel.AddComponent<Receiver>();
            a = panel.AddComponent<Animator>();
            a.UpdateMode = mode;
            a.Controller = controller;
            r.Jump = a;
        });
        return (host, a!, r!);
    }

    /// <summary>
    /// Moves Panel itself from zero to x over the whole clip, the last key sitting exactly at the
    /// clip's end.
    /// </summary>
    private static AnimationClip Slide(string name, float x, float length = 0.5f, bool loop = false) =>
        new AnimationClip(name, length, loop).With(new Track("", TrackProperty.AnchoredPosition, new Key(0, Vector3.Zero), new Key(length, new Vector3(x, 0, 0))));

    /// <summary>
    /// The first state added, Hidden, is the one the animator starts in. A null source lets the
    /// transition leave whichever state is current, which is how Idle reaches Shown without a
    /// transition of its own.
    /// </summary>
    private static AnimatorController Panel() => new AnimatorController()
        .State("Hidden", Slide("Hidden", 0, 0.1f))
        .State("Shown", Slide("Shown", 300))
        .State("Idle", new AnimationClip("Idle", 1))
        .Transition(null, "Shown", ("IsdisPlayed", true))
        .Transition("Shown", "Hidden", ("IsdisPlayed", false));

    [Fact]
    public void A_new_state_poses_its_own_clip_though_it_starts_at_the_time_the_last_one_was_posed_at()
    {
        // Both clips move the same target along the same property; each state is entered at clip time 0.
        static AnimationClip At(string name, float x) => new AnimationClip(name, 1).With(new Track("", TrackProperty.LocalPosition, new Key(0, new Vector3(x, 0, 0)), new Key(1, new Vector3(x, 0, 0))));
        // No frame runs between Play and the asserts, so Play itself must apply the pose. Left and
        // Right are both entered at time 0, so a check that compared only times would wrongly skip
        // the second pose. The 70 frames, about 1.17 s, then carry Right past its one-second end
        // before Left is played again.
        var (host, animator, _) = Make(new AnimatorController().State("Left", At("Left", -4)).State("Right", At("Right", 4)));
        host.RunHeadless(1);
        animator.Play("Left");
        Assert.Equal(-4f, animator.Transform.LocalPosition.X);
        animator.Play("Right");
        Assert.Equal(4f, animator.Transform.LocalPosition.X);
        host.RunHeadless(70);
        animator.Play("Left");
        Assert.Equal(-4f, animator.Transform.LocalPosition.X);
    }

    /// <summary>Bool parameter changes, then the state after a second of frames.</summary>
    [Theory]
    [InlineData("", "Hidden")]
    [InlineData("IsdisPlayed=true", "Shown")]
    [InlineData("IsdisPlayed=true IsdisPlayed=false", "Hidden")]
    [InlineData("other=true", "Hidden")]
    [InlineData("play:Idle", "Idle")]
    [InlineData("play:Idle IsdisPlayed=true", "Shown")]
    [InlineData("play:Nowhere", "Hidden")]
    public void Transitions_follow_bool_parameters_and_play_jumps(string steps, string finalState)
    {
        var (host, a, _) = Make(Panel());
        Assert.Equal("Hidden", a.CurrentState);
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith("play:", StringComparison.Ordinal)) a.Play(step[5..]);
            else
            {
                var kv = step.Split('=');
                a.SetBool(kv[0], kv[1] == "true");
            }
            // Half a second after each step lets a change take effect before the next: setting
            // true and then false passes through Shown and back instead of cancelling out unseen.
            host.RunHeadless(30);
        }
        host.RunHeadless(60);
        Assert.Equal(finalState, a.CurrentState);
        // At least 90 frames, 1.5 s, have passed since the half-second slide could begin, so Panel
        // must be resting on the last key.
        if (finalState == "Shown") Assert.Equal(300, a.SceneObject.RectTransform!.AnchoredPosition.X, 1);
        // Playing an unknown state logs the name and the object, and leaves the current state
        // alone.
        if (steps == "play:Nowhere") Assert.True(host.Debug.Contains("Animator.Play: no state 'Nowhere' on Panel"));
    }

    [Fact]
    public void A_transition_added_or_a_controller_given_after_frames_where_none_held_is_taken_next_frame()
    {
        // Frames in which no transition holds are remembered as such; what they depended on changes here
        // without any parameter being set.
        var (host, a, _) = Make(Panel());
        // No transition in this controller reads "ready", so the 30 frames pass with nothing to
        // take.
        a.SetBool("ready", true);
        host.RunHeadless(30);
        Assert.Equal("Hidden", a.CurrentState);
        a.Controller!.Transition("Hidden", "Idle", ("ready", true));
        host.RunFrame(Fixtures.Frame);
        Assert.Equal("Idle", a.CurrentState);

        // The new controller leads to Shown by "ready" only from Idle, and "IsdisPlayed" was never
        // set. Arriving there in one frame therefore shows that both the current state and the
        // parameter's value outlive the change of controller.
        var other = Panel().State("Idle", new AnimationClip("Idle", 1)).Transition("Idle", "Shown", ("ready", true));
        a.Controller = other;
        host.RunFrame(Fixtures.Frame);
        Assert.Equal("Shown", a.CurrentState);
    }

    [Fact]
    public void Events_call_methods_by_name_on_the_same_object_once_per_pass_of_the_clip()
    {
        // Over 0.9 s Ping is due at 0 and 0.5 s and Hit at 0.25 and 0.75 s; the third pass would
        // start only at 1 s.
        var clip = new AnimationClip("Pulse", 0.5f, loop: true).WithEvent(0, nameof(Receiver.Ping)).WithEvent(0.25f, nameof(Receiver.Hit));
        var (host, _, r) = Make(new AnimatorController().State("Pulse", clip));
        host.RunHeadless(54);
        // 0.9 s is two passes of a looping half-second clip: each event fires in each pass, the one at 0 included.
        Assert.Equal(2, r.Calls.Count(c => c == "Ping"));
        Assert.Equal(2, r.Calls.Count(c => c.StartsWith("Hit@", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_event_that_changes_state_ends_the_old_clips_events_and_a_missing_receiver_is_logged()
    {
        // GoIdle and Ping share the time 0.2 s, so the order they were added in decides that
        // GoIdle runs first and Ping is dropped with the rest of the clip.
        var clip = new AnimationClip("Burst", 1).WithEvent(0.2f, nameof(Receiver.GoIdle)).WithEvent(0.2f, nameof(Receiver.Ping)).WithEvent(0.3f, "NoSuchMethod");
        var (host, a, r) = Make(new AnimatorController().State("Burst", clip).State("Idle", new AnimationClip("Idle", 1)));
        host.RunHeadless(60);
        Assert.Equal(["GoIdle"], r.Calls);
        Assert.Equal("Idle", a.CurrentState);
        a.Play("Burst");
        // With GoIdle taken out nothing leaves Burst early, so playback reaches the event at 0.3 s
        // whose method does not exist.
        a.Controller!.States["Burst"].Events.RemoveAt(0);
        host.RunHeadless(60);
        Assert.True(host.Debug.Contains("AnimationEvent 'NoSuchMethod' has no receiver on Panel"));
    }

    [Fact]
    public void A_clip_moves_on_after_it_ends_and_drives_child_tracks()
    {
        // Alpha is read from a key's X component, and an Active track turns its target on at the
        // key holding one.
        var intro = new AnimationClip("Intro", 0.5f).With(new Track("Star", TrackProperty.Alpha, new Key(0, Vector3.Zero), new Key(0.5f, Vector3.One)))
            .With(new Track("Star", TrackProperty.Active, new Key(0, Vector3.Zero), new Key(0.25f, Vector3.One)));
        var controller = new AnimatorController().State("Intro", intro).State("Idle", new AnimationClip("Idle", 1)).ThenTo("Intro", "Idle");
        var (host, a, _) = Make(controller);
        var star = a.SceneObject.Transform.Find("Star")!.SceneObject;
        // Six frames are 0.1 s, short of the Active key at 0.25 s. The next 24 bring the total to
        // 0.5 s, where Intro ends and ThenTo moves on to Idle with no parameter involved. Idle has
        // no tracks, so Star keeps the last values Intro gave it.
        host.RunHeadless(6);
        Assert.False(star.ActiveSelf);
        host.RunHeadless(24);
        Assert.True(star.ActiveSelf);
        Assert.Equal(1f, star.GetComponent<Image>()!.Color.A, 2);
        Assert.Equal("Idle", a.CurrentState);
    }

    [Fact]
    public void A_controller_given_after_enable_starts_in_its_default_state()
    {
        // An empty controller has no state to enter, so the default state has to be picked up when
        // the real controller arrives.
        var (host, a, _) = Make(new AnimatorController());
        a.Controller = Panel();
        host.RunFrame(Fixtures.Frame);
        Assert.Equal("Hidden", a.CurrentState);
    }

    /// <summary>A track's target is kept between frames: renaming, re-parenting or destroying objects must move the pose to whatever its path names now.</summary>
    [Fact]
    public void A_track_follows_its_path_when_objects_are_renamed_moved_or_destroyed()
    {
        // Both keys hold the same value, so the expected position is 5 at whatever time a frame
        // samples the clip.
        var loop = new AnimationClip("Slide", 1f, loop: true).With(new Track("Star", TrackProperty.LocalPosition, new Key(0, new Vector3(5, 0, 0)), new Key(1, new Vector3(5, 0, 0))));
        var (host, a, _) = Make(new AnimatorController().State("Slide", loop));
        var scene = host.ActiveScene!;
        var star = a.SceneObject.Transform.Find("Star")!;
        host.RunFrame(Fixtures.Frame);
        Assert.Equal(5f, star.LocalPosition.X);

        star.SceneObject.Name = "Old";
        // Zeroing the position makes a stale target visible: if the track still drove the renamed
        // object, it would read 5 again after the frame.
        star.LocalPosition = Vector3.Zero;
        var second = scene.CreateObject("Star", a.SceneObject);
        host.RunFrame(Fixtures.Frame);
        Assert.Equal(0f, star.LocalPosition.X);
        Assert.Equal(5f, second.Transform.LocalPosition.X);

        // Now the target leaves by re-parenting while keeping its name, and a third Star is
        // created and destroyed before any frame runs. Only the fourth answers to the path.
        second.Transform.SetParent(null);
        second.Transform.LocalPosition = Vector3.Zero;
        var third = scene.CreateObject("Star", a.SceneObject);
        third.Destroy();
        var fourth = scene.CreateObject("Star", a.SceneObject);
        host.RunFrame(Fixtures.Frame);
        Assert.Equal(0f, second.Transform.LocalPosition.X);
        Assert.Equal(5f, fourth.Transform.LocalPosition.X);
    }

    /// <summary>An alpha track keeps the image it fades between frames: one destroyed, replaced or added later must be faded as found now.</summary>
    [Fact]
    public void An_alpha_track_fades_the_image_and_text_its_target_has_now()
    {
        var hold = new AnimationClip("Fade", 1f, loop: true).With(new Track("Star", TrackProperty.Alpha, new Key(0, new Vector3(0.25f, 0, 0)), new Key(1, new Vector3(0.25f, 0, 0))));
        var (host, a, _) = Make(new AnimatorController().State("Fade", hold));
        var star = a.SceneObject.Transform.Find("Star")!.SceneObject;
        var first = star.GetComponent<Image>()!;
        host.RunFrame(Fixtures.Frame);
        Assert.Equal(0.25f, first.Color.A);

        // Replaces the image already being faded and adds a text beside it; one alpha track must
        // reach both components.
        first.DestroyComponent();
        var second = star.AddComponent<Image>();
        var text = star.AddComponent<Text>();
        host.RunFrame(Fixtures.Frame);
        Assert.Equal((0.25f, 0.25f), (second.Color.A, text.Color.A));
    }

    /// <summary>
    /// A clip that has played out holds its pose: a transform game code moved meanwhile gets the pose back, and
    /// where a rigid body follows the transform's moves, every pose still counts as one.
    /// </summary>
    [Fact]
    public void A_held_pose_is_put_back_after_game_code_moves_its_target_and_counts_as_a_move_where_a_body_follows()
    {
        // Each track has a single key and the clip lasts 0.1 s, so after 30 frames it has long
        // played out and only holding keeps the pose.
        var hold = new AnimationClip("Hold", 0.1f)
            .With(new Track("Star", TrackProperty.LocalPosition, new Key(0, new Vector3(5, 0, 0))))
            .With(new Track("Star", TrackProperty.LocalEulerAngles, new Key(0, new Vector3(0, 0, 30))))
            .With(new Track("Star", TrackProperty.LocalScale, new Key(0, new Vector3(2, 2, 2))));
        var (host, a, _) = Make(new AnimatorController().State("Hold", hold));
        var star = a.SceneObject.Transform.Find("Star")!;
        host.RunHeadless(30);
        var posed = (star.LocalPosition, star.LocalRotation, star.LocalScale);

        star.LocalPosition = Vector3.Zero;
        star.LocalEulerAngles = Vector3.Zero;
        star.LocalScale = Vector3.One;
        host.RunFrame(Fixtures.Frame);
        Assert.Equal(posed, (star.LocalPosition, star.LocalRotation, star.LocalScale));

        // The body sits on a child of Star, so it moves whenever Star does. One frame runs before
        // the version is read, keeping the effects of adding the body out of the count.
        var body = host.ActiveScene!.CreateObject("Body", star.SceneObject);
        body.AddComponent<Rigidbody>().IsKinematic = true;
        host.RunFrame(Fixtures.Frame);
        var moves = star.Version;
        host.RunFrame(Fixtures.Frame);
        // Position, rotation and scale each add one to the version, although the values written
        // equal those already there.
        Assert.Equal(moves + 3, star.Version);
        Assert.Equal(posed, (star.LocalPosition, star.LocalRotation, star.LocalScale));
    }
}
