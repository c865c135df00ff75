/*
 * Drives the mode and level selection screen: its panels, the three level lists and the times when
 * pointer input is live. Activate shows the mode choice. A mode button records the mode in
 * MenuManager and opens that mode's list, and Back reads the recorded mode to choose between
 * closing the list and leaving for home. The static members go through s_instance, which OnCreate
 * sets and OnDestroy clears.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The mode and level selection screen. Its pointer input is the guard against overlapping transitions:
/// each transition turns it off and only that transition's own ending turns it on again.
/// </summary>
public sealed class LevelSelectionUIScreen : Behaviour
{
    public Animator? m_animatorTopPannel;
    public Animator? m_animatorBottomPannel;
    public Animator? m_animatorBackPannel;
    public LevelScrollAnim? m_forestLevels;
    public LevelScrollAnim? m_coalLevels;
    public LevelScrollAnim? m_desertLevels;
    public PointerInput? m_graphicsRaycasterUI;
    public Canvas? m_canvasUI;
    public AudioSource? m_audioSourceClickBtn;

    [ThreadStatic] private static LevelSelectionUIScreen? s_instance;

    public static LevelSelectionUIScreen? Instance => s_instance;

    public static SceneObject? ForestModeLevels => s_instance?.m_forestLevels?.LevelGO;
    public static SceneObject? CoalModeLevels => s_instance?.m_coalLevels?.LevelGO;
    public static SceneObject? DesertModeLevels => s_instance?.m_desertLevels?.LevelGO;

    protected override void OnCreate() => s_instance = this;

    protected override void OnDestroy()
    {
        // If a newer screen has already registered itself, the old one's destruction must not wipe
        // that registration.
        if (s_instance == this) s_instance = null;
    }

    public static void Activate() => s_instance?.Open();

    private void Open()
    {
        if (m_canvasUI != null) m_canvasUI.Enabled = true;
        m_animatorTopPannel?.Play("LevelSelectTopPannelAnim");
        m_animatorBottomPannel?.Play("BottomPaneelAnimation");
        m_animatorBackPannel?.Play("WorldSelectPannel");
        StartSequence(EnableInputAfter(0.2f));
    }

    private static IEnumerator<Wait> EnableInputAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        // The instance is looked up again after the wait, because the screen may have been
        // destroyed or replaced meanwhile.
        if (s_instance?.m_graphicsRaycasterUI != null) s_instance.m_graphicsRaycasterUI.Enabled = true;
    }

    public void HideUI()
    {
        MenuManager.SelectedModeType = EModeType.None;
        SetInput(false);
        if (m_canvasUI != null) m_canvasUI.Enabled = false;
    }

    public void OnBtnClicked_ForestModeBtn() => ModePressed(EModeType.Forest, null, m_forestLevels);

    public void OnBtnClicked_CoalModeBtn() => ModePressed(EModeType.Coal, Keys.CoalUnlocked, m_coalLevels);

    public void OnBtnClicked_DesertModeBtn() => ModePressed(EModeType.Desert, Keys.DesertUnlocked, m_desertLevels);

    private void ModePressed(EModeType mode, string? lockKey, LevelScrollAnim? list)
    {
        Prefs.SetInt(Keys.BackAds, 1);
        m_audioSourceClickBtn?.Play();
        // The key's presence is what unlocks a mode, whatever its value; Forest passes null and
        // skips the test. A locked press ends here with the selected mode and the input unchanged.
        if (lockKey != null && !Prefs.HasKey(lockKey))
        {
            LowCurrencyUI.ShowUI();
            return;
        }
        MenuManager.SelectedModeType = mode;
        m_animatorBackPannel?.Play("WorldSelectPannelReverse");
        SetInput(false);
        // Input returns only through this callback, two frames and one second after the list is
        // activated.
        list?.ActivateUI(() => SetInput(true));
    }

    public void OnBtnClicked_Back()
    {
        m_audioSourceClickBtn?.Play();
        // DeactivateUI sets the mode back to None, so one Back closes a list and the next one,
        // from the mode choice, goes home.
        switch (MenuManager.SelectedModeType)
        {
            case EModeType.None:
                SetInput(false);
                HomeScreenUI.ActivateUI();
                MenuManager.StartCamAnim(ECameraAnimType.FocusOnPlayer);
                m_animatorTopPannel?.Play("LevelSelectTopPannelAnimReverse");
                m_animatorBottomPannel?.Play("BottomPaneelAnimationReverse");
                m_animatorBackPannel?.Play("WorldSelectPannelReverse");
                StartSequence(CloseAfterCameraMove());
                break;
            case EModeType.Forest:
                BackToModes(m_forestLevels);
                break;
            case EModeType.Coal:
                BackToModes(m_coalLevels);
                break;
            case EModeType.Desert:
                BackToModes(m_desertLevels);
                break;
            default:
                throw new InvalidOperationException("Selected Mode is not defined.");
        }
    }

    private void BackToModes(LevelScrollAnim? list)
    {
        m_animatorBackPannel?.Play("WorldSelectPannel");
        SetInput(false);
        list?.DeactivateUI(() => SetInput(true));
    }

    private IEnumerator<Wait> CloseAfterCameraMove()
    {
        // The camera move has no end of its own, so it is stopped here after 0.6 seconds. The
        // canvas stays on until then, which leaves the reverse clips time to be seen.
        yield return Wait.Seconds(0.6f);
        MenuManager.EndCamAnim();
        HideUI();
    }

    private void SetInput(bool on)
    {
        if (m_graphicsRaycasterUI != null) m_graphicsRaycasterUI.Enabled = on;
    }
}
