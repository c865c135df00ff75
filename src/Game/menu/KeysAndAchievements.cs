using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// A level button: shows lock, earned stars and best time, and loads its level when unlocked.
/// Children: 0 lock overlay, 1 star row (slots whose child 0 is the lit star), 2 best-time panel
/// (child 0 carries the text), 3 second locked look.
/// </summary>
public sealed class KeysAndAchievements : Behaviour
{
    public int levelindex;
    public int levelkey;
    public bool clickAction;

    // The keys are handed over in the menu's first-enable step; a second later they are surely there.
    protected override void OnStart() => Invoke(nameof(LockUnlock), 1f);

    public void LockUnlock()
    {
        Debug.Log("Lock Unlock Function Called");
        var unlockKey = Keys.Unlock(levelkey);
        var isFirstOfMode = levelkey is 2 or 23 or 59;
        if (!(Prefs.HasKey(unlockKey) && isFirstOfMode))
        {
            if (!Prefs.HasKey(unlockKey)) return;
            Child(0)?.SetActive(false);
            Child(1)?.SetActive(true);
            Child(2)?.SetActive(true);
            Child(3)?.SetActive(false);
        }
        clickAction = true;
        DisplayStarsAndTime();
    }

    public void DisplayStarsAndTime()
    {
        var starsKey = Keys.BestStars(levelkey);
        var timeKey = Keys.BestTime(levelkey);
        if (!Prefs.HasKey(starsKey)) return;
        var stars = Prefs.GetInt(starsKey);
        var row = Child(1);
        if (row != null)
        {
            for (var i = 0; i < stars && i < row.Transform.ChildCount; i++)
            {
                var slot = row.Transform.GetChild(i);
                if (slot.ChildCount > 0) slot.GetChild(0).SceneObject.SetActive(true);
            }
        }
        var panel = Child(2);
        if (panel != null && panel.Transform.ChildCount > 0)
        {
            var text = panel.Transform.GetChild(0).SceneObject.GetComponent<Text>();
            if (text != null) text.Value = timerString(Prefs.GetInt(timeKey));
        }
    }

    /// <summary>Whole seconds as "MM : SS"; minutes grow past two digits rather than wrap.</summary>
    public static string timerString(int timer)
    {
        var minutes = Keys.Decimal(timer / 60);
        var seconds = Keys.Decimal(timer % 60);
        if (minutes.Length == 1 && char.IsAsciiDigit(minutes[0])) minutes = "0" + minutes;
        if (seconds.Length == 1 && char.IsAsciiDigit(seconds[0])) seconds = "0" + seconds;
        return minutes + " : " + seconds;
    }

    public void ClickLeveLoad()
    {
        if (clickAction) Scenes.Load(levelindex + 1);
    }

    private SceneObject? Child(int i) => i < Transform.ChildCount ? Transform.GetChild(i).SceneObject : null;
}
