/// <summary>A piece of ground that looks green while a life sphere covers it and muddy otherwise.</summary>
public class ChangeEnvironment : Behaviour
{
    public GameObject greenZone;
    public GameObject mudZone;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("LifeSphere")) return;
        Set(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag("LifeSphere")) return;
        Set(false);
    }

    private void Set(bool green)
    {
        if (greenZone != null) greenZone.SetActive(green);
        if (mudZone != null) mudZone.SetActive(!green);
    }
}
