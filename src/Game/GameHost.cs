using System.Numerics;

/// <summary>Options of a game host. Screen sizes are pixels.</summary>
public sealed class HostOptions
{
    /// <summary>The persistent data directory; null uses the platform default.</summary>
    public string DataDir { get; set; }
    public int Seed { get; set; } = 1;
    public int Width { get; set; } = 720;
    public int Height { get; set; } = 1280;
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Plays the game by itself (bot input), for demos and soak runs.</summary>
    public bool Autoplay { get; set; }

    /// <summary>With <see cref="Autoplay"/>: the bot quits the application once this many levels are won (0 plays on).</summary>
    public int AutoplayLevels { get; set; }

    /// <summary>With <see cref="Autoplay"/>: the share of play time the bot steers at random (soak runs).</summary>
    public float AutoplayWander { get; set; }

    /// <summary>
    /// Whether the game sees a network, unless <see cref="ProbeNetwork"/> is set: headless runs never ask the
    /// machine, so they behave the same on every machine.
    /// </summary>
    public bool Online { get; set; } = true;

    /// <summary>Asks the machine's real network instead of <see cref="Online"/> (the windowed game does).</summary>
    public bool ProbeNetwork { get; set; }

    /// <summary>Name of a showcase scene in <see cref="DemoScenes.All"/> to open instead of scene 0, or null.</summary>
    public string Demo { get; set; }

    /// <summary>The benchmark's busy level: the game starts a level and keeps it full of creatures chasing the player.</summary>
    public bool Busy { get; set; }

    /// <summary>Runs through every scene change once and quits (<see cref="SceneChangeTour"/>), for measuring them.</summary>
    public bool SceneChanges { get; set; }

    /// <summary>Records the run (the save it starts from and every frame's input) into this stream, or null.</summary>
    public Stream RecordTo { get; set; }

    /// <summary>Plays this recorded run instead of taking input: its seed, screen, starting save and frames
    /// replace the other options, and <see cref="GameHost.Step"/> runs its frames with their recorded durations.</summary>
    public ReplayFile Replay { get; set; }
}

/// <summary>
/// Runs the game: clears process statics, boots scene 0 exactly as the executable does, and advances whole
/// frames of the real frame loop. Headless hosts advance time by exactly the frame durations given.
/// </summary>
public sealed class GameHost : IDisposable
{
    private bool _disposed;
    private bool _held;
    private ReplayRecorder _recorder;
    private ReplayPlayer _player;

    public HostOptions Options { get; }

    /// <summary>The busy level's driver, when <see cref="HostOptions.Busy"/> installed one.</summary>
    public BusyLevel Busy { get; private set; }

    /// <summary>The autoplay bot, when <see cref="HostOptions.Autoplay"/> installed one.</summary>
    public AutoplayBot Bot { get; private set; }

    /// <summary>The persistent data directory in use.</summary>
    public string DataDir { get; }

    private GameHost(HostOptions options)
    {
        Options = options;
        DataDir = options.DataDir ?? DataDirectory.Default();
    }

    /// <summary>
    /// Clears process statics and boots scene 0. Throws <see cref="DataDirectoryException"/> when the data
    /// directory cannot be used or another game holds it.
    /// </summary>
    public static GameHost StartHeadless(HostOptions options) => Start(options ?? new HostOptions());

    /// <summary>Used by the window too: the same boot, the same frame loop.</summary>
    public static GameHost Start(HostOptions options)
    {
        var replay = options.Replay;
        if (replay != null)
        {
            options.Seed = replay.Seed;
            options.Width = replay.Width;
            options.Height = replay.Height;
            options.FixedDeltaTime = replay.FixedDeltaTime;
            options.Autoplay = false; // the bot's inputs are in the file
            options.Demo = null;
        }
        var host = new GameHost(options);
        // The reset tears down a scene still loaded, whose last saves go to its own directory; only after it is
        // the new directory prepared. A game that cannot save, or whose saves another game is writing, stops here.
        GameStatics.ResetAll();
        DataDirectory.Prepare(host.DataDir);
        DataDirectory.Claim(host.DataDir);
        try
        {
            host.PrepareRecording();
            host.Boot();
        }
        catch
        {
            DataDirectory.ReleaseClaim();
            throw;
        }
        return host;
    }

