using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A checkpoint zone: reaching it makes it the restart point, turns its icon green and removes the zone.</summary>
public class levleTwoCheckpointIntegration : Behaviour
{
    public LevelTwoManager? lvlinstance;
    public Image? changIMG;
    public Sprite? greenIMG;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!lvlinstance.IsAlive()) return;
        // Whatever enters counts, the falling rider or a prop as much as the bike.
        var n = ++lvlinstance!.currentCheckpointindex;
        // A list set up too short grows rather than losing the restart point.
        while (lvlinstance.checkpoints.Count <= n) lvlinstance.checkpoints.Add(null);
        lvlinstance.checkpoints[n] = Transform;
        if (changIMG.IsAlive()) changIMG!.Sprite = greenIMG;
        SceneObject.SetActive(false);
    }
}
