using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace TorqueTrails.Game;

/// <summary>
/// A finished run as its ghost rides it: the pose of every drawn part of the bike and rider at every physics step,
/// the run time at each checkpoint and at the finish, the stars, and the fingerprint of what the run was ridden on.
/// Parts are kept in the bike body's frame (the body itself in the world's), quantised to a millimetre and a
/// thirty-thousandth of a quaternion unit, delta-coded part by part and channel by channel, and deflated: a part at
/// rest on the bike costs next to nothing, so a long level stays small.
/// </summary>
public sealed class BestRun
{
    public const uint Magic = 0x4E555254; // "TRUN"
    public const ushort FormatVersion = 1;
    private const float PositionUnit = 1000f;
    private const float RotationUnit = 32767f;
    private const int Channels = 7;

    public required int Level { get; init; }
    public required string Fingerprint { get; init; }
    public required float RunTime { get; init; }
    public required int Stars { get; init; }
    /// <summary>Run time (the clock's seconds) at each checkpoint reached, in order.</summary>
    public required List<float> CheckpointTimes { get; init; }
    /// <summary>Paths of the drawn parts under the bike assembly; part 0 is the body the others are kept relative to.</summary>
    public required string[] Parts { get; init; }
    /// <summary>Quantised channels per sample and part: x, y, z, qx, qy, qz, qw; int.MinValue in x marks a hidden part.</summary>
    /// <remarks>
    /// Rows of <see cref="Channels"/> values per part and step, in chunks of <see cref="ChunkRows"/> steps: a ride
    /// allocates one chunk every two seconds or so and never copies what it has kept.
    /// </remarks>
    private readonly List<int[]> _chunks = new();
    private int _count;
    /// <summary>
    /// Steps per chunk: as many as keep a chunk under the runtime's large-object size (about two seconds of
    /// physics steps for the bike). A large chunk (five seconds' worth) was allocated on the large-object heap,
    /// whose allocations start the full collections: the steps that made one showed in the ride's figures.
    /// </summary>
    private int ChunkRows => _chunkRows != 0 ? _chunkRows : _chunkRows = Math.Max(1, ChunkBytes / (Row * sizeof(int)));
    private int _chunkRows;
    private const int ChunkBytes = 80_000;

    private int Row => Parts.Length * Channels;

    public int SampleCount => _count;

    private Span<int> RowAt(int index) => _chunks[index / ChunkRows].AsSpan(index % ChunkRows * Row, Row);

    /// <summary>Room for <paramref name="rows"/> steps in all.</summary>
    private void Reserve(int rows)
    {
        // Not cleared: a step's row is written whole before anything reads it (AddSample clears it first).
        while (_chunks.Count * ChunkRows < rows) _chunks.Add(GC.AllocateUninitializedArray<int>(ChunkRows * Row));
    }

    /// <summary>Takes over the steps recorded in <paramref name="from"/> (same parts), which is left empty.</summary>
    public void TakeSamples(BestRun from)
    {
        if (from.Row != Row) throw new ArgumentException("the runs have different parts", nameof(from));
        if (_count == 0)
        {
            // The chunks change hands: a long run is not copied at the finish.
            _chunks.Clear();
            _chunks.AddRange(from._chunks);
            _count = from._count;
        }
        else
        {
            Reserve(_count + from._count);
            for (var i = 0; i < from._count; i++) from.RowAt(i).CopyTo(RowAt(_count++));
        }
        from._chunks.Clear();
        from._count = 0;
    }

    /// <summary>Lower run time wins, then more stars.</summary>
    public bool IsBetterThan(BestRun? other) =>
        other == null || RunTime < other.RunTime || (RunTime == other.RunTime && Stars > other.Stars);

