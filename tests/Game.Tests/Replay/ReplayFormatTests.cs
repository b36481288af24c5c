/*
 * Writes a recording in memory, then parses it whole, damaged or cut short. RandomRecording feeds
 * made-up input through the static Input class into a ReplayRecorder and returns the bytes with a
 * copy of each frame's state; ReplayFile.Parse and ReplayPlayer must give those states back.
 * HeaderLength, BlockAt and EndRecordAt walk the byte layout so that Damage and the cut-off test
 * can hit a chosen spot. They repeat the format's sizes by hand and must change along with it.
 */
using System.Buffers.Binary;

namespace Game.Tests.Replay;

/// <summary>The replay file keeps every input exactly, and a damaged file is refused whole, with a reason.</summary>
[Collection("Engine")]
public sealed class ReplayFormatTests
{
    /// <summary>
    /// Blocks hold 600 frames, so this makes 600 + 600 + 300. EndRecordAt and the 1200 in the
    /// cut-off test depend on it.
    /// </summary>
    private const int Frames = 1500; // three blocks, the last one partly filled

    /// <summary>A recording of seeded random input of every kind, with the states that went in.</summary>
    private static (byte[] bytes, List<ReplayFrame> states) RandomRecording(int seed)
    {
        GameStatics.ResetAll();
        var rng = new System.Random(seed);
        var stream = new MemoryStream();
        var rec = new ReplayRecorder(stream, seed, 540, 960, 0.02f, new byte[] { 1, 2, 3 }, autoplay: false);
        var states = new List<ReplayFrame>();
        // One state is carried through the loop, so a field keeps its value until its own roll
        // changes it.
        var s = new ReplayFrame { width = 540, height = 960 };
        for (int i = 0; i < Frames; i++)
        {
            // This is the state's own input object, not a copy: writing to r changes s.
            var r = s.input;
            if (rng.Next(4) == 0) r.pointer = new Vector2(rng.Next(-50, 800) + 0.25f, rng.Next(0, 1300) * 0.5f);
            if (rng.Next(6) == 0) (r.pointerHeld, r.pointerPressed, r.pointerReleased) = (rng.Next(2) == 0, rng.Next(2) == 0, rng.Next(2) == 0);
            if (rng.Next(5) == 0) r.keys[rng.Next(1, (int)KeyCode.Count)] ^= true;
            // Presses last a single frame, unlike the held keys above, which stay until toggled
            // again.
            Array.Clear(r.keysPressed);
            if (rng.Next(7) == 0) r.keysPressed[rng.Next(1, (int)KeyCode.Count)] = true;
            if (rng.Next(5) == 0) r.stick = new Vector2((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            if (rng.Next(5) == 0) r.steer = rng.Next(3) == 0 ? null : Vector2.Normalize(new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f));
            // Text is set anew each frame. The longer string mixes characters of two, three and
            // four UTF-8 bytes, the last being a surrogate pair in C#.
            r.text = rng.Next(20) == 0 ? (rng.Next(2) == 0 ? "a" : "é€😀") : "";
            if (rng.Next(9) == 0) s.dt = (float)rng.NextDouble() * 0.1f;
            if (rng.Next(300) == 0) (s.width, s.height) = (rng.Next(64, 2000), rng.Next(64, 2000));
            if (rng.Next(200) == 0) s.network = (NetworkReachability)rng.Next(3);
            // Must come before Add, which is handed only the time step, size and network and so
            // takes the input from Input.
            Input.RestoreRaw(r);
            rec.Add(s.dt, s.width, s.height, s.network);
            // s is changed in place on the next round, so storing it directly would leave 1500
            // references to the last state.
            var copy = new ReplayFrame();
            copy.CopyFrom(s);
            states.Add(copy);
        }
        rec.Finish(0xDEADBEEFCAFEF00Dul, new byte[] { 9 });
        return (stream.ToArray(), states);
    }

    [Fact]
    public void EveryKindOfInput_ComesBackFrameForFrame()
    {
        var (bytes, states) = RandomRecording(11);
        var file = ReplayFile.Parse(bytes);

        Assert.True(file.Complete);
        Assert.Equal((11, 540, 960, 0.02f, Frames), (file.Seed, file.Width, file.Height, file.FixedDeltaTime, file.FrameCount));
        Assert.Equal(new byte[] { 1, 2, 3 }, file.StartSave);
        Assert.Equal(0xDEADBEEFCAFEF00Dul, file.EndStateHash);
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(new byte[] { 9 }), file.EndSaveHash);
        var player = new ReplayPlayer(file);
        for (int i = 0; i < Frames; i++)
        {
            var got = player.Next();
            var want = states[i];
            Assert.True(Same(want, got), "frame " + i + " differs");
        }
        Assert.Null(player.Next());
        // At most 18,000 bytes. Pointer, stick and steer alone are six floats, 24 bytes, so
        // writing each field raw in each frame would not fit.
        Assert.True(bytes.Length < Frames * 12, "the file takes " + bytes.Length + " bytes");
    }

