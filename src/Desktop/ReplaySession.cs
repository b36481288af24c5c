using System.Security.Cryptography;

namespace Desktop;

/// <summary>The executable's side of --record and --replay: opening the files, and the verdict at the end.</summary>
internal static class ReplaySession
{
    /// <summary>Loads the replay named by --replay and picks its data directory; false with the message printed.</summary>
    public static bool TryPrepare(CommandLine o, TextWriter err, out ReplayFile file)
    {
        file = null;
        if (o.Replay == null) return true;
        try
        {
            file = ReplayFile.Load(o.Replay);
        }
        catch (ReplayFormatException e)
        {
            err.WriteLine("lifespheres: " + e.Message);
            return false;
        }
        // A replay writes its own starting save; it gets a directory of its own unless one was named.
        o.DataDir ??= Path.Combine(Path.GetTempPath(), "lifespheres-replay-" + Guid.NewGuid().ToString("N")[..12]);
        if (File.Exists(Path.Combine(o.DataDir, "save.data")))
        {
            err.WriteLine("lifespheres: " + o.DataDir + " already holds a save file; a replay needs an empty data directory (or none given)");
            return false;
        }
        return true;
    }

    /// <summary>Opens the --record file, or returns null when not recording.</summary>
    public static Stream OpenRecording(CommandLine o) =>
        o.Record == null ? null : new FileStream(o.Record, FileMode.Create, FileAccess.Write, FileShare.Read);

    /// <summary>After a replaying host is disposed: 0 when the run ended where the recording did, 1 otherwise.</summary>
    public static int Verdict(GameHost host, ReplayFile file, TextWriter output)
    {
        output.WriteLine("replay: " + file.Describe() + "; save file in " + host.DataDir);
        string hash = GameStateHash.ToText(host.EndStateHash);
        if (!file.Complete)
        {
            output.WriteLine("replay: played the " + file.FrameCount + " frames there are; ended on state " + hash + " (nothing to compare with)");
            return 0;
        }
        bool stateSame = host.EndStateHash == file.EndStateHash;
        byte[] saveHash = host.EndSave == null ? null : SHA256.HashData(host.EndSave);
        bool saveSame = saveHash == null ? file.EndSaveHash == null : file.EndSaveHash != null && saveHash.AsSpan().SequenceEqual(file.EndSaveHash);
        output.WriteLine("replay: state " + hash + (stateSame ? " (same as recorded)" : " (recorded " + GameStateHash.ToText(file.EndStateHash) + ")")
            + ", save file " + (saveSame ? "identical" : "different"));
        return stateSame && saveSame ? 0 : 1;
    }
}
