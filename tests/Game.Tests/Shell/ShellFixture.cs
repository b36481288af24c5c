/// <summary>A bare shell: statics cleared, a data directory of its own, settings loaded, an SA component alive.</summary>
public sealed class ShellFixture : IDisposable
{
    public readonly string Dir;

    public ShellFixture(bool withSaNow = true)
    {
        GameStatics.ResetAll();
        Dir = Path.Combine(Path.GetTempPath(), "ls-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        Application.persistentDataPath = Dir;
        SA.Hide.LoadSettings();
        SA.Hide.LoadSaveData();
        if (withSaNow) new GameObject("boot").AddComponent<SA>();
    }

    public string SavePath => Path.Combine(Dir, "save.data");

    public static void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
