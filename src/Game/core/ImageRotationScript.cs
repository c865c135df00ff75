using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>The loading spinner: a fixed turn per drawn frame, so it spins faster on faster machines.</summary>
public sealed class ImageRotationScript : Behaviour
{
    public Transform? mainTransform;

    protected override void OnStart() => mainTransform = Transform;

    protected override void OnFrame() => StartSequence(LoadingDisplay());

    private IEnumerator<Wait> LoadingDisplay()
    {
        mainTransform?.Rotate(0, 0, -9f);
        yield return Wait.NextFrame;
    }
}
