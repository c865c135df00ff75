/*
 * Starts each registered scene of the real application host in turn, runs one headless frame and
 * compares the characters of its texts with the code points the UI renderer lists. Misses are
 * collected across the scenes, so one failure reports them together.
 */
using TorqueTrails.App;
using TorqueTrails.Engine;
using TorqueTrails.Render;

namespace TorqueTrails.Game.Tests.Render;

/// <summary>A character the font atlas was not built with is drawn as a question mark in the window.</summary>
public class GlyphCoverageTests
{
    [Fact]
    public void Every_text_of_every_scene_is_in_the_font_atlas()
    {
        var atlas = UiRenderer.Codepoints().ToHashSet();
        var dir = Directory.CreateTempSubdirectory("tt-glyphs-").FullName;
        try
        {
            var host = AppHost.Create(new AppOptions { Headless = true, DataDir = dir }, windowed: false);
            var missing = new List<string>();
            for (var index = 0; index < host.Scenes.SceneCount; index++)
            {
                host.Start(index);
                host.RunFrame(GameHost.HeadlessFrame);
                foreach (var text in host.Scenes.Active!.FindObjectsOfType<Text>(includeInactive: true))
                {
                    var value = text.Value ?? "";
                    // Runes keep a character outside the basic plane as one code point instead of
                    // two surrogates. A line break needs no glyph, so it is exempt.
                    var bad = value.EnumerateRunes().Where(r => r.Value != '\n' && !atlas.Contains(r.Value)).Select(r => $"U+{r.Value:X4}").Distinct().ToList();
                    if (bad.Count > 0) missing.Add($"scene {index} {text.SceneObject.Name} \"{value}\": {string.Join(", ", bad)}");
                }
            }
            Assert.Empty(missing);
        }
        finally
        {
            TestDirs.DeleteSettled(dir);
        }
    }
}
