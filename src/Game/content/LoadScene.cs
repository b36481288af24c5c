/// <summary>The load scene (build index 0): the boot object, the plain load image, the loading bar and the fade.</summary>
internal static class LoadScene
{
    public static void Build()
    {
        new GameObject("Boot").AddComponent<Initialize>();

        var canvas = UiKit.Canvas("Load Canvas", 0);
        var root = canvas.transform;
        var back = UiKit.FullScreen("Background", root);
        back.AddComponent<Image>().color = new Color(0.09f, 0.16f, 0.26f);
        UiKit.Image("Bubble", root, Sprite.Circle, new Color(0.35f, 0.85f, 1f, 0.25f), UiKit.Center, new Vector2(0, 160), new Vector2(420, 420)).raycastTarget = false;
        UiKit.Image("Bubble Rim", root, Sprite.Ring(0.06f), new Color(0.7f, 0.95f, 1f, 0.9f), UiKit.Center, new Vector2(0, 160), new Vector2(420, 420)).raycastTarget = false;
        UiKit.Label("Title", root, "LifeSpheres", 100, UiKit.Cream, UiKit.Center, new Vector2(0, 160), new Vector2(660, 140));

        var bar = UiKit.Rect("Loading Bar", root);
        bar.Set(UiKit.Bottom, UiKit.Bottom, new Vector2(0, 260), new Vector2(520, 44));
        UiKit.Box("Track", bar, new Color(1, 1, 1, 0.18f), UiKit.Center, Vector2.Zero, new Vector2(520, 44), 22f).raycastTarget = false;
        var fill = UiKit.Box("Fill", bar, UiKit.Accent, UiKit.Center, Vector2.Zero, new Vector2(508, 32), 16f);
        fill.raycastTarget = false;
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = 0;
        UiKit.Label("Loading Text", bar, "LOADING", 30, new Color(1, 1, 1, 0.8f), UiKit.Center, new Vector2(0, 60), new Vector2(400, 44));
        bar.gameObject.AddComponent<LoadFillBar>().fillImage = fill;

        // The plain image covers everything when the black loading style is chosen.
        var plain = UiKit.FullScreen("Plain Image", root);
        plain.AddComponent<Image>();
        plain.AddComponent<LoadBlackImage>();

        var fadeCanvas = UiKit.Canvas("Fade Canvas", 100);
        var fade = UiKit.FullScreen("Fade", fadeCanvas.transform);
        fade.AddComponent<Image>().color = Color.black;
        fade.AddComponent<FadeScript>();
        new GameObject("EventSystem").AddComponent<EventSystem>();

        // The loading screen's idle frames build the game scene's templates once, so its first frames build theirs warm.
        var warm = new GameObject("Scene Warm-up").AddComponent<SceneWarmUp>();
        var levels = GameContent.Levels;
        if (levels != null && levels.Templates.Count > 0) warm.levelName = "Levels/Level " + levels.Templates[0].Number;
        AddGameTemplates(warm.templates);
        // The record as loaded is written once here: a first start makes its file, a later one finds the file holds
        // it already. The game scene's first frames then save warm, and mostly find nothing changed.
        warm.finished = SA.Save;
    }

    /// <summary>What the game scene builds in its first frames besides its level, one template per kind.</summary>
    private static void AddGameTemplates(List<Prefab> list)
    {
        list.Add(PlayerTemplate.Template);
        var creatures = CreatureCatalog.Packaged;
        if (creatures != null)
            foreach (var creature in creatures.All)
                if (creature?.modelPrefab != null) list.Add(creature.modelPrefab);
        list.Add(GoldDropTemplate.Create());
        var weapons = WeaponCatalog.Packaged;
        if (weapons != null) list.AddRange(weapons.Projectiles);
        foreach (var kind in Enum.GetValues<ParticleManager.ParticleType>()) list.Add(CombatEffects.Template(kind));
    }
}
