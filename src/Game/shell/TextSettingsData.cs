namespace StandardAssets;

/// <summary>The text style asset; its styles are filled in with the presentation layer.</summary>
public sealed class TextSettingsData
{
}
