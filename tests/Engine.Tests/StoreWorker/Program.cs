using System.Globalization;
using TorqueTrails.Engine;

// A second process for the store tests: it writes, reads, saves in a tight loop to be killed mid-save, or runs
// a headless game that writes without saving and ends in order when asked to quit.
var mode = args[0];
var dir = args[1];
var log = new DebugLog();
switch (mode)
{
    case "read":
    {
        var store = new PrefsStore(dir, log);
        foreach (var key in args[2..]) Console.WriteLine(store.HasKey(key) ? $"{key}={store.GetInt(key).ToString(CultureInfo.InvariantCulture)}" : $"{key} absent");
        foreach (var l in log.Lines) Console.WriteLine("log: " + l.Text);
        return 0;
    }
    case "save":
    {
        var store = new PrefsStore(dir, log);
        foreach (var kv in args[2..])
        {
            var eq = kv.IndexOf('=');
            store.SetInt(kv[..eq], int.Parse(kv[(eq + 1)..], CultureInfo.InvariantCulture));
        }
        store.Save();
        return 0;
    }
    case "hammer":
    {
        // Every save writes the same number under two keys; a reader must never see them differ.
        // A few thousand keys make each write long enough for a kill to land inside it now and then.
        var store = new PrefsStore(dir, log);
        for (var k = 0; k < 4000; k++) store.SetInt("pad" + k.ToString(CultureInfo.InvariantCulture), k);
        var start = store.GetInt("a");
        for (var i = start + 1; ; i++)
        {
            store.SetInt("a", i);
            store.SetInt("pad" + (i % 4000).ToString(CultureInfo.InvariantCulture), i);
            store.SetInt("b", i);
            store.Save();
            Console.WriteLine(i.ToString(CultureInfo.InvariantCulture));
        }
    }
    case "run":
    {
        // A game whose behaviour writes the frame count every frame and never saves.
        var host = new GameHost(new PrefsStore(dir, log));
        host.Scenes.Register(0, "Writer", s => s.CreateObject("writer").AddComponent<FrameWriter>());
        using var signals = host.QuitOnSignals();
        var seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : (double?)null;
        try
        {
            host.Start(0);
            host.FrameStarting += () =>
            {
                if (host.Time.FrameCount == 2) Console.WriteLine("running");
            };
            HeadlessLoop.Run(host, null, seconds ?? 1e7);
        }
        finally
        {
            host.Shutdown();
        }
        Console.WriteLine("stopped");
        return 0;
    }
    default:
        Console.Error.WriteLine("unknown mode " + mode);
        return 2;
}

internal sealed class FrameWriter : Behaviour
{
    protected override void OnFrame() => Prefs.SetInt("frames", (int)Time.FrameCount);
}
