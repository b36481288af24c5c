/// <summary>
/// A small world as a level sets it up: the shell with a data directory of its own, the game manager with its
/// play timer, the sphere registry, and spheres, pads and a player made on demand with the fields a case needs.
/// </summary>
internal sealed class WorldRig : IDisposable
{
    public const float Frame = 1f / 64f;

    private readonly ShellFixture _shell = new();
    public readonly GameManager Manager;
    public readonly SphereManager Registry;

    public WorldRig()
    {
        new GameObject("Events").AddComponent<EventScript>();
        var managers = new GameObject("Managers");
        Manager = managers.AddComponent<GameManager>();
        managers.AddComponent<TimeManager>();
        Registry = new GameObject("Level").AddComponent<SphereManager>();
    }

    public SaveData Data => SA.SaveData;

    public string SavePath => _shell.SavePath;

    public SaveData Saved => StandardAssets.SaveFile.Load(SavePath).Data;

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Step(Frame);
    }

    public static void RunFor(float seconds) => Step((int)MathF.Round(seconds / Frame));

    public static Text Label() => new GameObject("Label", typeof(RectTransform)).AddComponent<Text>();

    /// <summary>A sphere at <paramref name="at"/>: a hidden body with its trigger, a price label, a spawn marker
    /// and a waypoint marker, registered in order. Set fields on the result before the first frame.</summary>
    public SphereController Sphere(Vector3 at, SphereZone zone = SphereZone.zone1, int statePrice = 100, bool on = false)
    {
        var root = new GameObject("Sphere " + Registry.sphereList.Count);
        root.transform.position = at;
        var c = root.AddComponent<SphereController>();
        c.zone = zone;
        c.statePrice = statePrice;
        c.sphereOn = on;
        var body = new GameObject("Body") { tag = "LifeSphere" };
        body.transform.SetParent(root.transform, false);
        body.transform.localScale = on ? c.endScale : Vector3.Zero;
        body.AddComponent<SphereCollider>().isTrigger = true;
        body.AddComponent<Rigidbody>().isKinematic = true;
        body.AddMesh(Meshes.Sphere, new Material(ShaderKind.SphereFresnel, Color.white));
        body.SetActive(on);
        c.sphere = body;
        c.meshRenderer = body.GetComponent<MeshRenderer>();
        c.priceTexts.Add(Label());
        var spawn = new GameObject("Spawn");
        spawn.transform.SetParent(root.transform, false);
        spawn.transform.localPosition = new Vector3(0f, 0f, -1f);
        c.spawnPos = spawn;
        c.waypoint = root.AddComponent<WaypointMarker>();
        Registry.sphereList.Add(c);
        return c;
    }

    /// <summary>An expand pad of <paramref name="sphere"/> at <paramref name="at"/>, with its fill image.</summary>
    public static FillAndDo Pad(SphereController sphere, Vector3 at, float fillTime = 1f)
    {
        var go = new GameObject("Pad");
        go.transform.position = at;
        var t = go.AddComponent<BoxCollider>();
        t.isTrigger = true;
        t.size = new Vector3(2f, 2f, 2f);
        t.center = new Vector3(0f, 1f, 0f);
        var pad = go.AddComponent<FillAndDo>();
        pad.fillImage = new GameObject("Fill", typeof(RectTransform)).AddComponent<Image>();
        pad.fillTime = fillTime;
        pad.isExpandZone = sphere != null;
        pad.sphereController = sphere;
        return pad;
    }

    /// <summary>A walker tagged "Player" with a character mover, standing at <paramref name="at"/>.</summary>
    public GameObject Player(Vector3 at)
    {
        var p = new GameObject("Player") { tag = "Player" };
        p.transform.position = at;
        var cc = p.AddComponent<CharacterController>();
        cc.radius = 0.4f;
        cc.height = 1.8f;
        cc.center = new Vector3(0f, 0.9f, 0f);
        Manager.player = p;
        return p;
    }

    /// <summary>The publisher's custom events so far, in order.</summary>
    public static List<string> Reports() =>
        EventFile.Lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("name").GetString() is string n && (n.StartsWith("Buy:") || n == "BougtTime"))
            .Select(e => e.GetProperty("name").GetString()).ToList();

    public void Dispose()
    {
        GameStatics.ResetAll();
        _shell.Dispose();
    }
}
