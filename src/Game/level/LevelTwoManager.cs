using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>
/// The run manager of a level: wires the bike in the scene to the controller, rider and camera, watches for a
/// crash, spends a life and restarts the bike at the last checkpoint, and opens the crashed panel on the last life.
/// </summary>
public class LevelTwoManager : Behaviour
{
    public const string MotorcycleTag = SceneNames.Motorcycle;
    public const string StartTag = "TMZ";
    public const string CanvasTag = SceneNames.Canvas;
    public const string RiderMarkerTag = "UIMG";
    public const string CrashedPanelTag = "CPAN";
    /// <summary>Seconds from a crash to the restart.</summary>
    public const float RestartDelay = 3.6f;
    /// <summary>Seconds from a restart to the controller's settle call.</summary>
    public const float ControllerSettleDelay = 2.5f;
    /// <summary>A fresh bike faces a touch off the track's line, as the first one was placed.</summary>
    public const float SpawnTurnDegrees = 2.291f;
    /// <summary>The progress bar's marks at the start line and at the finish line; each level maps its track onto them.</summary>
    public const float BarStartMark = -278f;
    public const float BarEndMark = 278f;
    /// <summary>The rider marker's place on the progress bar at the start.</summary>
    public static readonly Vector2 MarkerStart = new(BarStartMark, 19.3f);

    public Transform? beginPosition;
    public SceneObject? bikerObjectAnim;
    public List<Transform?> checkpoints = new();
    public Camera? attachedCamera;
    public int currentCheckpointindex = -1;
    public SceneObject? currentObjectInstance;
    public SceneObject? currentbikerObject;
    /// <summary>Builds a whole bike assembly at a position and rotation (the bike template).</summary>
    public Func<Vector3, Quaternion, SceneObject>? bikeTemplate;
    public SceneObject? TriggerProperties;
    public SceneObject? inputMangerInstance;
    public float currentlevel;
    public SceneObject? PannelBG;
    public SceneObject? bikerUIImg;
    public TimerScript? _tmis;
    public LifeScript? _lmins;
    public Fall? _fallScript;
    public List<SceneObject?> diabledPannel = [null, null, null];
    public SceneObject? CanvasReference;
    public FinishScript? _finishIns;
    private SceneObject? _crashedBike;
    private bool _runOver;

