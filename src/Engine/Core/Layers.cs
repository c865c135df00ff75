namespace TorqueTrails.Engine;

/// <summary>Named physics layers, shared by every scene of a host. Only "Default" is the engine's; the game names the rest.</summary>
public sealed class Layers
{
    public const int Default = 0;
    private readonly List<string> _names = new() { "Default" };

    /// <summary>The index of a named layer, made on first use (up to 32).</summary>
    public int NameToLayer(string name)
    {
        var i = _names.IndexOf(name);
        if (i >= 0) return i;
        if (_names.Count >= 32) throw new InvalidOperationException("no more than 32 layers");
        _names.Add(name);
        return _names.Count - 1;
    }

    private readonly uint[] _ignore = new uint[32];

    /// <summary>Whether colliders on these two layers (possibly the same one) ignore each other.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (ignore) { _ignore[a] |= 1u << b; _ignore[b] |= 1u << a; }
        else { _ignore[a] &= ~(1u << b); _ignore[b] &= ~(1u << a); }
    }

    public bool IsIgnored(int a, int b) => (_ignore[a & 31] & (1u << (b & 31))) != 0;

    public string LayerToName(int layer) => layer >= 0 && layer < _names.Count ? _names[layer] : "";
}
