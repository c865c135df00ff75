using System.Numerics;
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Moves the rider's icon along the in-level progress bar by dead reckoning from the bike's x speed.</summary>
public class MiniMapScript : Behaviour
{
    public Rigidbody? mainMotorCycleBody;
    public SceneObject? BikerUI;
    /// <summary>Icon units per world unit along x.</summary>
    public float normalizationfactor;
    public float yValue;

    protected override void OnStart()
    {
        mainMotorCycleBody = FindBikeBody();
        if (BikerUI.IsAlive() && BikerUI!.RectTransform is { } rt) yValue = rt.AnchoredPosition.Y;
    }

    protected override void OnFrame()
    {
        if (!mainMotorCycleBody.IsAlive())
        {
            // The bike was replaced after a crash: pick up the new body and leave the icon for this frame.
            mainMotorCycleBody = FindBikeBody();
            return;
        }
        if (!BikerUI.IsAlive() || BikerUI!.RectTransform is not { } icon) return;
        var x = icon.AnchoredPosition.X + Time.Delta * normalizationfactor * mainMotorCycleBody!.Velocity.X;
        icon.AnchoredPosition = new Vector2(x, yValue);
    }

    private Rigidbody? FindBikeBody()
    {
        var bike = Scene.FindWithTag(SceneNames.Motorcycle);
        if (bike == null || bike.Transform.ChildCount < 2) return null;
        var holder = bike.Transform.GetChild(1);
        return holder.ChildCount < 1 ? null : holder.GetChild(0).SceneObject.GetComponent<Rigidbody>();
    }
}
