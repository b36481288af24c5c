/// <summary>Floating texts: the pool taken in turn, the curves' length, the colour table, the time scale.</summary>
[Collection("Engine")]
public sealed class FloatingTextTests : IDisposable
{
    private readonly DamageIndicator _indicator;

    /// <summary>
    /// Clears GameStatics before building the pool, so nothing left by an earlier test can take
    /// part. The curves set here fix the timing the tests rely on: the move curve spans 1 s and the
    /// scale curve 0.5 s, so at speed 2 the longer one gives a life of 1 / 2 = 0.5 s.
    /// </summary>
    public FloatingTextTests()
    {
        GameStatics.ResetAll();
        var canvas = UiKit.Canvas("Canvas", 0);
        _indicator = FloatingTexts.Build(canvas.transform, null);
        _indicator.moveCurve = Curve(0f, 0f, 1f, 50f);
        _indicator.scaleCurve = Curve(0f, 1f, 0.5f, 1f);
        _indicator.speed = 2f;
        // Both entries are Red in different shades, so a lookup that took the last match would
        // give 0.5 instead of 1 and fail.
        _indicator.colors = new[]
        {
            new DamageIndicator.ColorClass { colorType = DamageIndicator.ColorType.Red, color = new Color(1f, 0f, 0f) },
            new DamageIndicator.ColorClass { colorType = DamageIndicator.ColorType.Red, color = new Color(0.5f, 0f, 0f) },
        };
        Engine.Step(1f / 64f);
    }

    public void Dispose() => GameStatics.ResetAll();

    /// <summary>
    /// Reads the arguments as time and value pairs: (0, 0, 1, 50) gives a key of 0 at time 0 and 50
    /// at time 1. A last value without a partner is ignored.
    /// </summary>
    private static AnimationCurve Curve(params float[] tv)
    {
        var c = new AnimationCurve();
        for (int i = 0; i + 1 < tv.Length; i += 2) c.AddKey(tv[i], tv[i + 1]);
        return c;
    }

    [Fact]
    public void Shows_TakeThePoolInTurn_TheEleventhRestartingTheFirst()
    {
        Assert.Equal(10, _indicator.damageTexts.Length);
        for (int i = 0; i < 10; i++) _indicator.Show(new Vector3(100f, 100f, 0f), "n" + i, DamageIndicator.ColorType.Red, true);
        Engine.Step(1f / 64f);
        // The ten slots hold n0 to n9, so this call wraps to slot 0 although its text is still
        // playing.
        _indicator.Show(new Vector3(100f, 100f, 0f), "eleventh", DamageIndicator.ColorType.Red, true);
        Assert.Equal("eleventh", _indicator.damageTexts[0].Label.text);
        Assert.Equal("n1", _indicator.damageTexts[1].Label.text);
        Assert.All(_indicator.damageTexts, t => Assert.True(t.IsPlaying));
    }

    [Fact]
    public void AText_LastsItsLongestCurveOverTheSpeed_StandsStillAtTimeScaleZero_AndTakesTheFirstMatchingColour()
    {
        _indicator.Show(new Vector3(200f, 300f, 0f), "HI", DamageIndicator.ColorType.Red, true);
        var text = _indicator.damageTexts[0];
        Assert.Equal(new Color(1f, 0f, 0f), text.Label.color);
        Assert.Equal(new Vector3(200f, 300f, 0f), text.transform.position);
        for (int i = 0; i < 31; i++) Engine.Step(1f / 64f);    // 0.48 s: the move curve (1) at speed 2 lasts 0.5 s
        Assert.True(text.IsPlaying);
        Assert.InRange(text.Label.transform.localPosition.Y, 45f, 50f);

        Time.timeScale = 0f;
        // At normal speed 60 frames are 0.94 s, well past the 0.5 s life, so the text survives
        // because scaled time stands still.
        for (int i = 0; i < 60; i++) Engine.Step(1f / 64f);
        Assert.True(text.IsPlaying);
        Time.timeScale = 1f;
        // Now 33 frames have counted, 33 / 64 = 0.516 s, just over the life.
        for (int i = 0; i < 2; i++) Engine.Step(1f / 64f);
        Assert.False(text.IsPlaying);
        Assert.False(text.gameObject.activeSelf);
    }

    [Fact]
    public void MergeRefusal_RisesAtTheMergeTextAnchor()
    {
        var gm = new GameObject("Managers").AddComponent<GameManager>();
        gm.mergeText = new GameObject("Merge Text");
        gm.mergeText.transform.position = new Vector3(360f, 900f, 0f);
        // The call passes no position, so the expected point can come only from the GameManager's
        // mergeText set above.
        MergeNotice.Show(MergeHandler.RefusalText);
        var shown = Assert.Single(_indicator.damageTexts, t => t.IsPlaying);
        Assert.Equal(("EXPAND ZONE TO UPGRADE!", new Vector3(360f, 900f, 0f)), (shown.Label.text, shown.transform.position));
    }
}
