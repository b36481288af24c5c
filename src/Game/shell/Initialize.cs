/*
 * Sorts each awakening into three cases: a duplicate is destroyed, a start outside scene 0 loads
 * scene 0, and otherwise this becomes the lasting boot object. Only that last case registers Boot,
 * which loads data, sets the frame rate and adds the shell components.
 */
namespace StandardAssets;

/// <summary>The boot object's component: runs boot once per process and keeps the boot object alive.</summary>
public class Initialize : Behaviour
{
    /// <summary>The application identifier handed to the social SDK.</summary>
    public static string socialAppId = "lifespheres.desktop";

    public override void Awake()
    {
        if (SA.Init != null && !ReferenceEquals(SA.Init, this))
        {
            enabled = false;
            gameObject.SetActive(false);
            Destroy(gameObject);
        }
        else if (SceneManager.GetActiveScene().buildIndex != 0)
        {
            SA.LoadScene(0);
        }
        else
        {
            SA.Init = this;
            // DontDestroyOnLoad works only on root objects, so the parent is dropped first.
            transform.SetParent(null);
            DontDestroyOnLoad(gameObject);
            ShellHooks.Initialize = Boot;
            SA.Hide.Initialize();
        }
        SocialSdk.Init(socialAppId);
        AnalyticsSdk.Init();
    }

    private void Boot()
    {
        SA.Hide.Load();
        SA.Hide.SetFrameRate();
        var go = gameObject;
        go.AddComponent<LoadScript>();
        go.AddComponent<EventScript>();
        go.AddComponent<AdScript>();
        go.AddComponent<Development>();
        go.AddComponent<OtherSettings>();
        go.AddComponent<SDKScript>();
        go.AddComponent<SA>();
        // The coroutine runs on SA.instance, so it is started after the SA component is added.
        SA.instance.StartCoroutine(SA.Timer(0.25f, () => LoadScript.AddLoadOperation(false, "Init")));
    }
}