    private void Boot()
    {
        var options = Options;
        Screen.width = options.Width;
        Screen.height = options.Height;
        Time.fixedDeltaTime = options.FixedDeltaTime;
        // A scene's building and starting frames are long by their work, not by play (see Engine.Step).
        Engine.settlingFrames = 2;
        Platform.Random.InitState(options.Seed);
        if (!options.ProbeNetwork)
        {
            var reachability = options.Online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
            Connectivity.Override = () => reachability;
        }
        else Connectivity.Prepare();
        Application.persistentDataPath = DataDir;
        HoldNetwork();
        Physics.PrepareWorld();
        GameContent.Register();
        if (options.Busy && options.Demo == null) Busy = BusyLevel.Install();
        else if (options.Autoplay && options.Demo == null) Bot = AutoplayBot.Install(options.AutoplayLevels, options.AutoplayWander);
        else if (options.SceneChanges && options.Demo == null) SceneChangeTour.Install();
        if (options.Demo == null) SceneManager.LoadSceneImmediate(0);
        else
        {
            if (!DemoScenes.All.TryGetValue(options.Demo, out var build))
                throw new ArgumentException("Unknown demo scene '" + options.Demo + "'.", nameof(options));
            SceneManager.RegisterScene(DemoBuildIndex, "Demo " + options.Demo, build);
            // A showcase opens once and is measured from its first frames on: no collection is placed among them.
            SceneManager.collectFramesAfterLoad = 0;
            SceneManager.LoadSceneImmediate(DemoBuildIndex);
        }
    }

    /// <summary>The build index a showcase scene is registered under when <see cref="HostOptions.Demo"/> is set.</summary>
    public const int DemoBuildIndex = 100;

