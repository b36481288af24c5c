/*
 * Turns one frame of input, duration, screen size and network state into bytes holding just what
 * differs from the frame before, and rebuilds it from them. ReplayRecorder calls Encode with its
 * previous and current frames, then copies the current one over the previous. ReplayFile.Parse, as
 * a check, and ReplayPlayer, for playing, run Decode over one state object that carries on from
 * frame to frame. A frame's bytes therefore mean nothing alone: decoding has to begin at the first
 * frame, from an empty one of the header's screen size, and go in order. Encode and Decode must
 * handle the fields in the same sequence.
 */
using System.Buffers.Binary;
using System.Text;

/// <summary>
/// What the host hands the engine for one frame: the input written since the previous frame, the frame's duration
/// and the screen size. Frames are stored as changes against the frame before, so a quiet frame costs two bytes.
/// </summary>
public sealed class ReplayFrame
{
    // Which fields follow the mask, in this order.
    internal const int DtBit = 1 << 0, PointerBit = 1 << 1, PointerFlagsBit = 1 << 2, KeysBit = 1 << 3,
        KeysPressedBit = 1 << 4, StickBit = 1 << 5, SteerBit = 1 << 6, TextBit = 1 << 7, ScreenBit = 1 << 8, NetworkBit = 1 << 9;
    /// <summary>
    /// All bits up to the highest field, here 0x3FF. A new field above NetworkBit has to be taken
    /// in here, or Decode refuses its frames.
    /// </summary>
    private const int KnownBits = (NetworkBit << 1) - 1;

    public readonly RawInput input = new();
    public float dt;
    public int width, height;
    /// <summary>What the game is told of the network this frame: the machine's answer is an input like any other.</summary>
    public NetworkReachability network;

    public void CopyFrom(ReplayFrame o)
    {
        // The recorder refills its current frame in place, so the previous one needs its own input
        // object; sharing one would make every comparison in Encode come out equal.
        input.CopyFrom(o.input);
        dt = o.dt;
        width = o.width;
        height = o.height;
        network = o.network;
    }

    /// <summary>Appends <paramref name="cur"/> as its changes against <paramref name="prev"/>.</summary>
    internal static void Encode(ReplayFrame prev, ReplayFrame cur, List<byte> into)
    {
        var a = prev.input;
        var b = cur.input;
        int mask = 0;
        // Compared by bits, so the smallest change in duration is stored and playback adds up to
        // the same clock.
        if (BitConverter.SingleToInt32Bits(prev.dt) != BitConverter.SingleToInt32Bits(cur.dt)) mask |= DtBit;
        if (a.pointer != b.pointer) mask |= PointerBit;
        if (Flags(a) != Flags(b)) mask |= PointerFlagsBit;
        if (!a.keys.AsSpan().SequenceEqual(b.keys)) mask |= KeysBit;
        if (!a.keysPressed.AsSpan().SequenceEqual(b.keysPressed)) mask |= KeysPressedBit;
        if (a.stick != b.stick) mask |= StickBit;
        if (a.steer != b.steer) mask |= SteerBit;
        // Tested against empty, not against the previous text: Decode clears the text each frame,
        // so the same letter typed in two frames running must be stored twice.
        if (b.text.Length != 0) mask |= TextBit;
        if (prev.width != cur.width || prev.height != cur.height) mask |= ScreenBit;
        if (prev.network != cur.network) mask |= NetworkBit;

        // The mask goes first because it alone tells Decode which fields follow. A frame where
        // just the pointer went down is 04 00 03: the flags bit, then held (1) plus pressed (2).
        U16(into, mask);
        if ((mask & DtBit) != 0) F32(into, cur.dt);
        if ((mask & PointerBit) != 0) { F32(into, b.pointer.X); F32(into, b.pointer.Y); }
        if ((mask & PointerFlagsBit) != 0) into.Add(Flags(b));
        if ((mask & KeysBit) != 0) KeyToggles(a.keys, b.keys, into);
        if ((mask & KeysPressedBit) != 0) KeyToggles(a.keysPressed, b.keysPressed, into);
        if ((mask & StickBit) != 0) { F32(into, b.stick.X); F32(into, b.stick.Y); }
        if ((mask & SteerBit) != 0)
        {
            // A byte of its own keeps "no steering" apart from steering of (0, 0).
            into.Add(b.steer.HasValue ? (byte)1 : (byte)0);
            if (b.steer.HasValue) { F32(into, b.steer.Value.X); F32(into, b.steer.Value.Y); }
        }
        if ((mask & TextBit) != 0)
        {
            var bytes = Encoding.UTF8.GetBytes(b.text);
            // The length counts UTF-8 bytes, not characters, and shares its limit with the loop
            // below so that it matches the bytes written.
            U16(into, Math.Min(bytes.Length, ushort.MaxValue));
            for (int i = 0; i < bytes.Length && i < ushort.MaxValue; i++) into.Add(bytes[i]);
        }
        if ((mask & ScreenBit) != 0) { I32(into, cur.width); I32(into, cur.height); }
        if ((mask & NetworkBit) != 0) into.Add((byte)cur.network);
    }

