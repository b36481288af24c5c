using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

// The bodies of inactive objects (a pool's creatures, coins and projectiles) stay in the world, so that showing one
// again builds nothing, but each waits at a spot of its own on a grid far below the level. Left where their objects
// were put away, a pool's bodies all sat in one place: each one added met every other in the broad phase (18,000-odd
// pairs once the pools were full, and a pair table of 384 KB that every later step of the world walked), and every
// query or contact search near the pool went through all of them. Moving a body there, and back when its object
// returns, is one update of its shapes in the broad phase each way.
internal sealed partial class PhysicsSystem
{
    /// <summary>Distance between two parking spots: more than any pooled object measures, so parked shapes never meet.</summary>
    internal const float ParkSpacing = 64f;

    /// <summary>Depth of the parking grid: below anything a level holds, so no query or ray from play reaches it.</summary>
    internal const float ParkDepth = -20000f;

    private const int ParkColumns = 64;

    private int _parkSlotsMade;
    private readonly Stack<int> _freeParkSlots = new(256);

    /// <summary>The spot a parked body waits at.</summary>
    internal static JVector ParkSpot(int slot) =>
        new((slot % ParkColumns) * ParkSpacing, ParkDepth, (slot / ParkColumns) * ParkSpacing);

    /// <summary>Moves a body to a parking spot of its own (its spot, if it has one already).</summary>
    private void Park(RigidBody body, ref int slot)
    {
        if (slot < 0) slot = TakeParkSlot();
        var spot = ParkSpot(slot);
        if (body.Position != spot) body.Position = spot;
    }

    private int TakeParkSlot() => _freeParkSlots.Count > 0 ? _freeParkSlots.Pop() : _parkSlotsMade++;

    /// <summary>Gives a spot back; the body is moved out by whoever brings its object back.</summary>
    private void FreeParkSlot(ref int slot)
    {
        if (slot < 0) return;
        _freeParkSlots.Push(slot);
        slot = -1;
    }

    /// <summary>Every spot free again: the world that held the parked bodies is gone.</summary>
    private void ForgetParkSlots()
    {
        _parkSlotsMade = 0;
        _freeParkSlots.Clear();
    }
}
