using System.Buffers.Binary;
using System.Text;

/// <summary>
/// A recorded run: how it started and every frame's input, read whole and checked before anything plays.
///
/// The file (little-endian throughout):
///   header   "LSREPLAY", u16 version (1), u16 flags (1 = recorded with the autoplay bot), i32 seed,
///            i32 screen width, i32 screen height, f32 fixed step in seconds,
///            i32 length of the save file the run started from (-1 = no save file), its bytes,
///            u32 CRC-32 of the header after the magic;
///   blocks   'F', u32 frame count, u32 byte length, the frames, u32 CRC-32 of the frames;
///   end      'E', u32 total frames, u64 state hash, u8 1 when a save file was left (else 0),
///            32 bytes SHA-256 of that save file, u32 CRC-32 of the end record after the 'E'.
/// A frame is a u16 mask of the fields that changed since the frame before, then those fields in mask order:
/// frame seconds (f32), pointer x and y in screen pixels (2 f32), pointer flags (u8: 1 held, 2 pressed, 4 released
/// since the previous frame), held keys and pressed keys (each a u8 count and that many key codes that flipped),
/// gamepad stick (2 f32), steering (u8 0 = none, 1 = followed by 2 f32), typed text (u16 length, UTF-8; this
/// frame only), screen size (2 i32), the network as the game sees it (u8: 0 none, 1 carrier, 2 local network).
/// The first frame is compared against an empty frame of the header's screen size.
/// A file that ends inside a block or without its end record is a run that was cut off (a crash): its whole
/// blocks still play, without the final check.
/// </summary>
public sealed class ReplayFile
{
    public const ushort Version = 1;
    public const ushort AutoplayFlag = 1;
    internal static readonly byte[] Magic = "LSREPLAY"u8.ToArray();
    internal const byte BlockTag = (byte)'F', EndTag = (byte)'E';
    private const int MaxSaveBytes = 64 << 20, MaxBlockBytes = 16 << 20;