    /// <summary>Adds one step's poses (world space; null for a part not shown), in <see cref="Parts"/> order.</summary>
    public void AddSample(ReadOnlySpan<(Vector3 Position, Quaternion Rotation)?> world)
    {
        Reserve(_count + 1);
        // Every value of the row is set below or stays 0.
        var row = RowAt(_count++);
        row.Clear();
        var body = world.Length > 0 ? world[0] : null;
        var inv = body is { } b ? Quaternion.Inverse(b.Rotation) : Quaternion.Identity;
        for (var i = 0; i < Parts.Length; i++)
        {
            var o = i * Channels;
            if (i >= world.Length || world[i] is not { } pose || body == null)
            {
                row[o] = int.MinValue;
                continue;
            }
            var p = pose.Position;
            var q = pose.Rotation;
            if (i > 0)
            {
                p = Vector3.Transform(p - body.Value.Position, inv);
                q = inv * q;
            }
            q = Quaternion.Normalize(q);
            // q and −q are one rotation; keeping w ≥ 0 keeps the deltas small.
            if (q.W < 0) q = -q;
            row[o] = Q(p.X, PositionUnit);
            row[o + 1] = Q(p.Y, PositionUnit);
            row[o + 2] = Q(p.Z, PositionUnit);
            row[o + 3] = Q(q.X, RotationUnit);
            row[o + 4] = Q(q.Y, RotationUnit);
            row[o + 5] = Q(q.Z, RotationUnit);
            row[o + 6] = Q(q.W, RotationUnit);
        }
    }

