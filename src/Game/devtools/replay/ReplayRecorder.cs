using System.Security.Cryptography;

/// <summary>
/// Writes a run's replay as it goes: the header at once, then blocks of frames, then the end record.
/// Blocks are written whole and flushed, so a run that crashes leaves every block but the last one.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private const int FramesPerBlock = 600;

    private readonly Stream _out;
    private readonly ReplayFrame _prev, _cur = new();
    private readonly List<byte> _block = new(16 * 1024);
    private readonly byte[] _scratch = new byte[64 * 1024];
    private int _blockFrames;
    private bool _finished;

    public int FrameCount { get; private set; }

    public ReplayRecorder(Stream output, int seed, int width, int height, float fixedDeltaTime, byte[] startSave, bool autoplay)
    {
        _out = output;
        _prev = new ReplayFrame { width = width, height = height };
        var h = new List<byte>(64 + (startSave?.Length ?? 0));
        ReplayFrame.U16(h, ReplayFile.Version);
        ReplayFrame.U16(h, autoplay ? ReplayFile.AutoplayFlag : 0);
        ReplayFrame.I32(h, seed);
        ReplayFrame.I32(h, width);
        ReplayFrame.I32(h, height);
        ReplayFrame.F32(h, fixedDeltaTime);
        ReplayFrame.I32(h, startSave == null ? -1 : startSave.Length);
        if (startSave != null) h.AddRange(startSave);
        var header = h.ToArray();
        _out.Write(ReplayFile.Magic);
        _out.Write(header);
        WriteU32(Crc32.Of(header));
        _out.Flush();
    }

    /// <summary>Records the frame about to run: the input the host wrote for it, its duration and the screen size.</summary>
    public void Add(float dt, int width, int height, NetworkReachability network)
    {
        Input.CaptureRaw(_cur.input);
        _cur.dt = dt;
        _cur.width = width;
        _cur.height = height;
        _cur.network = network;
        ReplayFrame.Encode(_prev, _cur, _block);
        _prev.CopyFrom(_cur);
        _blockFrames++;
        FrameCount++;
        if (_blockFrames >= FramesPerBlock) FlushBlock();
    }

    /// <summary>Closes the recording with the run's final state hash and the save file it left (null for none).</summary>
    public void Finish(ulong stateHash, byte[] endSave)
    {
        if (_finished) return;
        _finished = true;
        FlushBlock();
        var e = new List<byte>(48);
        ReplayFrame.I32(e, FrameCount);
        for (int i = 0; i < 8; i++) e.Add((byte)(stateHash >> (8 * i)));
        e.Add(endSave != null ? (byte)1 : (byte)0);
        e.AddRange(endSave != null ? SHA256.HashData(endSave) : new byte[32]);
        var end = e.ToArray();
        _out.WriteByte(ReplayFile.EndTag);
        _out.Write(end);
        WriteU32(Crc32.Of(end));
        _out.Flush();
    }

    private void FlushBlock()
    {
        if (_blockFrames == 0) return;
        _out.WriteByte(ReplayFile.BlockTag);
        WriteU32((uint)_blockFrames);
        WriteU32((uint)_block.Count);
        var span = _block.Count <= _scratch.Length ? _scratch.AsSpan(0, _block.Count) : new byte[_block.Count];
        _block.CopyTo(span);
        _out.Write(span);
        WriteU32(Crc32.Of(span));
        _out.Flush();
        _block.Clear();
        _blockFrames = 0;
    }

    private void WriteU32(uint v)
    {
        Span<byte> b = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        _out.Write(b);
    }

    public void Dispose() => _out.Dispose();
}
