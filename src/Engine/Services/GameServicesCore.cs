namespace TorqueTrails.Engine;

/// <summary>The game-services core's start-up state.</summary>
public enum ServicesInitializationState
{
    Uninitialized = 0,
    Initializing = 1,
    Initialized = 2,
}

/// <summary>Start-up options for the game-services core.</summary>
public sealed class InitializationOptions
{
    public string EnvironmentName { get; private set; } = "";

    public InitializationOptions SetEnvironmentName(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("the environment name must not be empty", nameof(name));
        EnvironmentName = name;
        return this;
    }
}

/// <summary>The game-services core: an asynchronous start-up in a named environment.</summary>
public interface IGameServicesCore
{
    ServicesInitializationState State { get; }
    string Environment { get; }
    /// <summary>Starts the core; the task completes (on a worker thread) when it is up or has failed.</summary>
    Task InitializeAsync(InitializationOptions options);
}

/// <summary>
/// The local core: no remote back end, so start-up only checks its options and completes on a worker thread after
/// a short delay, the way a real core answers later and from elsewhere.
/// </summary>
public sealed class LocalGameServicesCore : IGameServicesCore
{
    private int _state;
    private Task? _startup;
    private readonly object _lock = new();

    public LocalGameServicesCore(TimeSpan? startupDelay = null) => StartupDelay = startupDelay ?? TimeSpan.FromMilliseconds(20);

    public TimeSpan StartupDelay { get; }
    public ServicesInitializationState State => (ServicesInitializationState)Volatile.Read(ref _state);
    public string Environment { get; private set; } = "";

    public Task InitializeAsync(InitializationOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.EnvironmentName.Length == 0) throw new ArgumentException("no environment name set in the options", nameof(options));
        lock (_lock)
        {
            // A second start-up (the boot scene loaded again) joins the first one.
            if (_startup != null) return _startup;
            Environment = options.EnvironmentName;
            Volatile.Write(ref _state, (int)ServicesInitializationState.Initializing);
            _startup = Task.Run(async () =>
            {
                await Task.Delay(StartupDelay).ConfigureAwait(false);
                Volatile.Write(ref _state, (int)ServicesInitializationState.Initialized);
            });
            return _startup;
        }
    }
}
