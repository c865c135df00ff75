using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Keeps its object's sound source in step with the sound setting, and silent while paused.</summary>
public class AudioScript : Behaviour
{
    protected override void OnStart() => ApplySetting();

    protected override void OnFrame()
    {
        ApplySetting();
        if (Time.Scale == 0f && GetComponent<AudioSource>() is { } src) src.Enabled = false;
    }

    private void ApplySetting()
    {
        if (GetComponent<AudioSource>() is not { } src) return;
        // An absent key reads as 0: sound on.
        var sk = Prefs.GetInt(Keys.Sound);
        if (sk == 0) src.Enabled = true;
        else if (sk == 1) src.Enabled = false;
    }
}
