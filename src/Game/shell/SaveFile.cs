using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform;

namespace StandardAssets;

public enum SaveLoadStatus
{
    /// <summary>No file: a fresh record, nothing to report.</summary>
    Missing,
    Loaded,
    /// <summary>The file could not be read; it was set aside and a fresh record took its place.</summary>
    Corrupt,
}

/// <summary>What loading produced. <see cref="Data"/> is never null; <see cref="Message"/> explains anything but a plain load.</summary>
public sealed record SaveLoadResult(SaveData Data, SaveLoadStatus Status, string Message);

/// <summary>
/// The save file: one <see cref="SaveData"/> as a binary object graph, laid out exactly as the framework's
/// standard formatter lays it out for the record of assembly "Assembly-CSharp", so files move freely between
/// this game and other readers of the format.
/// </summary>
public static class SaveFile
{
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ClassName = "StandardAssets.SaveData";

    /// <summary>Most entries a saved list may have. A merge grid or a sphere row is a few dozen at most.</summary>
    public const int MaxListLength = 1 << 16;

    /// <summary>Largest file that is read at all: two lists at the limit plus the record fit comfortably.</summary>
    public const int MaxFileBytes = 1 << 20;

    private const int RootId = 1;
    private const int LibraryId = 2;

    [KeepAcrossReset("the record's layout never changes; what it caches is its own encoding")]
    private static readonly NrbfClassLayout RecordLayout = new(
        ClassName,
        LibraryId,
        NrbfMember.Primitive(nameof(SaveData.privacyPolicyAccepted), NrbfPrimitiveType.Boolean),
        NrbfMember.Primitive(nameof(SaveData.levelStarts), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.level), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.money), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.gun), NrbfPrimitiveType.Int32),
        NrbfMember.SystemClass(nameof(SaveData.MergeSlots), NrbfClassLayout.Int32ListName),
        NrbfMember.SystemClass(nameof(SaveData.SphereSlots), NrbfClassLayout.Int32ListName),
        NrbfMember.Primitive(nameof(SaveData.dragTutorial), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.mergeTutorial), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.expandTutorial), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.oxygenTutorial), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.boughtWeapon), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.spentMoney), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.weaponLimit), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.reachedWeapon), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.bridge), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.totalSphereBought), NrbfPrimitiveType.Int32),
        NrbfMember.Primitive(nameof(SaveData.time), NrbfPrimitiveType.Single));

    // The list's own modification counter is what the standard formatter writes as _version. Reading it keeps
    // our files byte-identical to that formatter's; if a runtime ever renames the field we fall back to Count.
    private static readonly bool HasListVersion =
        typeof(List<int>).GetField("_version", BindingFlags.Instance | BindingFlags.NonPublic)?.FieldType == typeof(int);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int ListVersion(List<int> list);

    // Saving happens on every lasting change, so the game's saves share one writer, one encoder of the file's
    // place and one lock (two threads saving at once take turns rather than share the buffers).
    private static readonly Lock WriteLock = new();
    private static NrbfWriter _saveWriter = new(2048);
    private static AtomicFileWriter _fileWriter;

    internal static void ClearStatics()
    {
        lock (WriteLock)
        {
            _saveWriter = new NrbfWriter(2048);
            _fileWriter = null;
        }
    }

    /// <summary>
    /// The file's bytes for <paramref name="data"/> (a fresh record when null). Each list's element array is
    /// as long as its capacity, zeros past the count. Throws <see cref="ArgumentException"/> for a list with
    /// more than <see cref="MaxListLength"/> entries, which could not be read back.
    /// </summary>
    public static byte[] Serialize(SaveData data)
    {
        var writer = new NrbfWriter(1024);
        SerializeInto(writer, data);
        return writer.Written.ToArray();
    }

    private static void SerializeInto(NrbfWriter writer, SaveData data)
    {
        data ??= new SaveData();
        List<int> merge = data.MergeSlots;
        List<int> sphere = data.SphereSlots;
        int mergeLength = ArrayLength(merge, nameof(SaveData.MergeSlots));
        int sphereLength = ArrayLength(sphere, nameof(SaveData.SphereSlots));

        writer.WriteHeader(RootId);
        writer.WriteLibrary(LibraryId, LibraryName);

        // Ids as the standard formatter hands them out: each list when the record refers to it, each element
        // array when its list is written.
        int nextId = LibraryId + 1;
        int mergeId = merge != null ? nextId++ : 0;
        int sphereId = sphere != null ? nextId++ : 0;

        writer.WriteClass(RootId, RecordLayout);
        writer.WriteBoolean(data.privacyPolicyAccepted);
        writer.WriteInt32(data.levelStarts);
        writer.WriteInt32(data.level);
        writer.WriteInt32(data.money);
        writer.WriteInt32(data.gun);
        WriteListReference(writer, mergeId);
        WriteListReference(writer, sphereId);
        writer.WriteInt32(data.dragTutorial);
        writer.WriteInt32(data.mergeTutorial);
        writer.WriteInt32(data.expandTutorial);
        writer.WriteInt32(data.oxygenTutorial);
        writer.WriteInt32(data.boughtWeapon);
        writer.WriteInt32(data.spentMoney);
        writer.WriteInt32(data.weaponLimit);
        writer.WriteInt32(data.reachedWeapon);
        writer.WriteInt32(data.bridge);
        writer.WriteInt32(data.totalSphereBought);
        writer.WriteSingle(data.time);

        int mergeItemsId = 0;
        int sphereItemsId = 0;
        if (merge != null)
        {
            mergeItemsId = nextId++;
            writer.WriteInt32List(mergeId, mergeItemsId, merge.Count, VersionOf(merge));
        }
        if (sphere != null)
        {
            sphereItemsId = nextId++;
            writer.WriteInt32List(sphereId, sphereItemsId, sphere.Count, VersionOf(sphere));
        }
        if (merge != null)
            writer.WriteInt32Array(mergeItemsId, CollectionsMarshal.AsSpan(merge), mergeLength);
        if (sphere != null)
            writer.WriteInt32Array(sphereItemsId, CollectionsMarshal.AsSpan(sphere), sphereLength);

        writer.WriteMessageEnd();
    }

    /// <summary>
    /// Reads one record. Bad bytes of any kind (not the format, truncated, wrong root class, a member missing
    /// or of another type, a list whose size exceeds its array, anything over the limits) throw
    /// <see cref="NrbfFormatException"/> and nothing else; a failing stream throws its own <see cref="IOException"/>.
    /// The root class is checked by name, whatever library it names. Members beyond the record's are ignored.
    /// </summary>
    public static SaveData Deserialize(Stream input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var root = NrbfReader.DecodeClassRecord(input, MaxFileBytes);
        if (!NrbfReader.IsOfType(root, typeof(SaveData)))
            throw new NrbfFormatException($"the root object is {NrbfReader.TypeNameOf(root)}, not {ClassName}");

        return new SaveData
        {
            privacyPolicyAccepted = NrbfReader.ReadBoolean(root, nameof(SaveData.privacyPolicyAccepted)),
            levelStarts = NrbfReader.ReadInt32(root, nameof(SaveData.levelStarts)),
            level = NrbfReader.ReadInt32(root, nameof(SaveData.level)),
            money = NrbfReader.ReadInt32(root, nameof(SaveData.money)),
            gun = NrbfReader.ReadInt32(root, nameof(SaveData.gun)),
            MergeSlots = NrbfReader.ReadInt32List(root, nameof(SaveData.MergeSlots), MaxListLength),
            SphereSlots = NrbfReader.ReadInt32List(root, nameof(SaveData.SphereSlots), MaxListLength),
            dragTutorial = NrbfReader.ReadInt32(root, nameof(SaveData.dragTutorial)),
            mergeTutorial = NrbfReader.ReadInt32(root, nameof(SaveData.mergeTutorial)),
            expandTutorial = NrbfReader.ReadInt32(root, nameof(SaveData.expandTutorial)),
            oxygenTutorial = NrbfReader.ReadInt32(root, nameof(SaveData.oxygenTutorial)),
            boughtWeapon = NrbfReader.ReadInt32(root, nameof(SaveData.boughtWeapon)),
            spentMoney = NrbfReader.ReadInt32(root, nameof(SaveData.spentMoney)),
            weaponLimit = NrbfReader.ReadInt32(root, nameof(SaveData.weaponLimit)),
            reachedWeapon = NrbfReader.ReadInt32(root, nameof(SaveData.reachedWeapon)),
            bridge = NrbfReader.ReadInt32(root, nameof(SaveData.bridge)),
            totalSphereBought = NrbfReader.ReadInt32(root, nameof(SaveData.totalSphereBought)),
            time = NrbfReader.ReadSingle(root, nameof(SaveData.time)),
        };
    }

    /// <summary>Most files kept aside as unreadable: save.data.bad, then .bad.1 and on; past that the oldest goes.</summary>
    public const int MaxBadFiles = 5;

    /// <summary>
    /// Reads the file at <paramref name="path"/> without touching it: Missing (fresh record) when there is no
    /// file, Loaded, or Corrupt (fresh record, reason in the message) when it cannot be read. A path that is not
    /// a regular file (a pipe, a device) is refused at once rather than opened, which could block for ever.
    /// A symbolic link is read through. Never throws.
    /// </summary>
    public static SaveLoadResult Read(string path)
    {
        try
        {
            switch (UnixFile.KindOf(path))
            {
                case UnixFile.Kind.Missing:
                    return Missing(path);
                case UnixFile.Kind.Directory:
                    return new SaveLoadResult(new SaveData(), SaveLoadStatus.Corrupt, $"save file {path} is a directory, not a file");
                case UnixFile.Kind.Other:
                    return new SaveLoadResult(new SaveData(), SaveLoadStatus.Corrupt,
                        $"save file {path} is not a regular file (a pipe, a socket or a device); it is not read");
            }
            if (!File.Exists(path))
                return Missing(path);
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return new SaveLoadResult(Deserialize(file), SaveLoadStatus.Loaded, null);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return Missing(path);
        }
        catch (Exception e)
        {
            return new SaveLoadResult(new SaveData(), SaveLoadStatus.Corrupt, $"save file {path} is unreadable: {e.Message}");
        }
    }

    private static SaveLoadResult Missing(string path) => new(new SaveData(), SaveLoadStatus.Missing, $"no save file at {path}");

    /// <summary>
    /// Loading at boot: like <see cref="Read"/>, but an unreadable file is moved aside (see <see cref="BadFileNames"/>),
    /// never over an earlier one, so the next save destroys no evidence and the game starts fresh. The message,
    /// naming the file used, is meant for a log warning. Never throws.
    /// </summary>
    public static SaveLoadResult Load(string path)
    {
        SaveLoadResult result = Read(path);
        if (result.Status != SaveLoadStatus.Corrupt)
            return result;

        string outcome;
        try
        {
            string aside = MoveAside(path);
            outcome = $"moved it to {aside}";
        }
        catch (Exception e)
        {
            outcome = $"could not move it aside: {e.Message}";
        }
        return result with { Message = $"{result.Message}; {outcome}; starting from a fresh record" };
    }

    /// <summary>The names bad files are kept under, oldest first: save.data.bad, save.data.bad.1, ...</summary>
    public static IEnumerable<string> BadFileNames(string path)
    {
        for (int i = 0; i < MaxBadFiles; i++)
            yield return i == 0 ? path + ".bad" : path + ".bad." + i;
    }

    private static string MoveAside(string path)
    {
        string[] names = BadFileNames(path).ToArray();
        string free = names.FirstOrDefault(n => !Exists(n));
        if (free == null)
        {
            // All taken: the oldest goes, the others move up one, the newest takes the last name.
            File.Delete(names[0]);
            for (int i = 1; i < names.Length; i++)
                Rename(names[i], names[i - 1]);
            free = names[^1];
        }
        Rename(path, free);
        return free;
    }

    // Exists for links too (even dangling ones), which File.Exists would not see.
    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    private static void Rename(string from, string to)
    {
        if (Directory.Exists(from) && new FileInfo(from).LinkTarget == null) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="data"/> atomically: the bytes go to a
    /// temporary file of this writer's own, created new beside the file, are flushed to the disk, the temporary
    /// file is renamed over the old one and the directory is synced. A crash at any moment leaves either the old
    /// file or the new one. A symbolic link is kept and its target replaced. On failure returns false with the
    /// reason, removes the temporary file and leaves the old file as it was. Never throws.
    /// </summary>
    public static bool Write(SaveData data, string path, out string error)
    {
        lock (WriteLock)
        {
            try
            {
                _saveWriter.Reset();
                SerializeInto(_saveWriter, data);
            }
            catch (Exception e)
            {
                error = $"could not write save file {path}: {e.Message}";
                return false;
            }
            ReadOnlySpan<byte> bytes = _saveWriter.Written;
            if (AtomicFileWriter.IsSupported && Path.IsPathFullyQualified(path))
            {
                if (_fileWriter?.FilePath != path)
                    _fileWriter = new AtomicFileWriter(path, TempName);
                switch (_fileWriter.Write(bytes, out string reason))
                {
                    case AtomicWriteOutcome.Written:
                    case AtomicWriteOutcome.Unchanged:
                        error = null;
                        return true;
                    case AtomicWriteOutcome.Failed:
                        error = $"could not write save file {path}: {reason}";
                        return false;
                }
            }
            return WritePortably(bytes, path, out error);
        }
    }

    // Every system, and the cases the direct writer leaves alone: no file yet, a dangling link, a missing folder.
    private static bool WritePortably(ReadOnlySpan<byte> bytes, string path, out string error)
    {
        string temp = null;
        try
        {
            string target = ResolveTarget(Path.GetFullPath(path));
            if (UnixFile.KindOf(target) is UnixFile.Kind.Directory or UnixFile.Kind.Other)
            {
                error = $"could not write save file {path}: it is not a regular file, and is left as it is";
                return false;
            }
            string dir = Path.GetDirectoryName(target);
            temp = Path.Combine(dir, TempName(Path.GetFileName(target)));
            // CreateNew: a name that exists, even as a link planted there, is never opened or followed.
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
            temp = null;
            UnixFile.SyncDirectory(dir);
            error = null;
            return true;
        }
        catch (Exception e)
        {
            error = $"could not write save file {path}: {e.Message}";
            TryDelete(temp);
            return false;
        }
    }

    /// <summary>
    /// Removes temporary files that a writer killed mid-save left beside the save file. Only call it while
    /// holding the data directory's lock, when no other writer can be at work.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        try
        {
            string target = ResolveTarget(Path.GetFullPath(path));
            string dir = Path.GetDirectoryName(target);
            string name = Path.GetFileName(target);
            if (!Directory.Exists(dir)) return;
            foreach (string f in Directory.EnumerateFiles(dir, name + ".*tmp"))
            {
                string middle = Path.GetFileName(f)[name.Length..];
                if (middle == ".tmp" || IsWriterTemp(middle)) TryDelete(f);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A leftover costs only disk space; it never stands in for the save.
        }
    }

    // The writer's temporary name beside the file: "<name>.<pid>.<8 hex>.tmp".
    private static string TempName(string fileName) =>
        fileName + "." + Environment.ProcessId + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";

    // ".<pid>.<8 hex>.tmp"
    private static bool IsWriterTemp(string middle)
    {
        string[] parts = middle.Split('.');
        return parts.Length == 4 && parts[0] == "" && parts[3] == "tmp" && parts[1].Length > 0 && parts[1].All(char.IsAsciiDigit)
            && parts[2].Length == 8 && parts[2].All(char.IsAsciiHexDigit);
    }

    /// <summary>The file a chain of symbolic links ends at, or the path itself.</summary>
    private static string ResolveTarget(string path)
    {
        if (new FileInfo(path).LinkTarget == null) return path;
        var final = File.ResolveLinkTarget(path, returnFinalTarget: true);
        return final == null ? path : Path.GetFullPath(final.FullName);
    }

    private static void TryDelete(string temp)
    {
        if (temp is null)
            return;
        try
        {
            File.Delete(temp);
        }
        catch (Exception)
        {
            // Removed at the next start.
        }
    }

    private static void WriteListReference(NrbfWriter writer, int id)
    {
        if (id == 0)
            writer.WriteObjectNull();
        else
            writer.WriteMemberReference(id);
    }

    private static int ArrayLength(List<int> list, string field)
    {
        if (list is null)
            return 0;
        if (list.Count > MaxListLength)
            throw new ArgumentException($"{field} has {list.Count} entries; at most {MaxListLength} can be saved");
        // An over-allocated list is written at its count rather than produce an array the reader refuses.
        return list.Capacity <= MaxListLength ? list.Capacity : list.Count;
    }

    private static int VersionOf(List<int> list) => HasListVersion ? ListVersion(list) : list.Count;
}
