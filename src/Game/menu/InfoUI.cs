/*
 * Shows and hides the info screen over the home screen, through a registered instance that ShowUI
 * reaches statically. Showing enables canvas and input at once, while hiding cuts input first and
 * drops the canvas after the animation has had time to play.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The info screen: privacy policy, terms of service and back.</summary>
public sealed class InfoUI : Behaviour
{
    public Canvas? m_canvasUI;
    public PointerInput? m_graphicsRaycasterUI;
    public Animator? m_animUI;

    [ThreadStatic] private static InfoUI? s_instance;

    public static InfoUI? Instance => s_instance;

    protected override void OnCreate() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>
    /// Replaces any animator assigned earlier with the one on this object, or with null if it has
    /// none.
    /// </summary>
    protected override void OnStart() => m_animUI = SceneObject.GetComponent<Animator>();

    public static void ShowUI() => s_instance?.Show();

    private void Show()
    {
        if (m_canvasUI != null) m_canvasUI.Enabled = true;
        if (m_graphicsRaycasterUI != null) m_graphicsRaycasterUI.Enabled = true;
        m_animUI?.SetBool("info", true);
    }

    public void HideUI()
    {
        if (m_graphicsRaycasterUI != null) m_graphicsRaycasterUI.Enabled = false;
        m_animUI?.SetBool("info", false);
        StartSequence(DisableCanvasLater());
    }

    private IEnumerator<Wait> DisableCanvasLater()
    {
        // Back starts this wait and the home screen's 0.6 second wait together, so this canvas is
        // due to go off about 0.1 seconds before home takes presses.
        yield return Wait.Seconds(0.5f);
        if (m_canvasUI != null) m_canvasUI.Enabled = false;
    }

    public void OnBtnClicked_Back()
    {
        HideUI();
        HomeScreenUI.ActivateUI();
    }

    public void OnBtnClicked_PrivacyPolicy() => MenuPages.Open(this, MenuPages.PrivacyPolicy);

    public void OnBtnClicked_TermsServices() => MenuPages.Open(this, MenuPages.TermsOfService);
}
