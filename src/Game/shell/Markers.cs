namespace StandardAssets;

/// <summary>Marker added to the boot object.</summary>
public class Development : Behaviour { }

/// <summary>Marker added to the boot object (not the settings group of the same name).</summary>
public class OtherSettings : Behaviour { }

/// <summary>Marker added to the boot object.</summary>
public class SDKScript : Behaviour { }

/// <summary>An empty data asset type of the SDK layer.</summary>
public sealed class SDKData { }

/// <summary>Switches its object off when created in a release build.</summary>
public class DisableOnRelease : Behaviour
{
    public override void Awake()
    {
        if (SA.Settings != null && SA.Settings.releaseSettings.buildType == SettingsData.ReleaseSettings.BuildType.release)
            gameObject.SetActive(false);
    }
}
