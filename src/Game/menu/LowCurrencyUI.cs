/*
 * Shows and hides the low-currency dialog. ShowUI reaches the dialog through s_instance and does
 * nothing when none is registered; it turns on the background, canvas and input, then plays the
 * position tween forward. Both buttons end in HideUI, which plays the tween in reverse and leaves
 * the canvas on for another half second so the movement can be seen.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The dialog shown when a mode is locked or costs more coins than the player has.</summary>
public sealed class LowCurrencyUI : Behaviour
{
    public Canvas? m_canvasUI;
    public PointerInput? m_graphicsRaycasterUI;
    public SceneObject? m_goTransparentBg;
    public AudioSource? m_audioSourceClickBtn;
    public PositionTween? m_tweenPosUI;

    [ThreadStatic] private static LowCurrencyUI? s_instance;

    public static LowCurrencyUI? Instance => s_instance;

    protected override void OnCreate() => s_instance = this;

    protected override void OnDestroy()
    {
        // A dialog that is no longer the registered one leaves the field alone.
        if (s_instance == this) s_instance = null;
    }

    protected override void OnStart() => m_tweenPosUI = SceneObject.GetComponent<PositionTween>();

    public static void ShowUI() => s_instance?.Show();

    private void Show()
    {
        m_goTransparentBg?.SetActive(true);
        if (m_canvasUI != null) m_canvasUI.Enabled = true;
        if (m_graphicsRaycasterUI != null) m_graphicsRaycasterUI.Enabled = true;
        m_tweenPosUI?.PlayForward();
    }

    public void HideUI()
    {
        m_goTransparentBg?.SetActive(false);
        // Input goes off before the tween runs, so the buttons take no second press while the
        // panel leaves.
        if (m_graphicsRaycasterUI != null) m_graphicsRaycasterUI.Enabled = false;
        m_tweenPosUI?.PlayReverse();
        StartSequence(DisableCanvasLater());
    }

    private IEnumerator<Wait> DisableCanvasLater()
    {
        yield return Wait.Seconds(0.5f);
        if (m_canvasUI != null) m_canvasUI.Enabled = false;
    }

    public void OnBtnClicked_Ok()
    {
        m_audioSourceClickBtn?.Play();
        HideUI();
    }

    public void OnBtnClicked_Cross()
    {
        m_audioSourceClickBtn?.Play();
        HideUI();
    }
}
