/// <summary>
/// Joins the tutorial's screen hints to the level once it is placed: the expand hand points at the pad the expand
/// step shows, and a glowing cube hovers over that pad while the blocker keeps the first steps in the sphere.
/// </summary>
public class TutorialWorldHints : Behaviour
{
    public TutorialManager tutorial;
    public float cubeHeight = 3.3f;

    /// <summary>Edge of the cube in metres.</summary>
    public float cubeSize = 1.2f;

    /// <summary>Metres from the pad's centre to its right edge, where the hand points.</summary>
    public float padHalfWidth = 1.3f;
    public Material cubeMaterial;

    public override void Start()
    {
        if (tutorial == null || tutorial.expandCube == null) return;
        var pad = tutorial.expandCube.transform;
        var hand = tutorial.expandHand != null ? tutorial.expandHand.GetComponent<HintPointer>() : null;
        if (hand != null && hand.worldTarget == null)
        {
            // At the pad's right edge, so the hand lies beside the price plate in front of the pad, not over it.
            hand.worldTarget = pad;
            hand.worldOffset = new Vector3(padHalfWidth, 0f, 0.3f);
            hand.screenOffset = new Vector2(8f, 0f);
        }
        // Under the blocker, so the cube goes when the expand step ends; the pad itself stays for later stages.
        if (tutorial.blocker == null || cubeMaterial == null) return;
        var holder = new GameObject("Tutorial Cube");
        holder.transform.SetParent(tutorial.blocker.transform, false);
        holder.transform.position = pad.position + new Vector3(0f, cubeHeight, 0f);
        var cube = new GameObject("Cube");
        cube.transform.SetParent(holder.transform, false);
        cube.transform.localScale = new Vector3(cubeSize, cubeSize, cubeSize);
        cube.AddMesh(Meshes.Box, cubeMaterial);
        cube.AddComponent<HintHover>();
    }
}
