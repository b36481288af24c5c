/*
 * Scene builders and a callback log for physics tests. Sphere and Box build on Object, which
 * creates, tags and places the GameObject; Mover turns a Sphere into a kinematic body. A test
 * attaches a ContactRecorder through Record, advances the engine with Frames, then reads the
 * events in the order they arrived.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Physics3D;

/// <summary>One contact callback as a behaviour saw it.</summary>
public readonly record struct ContactEvent(string kind, Collider other, string otherTag, bool inFixedStep, long frame);

/// <summary>Records every trigger and collision callback of its object.</summary>
public sealed class ContactRecorder : MonoBehaviour
{
    public readonly List<ContactEvent> events = new();

    public override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
    public override void OnTriggerExit(Collider other) => Add("TriggerExit", other);
    public override void OnCollisionEnter(Collision collision) => Add("CollisionEnter", collision.collider);
    public override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.collider);

    /// <summary>
    /// Tag, step flag and frame index are read during the callback, so an entry keeps their values
    /// even if the other object is destroyed later.
    /// </summary>
    private void Add(string kind, Collider other) =>
        events.Add(new ContactEvent(kind, other, other.tag, Time.inFixedTimeStep, Engine.FrameIndex));

    public int Count(string kind) => events.Count(e => e.kind == kind);
}

/// <summary>Builds small scenes and steps whole frames of exactly one fixed step each.</summary>
public static class PhysicsKit
{
    public const float Step = 0.02f;

    /// <summary>
    /// Frames(100) simulates 100 * 0.02 = 2 seconds. Zero or a negative n runs nothing.
    /// </summary>
    public static void Frames(int n)
    {
        for (int i = 0; i < n; i++) Engine.Step(Step);
    }

    public static GameObject Object(string name, Vector3 position, string tag = null)
    {
        var go = new GameObject(name);
        // A null tag leaves whatever tag a new GameObject starts with.
        if (tag != null) go.tag = tag;
        go.transform.position = position;
        return go;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, string tag = null)
    {
        var c = Object(name, position, tag).AddComponent<SphereCollider>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, string tag = null)
    {
        var c = Object(name, position, tag).AddComponent<BoxCollider>();
        c.size = size;
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>A kinematic sphere: a moving collider driven by its Transform.</summary>
    public static SphereCollider Mover(string name, Vector3 position, float radius = 0.5f, string tag = null)
    {
        var c = Sphere(name, position, radius, false, tag);
        // Being kinematic, the body is not moved by gravity or contacts, so tests place it through
        // its Transform.
        c.gameObject.AddComponent<Rigidbody>().isKinematic = true;
        return c;
    }

    /// <summary>
    /// Attach the recorder before stepping: callbacks delivered earlier are not in its list.
    /// </summary>
    public static ContactRecorder Record(Component c) => c.gameObject.AddComponent<ContactRecorder>();
}
