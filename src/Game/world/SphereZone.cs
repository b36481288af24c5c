/// <summary>The unlock zone of a life sphere: which weapon its purchase makes reachable.</summary>
public enum SphereZone
{
    zone1 = 0,
    zone2 = 1,
    zone3 = 2,
    zone4 = 3,
}
