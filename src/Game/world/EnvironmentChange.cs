/// <summary>A marker on environment objects; it has no behaviour of its own.</summary>
public class EnvironmentChange : Behaviour
{
}
