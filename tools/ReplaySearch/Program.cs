using TorqueTrails.ReplaySearch;

// Usage: ReplaySearch LEVEL OUT.txt [--stars N] [--tries N] [--seed N]
//        ReplaySearch replay LEVEL SCRIPT COUNT     (replays a script COUNT times in this process)
//        ReplaySearch probe LEVEL                    (throttle held: prints the bike's state)
//        ReplaySearch props LEVEL SCRIPT             (replays a script: where the reset-list props are every half second)
//        ReplaySearch throttle LEVEL [RIDES [STEP [FIRST]]]  (throttle alone from Go, pressed at RIDES moments STEP frames
//                                                      apart from FIRST frames after Go: how far each got)
//        ReplaySearch trace LEVEL PRESSFRAME FROMX TOX  (one such ride: the bike's state each frame between two x)
// Searches plans for the level's rider, keeps the best ride and writes its control script. To regenerate a
// committed replay use make.sh beside this file, which also proves the script in a fresh process; check.sh
// replays a script in several fresh processes.
if (args[0] == "replay")
{
    for (var i = 0; i < int.Parse(args[3]); i++) Console.WriteLine(Search.Replay(int.Parse(args[1]), args[2]));
    return 0;
}
if (args[0] == "props") return PropWatch.Run(int.Parse(args[1]), args[2]);
if (args[0] == "probe") return Probe.Run(int.Parse(args[1]));
if (args[0] == "trace") return ThrottleTrace.Run(int.Parse(args[1]), int.Parse(args[2]), float.Parse(args[3]), float.Parse(args[4]));
if (args[0] == "throttle") return Throttle.Run(int.Parse(args[1]), args.Length > 2 ? int.Parse(args[2]) : 30, args.Length > 3 ? int.Parse(args[3]) : 4, args.Length > 4 ? int.Parse(args[4]) : 4);
var level = int.Parse(args[0]);
var output = args[1];
var stars = 0;
var tries = 60;
ulong seed = 0;
for (var i = 2; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--stars") stars = int.Parse(args[i + 1]);
    if (args[i] == "--tries") tries = int.Parse(args[i + 1]);
    if (args[i] == "--seed") seed = ulong.Parse(args[i + 1]);
}
return Search.Run(level, output, stars, tries, seed);
