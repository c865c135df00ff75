using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The lives counter of a run.</summary>
public class LifeScript : Behaviour
{
    public float lives = 3;

    protected override void OnStart() => ShowLives();

    /// <summary>Writes <see cref="lives"/> to the counter's text.</summary>
    public void ShowLives() => ShowLives(lives);

    /// <summary>Writes a number of lives to the counter's text without changing <see cref="lives"/>.</summary>
    public void ShowLives(float shown)
    {
        if (GetComponent<Text>() is { } text) text.Value = Formats.General(shown);
    }
}