    private static int Q(float v, float unit) => float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v * unit), -1e9f, 1e9f) : 0;

    /// <summary>The world pose of every part at sample <paramref name="index"/> (clamped to the recording); null for a hidden part.</summary>
    public void PoseAt(int index, Span<(Vector3 Position, Quaternion Rotation)?> world)
    {
        if (_count == 0)
        {
            world.Clear();
            return;
        }
        var row = RowAt(Math.Clamp(index, 0, _count - 1));
        (Vector3 Position, Quaternion Rotation)? body = null;
        for (var i = 0; i < Parts.Length && i < world.Length; i++)
        {
            var o = i * Channels;
            if (row[o] == int.MinValue)
            {
                world[i] = null;
                continue;
            }
            var p = new Vector3(row[o], row[o + 1], row[o + 2]) / PositionUnit;
            var q = Quaternion.Normalize(new Quaternion(row[o + 3], row[o + 4], row[o + 5], row[o + 6]));
            if (i == 0) body = (p, q);
            else if (body is { } b)
            {
                p = b.Position + Vector3.Transform(p, b.Rotation);
                q = b.Rotation * q;
            }
            else
            {
                world[i] = null;
                continue;
            }
            world[i] = (p, q);
        }
    }

    // ---- the file ----

    public byte[] Encode()
    {
        // The payload is written out whole and then deflated in one go: written a byte at a time into the
        // deflater, a long level's run took tens of milliseconds at the finish. The default level packs it
        // within about one percent of the smallest in half the time. The payload goes straight into one
        // buffer of the exact size, in the layout a BinaryWriter gives: through a stream, byte by byte, it was most
        // of the finish's cost.
        var row = Row;
        // Each channel's deltas in bytes, counted in one pass over the steps in the order they are kept: walking a
        // channel at a time down the whole run read one value of every cache line it loaded, twice over (the count
        // and the writing), and was more of the finish than the deflate.
        var sizes = new int[row];
        var last = new int[row];
        ForEachStep(sizes, last, count: true, null);
        var head = HeadBytes();
        var total = head;
        foreach (var n in sizes) total += n;
        // The payload is dropped as soon as it is deflated: a buffer from the shared pool, so a finish does not
        // leave half a megabyte of garbage behind.
        var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(total);
        try
        {
            var raw = new PayloadWriter(rented);
            raw.Int(Level);
            raw.String(Fingerprint);
            raw.Float(RunTime);
            raw.Int(Stars);
            raw.Int(CheckpointTimes.Count);
            foreach (var t in CheckpointTimes) raw.Float(t);
            raw.Int(Parts.Length);
            foreach (var p in Parts) raw.String(p);
            raw.Int(SampleCount);
            // Channel by channel over the whole run, each as deltas: long runs of zeros for parts at rest. Each
            // channel's bytes start where the ones before it end; every channel is written as the steps go by.
            var at = sizes;
            var start = raw.Length;
            for (var c = 0; c < row; c++)
            {
                var n = sizes[c];
                at[c] = start;
                start += n;
            }
            Array.Clear(last);
            ForEachStep(at, last, count: false, raw.Buffer);
            raw.Length = start;
            using var payload = new MemoryStream(raw.Length / 8 + 64);
            using (var z = new DeflateStream(payload, CompressionLevel.Optimal, leaveOpen: true))
                z.Write(raw.Buffer, 0, raw.Length);
            var body = payload.GetBuffer().AsSpan(0, (int)payload.Length);
            var file = new byte[Header + body.Length];
            BinaryPrimitives.WriteUInt32LittleEndian(file, Magic);
            BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), FormatVersion);
            BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(6), body.Length);
            BinaryPrimitives.WriteUInt64LittleEndian(file.AsSpan(10), Checksum(body));
            body.CopyTo(file.AsSpan(Header));
            return file;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// Every kept value in step order, as its channel's zigzagged delta: counted into <paramref name="at"/> (bytes per
    /// channel), or written seven bits a byte into <paramref name="buffer"/> at each channel's place in <paramref name="at"/>.
    /// </summary>
    private void ForEachStep(int[] at, int[] last, bool count, byte[]? buffer)
    {
        var row = Row;
        for (var k = 0; k < _chunks.Count; k++)
        {
            var chunk = _chunks[k];
            var end = Math.Min(ChunkRows, _count - k * ChunkRows) * row;
            for (var r = 0; r < end; r += row)
            {
                for (var c = 0; c < row; c++)
                {
                    var v = chunk[r + c];
                    var zigzag = (uint)((v - last[c]) << 1 ^ (v - last[c]) >> 31);
                    last[c] = v;
                    if (count)
                    {
                        at[c] += PayloadWriter.VarBytes(zigzag);
                        continue;
                    }
                    var i = at[c];
                    while (zigzag >= 0x80)
                    {
                        buffer![i++] = (byte)(zigzag | 0x80);
                        zigzag >>= 7;
                    }
                    buffer![i++] = (byte)zigzag;
                    at[c] = i;
                }
            }
        }
    }

    /// <summary>The payload's bytes before the steps: level, fingerprint, times, stars, checkpoints, parts, step count.</summary>
    private int HeadBytes()
    {
        var n = 4 + PayloadWriter.StringBytes(Fingerprint) + 4 + 4 + 4 + 4 * CheckpointTimes.Count + 4 + 4;
        foreach (var p in Parts) n += PayloadWriter.StringBytes(p);
        return n;
    }

    /// <summary>Bytes before the payload: magic, format version, payload length, checksum.</summary>
    private const int Header = 4 + 2 + 4 + 8;

    /// <summary>Little-endian values and length-prefixed UTF-8 texts, as a BinaryWriter writes them, into a buffer of the payload's size.</summary>
    private struct PayloadWriter(byte[] buffer)
    {
        public readonly byte[] Buffer = buffer;
        public int Length;

        public void Int(int v)
        {
            BinaryPrimitives.WriteInt32LittleEndian(Buffer.AsSpan(Length), v);
            Length += 4;
        }

        public void Float(float v)
        {
            BinaryPrimitives.WriteSingleLittleEndian(Buffer.AsSpan(Length), v);
            Length += 4;
        }

        public static int VarBytes(uint v) => BitOperations.Log2(v | 1) / 7 + 1;

        public static int StringBytes(string s)
        {
            var bytes = Encoding.UTF8.GetByteCount(s);
            return VarBytes((uint)bytes) + bytes;
        }

        public void String(string s)
        {
            var bytes = Encoding.UTF8.GetByteCount(s);
            var n = (uint)bytes;
            while (n >= 0x80)
            {
                Buffer[Length++] = (byte)(n | 0x80);
                n >>= 7;
            }
            Buffer[Length++] = (byte)n;
            Length += Encoding.UTF8.GetBytes(s, Buffer.AsSpan(Length));
        }
    }

    /// <summary>The kind of file a recording is: a run of ours, a run of another format version, or not one.</summary>
    public static bool LooksLikeRun(ReadOnlySpan<byte> bytes) => bytes.Length >= 4 && BitConverter.ToUInt32(bytes[..4]) == Magic;

    /// <summary>
    /// The level a whole, intact run of this format was ridden on, without unpacking its steps (the level select asks
    /// this of every tile); null when the bytes are not one.
    /// </summary>
    public static int? LevelOf(byte[] bytes)
    {
        try
        {
            if (Body(bytes, out _) is not { } body) return null;
            using var z = new BinaryReader(new DeflateStream(new MemoryStream(body), CompressionMode.Decompress), Encoding.UTF8);
            return z.ReadInt32();
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The checked payload of a run file; null with a reason when its header, length or checksum is wrong.</summary>
    private static byte[]? Body(byte[] bytes, out string? problem)
    {
        problem = null;
        using var r = new BinaryReader(new MemoryStream(bytes));
        if (bytes.Length < 18 || r.ReadUInt32() != Magic) return Fail<byte[]>("it is not a recorded run", out problem);
        var version = r.ReadUInt16();
        if (version != FormatVersion) return Fail<byte[]>($"its format version {version} is not {FormatVersion}", out problem);
        var length = r.ReadInt32();
        var sum = r.ReadUInt64();
        if (length < 0) return Fail<byte[]>("it is cut short or has bytes after its end", out problem);
        var body = r.ReadBytes(length);
        if (body.Length != length || r.BaseStream.Position != bytes.Length) return Fail<byte[]>("it is cut short or has bytes after its end", out problem);
        if (Checksum(body) != sum) return Fail<byte[]>("its checksum does not match", out problem);
        return body;
    }

    /// <summary>Reads a run; null with a reason when the bytes are not a whole, intact run of this format.</summary>
    public static BestRun? Decode(byte[] bytes, out string? problem)
    {
        problem = null;
        try
        {
            if (Body(bytes, out problem) is not { } body) return null;
            using var z = new BinaryReader(new DeflateStream(new MemoryStream(body), CompressionMode.Decompress), Encoding.UTF8);
            var level = z.ReadInt32();
            var fingerprint = z.ReadString();
            var runTime = z.ReadSingle();
            var stars = z.ReadInt32();
            var cps = z.ReadInt32();
            if (cps is < 0 or > 64) return Fail("its checkpoint count is out of range", out problem);
            var times = new List<float>();
            for (var i = 0; i < cps; i++) times.Add(z.ReadSingle());
            var parts = z.ReadInt32();
            if (parts is < 1 or > 256) return Fail("its part count is out of range", out problem);
            var names = new string[parts];
            for (var i = 0; i < parts; i++) names[i] = z.ReadString();
            var count = z.ReadInt32();
            // Twenty minutes of steps: far beyond any level, and a bound on what a crafted file can make us allocate.
            if (count is < 0 or > 50 * 60 * 20) return Fail("its step count is out of range", out problem);
            var run = new BestRun { Level = level, Fingerprint = fingerprint, RunTime = runTime, Stars = stars, CheckpointTimes = times, Parts = names };
            var row = parts * Channels;
            run.Reserve(count);
            run._count = count;
            for (var c = 0; c < row; c++)
            {
                var last = 0;
                for (var k = 0; k < run._chunks.Count; k++)
                {
                    var chunk = run._chunks[k];
                    var end = Math.Min(run.ChunkRows, count - k * run.ChunkRows) * row;
                    for (var at = c; at < end; at += row)
                    {
                        var d = z.Read7BitEncodedInt();
                        last += (int)((uint)d >> 1) ^ -(d & 1);
                        chunk[at] = last;
                    }
                }
            }
            return run;
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or InvalidDataException or FormatException or ArgumentException)
        {
            return Fail("it is damaged", out problem);
        }
    }

    private static BestRun? Fail(string why, out string? problem) => Fail<BestRun>(why, out problem);

    private static T? Fail<T>(string why, out string? problem) where T : class
    {
        problem = why;
        return null;
    }

    /// <summary>FNV-1a over the payload: catches a damaged or half-written file.</summary>
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            h ^= b;
            h *= 1099511628211UL;
        }
        return h;
    }
}
