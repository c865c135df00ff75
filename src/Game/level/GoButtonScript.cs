/*
 * Freezes game time when the level starts and looks up the canvas's first three children frame by
 * frame, so that the button's click can show them, hide the goals panel and let time run.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The goals panel's start button: the level waits, paused, until it is pressed.</summary>
public class GoButtonScript : Behaviour
{
    public SceneObject?[] disablePannel = new SceneObject?[3];
    public SceneObject? CanvasReference;
    public SceneObject? PannelBG;

    protected override void OnStart()
    {
        Time.Scale = 0;
        if (GetComponent<Button>() is { } button) button.OnClick += CLickGo;
    }

    protected override void OnFrame()
    {
        if (!CanvasReference.IsAlive()) CanvasReference = Scene.FindWithTag(LevelTwoManager.CanvasTag);
        // Slot 0 stands for all three, since they are filled together; with fewer than three
        // children the lookup waits for a later frame.
        if (!disablePannel[0].IsAlive() && CanvasReference.IsAlive() && CanvasReference!.Transform.ChildCount >= 3)
        {
            for (var i = 0; i < 3; i++) disablePannel[i] = CanvasReference.Transform.GetChild(i).SceneObject;
        }
    }

    public void CLickGo()
    {
        Debug.Log(" Go CLick Received");
        Prefs.SetInt(Keys.DoubleCoins, 0);
        if (PannelBG.IsAlive()) PannelBG!.SetActive(false);
        Transform.Parent?.SceneObject.SetActive(false);
        foreach (var p in disablePannel)
        {
            // Slots still empty if the click came before the lookup are skipped.
            if (p.IsAlive()) p!.SetActive(true);
        }
        Time.Scale = 1;
    }
}
