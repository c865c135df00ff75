using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// A world button's lock and star counter: child 0 is the lock overlay, child 2 the counter panel.
/// </summary>
public abstract class WorldLockBase : Behaviour
{
    public string lockUnlokkey = "";
    public string wstarsKey = "";
    public Text? textObj;

    /// <summary>" / 24 " or " / 12 ", with the trailing blank the counter is laid out for.</summary>
    protected abstract string TotalText { get; }

    public void Intialize()
    {
        if (!Prefs.HasKey(lockUnlokkey)) return;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
        if (Transform.ChildCount > 2) Transform.GetChild(2).SceneObject.SetActive(true);
        if (textObj == null) return;
        textObj.Value = Prefs.HasKey(wstarsKey) ? Keys.Decimal(Prefs.GetInt(wstarsKey)) + TotalText : "00" + TotalText;
    }
}

/// <summary>A world lock on keys chosen in the scene, refreshed every frame.</summary>
public sealed class WorldStarsanLock : WorldLockBase
{
    protected override string TotalText => " / 24 ";

    protected override void OnFrame() => Intialize();
}

/// <summary>The Coal world lock, refreshed every frame so a purchase shows at once.</summary>
public sealed class WorldStarsUnlockTwo : WorldLockBase
{
    public WorldStarsUnlockTwo()
    {
        lockUnlokkey = Keys.CoalUnlocked;
        wstarsKey = Keys.CoalStars;
    }

    protected override string TotalText => " / 24 ";

    protected override void OnFrame() => Intialize();
}

/// <summary>The Desert world lock, applied once when the menu starts.</summary>
public sealed class WorldStarsanunlockThree : WorldLockBase
{
    public WorldStarsanunlockThree()
    {
        lockUnlokkey = Keys.DesertUnlocked;
        wstarsKey = Keys.DesertStars;
    }

    protected override string TotalText => " / 12 ";

    protected override void OnStart() => Intialize();
}
