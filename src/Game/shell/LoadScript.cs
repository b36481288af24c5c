namespace StandardAssets;

/// <summary>
/// Counts the operations boot waits for; when none is left the loader fades to black and opens the game scene.
/// </summary>
public class LoadScript : Behaviour
{
    public static LoadScript loadScript;
    public static float loadProgress;
    public static int _loadOperation;
    public event Action loadEnd;

    public override void Awake()
    {
        loadScript = this;
        AddLoadOperation(true, "Init");
    }

    public override void Start()
    {
        var loader = new GameObject("Loader");
        if (SA.Settings.loadSettings.loadingType == SettingsData.LoadSettings.LoadingType.async) loader.AddComponent<AsyncLoad>();
        else loader.AddComponent<DirectlyLoad>();
    }

    public static void AddLoadOperation(bool add, string debug)
    {
        _loadOperation += add ? 1 : -1;
        SA.Hide.Log("Load operation " + (add ? "+ " : "- ") + debug + " = " + _loadOperation, null);
        loadScript?.CheckLoadOperations();
    }

    public void CheckLoadOperations()
    {
        if (_loadOperation <= 0) loadEnd?.Invoke();
    }

    public static float GetLoadProgress() => loadProgress;

    internal static void ClearStatics()
    {
        loadScript = null;
        loadProgress = 0f;
        _loadOperation = 0;
    }

    /// <summary>Opens the game scene at once after the fade to black.</summary>
    public class DirectlyLoad : Behaviour
    {
        public override void Awake()
        {
            loadScript.loadEnd += Load;
            loadProgress = 1f;
        }

        public override void Start() => FadeScript.StartFade(false, null);

        public override void OnDestroy()
        {
            if (loadScript != null) loadScript.loadEnd -= Load;
        }

        public void Load() => FadeScript.StartFade(true, () =>
        {
            SA.LoadScene(1);
            EventScript.LoadSceneFinished();
        });
    }

    /// <summary>Loads the game scene in the background and activates it after the fade to black.</summary>
    public class AsyncLoad : Behaviour
    {
        public AsyncOperation asyncLoad;

        public override void Awake()
        {
            Debug.Log("SA: Loading async");
            loadScript.loadEnd += Load;
        }

        public override void OnDestroy()
        {
            if (loadScript != null) loadScript.loadEnd -= Load;
        }

        public override void Start() => FadeScript.StartFade(false, BeginBackgroundLoad);

        private void BeginBackgroundLoad()
        {
            if (asyncLoad != null) return;
            StartCoroutine(LoadRoutine());
            asyncLoad.allowSceneActivation = false;
        }

        private System.Collections.IEnumerator LoadRoutine()
        {
            asyncLoad = SceneManager.LoadSceneAsync(1);
            while (!asyncLoad.isDone) yield return null;
        }

        public override void LateUpdate()
        {
            if (asyncLoad != null) loadProgress = asyncLoad.progress / 0.9f;
        }

        // The counter can reach zero before the fade from black has begun the background load (black style, or
        // no loading bar); start it here then, so activation always has an operation to act on.
        public void Load() => FadeScript.StartFade(true, () =>
        {
            BeginBackgroundLoad();
            asyncLoad.allowSceneActivation = true;
            EventScript.LoadSceneFinished();
        });
    }
}
