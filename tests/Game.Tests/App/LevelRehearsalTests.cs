using TorqueTrails.App;
using TorqueTrails.Game.Tests.Ghost;

namespace TorqueTrails.Game.Tests.App;

/// <summary>
/// The first level is rehearsed on a worker while the game runs its own scenes: it must leave the game's ride exactly
/// as it would be without it, and it must work (a rehearsal that throws saves nothing).
/// </summary>
public class LevelRehearsalTests
{
    [Fact]
    public async Task A_level_rehearsed_on_a_worker_during_a_ride_leaves_the_ride_the_same_to_the_bit()
    {
        var alone = DeterminismTests.Ride("level09.txt", 10);
        // Rehearsals of the same level and of another, side by side with the ride, as the menu's worker does.
        using var stop = new CancellationTokenSource();
        var worker = Task.Run(() =>
        {
            var runs = 0;
            while (!stop.IsCancellationRequested || runs == 0)
            {
                LevelRehearsal.Run(runs % 2 == 0 ? 10 : 2);
                runs++;
            }
            return runs;
        });
        var beside = DeterminismTests.Ride("level09.txt", 10);
        stop.Cancel();
        Assert.True(await worker > 0);
        Assert.Equal(alone.Count, beside.Count);
        for (var i = 0; i < alone.Count; i++)
        {
            if (alone[i] != beside[i]) Assert.Fail($"the rides part at frame {i}");
        }
    }
}
