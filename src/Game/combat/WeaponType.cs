/// <summary>A weapon kind (shared data). Only the kind name is here; the combat branch brings the full record.</summary>
public class WeaponType
{
    public string typeName;
}