    public static Quaternion SpawnRotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, SpawnTurnDegrees * MathF.PI / 180f);

    protected override void OnStart()
    {
        ComponentSetup();
        CameraSetup();
    }

    /// <summary>Finds the bike assembly and hands it to the controller and the rider.</summary>
    public void ComponentSetup()
    {
        currentObjectInstance = Scene.FindWithTag(MotorcycleTag);
        var body = BodyOf(currentObjectInstance);
        if (body == null)
        {
            Debug.Log("LevelTwoManager: no bike assembly tagged Motorcycle");
            return;
        }
        currentbikerObject = body.ChildCount > AccordController.BodyRagdollChild ? body.GetChild(AccordController.BodyRagdollChild).SceneObject : null;
        bikerObjectAnim = body.ChildCount > AccordController.BodyRiderChild ? body.GetChild(AccordController.BodyRiderChild).SceneObject : null;
        var controller = Controller;
        if (controller != null)
        {
            controller.bikeObject = currentObjectInstance;
            controller.AssignWheelParameters();
            controller.RecallStart();
        }
        if (bikerObjectAnim.IsAlive() && bikerObjectAnim!.GetComponent<CharacterController>() is { } rider)
        {
            rider.animatorComp = bikerObjectAnim.GetComponent<Animator>();
            rider._controllerInstance = controller;
        }
    }

    /// <summary>Points the follow camera at the rider and the bike body.</summary>
    public void CameraSetup()
    {
        attachedCamera = Camera.MainOf(Scene);
        // The follow may carry the camera in a rig of its own.
        var follow = attachedCamera?.SceneObject.GetComponentInParent<SmoothFollow>();
        if (follow == null) return;
        if (currentbikerObject.IsAlive() && currentbikerObject!.Transform.ChildCount > 1) follow.target = currentbikerObject.Transform.GetChild(1);
        follow.rigid = BodyOf(currentObjectInstance)?.SceneObject.GetComponent<Rigidbody>();
    }

    public AccordController? Controller => inputMangerInstance.IsAlive() ? inputMangerInstance!.GetComponent<AccordController>() : null;

    /// <summary>The bike body: child 0 of child 1 of the assembly.</summary>
    public static Transform? BodyOf(SceneObject? assembly)
    {
        if (!assembly.IsAlive() || assembly!.Transform.ChildCount <= AccordController.BodyHolderChild) return null;
        var holder = assembly.Transform.GetChild(AccordController.BodyHolderChild);
        return holder.ChildCount > 0 ? holder.GetChild(0) : null;
    }

    protected override void OnFrame()
    {
        if (IsFinished) return;
        FillReferences();
        if (!_fallScript.IsAlive())
        {
            _fallScript = Scene.FindObjectOfType<Fall>();
            return;
        }
        if (!_fallScript!.crashed || IsFinished || !_lmins.IsAlive()) return;
        // A wreck waiting for its restart keeps touching the ground as it tumbles; one fall costs one life.
        if (IsInvoking(nameof(Reset)) && _fallScript.SceneObject.IsAlive() && IsPartOf(_fallScript.SceneObject, _crashedBike)) return;
        var life = _lmins!;
        if (life.lives > 1)
        {
            life.lives -= 1;
            life.ShowLives();
            _fallScript.crashed = false;
            _crashedBike = currentObjectInstance;
            Invoke(nameof(Reset), RestartDelay);
            CrashMessage.Of(Scene)?.Show(life.lives);
        }
        else if (life.lives == 1)
        {
            // The counter keeps its last life for the continue reward to add to, but the player has none left
            // to ride, and the panel says so: the HUD must not still read 1 behind it.
            life.ShowLives(0f);
            CrashedPannelEnabled();
        }
    }

    /// <summary>The run is over: the finish fired, or the last life went (also where a level has no Forest-style finish).</summary>
    public bool IsRunOver => _runOver || (_finishIns.IsAlive() && _finishIns!.finished);

    private bool IsFinished => IsRunOver;

    private void FillReferences()
    {
        if (!_finishIns.IsAlive()) _finishIns = Scene.FindObjectOfType<FinishScript>();
        if (!TriggerProperties.IsAlive()) TriggerProperties = Scene.FindWithTag(Game.TriggerProperties.TagName);
        if (currentlevel == 0 && LevelMarker.Find(Scene) is { } marker) currentlevel = marker.LevelNumber;
        if (!beginPosition.IsAlive()) beginPosition = Scene.FindWithTag(StartTag)?.Transform;
        if (!CanvasReference.IsAlive()) CanvasReference = Scene.FindWithTag(CanvasTag);
        if (!diabledPannel[0].IsAlive() && CanvasReference.IsAlive() && CanvasReference!.Transform.ChildCount >= 3)
        {
            for (var i = 0; i < 3; i++) diabledPannel[i] = CanvasReference.Transform.GetChild(i).SceneObject;
        }
        if (!bikerUIImg.IsAlive())
        {
            bikerUIImg = RiderMarkerIn(diabledPannel[2]) ?? Scene.FindWithTag(RiderMarkerTag);
        }
        if (!_tmis.IsAlive()) _tmis = Scene.FindObjectOfType<TimerScript>();
        if (!_lmins.IsAlive()) _lmins = Scene.FindObjectOfType<LifeScript>();
    }

    /// <summary>Child 1 of child 0 of child 1 of the progress panel.</summary>
    private static SceneObject? RiderMarkerIn(SceneObject? progressPanel)
    {
        if (!progressPanel.IsAlive()) return null;
        var t = progressPanel!.Transform;
        if (t.ChildCount < 2) return null;
        t = t.GetChild(1);
        if (t.ChildCount < 1) return null;
        t = t.GetChild(0);
        return t.ChildCount < 2 ? null : t.GetChild(1).SceneObject;
    }

    private static bool IsPartOf(SceneObject o, SceneObject? root)
    {
        if (!root.IsAlive()) return false;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == root) return true;
        }
        return false;
    }

    /// <summary>The last life is gone: show the crashed panel and end the run.</summary>
    public void CrashedPannelEnabled()
    {
        Debug.Log("CrashedPannelEnabled");
        _runOver = true;
        if (PannelBG.IsAlive()) PannelBG!.SetActive(true);
        Scene.FindWithTag(CrashedPanelTag)?.GetComponent<Animator>()?.SetBool("cpEnabled", true);
        if (!_finishIns.IsAlive()) _finishIns = Scene.FindObjectOfType<FinishScript>();
        if (_finishIns.IsAlive()) _finishIns!.finished = true;
    }

    /// <summary>The restart after a crash: a fresh bike at the last checkpoint or the start, props put back.</summary>
    public void Reset()
    {
        // A restart means the run goes on, also when a continue brings it back from the crashed panel.
        _runOver = false;
        CrashMessage.Of(Scene)?.Hide();
        if (currentObjectInstance.IsAlive()) currentObjectInstance!.Destroy();
        if (currentbikerObject.IsAlive()) currentbikerObject!.Destroy();
        var props = TriggerProperties.IsAlive() ? TriggerProperties!.GetComponent<TriggerProperties>() : null;
        var marker = bikerUIImg.IsAlive() ? bikerUIImg!.RectTransform : null;
        var restart = RestartPoint();
        if (currentCheckpointindex == -1)
        {
            Spawn(restart);
            Prefs.SetInt(Keys.CrashCount, Prefs.GetInt(Keys.CrashCount) + 1);
            RestoreTable.Mines(props);
            if (marker != null) marker.AnchoredPosition = MarkerStart;
            Invoke(nameof(ResetAccordController), ControllerSettleDelay);
        }
        else
        {
            Spawn(restart);
            Invoke(nameof(ResetAccordController), ControllerSettleDelay);
            Prefs.SetInt(Keys.CrashCount, Prefs.GetInt(Keys.CrashCount) + 1);
        }
        ComponentSetup();
        CameraSetup();
        RestoreTable.Apply((int)currentlevel, currentCheckpointindex, props, marker);
    }

    /// <summary>Where the next bike goes: the last checkpoint reached, else the start.</summary>
    public Vector3 RestartPoint()
    {
        if (currentCheckpointindex >= 0 && currentCheckpointindex < checkpoints.Count && checkpoints[currentCheckpointindex].IsAlive())
            return checkpoints[currentCheckpointindex]!.Position;
        if (currentCheckpointindex >= 0) Debug.Log("no restart point for checkpoint " + currentCheckpointindex);
        if (!beginPosition.IsAlive()) beginPosition = Scene.FindWithTag(StartTag)?.Transform;
        return beginPosition.IsAlive() ? beginPosition!.Position : Vector3.Zero;
    }

    private void Spawn(Vector3 position)
    {
        if (bikeTemplate == null)
        {
            Debug.Log("LevelTwoManager: no bike template");
            return;
        }
        bikeTemplate(position, SpawnRotation);
        Scene.FlushCreation();
    }

    public void ResetAccordController() { }
}
