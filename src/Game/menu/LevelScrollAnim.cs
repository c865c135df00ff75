/*
 * Opens and closes one level list as timed sequences. ActivateUI enables the object, waits two
 * frames, plays the entry clip and raises a flag for one second, during which OnLateFrame holds
 * the list at zero. DeactivateUI plays the reverse clip, resets the selected mode at once and
 * disables the object half a second later. Both take a callback, run at the end of the wait.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>One mode's level list: opens at its first level whatever scroll it was left at.</summary>
public sealed class LevelScrollAnim : Behaviour
{
    public RectTransform? m_rectTransLevels;
    public Animator? m_animScrollLevels;
    public bool m_isLevelRepositioning;

    public SceneObject? LevelGO => m_rectTransLevels?.SceneObject;

    protected override void OnStart() => m_animScrollLevels = SceneObject.GetComponent<Animator>();

    public void ActivateUI(Action? onOpened)
    {
        SceneObject.SetActive(true);
        StartSequence(Open(onOpened));
    }

    private IEnumerator<Wait> Open(Action? onOpened)
    {
        // Two frames, so the list has been first enabled and has taken its animator.
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        m_isLevelRepositioning = true;
        m_animScrollLevels?.Play("ExprHorzPannel");
        yield return Wait.Seconds(1f);
        m_isLevelRepositioning = false;
        onOpened?.Invoke();
    }

    protected override void OnLateFrame()
    {
        if (m_isLevelRepositioning && m_rectTransLevels != null) m_rectTransLevels.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Going off during the opening second must drop the flag, or the list could still be pinned
    /// when next enabled.
    /// </summary>
    protected override void OnDisable() => m_isLevelRepositioning = false;

    public void DeactivateUI(Action? beforeClosed)
    {
        m_animScrollLevels?.Play("ExprHorzPannelReverse");
        MenuManager.SelectedModeType = EModeType.None;
        StartSequence(Close(beforeClosed));
    }

    private IEnumerator<Wait> Close(Action? beforeClosed)
    {
        yield return Wait.Seconds(0.5f);
        beforeClosed?.Invoke();
        SceneObject.SetActive(false);
    }
}
