using TorqueTrails.App;
using TorqueTrails.Content.Tracks;
using TorqueTrails.Engine;
using TorqueTrails.Game;

namespace TorqueTrails.ReplaySearch;

/// <summary>
/// Hill-climbs over the rider's plan (paces, flip turn, pitch band): each try rides the level headless from a
/// fresh store; the best ride that meets the goal is written out and then replayed from its script to prove it.
/// </summary>
public static class Search
{
    public static int Run(int level, string output, int wantStars, int tries, ulong seed = 0)
    {
        var best = level == 1 && wantStars < 3 ? Plans.NewPlayer(level) : wantStars == 0 ? Plans.Gentle(level) : Plans.For(level);
        var bestOutcome = Ride(best);
        Console.WriteLine($"start: {bestOutcome}");
        var rnd = new DeterministicRandom((ulong)(level * 7919 + 13) + seed * 104729);
        // A different seed starts from a shaken plan, so a retry explores elsewhere.
        if (seed > 0) { best = Mutate(Mutate(best, rnd, null), rnd, null); bestOutcome = Ride(best); }
        for (var i = 0; i < tries && !Good(bestOutcome, wantStars, level); i++)
        {
            var plan = Mutate(best, rnd, bestOutcome.Finished ? null : bestOutcome.FurthestX);
            // The mine's time star is for the patient: a good ride that was too quick takes the level ground slower.
            if (level == 9 && bestOutcome is { Finished: true, Flips: >= 3 } && bestOutcome.RunTime < 92)
            {
                plan = best.Copy();
                var k = bestOutcome.RunTime / 96;
                for (var j = 0; j < plan.Paces.Count; j++)
                    if (plan.Paces[j].Speed < 5) plan.Paces[j] = plan.Paces[j] with { Speed = MathF.Max(1.5f, plan.Paces[j].Speed * k) };
            }
            var o = Ride(plan);
            if (Score(o, level) > Score(bestOutcome, level))
            {
                best = plan;
                bestOutcome = o;
                Console.WriteLine($"try {i}: {o}");
            }
        }
        if (!bestOutcome.Finished)
        {
            Console.WriteLine($"no finishing ride found: {bestOutcome}");
            return 1;
        }
        File.WriteAllText(output, bestOutcome.Script);
        var replay = Replay(level, output);
        Console.WriteLine($"replayed: {replay}");
        Console.WriteLine("flips: " + string.Join(", ", best.Flips.Select(f => $"{f.From}:{f.Turn:0}")));
        var ok = replay.Finished && replay.Stars >= wantStars;
        Console.WriteLine(ok ? $"wrote {output}" : "the replay did not reach the goal");
        Console.WriteLine("plan: " + string.Join(", ", best.Paces.Select(p => $"{p.X}:{p.Speed:0.0}")) + $" turn={best.FlipTurn:0} band={best.Band:0.0} damp={best.Damping:0.00} bias={best.Bias:0.0} wait={best.Wait:0.0}");
        return ok ? 0 : 1;
    }

    private static bool Good(Outcome o, int wantStars, int level) =>
        o.Finished && o.Stars >= wantStars && o.Lives == 3 && (level != 9 || o.RunTime >= 92);

    /// <summary>Finishing beats everything; then stars, then the full lives, then distance.</summary>
    private static float Score(Outcome o, int level) =>
        (o.Finished ? 10000 : 0) + o.Stars * 1000 + (o.Lives == 3 ? 500 : 0) + o.Flips * 50 + o.FurthestX - (level == 9 && o.RunTime < 92 ? 100 : 0);

