/// <summary>
/// Showcase of the tweens: a row of cubes, each rising and growing back and forth with its own easing (named on
/// the object), and a last one on the default easing that loops by restarting. The cubes are plain objects; their
/// meshes (unit cubes) are attached by the renderer's content.
/// </summary>
internal static class TweenDemo
{
    private static readonly Ease[] RowEases =
    {
        Ease.Linear, Ease.InOutQuad, Ease.OutCubic, Ease.InOutSine, Ease.OutBack, Ease.OutElastic, Ease.OutBounce,
    };

    public static void Build()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 2.6f, -10.5f);
        cam.transform.LookAt(new Vector3(0f, 1.4f, 0f));

        ScenePieces.Sun();
        DemoDressing.Ground(14f, ScenePieces.MudGrass);
        var row = new GameObject("Row");
        // Narrow enough for the portrait frame.
        float spacing = 0.85f;
        int count = RowEases.Length + 1;
        for (int i = 0; i < count; i++)
        {
            bool last = i == RowEases.Length;
            var ease = last ? Tweens.DefaultEase : RowEases[i];
            var cube = row.AddChild("Cube " + ease + (last ? " (default)" : ""), new Vector3((i - (count - 1) * 0.5f) * spacing, 0.4f, 0f));
            cube.transform.localScale = new Vector3(0.4f, 0.4f, 0.4f);
            cube.AddMesh(Meshes.RoundedBox(0.12f), new Material(ShaderKind.Lit, SA.HSVToRGB(i / (float)count, 0.55f, 0.95f, 1f)) { name = "Cube" }).castShadows = true;
            var loop = last ? LoopType.Restart : LoopType.Yoyo;
            cube.transform.DOLocalMoveY(2.4f, 1.5f).SetEase(ease).SetLoops(-1, loop);
            cube.transform.DOScale(0.75f, 1.5f).SetEase(ease).SetLoops(-1, loop);
        }
    }
}
