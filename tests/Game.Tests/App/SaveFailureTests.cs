using TorqueTrails.App;
using TorqueTrails.Content;
using TorqueTrails.Engine;

namespace TorqueTrails.Game.Tests.App;

/// <summary>
/// A save that cannot reach the disk is said in the game's log and on screen, over whatever scene shows, and the
/// next save point writes everything once the disk takes it again.
/// </summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tt-savefail-").FullName;
    private GameHost? _host;

    public void Dispose()
    {
        _host?.Shutdown();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string StorePath => Path.Combine(_dir, PrefsStore.FileName);

    [Theory]
    [InlineData("a folder where the temporary file goes", true)]
    [InlineData("a folder where the temporary file goes", false)]
    [InlineData("a folder where the store goes", false)]
    public void A_failed_save_is_shown_and_the_next_save_point_writes_it_all(string damage, bool beforeStart)
    {
        void Break()
        {
            if (damage == "a folder where the store goes")
            {
                File.Delete(StorePath);
                Directory.CreateDirectory(StorePath);
            }
            else Directory.CreateDirectory(StorePath + ".tmp");
        }
        void Mend()
        {
            if (damage == "a folder where the store goes") Directory.Delete(StorePath);
            else Directory.Delete(StorePath + ".tmp");
        }

        if (beforeStart) Break();
        _host = AppHost.Create(new AppOptions { Headless = true, DataDir = _dir }, windowed: false);
        _host.Start(GameInfo.MenuScene);
        _host.RunHeadless(2);
        if (!beforeStart)
        {
            Break();
            // A save point of a level: the skip-level unlock is saved by the finish, here straight through the store.
            _host.Prefs.SetInt("16", 1);
            _host.Prefs.Save();
            _host.RunHeadless(1);
        }

        Assert.Contains(_host.Debug.Texts, l => l.StartsWith($"Preferences store {StorePath} could not be saved: ", StringComparison.Ordinal));
        var toast = _host.Scenes.Active!.FindObjectOfType<SaveFailureToast>()!;
        Assert.True(toast.Showing);
        Assert.StartsWith(SaveFailureToast.Prefix, toast.Message);
        Assert.True(_host.Prefs.IsDirty);

        // The message stays over a scene change, and goes after a few seconds.
        _host.Scenes.Load(2);
        _host.RunHeadless(2);
        Assert.True(_host.Scenes.Active!.FindObjectOfType<SaveFailureToast>()!.Showing);
        _host.RunHeadless((int)(SaveFailureToast.ShowSeconds * 60) + 1);
        Assert.False(_host.Scenes.Active!.FindObjectOfType<SaveFailureToast>()!.Showing);

        Mend();
        _host.Prefs.SetInt("wones", 3);
        _host.Prefs.Save();
        Assert.Null(_host.Prefs.LastSaveError);
        var disk = new PrefsStore(_dir);
        Assert.Equal((200, 1, 3), (disk.GetInt("ca"), disk.GetInt("FirstTimeCoin"), disk.GetInt("wones")));
    }
}
