namespace Platform;

/// <summary>
/// Marks a static that is meant to keep its value through <see cref="Engine.Reset"/> and the game's reset
/// (a cache of read-only content, a sink the executable installs once). Every other mutable static must be put
/// back to its fresh value by the reset; a test checks all of them.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Event, Inherited = false)]
public sealed class KeepAcrossResetAttribute(string reason) : Attribute
{
    /// <summary>Why the value survives: shown to readers of the field, required so that no one marks one blindly.</summary>
    public string Reason { get; } = reason;
}
