using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A zone of a Coal level that takes the run manager and the bike's controls out once anything enters.</summary>
public class FinshTrig : Behaviour
{
    public LevelTwoManager? _inslvlMang;
    public AccordController? _instInputMang;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_inslvlMang.IsAlive()) _inslvlMang!.SceneObject.SetActive(false);
        if (!_instInputMang.IsAlive()) return;
        _instInputMang!.SceneObject.SetActive(false);
        if (_instInputMang.rearWheel.IsAlive()) _instInputMang.rearWheel!.Constraints |= RigidbodyConstraints.FreezeRotation;
        if (_instInputMang.frontWheel.IsAlive()) _instInputMang.frontWheel!.Constraints |= RigidbodyConstraints.FreezeRotation;
    }
}
