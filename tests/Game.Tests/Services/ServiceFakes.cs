using System.Collections.Concurrent;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.Services;

/// <summary>Records every call the reporting bridge makes, as short text.</summary>
internal sealed class RecordingReporter : IUsageReportService
{
    /// <summary>
    /// The queue keeps call order and accepts calls from several threads. Calls returns a fresh
    /// array, so a list already fetched does not grow.
    /// </summary>
    private readonly ConcurrentQueue<string> _calls = new();
    public IReadOnlyList<string> Calls => _calls.ToArray();

    private void Note(string call) => _calls.Enqueue(call);
    /// <summary>
    /// A missing dictionary becomes "null" and an empty one "{}", so the two can be told apart. One
    /// entry gives "{lives=2}"; more are joined by commas in the dictionary's own order.
    /// </summary>
    private static string P(IReadOnlyDictionary<string, string>? p) => p == null ? "null" : "{" + string.Join(",", p.Select(kv => kv.Key + "=" + kv.Value)) + "}";
    private static string N(string? s) => s ?? "null";

    public void Start(bool integrationTesting) => Note($"Start({integrationTesting})");
    public void EndAppStartUp(IReadOnlyDictionary<string, string>? properties) => Note($"EndAppStartUp({P(properties)})");
    public void SetUserIdentifier(string identifier) => Note($"SetUserIdentifier({identifier})");
    public void ClearUserIdentifier() => Note("ClearUserIdentifier()");
    public void AddUserPersona(string persona) => Note($"AddUserPersona({persona})");
    public void RemoveUserPersona(string persona) => Note($"RemoveUserPersona({persona})");
    public void RemoveAllPersonas() => Note("RemoveAllPersonas()");
    public void SetUserAsPayer(bool payer) => Note($"SetUserAsPayer({payer})");
    public void StartMoment(string name, string? identifier, bool allowScreenShot, IReadOnlyDictionary<string, string>? properties) =>
        Note($"StartMoment({name},{N(identifier)},{allowScreenShot},{P(properties)})");
    public void EndMoment(string name, string? identifier, IReadOnlyDictionary<string, string>? properties) =>
        Note($"EndMoment({name},{N(identifier)},{P(properties)})");
    public void StartView(string name) => Note($"StartView({name})");
    public void EndView(string name) => Note($"EndView({name})");
    public void Breadcrumb(string message) => Note($"Breadcrumb({message})");
    public void ReportCrash(Exception exception) => Note($"ReportCrash({exception.Message})");
}

/// <summary>A game-services core whose start-up does whatever the test says.</summary>
internal sealed class ScriptedCore(Func<InitializationOptions, Task> start) : IGameServicesCore
{
    public ServicesInitializationState State { get; private set; }
    public string Environment { get; private set; } = "";

    public Task InitializeAsync(InitializationOptions options)
    {
        // The delegate runs before the properties are set. If it throws, the exception leaves
        // InitializeAsync at once and Environment stays empty; if it returns a task that fails
        // later, the environment name is already stored.
        var task = start(options);
        Environment = options.EnvironmentName;
        // Nothing moves the state on from here, so it still reads Initializing after the returned
        // task has ended.
        State = ServicesInitializationState.Initializing;
        return task;
    }
}
