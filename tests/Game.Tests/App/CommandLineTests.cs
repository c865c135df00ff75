/*
 * Checks that wrong command-line options and control-script lines are refused with a message that
 * points at the mistake, and that a preference set by option in one run reaches the next through
 * the data folder. The refusals come from the parsers alone, while the last test runs the game
 * headless.
 */
using TorqueTrails.App;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.App;

public class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--scene", "22" }, "--scene takes a build index")]
    [InlineData(new[] { "--scene" }, "option --scene needs a value")]
    [InlineData(new[] { "--pref", "ca" }, "--pref takes KEY=INT")]
    [InlineData(new[] { "--pref", "ca=1.5" }, "--pref takes KEY=INT")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds takes a number")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, "--screenshot needs the window")]
    public void Bad_options_are_refused_with_a_message(string[] args, string message)
    {
        // Only part of the message is compared, so its surrounding wording may change freely.
        var e = Assert.Throws<UsageException>(() => AppOptions.Parse(args));
        Assert.Contains(message, e.Message);
    }

    [Theory]
    [InlineData("0 press accelerate\n1.5 jump now\n", "line 2: unknown verb 'jump'")]
    [InlineData("# intro\n\nx press brake\n", "line 3: 'x' is not a time")]
    [InlineData("1 press accelerate\n0.5 release accelerate\n", "line 2: time 0.5 runs backwards")]
    [InlineData("0 press wheelie\n", "line 1: unknown control 'wheelie'")]
    [InlineData("0 click\n", "line 1: expected 'T VERB NAME'")]
    public void Bad_script_lines_name_their_line(string script, string message)
    {
        var e = Assert.Throws<ControlScriptException>(() => ControlScript.Parse(script));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_pref_written_in_one_run_is_read_back_by_the_next()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tt-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = AppOptions.Parse(["--headless", "--data-dir", dir, "--pref", "probe=450", "--seconds", "0.1"]);
            Assert.Equal(0, Runner.Run(first, null));
            // The second host gets no --pref, so 450 can only come from the folder the first run
            // saved to.
            var host = AppHost.Create(AppOptions.Parse(["--headless", "--data-dir", dir]), windowed: false);
            Assert.Equal(450, host.Prefs.GetInt("probe"));
        }
        finally
        {
            TestDirs.DeleteSettled(dir);
        }
    }
}
