/// <summary>
/// The merge inventory's store. Only its singleton and the weapon-limit hook exist so far: spheres call
/// <see cref="ChangeMaxLevel"/> when they raise the limit, and the merge inventory fills this class in.
/// </summary>
public class MergeSave : Behaviour
{
    public static MergeSave instance;

    public override void Awake() => instance = this;

    public override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The weapon limit rose: the merge slots refresh what they may produce.</summary>
    public virtual void ChangeMaxLevel()
    {
    }

    internal static void ClearStatics() => instance = null;
}
