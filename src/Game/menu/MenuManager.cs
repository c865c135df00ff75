/*
 * Runs the menu scene through one registered instance, s_instance; without it the static reads
 * give null, None or false and the static calls do nothing. StartCamAnim stores a target pose and
 * raises a flag, and OnLateFrame then eases the main camera towards that pose until EndCamAnim
 * lowers the flag. BuyMode pays for a mode from the stored coins and writes the unlock key that
 * the level selection screen looks for. The remaining methods mostly answer buttons: the exit
 * dialog, the achievements and the outside pages.
 */
using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The two poses of the menu camera.</summary>
public enum ECameraAnimType : byte
{
    FocusOnPlayer = 1,
    DistantFromPlayer = 2,
}

/// <summary>
/// The menu scene's controller: selected mode, camera moves, the first-run coins, the version text, modes
/// bought with coins, the achievements screen and the exit dialog.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public const int CoalPrice = 15000;
    public const int DesertPrice = 30000;
    private const float CameraFollowRate = 5.8f;

    public PositionTween? TweenInsufficient;
    public Transform? cameraOriginalTransform;
    public SceneObject? cashPannelBG;
    public bool cashPannel;
    public ScrollRect? _instanceScrollRect;
    public Animator? exitAnim;
    public Transform? cmTransform;
    public Animator? ButtonOneAnimator;
    public Animator? ButtonTwoAnimator;
    public Animator? ButtonTHree;
    public AudioSource? _clickSound;
    public SceneObject? _worldTwoObject;
    public SceneObject? _worldThreeObject;
    public Text? cashText;
    public int rang;
    public Text? versiontext;

    // One menu per running game loop; parallel headless games in one process each keep their own.
    [ThreadStatic] private static MenuManager? s_instance;

    /// <summary>
    /// None stands for the mode choice with no list open; Back on the level selection screen
    /// branches on this value.
    /// </summary>
    private EModeType m_selectedModeType = EModeType.None;
    private bool m_isCamAnimInProcess;
    private Vector3 m_destinationPos_CamAnim;
    private Quaternion m_destinationRot_CamAnim = Quaternion.Identity;

    public static MenuManager? Instance => s_instance;

    public static EModeType SelectedModeType
    {
        get => s_instance?.m_selectedModeType ?? EModeType.None;
        set
        {
            if (s_instance != null) s_instance.m_selectedModeType = value;
        }
    }

    public static bool IsCamAnimInProcess => s_instance?.m_isCamAnimInProcess ?? false;

    public static void StartCamAnim(ECameraAnimType a_cameraAnimType) => s_instance?.StartCamAnimImpl(a_cameraAnimType);

    public static void EndCamAnim()
    {
        if (s_instance != null) s_instance.m_isCamAnimInProcess = false;
    }

    protected override void OnCreate() => s_instance = this;

    protected override void OnDestroy()
    {
        // A menu created before this one is destroyed has already taken the field, and it must
        // stay registered.
        if (s_instance == this) s_instance = null;
    }

    protected override void OnStart()
    {
        _instanceScrollRect = SceneObject.GetComponent<ScrollRect>();
        // Zero means the grant is still due. Setting the key to 1 keeps later menu starts from
        // putting the coins back to 200.
        if (Prefs.GetInt(Keys.FirstTimeCoin) == 0)
        {
            // The starting grant replaces the balance; it is saved with the next save of the store.
            Prefs.SetInt(Keys.Coins, 200);
            Prefs.SetInt(Keys.FirstTimeCoin, 1);
        }
        if (versiontext != null) versiontext.Value = Services.Application.Version;
    }

    private void StartCamAnimImpl(ECameraAnimType type)
    {
        switch (type)
        {
            case ECameraAnimType.FocusOnPlayer when cameraOriginalTransform != null:
                // Position and rotation are copied as values, so moving the marker afterwards does
                // not shift the target until the next StartCamAnim.
                m_destinationPos_CamAnim = cameraOriginalTransform.Position;
                m_destinationRot_CamAnim = cameraOriginalTransform.Rotation;
                break;
            case ECameraAnimType.DistantFromPlayer when cmTransform != null:
                m_destinationPos_CamAnim = cmTransform.Position;
                m_destinationRot_CamAnim = cmTransform.Rotation;
                break;
        }
        // Reaching the pose does not clear this flag; the camera is held there until EndCamAnim is
        // called.
        m_isCamAnimInProcess = true;
    }

    // After all frame updates, so the move overrides any other camera motion of the frame.
    protected override void OnLateFrame()
    {
        if (!m_isCamAnimInProcess) return;
        var cam = Camera.MainOf(Scene);
        if (cam == null) return;
        // At 60 frames a second t is about 0.097, so nearly a tenth of the remaining way is
        // covered per frame and the move slows as it gets close. The clamp matters for frames
        // longer than about 0.17 seconds, where the camera would otherwise overshoot.
        var t = Math.Clamp(Time.Delta * CameraFollowRate, 0f, 1f);
        var ct = cam.Transform;
        ct.Position += (m_destinationPos_CamAnim - ct.Position) * t;
        ct.Rotation = Quaternion.Lerp(ct.Rotation, m_destinationRot_CamAnim, t);
    }

    public void WorldTwoUnlock() => BuyMode(EModeType.Coal, CoalPrice, Keys.CoalUnlocked, Keys.CoalStars, _worldTwoObject);

    public void worldThreeUnlock() => BuyMode(EModeType.Desert, DesertPrice, Keys.DesertUnlocked, Keys.DesertStars, _worldThreeObject);

    private void BuyMode(EModeType mode, int price, string unlockKey, string starsKey, SceneObject? worldButton)
    {
        var coins = Prefs.GetInt(Keys.Coins);
        // A balance equal to the price is enough: 15000 coins buy the Coal mode and leave 0. With
        // fewer, the dialog opens and nothing is written.
        if (coins < price)
        {
            LowCurrencyUI.ShowUI();
            return;
        }
        Prefs.SetInt(unlockKey, 1);
        Prefs.SetInt(starsKey, 0);
        if (worldButton != null)
        {
            // The children are picked by position: the first is turned off and the third turned
            // on, so reordering them under the world button breaks this.
            worldButton.Transform.GetChild(0).SceneObject.SetActive(false);
            worldButton.Transform.GetChild(2).SceneObject.SetActive(true);
            // The counter now reads the world's own total ("0 / 12 " for the Desert), not the scene's placeholder.
            worldButton.GetComponent<WorldLockBase>()?.Intialize();
        }
        // The stored and the displayed balance both come from the amount read at the top: 20000
        // coins less 15000 gives 5000 in each.
        Prefs.SetInt(Keys.Coins, coins - price);
        if (cashText != null) cashText.Value = Keys.Decimal(coins - price);
        // Reported on every purchase while signed in, flag or not; the answer writes "Daring" or "ExpertRider".
        Achievements.ReportModeBought(Host, mode);
        // One save after the writes above stores the unlock and the payment together.
        Prefs.Save();
    }

    public void showMyAchievement()
    {
        var service = Achievements.Service(Host);
        if (service == null)
        {
            Debug.Log("No achievement service");
            return;
        }
        if (service.IsSignedIn) service.ShowAchievementsUI();
        else service.SignIn(_ => service.ShowAchievementsUI());
    }

    /// <summary>
    /// NoTap undoes these steps one for one, so a change here needs its mirror there.
    /// </summary>
    public void ExitTap()
    {
        exitAnim?.SetBool("ExiTbutton", true);
        cashPannelBG?.SetActive(true);
        ButtonOneAnimator?.SceneObject.SetActive(false);
        ButtonTwoAnimator?.SceneObject.SetActive(false);
        ButtonTHree?.SceneObject.SetActive(false);
    }

    public void NoTap()
    {
        cashPannelBG?.SetActive(false);
        exitAnim?.SetBool("ExiTbutton", false);
        ButtonOneAnimator?.SceneObject.SetActive(true);
        ButtonTwoAnimator?.SceneObject.SetActive(true);
        ButtonTHree?.SceneObject.SetActive(true);
    }

    public void InsufficientCross()
    {
        TweenInsufficient?.PlayReverse();
        cashPannelBG?.SetActive(false);
        Debug.Log("InsufficientCross");
    }

    public void centerToCompareFunc()
    {
        // This only raises the flag; ScrollRect does the centring in its own OnFrame, for as long
        // as the flag stays up.
        if (_instanceScrollRect != null) _instanceScrollRect.rectWorking = true;
    }

    public void BackMenu()
    {
        if (!cashPannel) _clickSound?.Play();
    }

    public void CameraLerp()
    {
        _clickSound?.Play();
        Debug.Log("click Received");
    }

    public void StartFunc() => Debug.Log("Clicked Received");

    /// <summary>The exit dialog's first image: this game's store page until a campaign link is cached.</summary>
    public void ImageOneUrl()
    {
        var link = Sprite_Saver.For(Host)?.s1Link ?? "";
        if (link.Length > 0) Services.Application.OpenUrl(link);
        else MenuPages.Open(this, MenuPages.ThisGameStore);
    }

    public void ImageTwoUrl() => MenuPages.Open(this, MenuPages.OtherGameStore);

    public void PrivacyPolicyURL() => MenuPages.Open(this, MenuPages.PrivacyPolicy);
}
