using System.Numerics;
using Platform;

/// <summary>A small jointed model and clips to drive it.</summary>
internal static class AnimationFixture
{
    /// <summary>"Model" with "Body" and "Body/ArmL" (rest: arm at (0.5, 1, 0), unrotated).</summary>
    public static GameObject Model()
    {
        var root = new GameObject("Model");
        var body = root.AddChild("Body", new Vector3(0f, 1f, 0f));
        body.AddChild("ArmL", new Vector3(0.5f, 0f, 0f));
        return root;
    }

    public static Transform Arm(GameObject model) => model.transform.Find("Body/ArmL");

    /// <summary>Holds the arm at a fixed pitch (degrees) for one second.</summary>
    public static AnimationClip HoldArm(string name, float pitch, bool loop = true)
    {
        var clip = new AnimationClip(name, loop) { length = 1f };
        clip.SetCurve("Body/ArmL", ClipProperty.LocalEulerX, AnimationCurve.Constant(0f, 1f, pitch));
        return clip;
    }

    /// <summary>One looping state playing <paramref name="clip"/>, on a fresh model.</summary>
    public static Animator Play(AnimationClip clip, out GameObject model)
    {
        var ctrl = new AnimatorController("Single");
        ctrl.AddState("Only", clip);
        model = Model();
        var a = model.AddComponent<Animator>();
        a.controller = ctrl;
        return a;
    }

    /// <summary>Pitch of a local rotation about X in degrees, -180..180.</summary>
    public static float Pitch(Transform t)
    {
        float x = QuaternionEx.ToEuler(t.localRotation).X;
        return x > 180f ? x - 360f : x;
    }
}

/// <summary>Records the animation events it receives.</summary>
public sealed class EventProbe : Behaviour
{
    public readonly List<string> calls = new();
    public int marks;

    public float sum;

    public void OnMark() => marks++;

    public void AddFloat(float v) => sum += v;

    private void Hidden() => calls.Add("Hidden");

    public void TakesFloat(float v) => calls.Add("float " + v);

    public void TakesInt(int v) => calls.Add("int " + v);

    public void TakesString(string s) => calls.Add("string " + s);

    public void TakesEvent(AnimationEvent e) => calls.Add("event " + e.functionName + " " + e.time);

    public void PlaysOther() => GetComponent<Animator>().Play("Other");
}

/// <summary>A second receiver on the same object.</summary>
public sealed class OtherProbe : Component
{
    public int marks;

    internal void OnMark() => marks++;
}
