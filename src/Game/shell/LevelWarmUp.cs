/// <summary>
/// In the load scene: builds one level template once, under an inactive holder, and throws it away the frame after.
/// Nothing of it wakes (no component is created awake, nothing registers or subscribes), but the building code runs
/// once and the content it makes on first use (meshes, materials) is made, and its colliders get their physics bodies
/// once, so the game scene's first frame builds and binds its level at the cost of a later one. The frame is fixed by
/// count, among the loading screen's idle frames.
/// </summary>
public class LevelWarmUp : Behaviour
{
    /// <summary>The load scene's frame that builds the template.</summary>
    public int atFrame = 10;

    /// <summary>The level template to build, by resource name.</summary>
    public string templateName;

    private int frame;
    private GameObject holder, level;

    // One step a frame: build, bind, throw away; each is a frame's work when done cold.
    public override void Update()
    {
        frame++;
        if (frame == atFrame)
        {
            var template = templateName != null ? Resources.Load<Prefab>(templateName) : null;
            if (template == null) return;
            holder = new GameObject("Warm-up Level");
            holder.SetActive(false);
            level = Instantiate(template, holder.transform);
        }
        // Its bodies too, parked as a pool's are: the first binding of a level's colliders is then warm.
        else if (frame == atFrame + 1 && level != null) Physics.Prepare(level);
        else if (frame > atFrame + 1)
        {
            if (holder != null) Destroy(holder);
            holder = level = null;
            enabled = false;
        }
    }
}
