/// <summary>A weapon kind's presentation in the merge grid: a shared data record.</summary>
public class WeaponType
{
    /// <summary>Kind name; "Shotgun" selects the shotgun's shot animation.</summary>
    public string typeName;

    public Sprite icon;

    /// <summary>Background of a merge slot that holds this kind.</summary>
    public Color typeColor;

    /// <summary>Level label shown in a merge slot.</summary>
    public string Level;

    /// <summary>Carried with the record; nothing reads it.</summary>
    public int levelInt;
}
