namespace TorqueTrails.Engine;

/// <summary>Adds a section to the end-of-run report (the level scenes add "level").</summary>
public interface IReportContributor
{
    void Contribute(Scene scene, IDictionary<string, object?> report);
}

public static class ReportBuilder
{
    /// <summary>The run's report: scene, frames, seconds, time scale, store, log and every active UI text by path.</summary>
    public static Dictionary<string, object?> Build(GameHost host, long frames, double seconds)
    {
        var scene = host.Scenes.Active;
        var texts = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (scene != null)
        {
            foreach (var t in scene.FindObjectsOfType<Text>())
            {
                if (!t.IsActiveAndEnabled) continue;
                var path = t.SceneObject.Path;
                // Two texts on one path would be ambiguous; the later keeps a numbered key.
                var key = path;
                for (var n = 2; texts.ContainsKey(key); n++) key = path + "#" + n;
                texts[key] = t.Value;
            }
        }
        var report = new Dictionary<string, object?>
        {
            ["scene"] = host.Scenes.ActiveBuildIndex,
            ["frames"] = frames,
            ["seconds"] = Math.Round(seconds, 4),
            ["timeScale"] = host.Time.Scale,
            ["prefs"] = new SortedDictionary<string, int>(host.Prefs.All.ToDictionary(k => k.Key, k => k.Value), StringComparer.Ordinal),
            ["log"] = host.Debug.Lines.Select(l => l.Text).ToArray(),
            ["texts"] = texts,
        };
        if (scene != null)
        {
            foreach (var c in scene.FindObjectsOfType<IReportContributor>(includeInactive: true)) c.Contribute(scene, report);
            foreach (var c in host.Services.Get<List<IReportContributor>>() ?? []) c.Contribute(scene, report);
        }
        return report;
    }
}
