using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A second opener of the exit dialog: slides the main buttons away by animation instead of hiding them.</summary>
public sealed class SecondryExitButtonScript : Behaviour
{
    public Animator? _primExitAnimator;
    public SceneObject? PannelBack;
    public Animator? ButtonOneAnimator;
    public Animator? ButtonTwoAnimator;
    public Animator? ButtonThreeAnimator;

    protected override void OnStart()
    {
        if (SceneObject.GetComponent<Button>() is { } b) b.OnClick += exitTap;
    }

    public void exitTap()
    {
        ButtonOneAnimator?.SetBool("Transt", false);
        ButtonTwoAnimator?.SetBool("Transt", false);
        ButtonThreeAnimator?.SetBool("Transt", false);
        _primExitAnimator?.SetBool("ExiTbutton", true);
        PannelBack?.SetActive(true);
    }
}

/// <summary>The exit dialog's quit button.</summary>
public sealed class CompleteExitScript : Behaviour
{
    protected override void OnStart()
    {
        if (SceneObject.GetComponent<Button>() is { } b) b.OnClick += completeTap;
    }

    public void completeTap()
    {
        Debug.Log("Application Quit");
        Services.Application.Quit();
    }
}

/// <summary>The splash screen: shown on the first menu entry of each run, for ten seconds.</summary>
public sealed class StartPromp : Behaviour
{
    public SceneObject? splashScreen;
    public float timer = 10f;

    protected override void OnStart()
    {
        var host = ConsentHost();
        if (host == null) return;
        if (host.startupAdShown) splashScreen?.SetActive(false);
        else host.startupAdShown = true;
    }

    /// <summary>The advert host of this run: the registered one, or the one that came along with this scene.</summary>
    private AdConsentHost? ConsentHost()
    {
        var own = Services.Get<AdConsentHost>();
        if (own.IsAlive()) return own;
        var h = AdConsentHost.consentHostInstance;
        return h.IsAlive() && h!.Host == Host ? h : null;
    }

    /// <summary>A click or a key on the splash card: it goes at once instead of at the end of its time.</summary>
    public void Skip()
    {
        timer = 0;
        splashScreen?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (timer >= 0) timer -= Time.Delta;
        if (timer <= 0)
        {
            splashScreen?.SetActive(false);
            timer = 0;
        }
    }
}
