/*
 * Starts the whole program in process, with AppOptions.Parse and Runner.Run in headless mode, and
 * checks the JSON report each run leaves behind. A test owns one temporary folder that holds the
 * stored preferences, the control script and the reports, and a finally block deletes it even when
 * an assertion fails. Two runs on the same folder share their preferences, which is how a second
 * start is checked for a repeated coin grant.
 */
using System.Text.Json;
using TorqueTrails.App;

namespace TorqueTrails.Game.Tests.Menu;

/// <summary>Whole runs through the command line, from the boot scene with a fresh data folder.</summary>
public class MenuRunTests
{
    [Fact]
    public void Boot_to_level_one_through_the_menu_with_a_fresh_data_folder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tt-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            var script = Path.Combine(dir, "play.txt");
            Directory.CreateDirectory(dir);
            File.WriteAllText(script, "# past the splash and the consent prompt, home, forest, a locked level, then level 1\n2 click Splash\n2.2 click ConsentAcceptButton\n2.5 click PlayButton\n3 click ForestWorldButton\n4.5 click Level02\n4.6 click Level01\n");
            // No script is given, so nothing is clicked: 2.4 seconds must be enough for the boot
            // scene to reach the menu, scene 1, and store its first-visit keys.
            var early = Run(dir, "early.json", "--seconds", "2.4");
            Assert.Equal(1, early.GetProperty("scene").GetInt32());
            var prefs = early.GetProperty("prefs");
            foreach (var (key, value) in new[] { ("ca", 200), ("FirstTimeCoin", 1), ("re", 0), ("sk", 0), ("16", 1), ("279841", 1), ("12117361", 1) })
            {
                Assert.Equal(value, prefs.GetProperty(key).GetInt32());
            }

            var report = Run(dir, "run.json", "--seconds", "5", "--input", script);
            // The press on the locked Level02 at 4.5 must load nothing, so that Level01 at 4.6 can
            // still be pressed and end in scene 2.
            Assert.Equal(2, report.GetProperty("scene").GetInt32());
            // The store written in the first run carries over: no second grant.
            Assert.Equal(200, report.GetProperty("prefs").GetProperty("ca").GetInt32());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_stored_result_shows_on_the_level_button()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tt-menu-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var script = Path.Combine(dir, "look.txt");
            File.WriteAllText(script, "0.1 click Splash\n0.2 click ConsentDenyButton\n0.5 click PlayButton\n1 click ForestWorldButton\n");
            var report = Run(dir, "look.json", "--seconds", "3", "--input", script, "--pref", "4=3", "--pref", "2=75");
            var texts = report.GetProperty("texts");
            // The 75 seeded under key 2 is shown as minutes and seconds: 75 = 1 * 60 + 15.
            Assert.Equal("01 : 15", texts.GetProperty("SelectionCanvas/ForestLevels/Levels/Level01/TimePanel/Time").GetString());
            Assert.Equal("Finish level 1", texts.GetProperty("SelectionCanvas/ForestLevels/Levels/Level02/LockedLook").GetString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static JsonElement Run(string dir, string reportName, params string[] extra)
    {
        var path = Path.Combine(dir, reportName);
        string[] args = ["--headless", "--data-dir", dir, "--report", path, .. extra];
        var o = AppOptions.Parse(args);
        var script = o.InputPath != null ? TorqueTrails.Engine.ControlScript.Parse(File.ReadAllText(o.InputPath)) : null;
        Assert.Equal(0, Runner.Run(o, script));
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // Clone detaches the element from the document, which is disposed on return; callers could
        // not read it otherwise.
        return doc.RootElement.Clone();
    }
}
