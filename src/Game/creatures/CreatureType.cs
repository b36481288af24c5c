/// <summary>A creature kind's presentation: a shared data asset that nothing in the game's rules reads.</summary>
public class CreatureType
{
    public string typeName;
    public Sprite icon;
    public Color typeColor;
}
