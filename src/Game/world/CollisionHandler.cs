/// <summary>On the player: turns trigger contacts with the level's finish (and the weapon stand) into actions.</summary>
public class CollisionHandler : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("End")) GameManager.instance?.FinishGame();
    }
}
