using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The short note shown while a crashed bike waits for its restart: what happened and how many lives are left.
/// Its object holds a title text and, as child 1, the lives line; it is hidden while riding.
/// </summary>
public class CrashMessage : Behaviour
{
    public const string Title = "Crashed!";

    public Text? title;
    public Text? livesLine;

    /// <summary>"2 lives left", "1 life left".</summary>
    public static string LivesLeft(float lives) => lives == 1f ? "1 life left" : Formats.General(lives) + " lives left";

    public void Show(float livesLeft)
    {
        if (title.IsAlive()) title!.Value = Title;
        if (livesLine.IsAlive()) livesLine!.Value = LivesLeft(livesLeft);
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>The level's note, active or not.</summary>
    public static CrashMessage? Of(Scene scene) => scene.FindObjectOfType<CrashMessage>(includeInactive: true);
}
