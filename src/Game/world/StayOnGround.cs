/// <summary>
/// Keeps its object on the level's land (<see cref="LevelShore"/>): a player walking into the water stops at the
/// shore and slides along it, as the island's edge would stop a real walker.
/// </summary>
public class StayOnGround : Behaviour
{
    public override void LateUpdate()
    {
        var shore = LevelShore.current;
        if (shore == null) return;
        var p = transform.position;
        var q = shore.Clamp(p);
        if (q != p) transform.position = q;
    }
}
