using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;

namespace TorqueTrails.Engine;

/// <summary>
/// Keeps the broad phase's table of candidate pairs small. The library never lets that open-addressing table
/// drop below 16,384 slots and sweeps every slot at the start of every step, which in a level with a dozen
/// live pairs costs more than the whole narrow phase. The table is internal to the library, so it is
/// reached by reflection; if the library's layout is not the one this was written against, nothing is done.
/// </summary>
internal sealed class PairTableTrim
{
    private const int SmallestTable = 256;

    private readonly DynamicTree _tree;
    private readonly object? _set;
    private readonly FieldInfo? _slots;
    private readonly Type? _pairType;

    public PairTableTrim(DynamicTree tree)
    {
        _tree = tree;
        try
        {
            var setField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic);
            var set = setField?.GetValue(tree);
            var slots = set?.GetType().GetField("Slots", BindingFlags.Instance | BindingFlags.Public);
            var pair = slots?.FieldType.GetElementType();
            var id = pair?.GetField("ID");
            var id1 = pair?.GetField("ID1");
            var id2 = pair?.GetField("ID2");
            var hash = pair?.GetMethod("GetHash", Type.EmptyTypes);
            var make = pair?.GetConstructor([typeof(int), typeof(int)]);
            if (set == null || slots == null || pair == null || id?.FieldType != typeof(long) || id1 == null || id2 == null
                || hash?.ReturnType != typeof(int) || make == null)
            {
                return;
            }
            if (!LaidOutAsIds(pair, make) || !HashMatches(make, hash)) return;
            _set = set;
            _slots = slots;
            _pairType = pair;
        }
        catch (Exception e) when (e is MemberAccessException or ArgumentException or NotSupportedException or TargetInvocationException)
        {
            _set = null;
        }
    }

    /// <summary>Whether the table can be trimmed at all (the library looked as expected).</summary>
    public bool Active => _set != null;

    /// <summary>Between steps (never during one): rehash into a table sized for the pairs there are.</summary>
    public void Trim()
    {
        if (_set == null) return;
        var (size, pairs) = _tree.HashSetInfo;
        var want = SmallestTable;
        // Linear probing stays short below a quarter full; the library grows the table itself past half.
        while (want < pairs * 4) want *= 2;
        if (size <= want * 2) return;
        var old = (Array)_slots!.GetValue(_set)!;
        var fresh = Array.CreateInstance(_pairType!, want);
        var from = Ids(old);
        var to = Ids(fresh);
        var mask = want - 1;
        foreach (var p in from)
        {
            if (p == 0) continue;
            var h = HashCode.Combine((int)p, (int)(p >> 32)) & mask;
            while (to[h] != 0) h = (h + 1) & mask;
            to[h] = p;
        }
        _slots.SetValue(_set, fresh);
    }

    private static Span<long> Ids(Array slots) =>
        MemoryMarshal.CreateSpan(ref Unsafe.As<byte, long>(ref MemoryMarshal.GetArrayDataReference(slots)), slots.Length);

    /// <summary>
    /// Whether a slot is exactly one long holding the two ids, the first in its low half. Read from real slots
    /// rather than from marshalling metadata, which a native (ahead-of-time) build does not keep: there the check
    /// threw, and the table was never trimmed.
    /// </summary>
    private static bool LaidOutAsIds(Type pair, ConstructorInfo make)
    {
        var probe = Array.CreateInstance(pair, 2);
        probe.SetValue(make.Invoke([3, 17]), 0);
        probe.SetValue(make.Invoke([5, 23]), 1);
        var ids = Ids(probe);
        return ids[0] == (3L | (17L << 32)) && ids[1] == (5L | (23L << 32));
    }

    /// <summary>The slot of a pair is where the library will look for it: check the hash is computed the same way.</summary>
    private static bool HashMatches(ConstructorInfo make, MethodInfo hash) =>
        (int)hash.Invoke(make.Invoke([3, 17]), null)! == HashCode.Combine(3, 17);
}
