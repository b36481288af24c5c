/*
 * Covers the table that says which pairs of layers interact, and how it affects triggers, solid
 * contacts, character movement and overlap queries. The tests share a pattern: put objects on the
 * Crowd and Walls layers, ignore a pair, observe, then restore it and observe again. The table is
 * static physics state, so a change made in one test would leak into the next without the
 * Engine.Reset in the constructor.
 */
using System.Numerics;
using static Platform.Tests.Physics3D.PhysicsKit;

namespace Platform.Tests.Physics3D.Behavior;

[Collection("Engine")]
public sealed class LayerMatrixTests
{
    /// <summary>
    /// Layer numbers double as bit positions in a mask, so they must stay within 0 to 31.
    /// </summary>
    private const int Crowd = 9, Walls = 10;

    public LayerMatrixTests() => Engine.Reset();

    /// <summary>
    /// Returns its argument with its own type, so that a collider can be created and given its
    /// layer in one expression.
    /// </summary>
    private static T OnLayer<T>(T c, int layer) where T : Component
    {
        c.gameObject.layer = layer;
        return c;
    }

    [Fact]
    public void Matrix_IsSymmetric_AndStartsWithEveryPairMeeting()
    {
        Assert.False(Physics.GetIgnoreLayerCollision(Crowd, Walls));
        // The arguments are in the opposite order to the queries around it, which is what tests
        // the symmetry.
        Physics.IgnoreLayerCollision(Walls, Crowd);
        Assert.True(Physics.GetIgnoreLayerCollision(Crowd, Walls));
        Assert.Equal(LayerMask.AllLayers & ~(1 << Walls), Physics.GetLayerCollisionMask(Crowd));
        // 32 is the first number past the last layer, 31, and is refused with an exception.
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));

        Engine.Reset();
        Assert.False(Physics.GetIgnoreLayerCollision(Crowd, Walls));
    }

    [Fact]
    public void IgnoredLayers_EndTriggerContacts_AndMeetAgainWhenRestored()
    {
        var zone = OnLayer(Sphere("Zone", Vector3.Zero, 1f, trigger: true), Crowd);
        var walker = OnLayer(Mover("Walker", new Vector3(0.5f, 0f, 0f)), Crowd);
        var seen = Record(walker);
        Frames(2);
        Assert.Equal(1, seen.Count("TriggerEnter"));

        // Both objects are on the same layer, so the pair to ignore is Crowd with itself. Nothing
        // moves; the change alone has to end the contact.
        Physics.IgnoreLayerCollision(Crowd, Crowd);
        Frames(2);
        Assert.Equal(1, seen.Count("TriggerExit"));

        // A second walker arriving while the pair is ignored reports nothing at all.
        var late = Record(OnLayer(Mover("Late", new Vector3(-0.5f, 0f, 0f)), Crowd));
        Frames(2);
        Assert.Empty(late.events);

        Physics.IgnoreLayerCollision(Crowd, Crowd, false);
        Frames(2);
        // The count covers the whole test: one enter before the pair was ignored and one after it
        // was restored.
        Assert.Equal(2, seen.Count("TriggerEnter"));
        Assert.Equal(1, late.Count("TriggerEnter"));
        Assert.Same(zone, late.events[0].other);
    }

    [Fact]
    public void IgnoredLayers_LetSolidsPassThrough_AndBlockAgainWhenRestored()
    {
        OnLayer(Box("Wall", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 4f)), Walls);
        var cc = OnLayer(Object("Walker", Vector3.Zero).AddComponent<CharacterController>(), Crowd);
        cc.center = new Vector3(0f, 1f, 0f);
        var ball = OnLayer(Sphere("Ball", new Vector3(-5f, 3f, 0f), 0.5f), Crowd).gameObject.AddComponent<Rigidbody>();
        OnLayer(Box("Floor", new Vector3(-5f, -0.5f, 0f), new Vector3(4f, 1f, 4f)), Walls);

        Physics.IgnoreLayerCollision(Crowd, Walls);
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0.25f, 0f, 0f));
        // Sixty frames are 1.2 seconds, in which a free ball falls about 7, far below the floor's
        // top at y = 0. The walker's moves add up to 5, past the wall at 1.5 to 2.5.
        Frames(60);
        Assert.True(cc.transform.position.X > 4f, $"the wall stopped the walker: {cc.transform.position}");
        Assert.True(ball.transform.position.Y < -1f, $"the floor held the ball: {ball.transform.position}");

        Physics.IgnoreLayerCollision(Crowd, Walls, false);
        cc.transform.position = Vector3.Zero;
        ball.transform.position = new Vector3(-5f, 3f, 0f);
        // The ball still has its falling speed from the first half, and moving it does not clear
        // that.
        ball.velocity = Vector3.Zero;
        var hits = Record(ball);
        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0.25f, 0f, 0f));
        Frames(60);
        Assert.InRange(cc.transform.position.X, 0.9f, 1.0f);
        Assert.InRange(ball.transform.position.Y, 0.3f, 0.7f);
        Assert.Equal(1, hits.Count("CollisionEnter"));
    }

    [Fact]
    public void QueriesOnALayersBehalf_LeaveOutTheLayersItIgnores()
    {
        var other = OnLayer(Sphere("Other", Vector3.Zero, 0.5f), Crowd);
        var wall = OnLayer(Box("Wall", new Vector3(1f, 0f, 0f), Vector3.One), Walls);
        var found = new Collider[4];

        Physics.IgnoreLayerCollision(Crowd, Crowd);
        // The mask has every bit set but Crowd's, so the query leaves out the sphere at its own
        // centre. Only the first n slots of the buffer are filled, hence Take(n).
        int n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 3f, found, Physics.GetLayerCollisionMask(Crowd));
        Assert.Equal(new Collider[] { wall }, found.Take(n));

        Physics.IgnoreLayerCollision(Crowd, Crowd, false);
        n = Physics.OverlapSphereNonAlloc(Vector3.Zero, 3f, found, Physics.GetLayerCollisionMask(Crowd));
        Assert.Equal(new Collider[] { other, wall }, found.Take(n));
    }
}
