/// <summary>
/// For the authoring tool: shows or hides the marked field by the values of one or more controlling fields. It
/// has no effect on the running game.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class | AttributeTargets.Struct, Inherited = true)]
public sealed class ConditionalHideAttribute : Attribute
{
    /// <summary>
    /// Stays a writable public field because C# accepts only non-readonly public fields as named
    /// attribute arguments; making it readonly would break uses that name it.
    /// </summary>
    public string ConditionalSourceField = "";
    /// <summary>
    /// No constructor sets this, so it stays empty unless a use names it: [ConditionalHide("a",
    /// ConditionalSourceField2 = "b")].
    /// </summary>
    public string ConditionalSourceField2 = "";
    public string[] ConditionalSourceFields = Array.Empty<string>();
    /// <summary>
    /// Can be shorter than ConditionalSourceFields, since one array constructor leaves it empty and
    /// neither compares lengths; check the length before indexing.
    /// </summary>
    public bool[] ConditionalSourceFieldInverseBools = Array.Empty<bool>();
    public bool HideInInspector;
    public bool Inverse;
    /// <summary>
    /// False unless named at the use, as no constructor takes it; the same holds for the two
    /// InverseCondition flags.
    /// </summary>
    public bool UseOrLogic;
    public bool InverseCondition1;
    public bool InverseCondition2;

    public ConditionalHideAttribute(string conditionalSourceField)
    {
        ConditionalSourceField = conditionalSourceField;
    }

    public ConditionalHideAttribute(string conditionalSourceField, bool hideInInspector)
    {
        ConditionalSourceField = conditionalSourceField;
        HideInInspector = hideInInspector;
    }

    public ConditionalHideAttribute(string conditionalSourceField, bool hideInInspector, bool inverse)
    {
        ConditionalSourceField = conditionalSourceField;
        HideInInspector = hideInInspector;
        Inverse = inverse;
    }

    /// <summary>
    /// The default value lets a bare [ConditionalHide] compile, leaving both source names and both
    /// arrays empty.
    /// </summary>
    public ConditionalHideAttribute(bool hideInInspector = false)
    {
        HideInInspector = hideInInspector;
    }

    public ConditionalHideAttribute(string[] conditionalSourceFields, bool[] conditionalSourceFieldInverseBools, bool hideInInspector, bool inverse)
    {
        // Null is a legal attribute argument, so it becomes an empty array that readers can loop
        // over.
        ConditionalSourceFields = conditionalSourceFields ?? Array.Empty<string>();
        ConditionalSourceFieldInverseBools = conditionalSourceFieldInverseBools ?? Array.Empty<bool>();
        HideInInspector = hideInInspector;
        Inverse = inverse;
    }

    public ConditionalHideAttribute(string[] conditionalSourceFields, bool hideInInspector, bool inverse)
    {
        ConditionalSourceFields = conditionalSourceFields ?? Array.Empty<string>();
        HideInInspector = hideInInspector;
        Inverse = inverse;
    }
}