    public static Outcome Ride(Plan plan)
    {
        var dir = Directory.CreateTempSubdirectory("tt-search-").FullName;
        try
        {
            return new Rider(plan, dir).Ride();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// One change to the plan. While no ride finishes, the change goes to the stretch where the best ride came
    /// off: the pace leading into it, or the flip just before it.
    /// </summary>
    private static Plan Mutate(Plan p, DeterministicRandom rnd, float? failedAt)
    {
        var q = p.Copy();
        var k = rnd.Range(0, 4);
        if (k == 0 || k == 3)
        {
            var i = rnd.Range(0, q.Paces.Count);
            if (failedAt is float f && rnd.NextFloat() < 0.7f)
            {
                i = q.Paces.FindLastIndex(pc => pc.X < f - 3);
                if (i > 0 && rnd.NextFloat() < 0.5f) i--;
                i = Math.Max(i, 0);
            }
            q.Paces[i] = q.Paces[i] with { Speed = Math.Clamp(q.Paces[i].Speed + rnd.Range(-1.5f, 1.5f), 1.5f, 16f) };
        }
        if (k == 1 && q.Flips.Count > 0)
        {
            var i = rnd.Range(0, q.Flips.Count);
            if (failedAt is float f && q.Flips.FindLastIndex(s => s.From < f) is var j && j >= 0) i = j;
            q.Flips[i] = q.Flips[i] with { Turn = Math.Clamp(q.Flips[i].Turn + rnd.Range(-35f, 35f), 180f, 345f) };
        }
        if (k == 2)
        {
            q.Band = Math.Clamp(q.Band + rnd.Range(-2f, 2f), 2f, 14f);
            q.Damping = Math.Clamp(q.Damping + rnd.Range(-0.08f, 0.08f), 0.05f, 0.6f);
            q.Bias = Math.Clamp(q.Bias + rnd.Range(-2f, 2f), -8f, 8f);
        }
        return q;
    }

    private static GameHost PlainHost()
    {
        var h = new GameHost();
        TorqueTrails.Content.GameScenes.RegisterAll(h);
        return h;
    }

    /// <summary>Plays a written script exactly as the command line would, from a fresh store.</summary>
    public static Outcome Replay(int level, string path)
    {
        var dir = Directory.CreateTempSubdirectory("tt-replay-").FullName;
        try
        {
            var host = Environment.GetEnvironmentVariable("PLAIN_HOST") == "1" ? PlainHost() : AppHost.Create(new AppOptions { Headless = true, DataDir = dir, Scene = level + 1 }, windowed: false);
            host.Start(level + 1);
            HeadlessLoop.Run(host, ControlScript.Parse(File.ReadAllText(path)), 200);
            var scene = host.Scenes.Active!;
            var fs = scene.FindObjectOfType<FinishScript>();
            var mine = scene.FindObjectOfType<FinishTrigMine>();
            var ctl = scene.FindObjectOfType<AccordController>(includeInactive: true);
            var (done, stars) = mine != null ? (mine.finished, mine.starsEarned) : (fs?.finished ?? false, fs?.starsEarned ?? 0);
            // The crashed panel marks a run over too; a finish is the one that saved a best time.
            done &= host.Prefs.HasKey(Keys.BestTime(Catalogue.Level(level).LevelKey));
            return new Outcome(done, stars, (int)(scene.FindObjectOfType<LifeScript>(includeInactive: true)?.lives ?? 0),
                scene.FindObjectOfType<TimerScript>(includeInactive: true)?.internalTimer ?? 0, ctl?.backfC ?? 0, ctl?.maxAirTIme ?? 0, 0, false, "");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

/// <summary>The starting plan of each level: where to speed up, where to jump and flip.</summary>
public static class Plans
{
    /// <summary>
    /// A plain finish at a steady, modest pace and without flips: rides that stay on their wheels replay the
    /// same far more reliably than rides full of air.
    /// </summary>
    public static Plan Gentle(int level)
    {
        var p = For(level);
        p.Flips.Clear();
        if (LateForestPlans.NeedsPace(level)) return p;
        var pace = level == 9 ? 3.5f : 5f;
        for (var i = 0; i < p.Paces.Count; i++) p.Paces[i] = p.GentlePaces?[i] ?? p.Paces[i] with { Speed = pace };
        p.Wait = 0;
        return p;
    }

    /// <summary>
    /// The ride a new player makes: throttle held nearly all the way, no flips, and a lean only when the nose is
    /// well off the ground's slope.
    /// </summary>
    public static Plan NewPlayer(int level)
    {
        var p = For(level);
        p.Flips.Clear();
        for (var i = 0; i < p.Paces.Count; i++) p.Paces[i] = p.Paces[i] with { Speed = 16f };
        p.Band = 14f;
        return p;
    }

    public static Plan For(int level) => level switch
    {
        1 => new Plan
        {
            Level = 1, Track = Level01.Track(),
            Paces = [new(-40, 7), new(70, 10), new(95, 7), new(130, 8)],
            Flips = [new(Level01.KickerLipX + 0.5f, Level01.KickerLipX + 4)],
            MaxSeconds = 120,
        },
        2 => ForestPlans.Valley(),
        3 => ForestPlans.Creek(),
        4 => ForestPlans.Yard(),
        5 => ForestPlans.Terraces(),
        9 => new Plan
        {
            Level = 9, Track = Level09.Track(),
            // Quick at each ledge, at a walk from the foot of each landing: the minute and a half is ridden, not waited.
            Paces = [new(-40, 2f), new(8, 10), new(56, 1.4f), new(90, 10), new(138, 1.4f), new(182, 10), new(230, 1.4f)],
            Flips = Level09.LedgeLips.Select(x => new FlipSpot(x + 0.5f, x + 4)).ToList(),
            BrakeOver = 1f,
            MaxSeconds = 170,
        },
        10 => CoalPlans.Shafts(),
        11 => CoalPlans.Haul(),
        12 => CoalPlans.Carts(),
        13 => CoalPlans.Scaffolds(),
        14 => DeepPlans.Lift(),
        15 => DeepPlans.Gauntlet(),
        16 => DeepPlans.LampHall(),
        17 => new Plan
        {
            Level = 17, Track = Level17.Track(),
            Paces = [new(-40, 8), new(55, 9), new(90, 8), new(130, 9), new(185, 10), new(220, 8)],
            MaxSeconds = 100,
        },
        6 => LateForestPlans.Ravine(),
        7 => LateForestPlans.Trail(),
        8 => LateForestPlans.Finale(),
        18 => DesertPlans.For18(),
        19 => DesertPlans.For19(),
        20 => DesertPlans.For20(),
        _ => throw new ArgumentException($"no plan for level {level}"),
    };
}
