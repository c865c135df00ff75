/*
 * Checks that options and control bindings survive a save and load, that a damaged file gives way
 * to defaults, and that a rebind changes only what it should. Every test case works in its own
 * temporary folder, because the test framework creates a new instance of the class for each, and
 * Dispose removes it. GameOptions.Load fills the Bindings object it is given, so the tests read
 * the loaded controls from there.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Engine.Tests;

public sealed class OptionsTests : IDisposable
{
    private readonly string _dir = Fixtures.TempDir();

    public void Dispose()
    {
        // A folder that cannot be deleted, for instance because a file is still open, is left
        // behind and does not fail the test.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, GameOptions.FileName);

    [Fact]
    public void Options_and_rebound_controls_survive_a_restart_and_the_store_is_left_alone()
    {
        var log = new DebugLog();
        var first = GameOptions.Load(_dir, log, new Bindings());
        // Volume and full screen move away from their defaults of 1 and false, so a value that was
        // not saved would show after the reload.
        first.EffectsVolume = 0.4f;
        first.Fullscreen = true;
        first.ShowGhost = false;
        Assert.True(first.Bindings.TryRebind(TestControls.Jump, Binding.Of(KeyCode.J), out _));
        Assert.True(first.Bindings.TryRebind(TestControls.Accelerate, Binding.Of(PadButton.RightBumper), out _));
        first.Save();
        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.False(File.Exists(Path.Combine(_dir, PrefsStore.FileName)));

        // New bindings hold the defaults, so J and RightBumper can only come from the file.
        var bindings = new Bindings();
        var again = GameOptions.Load(_dir, log, bindings);
        Assert.Equal((0.4f, true, false), (again.EffectsVolume, again.Fullscreen, again.ShowGhost));
        Assert.Equal([Binding.Of(KeyCode.J), Binding.Of(PadButton.A)], bindings.Of(TestControls.Jump));
        // A key rebind leaves the pad buttons, a pad rebind the keys.
        Assert.Equal([Binding.Of(PadButton.RightBumper), Binding.Of(KeyCode.Up), Binding.Of(KeyCode.W)], bindings.Of(TestControls.Accelerate));
        // The menu's own keys are not the options file's to change.
        Assert.Contains(Binding.Of(KeyCode.Space), bindings.Of(InputAction.Press));
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"effectsVolume\": \"loud\"}")]
    [InlineData("{\"bindings\": {\"jump\": [\"key:NoSuchKey\"]}}")]
    // Two controls on one key: no options screen writes that.
    [InlineData("{\"bindings\": {\"jump\": [\"key:W\"], \"accelerate\": [\"key:W\"]}}")]
    public void A_damaged_file_is_set_aside_and_the_defaults_are_used(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new DebugLog();
        var bindings = new Bindings();
        var o = GameOptions.Load(_dir, log, bindings);
        Assert.Equal((1f, false), (o.EffectsVolume, o.Fullscreen));
        // One bad part rejects the whole file: in the two-controls case W alone is a valid key for
        // jump, yet jump is back on Space and A.
        Assert.Equal([Binding.Of(KeyCode.Space), Binding.Of(PadButton.A)], bindings.Of(TestControls.Jump));
        var aside = Assert.Single(Directory.GetFiles(_dir, GameOptions.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(log.Texts, l => l.Contains("could not be read; moved it aside to"));
        // A good file took its place.
        var check = new DebugLog();
        GameOptions.Load(_dir, check, new Bindings());
        Assert.Empty(check.Lines);
    }

    [Theory]
    // (action, new binding, the action's list after it)
    [InlineData("accelerate", "key:I", "key:I key:W pad:RightTrigger")]
    [InlineData("accelerate", "key:W", "key:W key:Up pad:RightTrigger")]
    [InlineData("accelerate", "key:Up", "key:Up key:W pad:RightTrigger")]
    [InlineData("lean-back", "pad:LeftBumper", "pad:LeftBumper key:Left key:A pad:DpadLeft")]
    [InlineData("jump", "key:J", "key:J pad:A")]
    public void A_rebind_replaces_only_the_first_key_or_pad_button_and_keeps_the_rest(string actionName, string binding, string expected)
    {
        var action = TestControls.Of(actionName);
        var b = new Bindings();
        Assert.True(Binding.TryParse(binding, out var bind));
        // The new binding goes to the front and the first of its kind drops out: LeftBumper
        // replaces StickLeft, while Left, A and DpadLeft stay. A binding already in the list only
        // moves forward, so W on accelerate gives W, Up and RightTrigger.
        Assert.True(b.TryRebind(action, bind, out _));
        Assert.Equal(expected, string.Join(' ', b.Of(action)));
    }

    [Theory]
    // (action, binding, refused by)
    [InlineData("jump", "key:W", "accelerate")]
    [InlineData("pause", "key:Space", "jump")]
    [InlineData("brake", "pad:RightTrigger", "accelerate")]
    [InlineData("lean-back", "key:Left", null)]
    [InlineData("jump", "key:Enter", null)]
    public void A_rebind_onto_another_controls_key_is_refused(string actionName, string binding, string? refusedByName)
    {
        var action = TestControls.Of(actionName);
        InputAction? refusedBy = refusedByName == null ? null : TestControls.Of(refusedByName);
        var b = new Bindings();
        Assert.True(Binding.TryParse(binding, out var bind));
        // A copy, so that a refused rebind which still altered the list would show in the
        // comparison.
        var before = b.Of(action).ToList();
        // The conflict is the control that already has the binding, or null on success. A
        // control's own binding is no conflict, so lean-back accepts Left again.
        var ok = b.TryRebind(action, bind, out var conflict);
        Assert.Equal(refusedBy == null, ok);
        Assert.Equal(refusedBy, conflict);
        if (!ok) Assert.Equal(before, b.Of(action));
        else Assert.Equal(bind, b.Of(action)[0]);
    }
}
