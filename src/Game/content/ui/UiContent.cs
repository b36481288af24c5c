/// <summary>Registers the interface's packaged assets with the engine.</summary>
internal static class UiContent
{
    public static void Register()
    {
        Resources.Register(TextStylesFile.ResourceName, () => TextStylesFile.LoadPackaged());
    }
}
