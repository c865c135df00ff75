/*
 * Shows _changeM while contact reports arrive and puts back the material read at start when a
 * contact ends.
 */
using TorqueTrails.Engine;

namespace TorqueTrails.Game;

/// <summary>A surface that changes its look while something touches it.</summary>
public sealed class TransParencyScript : Behaviour
{
    public Transform? _currentTransform;
    public MeshRenderer? _currentRenderer;
    public Material? _currentMaterial;
    public Material? _changeM;

    protected override void OnStart()
    {
        _currentTransform = Transform;
        _currentRenderer = GetComponent<MeshRenderer>();
        // Read once, before any touch swaps the material, since a later read could store _changeM
        // as the look to restore.
        _currentMaterial = _currentRenderer?.Material;
    }

    protected override void OnCollisionEnter(Collision collision) => Touch();

    protected override void OnCollisionStay(Collision collision) => Touch();

    protected override void OnCollisionExit(Collision collision)
    {
        // Contacts are not counted: if one of two touching bodies leaves, the stored look returns
        // until the next stay report calls Touch.
        if (_currentRenderer != null && _currentMaterial != null) _currentRenderer.Material = _currentMaterial;
    }

    private void Touch()
    {
        if (_currentRenderer != null && _changeM != null) _currentRenderer.Material = _changeM;
    }
}
