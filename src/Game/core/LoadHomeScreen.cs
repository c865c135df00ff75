using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The boot step: let the loading display draw for two frames, then load the menu behind it.</summary>
public sealed class LoadHomeScreen : Behaviour
{
    protected override void OnStart() => StartSequence(Boot());

    private IEnumerator<Wait> Boot()
    {
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        Scenes.LoadInBackground(GameInfo.MenuScene);
    }
}