    /// <summary>Applies the next stored frame's changes to <paramref name="state"/>; false with a reason when the bytes do not make a frame.</summary>
    internal static bool Decode(ReadOnlySpan<byte> data, ref int pos, ReplayFrame state, out string problem)
    {
        // On false, the state and pos may be left partway through the frame, so the caller has to
        // give up on both; Parse throws. ReplayPlayer can ignore the result because Parse has
        // already decoded the same bytes from the same start.
        problem = null;
        if (!Need(data, pos, 2, ref problem)) return false;
        int mask = BinaryPrimitives.ReadUInt16LittleEndian(data[pos..]);
        pos += 2;
        if ((mask & ~KnownBits) != 0) { problem = "a frame uses unknown fields"; return false; }
        var s = state.input;
        // Text is typed for one frame only.
        s.text = "";
        if ((mask & DtBit) != 0)
        {
            if (!Need(data, pos, 4, ref problem)) return false;
            float dt = ReadF32(data, ref pos);
            // Zero and exactly 10 seconds pass. The check comes before the assignment, so a
            // refused duration never reaches the state.
            if (!float.IsFinite(dt) || dt < 0f || dt > 10f) { problem = "a frame lasts " + dt + " s"; return false; }
            state.dt = dt;
        }
        if ((mask & PointerBit) != 0)
        {
            if (!Need(data, pos, 8, ref problem)) return false;
            // Arguments are evaluated left to right, so x is read before y, as Encode wrote them.
            s.pointer = new Vector2(ReadF32(data, ref pos), ReadF32(data, ref pos));
            if (!float.IsFinite(s.pointer.X) || !float.IsFinite(s.pointer.Y)) { problem = "a pointer position is not a number"; return false; }
        }
        if ((mask & PointerFlagsBit) != 0)
        {
            if (!Need(data, pos, 1, ref problem)) return false;
            byte f = data[pos++];
            // Three flags fill the values 0 to 7; 5, for example, is held and released without
            // pressed.
            if (f > 7) { problem = "bad pointer flags"; return false; }
            s.pointerHeld = (f & 1) != 0;
            s.pointerPressed = (f & 2) != 0;
            s.pointerReleased = (f & 4) != 0;
        }
        if ((mask & KeysBit) != 0 && !ReadKeyToggles(data, ref pos, s.keys, ref problem)) return false;
        if ((mask & KeysPressedBit) != 0 && !ReadKeyToggles(data, ref pos, s.keysPressed, ref problem)) return false;
        if ((mask & StickBit) != 0)
        {
            if (!Need(data, pos, 8, ref problem)) return false;
            s.stick = new Vector2(ReadF32(data, ref pos), ReadF32(data, ref pos));
            if (!float.IsFinite(s.stick.X) || !float.IsFinite(s.stick.Y)) { problem = "a stick position is not a number"; return false; }
        }
        if ((mask & SteerBit) != 0)
        {
            if (!Need(data, pos, 1, ref problem)) return false;
            byte has = data[pos++];
            if (has > 1) { problem = "bad steering flag"; return false; }
            if (has == 1)
            {
                if (!Need(data, pos, 8, ref problem)) return false;
                var v = new Vector2(ReadF32(data, ref pos), ReadF32(data, ref pos));
                if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) { problem = "a steering direction is not a number"; return false; }
                s.steer = v;
            }
            else s.steer = null;
        }
        if ((mask & TextBit) != 0)
        {
            if (!Need(data, pos, 2, ref problem)) return false;
            int n = BinaryPrimitives.ReadUInt16LittleEndian(data[pos..]);
            pos += 2;
            if (!Need(data, pos, n, ref problem)) return false;
            s.text = Encoding.UTF8.GetString(data.Slice(pos, n));
            pos += n;
        }
        if ((mask & ScreenBit) != 0)
        {
            if (!Need(data, pos, 8, ref problem)) return false;
            int w = BinaryPrimitives.ReadInt32LittleEndian(data[pos..]);
            int h = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 4)..]);
            pos += 8;
            if (!ReplayFile.ScreenSizeOk(w, h)) { problem = "a screen size of " + w + " x " + h; return false; }
            state.width = w;
            state.height = h;
        }
        if ((mask & NetworkBit) != 0)
        {
            if (!Need(data, pos, 1, ref problem)) return false;
            byte n = data[pos++];
            // The cast below would accept any number, so values past the last known state are
            // stopped here.
            if (n > (byte)NetworkReachability.ReachableViaLocalAreaNetwork) { problem = "an unknown network state " + n; return false; }
            state.network = (NetworkReachability)n;
        }
        return true;
    }

    private static byte Flags(RawInput r) =>
        (byte)((r.pointerHeld ? 1 : 0) | (r.pointerPressed ? 2 : 0) | (r.pointerReleased ? 4 : 0));

    // Keys are stored as the list of key codes whose state flipped.
    private static void KeyToggles(bool[] a, bool[] b, List<byte> into)
    {
        // The count is known only after the scan, so its place is held with a zero and filled in
        // at the end. If keys 3 and 7 flipped, the bytes are 2, 3, 7.
        int countAt = into.Count;
        into.Add(0);
        int n = 0;
        for (int i = 0; i < b.Length; i++)
        {
            if (a[i] == b[i]) continue;
            into.Add((byte)i);
            n++;
        }
        into[countAt] = (byte)n;
    }

    private static bool ReadKeyToggles(ReadOnlySpan<byte> data, ref int pos, bool[] keys, ref string problem)
    {
        if (!Need(data, pos, 1, ref problem)) return false;
        int n = data[pos++];
        // Checks the whole list at once, which lets the loop read without further checks. A count
        // of zero is accepted and changes nothing.
        if (!Need(data, pos, n, ref problem)) return false;
        for (int i = 0; i < n; i++)
        {
            int k = data[pos++];
            if (k >= keys.Length) { problem = "an unknown key " + k; return false; }
            // Flipping undoes or redoes the key against the previous frame, so the array must
            // still hold that frame's state.
            keys[k] = !keys[k];
        }
        return true;
    }

    private static bool Need(ReadOnlySpan<byte> data, int pos, int n, ref string problem)
    {
        // Ending exactly at the block's end is allowed. pos is not moved here; the caller advances
        // it after reading.
        if (pos + n <= data.Length) return true;
        problem = "a frame runs past the end of its block";
        return false;
    }

    private static float ReadF32(ReadOnlySpan<byte> data, ref int pos)
    {
        // Callers check the length with Need first; a short span would throw here instead of
        // giving a reason.
        float v = BinaryPrimitives.ReadSingleLittleEndian(data[pos..]);
        pos += 4;
        return v;
    }

    /// <summary>
    /// Low byte first, as the BinaryPrimitives readers expect: 600 becomes 58 02 in hex. Bits above
    /// the sixteenth are dropped, so callers keep v within 0 to 65535.
    /// </summary>
    internal static void U16(List<byte> to, int v) { to.Add((byte)v); to.Add((byte)(v >> 8)); }

    internal static void I32(List<byte> to, int v)
    {
        to.Add((byte)v); to.Add((byte)(v >> 8)); to.Add((byte)(v >> 16)); to.Add((byte)(v >> 24));
    }

    /// <summary>
    /// Writes the float's exact bits, so nothing is rounded on the way through the file.
    /// </summary>
    internal static void F32(List<byte> to, float v) => I32(to, BitConverter.SingleToInt32Bits(v));
}
