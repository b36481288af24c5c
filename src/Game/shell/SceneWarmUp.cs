/// <summary>
/// In the load scene: builds the game scene's templates once each (a level, the player, the creatures, a gold drop,
/// the projectiles and effects), one at a time under an inactive holder, and throws each away two frames later.
/// Nothing of them wakes (no component is created awake, nothing registers or subscribes, nothing draws a random
/// number), but their building code runs once and the content they make on first use (meshes, materials, sprite
/// and text caches, the runtime's own type and code set-up) is made, and their colliders and effects get their
/// parked bodies and particle buffers once, so the game scene's first frames build and start theirs at the cost of
/// later ones. The frames are fixed by count, among the loading screen's idle frames.
/// </summary>
public class SceneWarmUp : Behaviour
{
    /// <summary>The load scene's frame that builds the first template.</summary>
    public int atFrame = 10;

    /// <summary>The level template built first, by resource name (looked up when its frame comes).</summary>
    public string levelName;

    /// <summary>The other templates, built after the level in this order.</summary>
    public List<Prefab> templates = new();

    /// <summary>Called once, the frame after the last template is thrown away.</summary>
    public Action finished;

    private int frame;
    private GameObject holder, built;

    /// <summary>Templates in all: the level (when named) and the others.</summary>
    public int Count => (levelName != null ? 1 : 0) + templates.Count;

    /// <summary>The frame after which everything is built and thrown away.</summary>
    public int LastFrame => atFrame + 2 * Count;

    // Two steps a template, a frame each: build it; bind its bodies and effects. The next build throws it away.
    public override void Update()
    {
        frame++;
        int step = frame - atFrame;
        if (step < 0) return;
        if (step % 2 == 1)
        {
            if (built != null)
            {
                ParticleSystem.Prepare(built);
                Physics.Prepare(built);
            }
            return;
        }
        if (holder != null) Destroy(holder);
        holder = built = null;
        int index = step / 2;
        if (index >= Count)
        {
            enabled = false;
            finished?.Invoke();
            return;
        }
        var template = TemplateAt(index);
        if (template == null) return;
        holder = new GameObject("Warm-up " + template.name);
        holder.SetActive(false);
        built = Instantiate(template, holder.transform);
    }

    private Prefab TemplateAt(int index)
    {
        if (levelName == null) return templates[index];
        return index == 0 ? Resources.Load<Prefab>(levelName) : templates[index - 1];
    }
}
