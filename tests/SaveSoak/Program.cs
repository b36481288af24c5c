using StandardAssets;

// Saves without pause until it is killed, so that kills land inside writes. Every record is derived from its
// sequence number, so a torn or mixed file cannot pass for a good one.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveSoak FILE");
    return 2;
}

for (int i = 1; ; i++)
{
    if (!SaveFile.Write(SoakRecord.Make(i), args[0], out string error))
    {
        Console.Error.WriteLine(error);
        return 1;
    }
    if (i == 1)
    {
        Console.WriteLine(SoakRecord.ReadyLine);
        Console.Out.Flush();
    }
}