    /// <summary>
    /// Floats must match exactly, with no tolerance. The key arrays are compared by content, since
    /// == would compare references.
    /// </summary>
    private static bool Same(ReplayFrame a, ReplayFrame b) =>
        a.dt == b.dt && a.width == b.width && a.height == b.height && a.network == b.network
        && a.input.pointer == b.input.pointer && a.input.pointerHeld == b.input.pointerHeld
        && a.input.pointerPressed == b.input.pointerPressed && a.input.pointerReleased == b.input.pointerReleased
        && a.input.keys.AsSpan().SequenceEqual(b.input.keys) && a.input.keysPressed.AsSpan().SequenceEqual(b.input.keysPressed)
        && a.input.stick == b.input.stick && a.input.steer == b.input.steer && a.input.text == b.input.text;

    /// <summary>
    /// Each row pairs a case label of Damage with a piece of the message expected for it.
    /// </summary>
    public static TheoryData<string, string> Damages => new()
    {
        { "empty", "does not start like a replay" },
        { "magic", "does not start like a replay" },
        { "version", "format version 2" },
        { "header-byte", "header is damaged" },
        { "header-cut", "header is cut short" },
        { "save-length", "length" },
        { "block-byte", "block 2 is damaged" },
        { "block-sizes", "impossible sizes" },
        { "unknown-record", "unknown record" },
        { "after-end", "bytes after its end record" },
        { "end-byte", "end record is damaged" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFile_IsRefusedWithItsReason(string damage, string reason)
    {
        var (bytes, _) = RandomRecording(3);
        var b = Damage(bytes, damage);

        // Assert.Throws wants exactly this type, so an index or overflow error escaping from the
        // parser fails the test.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Parse(b));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData(3, 5, Frames)] // inside the end record: every block plays
    [InlineData(2, 10, 1200)] // inside the last block
    [InlineData(0, 100, 0)] // inside the first block
    public void CutOffFile_PlaysItsWholeBlocks_WithoutTheFinalCheck(int block, int into, int framesLeft)
    {
        var (bytes, _) = RandomRecording(4);
        // Block counts from zero, and block 3 is where the end record starts. Cutting 10 bytes
        // into block 2 leaves two whole blocks, 2 * 600 = 1200 frames.
        var file = ReplayFile.Parse(bytes.AsSpan(0, BlockAt(bytes, block) + into));

        Assert.False(file.Complete);
        Assert.Equal(framesLeft, file.FrameCount);
    }

    /// <summary>
    /// Eight bytes, then 24 of fixed fields whose last four (offset 28) hold the save's length,
    /// then the save and four closing bytes: 39 for a 3-byte save.
    /// </summary>
    private static int HeaderLength(byte[] b) => 8 + 24 + BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)) + 4;

    /// <summary>
    /// Blocks vary in length, so they are walked one by one: a 9-byte head with the payload length
    /// at offset 5, the payload, and four closing bytes. A payload of 100 takes 113 bytes.
    /// </summary>
    private static int BlockAt(byte[] b, int n)
    {
        int pos = HeaderLength(b);
        for (int i = 0; i < n; i++) pos += 9 + BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 5)) + 4;
        return pos;
    }

    private static int EndRecordAt(byte[] b) => BlockAt(b, 3);

    private static byte[] Damage(byte[] bytes, string how)
    {
        var b = (byte[])bytes.Clone();
        // There is no default case: a misspelt name returns the bytes unharmed, and the test then
        // fails because nothing is thrown.
        switch (how)
        {
            case "empty": return Array.Empty<byte>();
            case "magic": b[0] = (byte)'X'; break;
            // The closing bytes are left as they were, yet the expected message names the version,
            // so that is judged before the header's damage.
            case "version": b[8] = 2; break;
            case "header-byte": b[14] ^= 0x40; break;
            case "header-cut": return b[..20];
            // Adding anything to this length overflows an int, and the parser must still answer
            // with its own reason.
            case "save-length": BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), int.MaxValue); break;
            // Offset 20 lies past the 9-byte head, inside the payload. Index 1 here is "block 2"
            // in the message, which counts from one.
            case "block-byte": b[BlockAt(b, 1) + 20] ^= 1; break;
            case "block-sizes": BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(BlockAt(b, 0) + 1), 1_000_000); break;
            case "unknown-record": b[BlockAt(b, 1)] = (byte)'Q'; break;
            case "after-end": return b.Append((byte)0).ToArray();
            case "end-byte": b[EndRecordAt(b) + 6] ^= 1; break;
        }
        return b;
    }
}
