/// <summary>What is on screen in a busy frame, counted, so a benchmark figure says what it measured.</summary>
public static class BusyCensus
{
    public static string Describe()
    {
        int creatures = 0, projectiles = 0, particles = 0, coins = 0;
        foreach (var e in GameObject.FindGameObjectsWithTag("Enemy"))
        {
            var h = e.GetComponent<DamageHandler>();
            if (h != null && h.IsAlive) creatures++;
        }
        foreach (var b in GameObject.FindObjectsOfType<Bullet>(false)) projectiles++;
        foreach (var p in GameObject.FindObjectsOfType<ParticleSystem>(false)) particles += p.particleCount;
        foreach (var c in GameObject.FindObjectsOfType<GoldFollow>(false)) coins++;
        return creatures + " creatures alive, " + projectiles + " projectiles in flight, " + coins + " coins out, " + particles + " live particles";
    }
}