    public ushort Flags { get; private set; }
    public int Seed { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public float FixedDeltaTime { get; private set; }
    /// <summary>The save file the run started from, or null when it started without one.</summary>
    public byte[] StartSave { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>False when the recording was cut off before its end record.</summary>
    public bool Complete { get; private set; }
    public ulong EndStateHash { get; private set; }
    /// <summary>SHA-256 of the save file the run left, or null when it left none (or was cut off).</summary>
    public byte[] EndSaveHash { get; private set; }

    internal readonly List<(int frames, byte[] data)> Blocks = new();

    public bool RecordedWithAutoplay => (Flags & AutoplayFlag) != 0;

    internal static bool ScreenSizeOk(int w, int h) => w >= 64 && h >= 64 && w <= 16384 && h <= 16384;

    /// <summary>Reads and checks a replay file; a file that cannot be played throws <see cref="ReplayFormatException"/>.</summary>
    public static ReplayFile Load(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException("cannot read " + path + ": " + e.Message);
        }
        try { return Parse(bytes); }
        catch (ReplayFormatException e) { throw new ReplayFormatException(path + " is not a playable replay: " + e.Message); }
    }

    public static ReplayFile Parse(ReadOnlySpan<byte> data)
    {
        var f = new ReplayFile();
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic)) throw Bad("it does not start like a replay file");
        int pos = Magic.Length;
        int headerStart = pos;
        Need(data, pos, 24, "the header is cut short");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(data[pos..]);
        if (version != Version) throw Bad("it is format version " + version + ", this game plays version " + Version);
        f.Flags = BinaryPrimitives.ReadUInt16LittleEndian(data[(pos + 2)..]);
        if ((f.Flags & ~AutoplayFlag) != 0) throw Bad("its header has unknown flags");
        f.Seed = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 4)..]);
        f.Width = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 8)..]);
        f.Height = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 12)..]);
        f.FixedDeltaTime = BinaryPrimitives.ReadSingleLittleEndian(data[(pos + 16)..]);
        int saveLen = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 20)..]);
        pos += 24;
        if (!ScreenSizeOk(f.Width, f.Height)) throw Bad("its screen size " + f.Width + " x " + f.Height + " is out of range");
        if (!(f.FixedDeltaTime > 0f && f.FixedDeltaTime <= 1f)) throw Bad("its fixed step " + f.FixedDeltaTime + " s is out of range");
        if (saveLen < -1 || saveLen > MaxSaveBytes) throw Bad("its starting save file length " + saveLen + " is out of range");
        if (saveLen >= 0)
        {
            Need(data, pos, saveLen, "the header is cut short");
            f.StartSave = data.Slice(pos, saveLen).ToArray();
            pos += saveLen;
        }
        Need(data, pos, 4, "the header is cut short");
        if (Crc32.Of(data[headerStart..pos]) != BinaryPrimitives.ReadUInt32LittleEndian(data[pos..])) throw Bad("its header is damaged");
        pos += 4;

        var check = new ReplayFrame { width = f.Width, height = f.Height };
        while (pos < data.Length)
        {
            byte tag = data[pos];
            if (tag == BlockTag)
            {
                if (pos + 9 > data.Length) break; // cut off
                int frames = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 1)..]);
                int len = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 5)..]);
                if (len < 0 || len > MaxBlockBytes || frames < 0 || frames > len / 2) throw Bad("block " + (f.Blocks.Count + 1) + " has impossible sizes");
                if (pos + 9 + len + 4 > data.Length) break; // cut off
                var body = data.Slice(pos + 9, len);
                if (Crc32.Of(body) != BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 9 + len)..])) throw Bad("block " + (f.Blocks.Count + 1) + " is damaged");
                int at = 0;
                for (int i = 0; i < frames; i++)
                    if (!ReplayFrame.Decode(body, ref at, check, out string problem))
                        throw Bad("frame " + (f.FrameCount + i + 1) + ": " + problem);
                if (at != len) throw Bad("block " + (f.Blocks.Count + 1) + " holds more than its frames");
                f.Blocks.Add((frames, body.ToArray()));
                f.FrameCount += frames;
                pos += 9 + len + 4;
            }
            else if (tag == EndTag)
            {
                const int endLen = 4 + 8 + 1 + 32;
                if (pos + 1 + endLen + 4 > data.Length) break; // cut off
                var end = data.Slice(pos + 1, endLen);
                if (Crc32.Of(end) != BinaryPrimitives.ReadUInt32LittleEndian(data[(pos + 1 + endLen)..])) throw Bad("its end record is damaged");
                int total = BinaryPrimitives.ReadInt32LittleEndian(end);
                if (total != f.FrameCount) throw Bad("its end record counts " + total + " frames, the file holds " + f.FrameCount);
                f.EndStateHash = BinaryPrimitives.ReadUInt64LittleEndian(end[4..]);
                byte hasSave = end[12];
                if (hasSave > 1) throw Bad("its end record is damaged");
                f.EndSaveHash = hasSave == 1 ? end.Slice(13, 32).ToArray() : null;
                pos += 1 + endLen + 4;
                if (pos != data.Length) throw Bad("there are bytes after its end record");
                f.Complete = true;
            }
            else throw Bad("an unknown record at byte " + pos);
        }
        return f;
    }

    private static void Need(ReadOnlySpan<byte> data, int pos, int n, string problem)
    {
        if (n < 0 || pos + n > data.Length) throw Bad(problem);
    }

    private static ReplayFormatException Bad(string why) => new(why);

    /// <summary>A short description for the terminal.</summary>
    public string Describe() => new StringBuilder()
        .Append(FrameCount).Append(" frames, seed ").Append(Seed).Append(", ").Append(Width).Append(" x ").Append(Height)
        .Append(StartSave == null ? ", from a fresh save" : ", from a save of " + StartSave.Length + " bytes")
        .Append(RecordedWithAutoplay ? ", autoplay" : "")
        .Append(Complete ? "" : ", cut off (no end record)").ToString();
}
