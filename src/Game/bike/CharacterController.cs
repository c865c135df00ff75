/*
 * Copies the controller's lean flags into three animator bools each frame, skipping frames where
 * either reference is not alive.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>Drives the animated rider's lean poses from the controller's lean flags.</summary>
public class CharacterController : Behaviour
{
    public AccordController? _controllerInstance;
    public Animator? animatorComp;

    protected override void OnFrame()
    {
        if (!_controllerInstance.IsAlive() || !animatorComp.IsAlive()) return;
        var c = _controllerInstance!;
        animatorComp!.SetBool("varOne", c.right);
        animatorComp.SetBool("varTwo", c.left);
        // True only when neither flag is set; both set leaves varOne and varTwo true together.
        animatorComp.SetBool("varThree", !c.right && !c.left);
    }
}
