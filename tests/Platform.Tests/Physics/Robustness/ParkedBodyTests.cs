using System.Numerics;
using Platform;

[Collection("Engine")]
public sealed class ParkedBodyTests
{
    public ParkedBodyTests() => Engine.Reset();

    private sealed class Counter : Behaviour
    {
        public int Enters, Exits;
        public override void OnTriggerEnter(Collider other) => Enters++;
        public override void OnTriggerExit(Collider other) => Exits++;
    }

    private static void Step(int n = 3)
    {
        for (int i = 0; i < n; i++) Engine.Step(0.02f);
    }

    [Fact]
    public void PooledTriggerBody_SwitchedOffAndOn_KeepsItsContactsRight_AndAllocatesNothing()
    {
        var zone = new GameObject("zone");
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.GetComponent<BoxCollider>().size = new Vector3(4, 4, 4);
        var counter = zone.AddComponent<Counter>();

        var shot = new GameObject("shot");
        shot.AddComponent<SphereCollider>().radius = 0.3f;
        shot.AddComponent<Rigidbody>().isKinematic = true;
        shot.transform.position = new Vector3(0, 0, 20);
        Step();

        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            shot.transform.position = Vector3.Zero; // into the zone
            Step();
            shot.SetActive(false);                 // parked: the contact ends
            Step();
            shot.transform.position = new Vector3(0, 0, 20);
            shot.SetActive(true);                  // back, outside the zone: no contact
            Step();
            if (round == 2) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal((3, 3), (counter.Enters, counter.Exits));
        // A parked shape is invisible to queries.
        shot.SetActive(false);
        Assert.Empty(Physics.OverlapSphere(new Vector3(0, 0, 20), 1f));
        shot.SetActive(true);
        Assert.Single(Physics.OverlapSphere(new Vector3(0, 0, 20), 1f));
    }

    [Fact]
    public void DestroyedPooledBody_LeavesTheWorld()
    {
        var shot = new GameObject("shot");
        shot.AddComponent<SphereCollider>().radius = 0.3f;
        shot.AddComponent<Rigidbody>().isKinematic = true;
        Step();
        shot.SetActive(false);
        Step();
        EngineObject.Destroy(shot);
        Step();
        var probe = new GameObject("probe");
        probe.AddComponent<SphereCollider>().radius = 0.3f;
        Step();
        Assert.Single(Physics.OverlapSphere(Vector3.Zero, 1f));
    }
}