    /// <summary>Advances whole frames of <paramref name="dt"/> seconds each. A replaying host runs its recorded
    /// frames instead (with their own durations) and does nothing once they are all played.</summary>
    public void Step(int frames = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) StepOne(dt);
    }

    private void StepOne(float dt)
    {
        if (_player != null)
        {
            var f = _firstFrame ?? _player.Next();
            _firstFrame = null;
            if (f == null) return;
            Input.RestoreRaw(f.input);
            Screen.width = f.width;
            Screen.height = f.height;
            _network = f.network;
            dt = f.dt;
        }
        else if (_recorder != null)
        {
            if (!_networkRead) _network = ReadNetwork();
            _networkRead = false;
            _recorder.Add(dt, Screen.width, Screen.height, _network);
        }
        Engine.Step(dt);
    }

    private NetworkReachability _network;
    private Func<NetworkReachability> _networkSource;
    private bool _networkRead;
    private ReplayFrame _firstFrame;

    // A recorded or replayed run hears of the network only through the frame's record: the machine's answer is
    // read once before each frame (the boot's reads share the first frame's) and held for the frame.
    private void HoldNetwork()
    {
        if (_player == null && _recorder == null) return;
        _networkSource = Connectivity.Override;
        if (_player != null)
        {
            _firstFrame = _player.Next();
            _network = _firstFrame?.network ?? NetworkReachability.NotReachable;
        }
        else
        {
            _network = ReadNetwork();
            _networkRead = true;
        }
        Connectivity.Override = () => _network;
    }

    private NetworkReachability ReadNetwork()
    {
        var held = Connectivity.Override;
        Connectivity.Override = _networkSource;
        var n = Connectivity.Reachability();
        Connectivity.Override = held;
        return n;
    }

    /// <summary>True once a replaying host has played every recorded frame.</summary>
    public bool ReplayFinished => _player != null && _player.Finished && _firstFrame == null;

    /// <summary>After <see cref="Dispose"/>: the state hash the run ended on.</summary>
    public ulong EndStateHash { get; private set; }

    /// <summary>After <see cref="Dispose"/>: the save file the run left, or null when it left none.</summary>
    public byte[] EndSave { get; private set; }

    private string SavePath => Path.Combine(DataDir, "save.data");

    private void PrepareRecording()
    {
        if (Options.Replay != null)
        {
            // The replay brings its own starting save; never put it over a player's progress.
            if (File.Exists(SavePath))
                throw new InvalidOperationException("The data directory " + DataDir + " already holds a save file; a replay needs an empty one.");
            if (Options.Replay.StartSave != null) File.WriteAllBytes(SavePath, Options.Replay.StartSave);
            _player = new ReplayPlayer(Options.Replay);
        }
        else if (Options.RecordTo != null)
        {
            byte[] start = File.Exists(SavePath) ? File.ReadAllBytes(SavePath) : null;
            _recorder = new ReplayRecorder(Options.RecordTo, Options.Seed, Options.Width, Options.Height, Options.FixedDeltaTime, start, Options.Autoplay);
        }
    }

    /// <summary>Steps until that much scaled time has passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        double end = Time.timeAsDouble + seconds;
        int guard = 0;
        // A zero time scale would never get there; real time bounds the loop then.
        double realEnd = Time.realtimeSinceStartupAsDouble + Math.Max(seconds, 0f) * 1000.0 + 1.0;
        while (Time.timeAsDouble < end - 1e-6 && Time.realtimeSinceStartupAsDouble < realEnd && guard++ < 10_000_000 && !ReplayFinished) StepOne(dt);
    }

    /// <summary>Steps until the condition holds; false if <paramref name="timeoutSeconds"/> of real time passed first.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds, float dt = 1f / 60f)
    {
        double end = Time.realtimeSinceStartupAsDouble + timeoutSeconds;
        while (!condition())
        {
            if (Time.realtimeSinceStartupAsDouble >= end) return false;
            if (ReplayFinished) return condition();
            StepOne(dt);
        }
        return true;
    }

    /// <summary>The primary pointer, in screen pixels (top-left origin).</summary>
    public void PointerDown(float x, float y)
    {
        _held = true;
        Input.SetPointer(new Vector2(x, y), true);
    }

    public void PointerMove(float x, float y) => Input.SetPointer(new Vector2(x, y), _held);

    public void PointerUp(float x, float y)
    {
        _held = false;
        Input.SetPointer(new Vector2(x, y), false);
    }

    /// <summary>Keyboard-style steering: the joystick direction, (0,0) to release.</summary>
    public void Steer(Vector2 direction) => Input.SetSteer(direction == Vector2.Zero ? null : direction);

    /// <summary>A keyboard key (or gamepad button) held or released, as the window reports it.</summary>
    public void Key(KeyCode key, bool held) => Input.SetKey(key, held);

    /// <summary>A key tapped between two frames: pressed and released before the next frame latches it.</summary>
    public void Tap(KeyCode key)
    {
        Input.SetKey(key, true);
        Input.SetKey(key, false);
    }

    /// <summary>Pointer down and up on the centre of the named active UI element (one frame each).</summary>
    public void Click(string objectName)
    {
        var center = UIQuery.ScreenCenterOf(objectName)
            ?? throw new InvalidOperationException("No active UI element named '" + objectName + "'.");
        PointerDown(center.X, center.Y);
        Step();
        PointerUp(center.X, center.Y);
        Step();
    }

    /// <summary>Every engine log line so far.</summary>
    public IReadOnlyList<LogEntry> Log => Platform.Debug.Entries;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        EndStateHash = GameStateHash.Compute();
        Engine.Quit();
        try { EndSave = File.Exists(SavePath) ? File.ReadAllBytes(SavePath) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EndSave = null; }
        _recorder?.Finish(EndStateHash, EndSave);
        _recorder?.Dispose();
        DataDirectory.ReleaseClaim();
    }
}
