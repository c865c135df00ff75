using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// Starts the game-services core in the production environment when created, and logs how it went. Nothing waits
/// for it; its completion may arrive on a worker thread and only writes a log line.
/// </summary>
public sealed class GameServicesInit : Behaviour
{
    public const string k_Environment = "production";

    protected override void OnCreate() => Initialize(OnSuccess, OnError);

    protected override void OnStart()
    {
        if (Services.GameServicesCore().State == ServicesInitializationState.Uninitialized)
            Debug.LogError("Game services are not initialized. Enable the Initialize call in GameServicesInit.OnCreate to start them.");
    }

    public void Initialize(Action onSuccess, Action<string> onError)
    {
        Task startup;
        try
        {
            var options = new InitializationOptions().SetEnvironmentName(k_Environment);
            startup = Services.GameServicesCore().InitializeAsync(options);
        }
        catch (Exception e)
        {
            onError(e.Message);
            return;
        }
        startup.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) onSuccess();
            else onError(t.Exception?.GetBaseException().Message ?? "the start-up was cancelled");
        }, TaskScheduler.Default);
    }

    private void OnSuccess() => Debug.Log("Game services initialized successfully.");

    private void OnError(string message) => Debug.LogError("Game services failed to initialize: " + message + ".");
}
