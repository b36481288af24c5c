using Desktop;
using Platform;
using Raylib_cs;
using Font = Platform.Font;

/// <summary>
/// The fonts' atlases rasterised on a worker while the window opens are the ones raylib makes in one go on the
/// main thread: the same glyph boxes and metrics, the same pixels on the GPU, and the RGBA copy handed to the
/// sprite atlas is what reading the texture back gives.
/// </summary>
[Collection("Engine")]
public sealed class FontAtlasWindowedTests
{
    [SkippableFact]
    public void Atlases_rasterised_ahead_match_raylibs_own_loading()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") == null, "no display");
        string path = Font.Bold.path;
        Skip.If(path == null, "the bold font file is not beside the tests");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(64, 64, "font atlas test");
        try
        {
            UiFonts.Unload();
            UiFonts.BeginRasterising(new[] { path });
            var set = UiFonts.For(Font.Bold);
            Assert.Equal(UiFonts.SizeCount, set.Length);
            int copied = 0;
            foreach (var ahead in set)
            {
                var direct = UiFonts.LoadDirectAtlas(path, ahead.baseSize);
                try
                {
                    Assert.Equal(direct.recs.Length, ahead.recs.Length);
                    Assert.Equal(direct.padding, ahead.padding);
                    for (int g = 0; g < direct.recs.Length; g++)
                    {
                        Assert.Equal(direct.recs[g], ahead.recs[g]);
                        var (a, b) = (direct.glyphs[g], ahead.glyphs[g]);
                        Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                    }
                    var want = UiFonts.ReadRgba(direct.texture);
                    Assert.Equal(want, UiFonts.ReadRgba(ahead.texture));
                    if (ahead.rgba != null)
                    {
                        Assert.Equal(want, ahead.rgba);
                        copied++;
                    }
                }
                finally
                {
                    Raylib.UnloadFont(direct.font);
                }
            }
            // The small atlases go to the sprite atlas from their rasterised pixels, not read back.
            Assert.True(copied > 0);
        }
        finally
        {
            UiFonts.Unload();
            Raylib.CloseWindow();
        }
    }
}
