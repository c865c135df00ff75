/*
 * Checks how GameServicesInit starts the game services core and logs the outcome, and how
 * LocalGameServicesCore treats a repeated start. The first test puts a core into the host, starts
 * a scene holding the component, and runs frames until the expected line appears, because the
 * outcome may arrive later from a worker thread. The second test calls the core directly.
 */
using TorqueTrails.Engine;
using TorqueTrails.Game.Tests.Promo;

namespace TorqueTrails.Game.Tests.Services;

public class GameServicesInitTests
{
    public enum Outcome { Succeeds, FailsLater, ThrowsAtOnce }

    private const string Success = "Game services initialized successfully.";
    private const string NotStarted = "Game services are not initialized. Enable the Initialize call in GameServicesInit.OnCreate to start them.";

    /// <summary>
    /// A failure line is built from the exception message, with a full stop added. When the core
    /// throws inside the call itself, a second error line, NotStarted, must follow; a task that
    /// fails later brings only the first.
    /// </summary>
    [Theory]
    [InlineData(Outcome.Succeeds, Success, false, null)]
    [InlineData(Outcome.FailsLater, "Game services failed to initialize: no route to the services.", true, null)]
    [InlineData(Outcome.ThrowsAtOnce, "Game services failed to initialize: the core is missing.", true, NotStarted)]
    public void Start_up_outcomes_are_logged_once_with_their_level(Outcome outcome, string line, bool isError, string? notStartedLine)
    {
        var host = new GameHost();
        IGameServicesCore core = outcome switch
        {
            Outcome.Succeeds => new LocalGameServicesCore(TimeSpan.FromMilliseconds(30)),
            Outcome.FailsLater => new ScriptedCore(_ => Task.Run(async () =>
            {
                await Task.Delay(30);
                throw new InvalidOperationException("no route to the services");
            })),
            _ => new ScriptedCore(_ => throw new InvalidOperationException("the core is missing")),
        };
        host.Services.Set(core);
        var testThread = Environment.CurrentManagedThreadId;
        var writers = new List<int>();
        // Log lines can be written on a worker thread, so the handler takes a lock on the list and
        // notes which thread wrote the expected line.
        host.Debug.Written += l =>
        {
            lock (writers) if (l.Text == line) writers.Add(Environment.CurrentManagedThreadId);
        };
        host.Scenes.Register(0, "Boot", s => s.CreateObject("Services").AddComponent<GameServicesInit>());
        host.Start(0);

        Assert.True(Frames.Until(host, () => host.Debug.Contains(line), seconds: 5));
        // The extra frames give a repeated line time to appear before the lines are counted.
        Frames.Settle(host, 5);
        var lines = host.Debug.Lines;
        Assert.Equal(1, lines.Count(l => l.Text == line && l.IsError == isError));
        Assert.Equal(notStartedLine == null ? 0 : 1, lines.Count(l => l.Text == NotStarted && l.IsError));
        Assert.Equal(isError ? 0 : 1, lines.Count(l => l.Text == Success));
        // A ScriptedCore that throws at once never gets as far as storing the environment name, so
        // that outcome is left out of this check.
        if (outcome != Outcome.ThrowsAtOnce)
        {
            Assert.Equal("production", core.Environment);
            // The completion comes from the core's worker, not from the game's thread.
            Assert.NotEqual(testThread, Assert.Single(writers));
        }
    }

    /// <summary>
    /// The second call comes while the first is still in its 10 millisecond start-up and must
    /// return the very same task. The wait is capped at five seconds, so a start-up that hangs
    /// fails the test instead of blocking it.
    /// </summary>
    [Fact]
    public async Task A_second_start_up_joins_the_first()
    {
        var core = new LocalGameServicesCore(TimeSpan.FromMilliseconds(10));
        var options = new InitializationOptions().SetEnvironmentName(GameServicesInit.k_Environment);
        var first = core.InitializeAsync(options);
        Assert.Equal(ServicesInitializationState.Initializing, core.State);
        Assert.Same(first, core.InitializeAsync(options));
        await first.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal(ServicesInitializationState.Initialized, core.State);
        Assert.Throws<ArgumentException>(() => new InitializationOptions().SetEnvironmentName(""));
    }
}
