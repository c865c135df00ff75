/*
 * Runs the home screen's slide-out and return, with one registered instance that the static
 * ActivateUI works on. Play starts the camera move, blocks input and opens level selection, while
 * a sequence hides the canvas shortly after; ActivateUI reverses the slide and gives input back
 * with a delay.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The home screen: play, info and more games over the menu stage.</summary>
public sealed class HomeScreenUI : Behaviour
{
    public Animator? m_animatorHomeScreen;
    public PointerInput? m_graphicsRaycasterUI;
    public Canvas? m_canvasUI;
    public AudioSource? m_audioSourcClickBtn;

    /// <summary>
    /// Kept per thread, so code on another thread sees its own value, not this screen.
    /// </summary>
    [ThreadStatic] private static HomeScreenUI? s_instance;

    public static HomeScreenUI? Instance => s_instance;

    protected override void OnCreate() => s_instance = this;

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this screen, so a successor that has already
        // registered stays reachable.
        if (s_instance == this) s_instance = null;
    }

    public void BtnOnClicked_Play()
    {
        m_animatorHomeScreen?.SetBool("Transt", true);
        MenuManager.StartCamAnim(ECameraAnimType.DistantFromPlayer);
        // Blocks a second press while the screen leaves; input stays off until EnableInputLater
        // runs.
        SetInput(false);
        StartSequence(LeaveAfterCameraMove());
        LevelSelectionUIScreen.Activate();
        m_audioSourcClickBtn?.Play();
    }

    private IEnumerator<Wait> LeaveAfterCameraMove()
    {
        // The canvas stays on for 0.2 seconds so that the start of the slide can be seen.
        yield return Wait.Seconds(0.2f);
        MenuManager.EndCamAnim();
        if (m_canvasUI != null) m_canvasUI.Enabled = false;
    }

    /// <summary>Brings the home screen back; it takes presses again once its slide has settled.</summary>
    public static void ActivateUI() => s_instance?.Activate();

    private void Activate()
    {
        m_animatorHomeScreen?.SetBool("Transt", false);
        if (m_canvasUI != null) m_canvasUI.Enabled = true;
        StartSequence(EnableInputLater());
    }

    private IEnumerator<Wait> EnableInputLater()
    {
        yield return Wait.Seconds(0.6f);
        SetInput(true);
    }

    public void OnBtnClicked_Info()
    {
        m_animatorHomeScreen?.SetBool("Transt", true);
        if (m_canvasUI != null) m_canvasUI.Enabled = false;
        InfoUI.ShowUI();
    }

    public void OnBtnClicked_MoreGames() => MenuPages.Open(this, MenuPages.MoreGames);

    private void SetInput(bool on)
    {
        if (m_graphicsRaycasterUI != null) m_graphicsRaycasterUI.Enabled = on;
    }
}
