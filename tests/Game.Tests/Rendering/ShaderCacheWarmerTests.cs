/*
 * Checks the decisions behind the shader cache's helpers without starting one. Plan deals the
 * drawing entries of SceneRenderer.BuildWarmUps out to a number of helpers, and Owners maps each
 * table entry back to a helper. IsMesaSoftware, Locate and HelpersFor judge the renderer, the
 * cache directory and the number of helpers, while TryParse reads a helper's own arguments.
 * Environment, directories, cores and load are passed in, so the verdicts don't depend on the
 * machine running the tests.
 */
using Desktop;
using Cache = Desktop.ShaderCacheWarmer.Cache;

/// <summary>
/// The shader cache's helpers: how their draws are shared out (each drawing warm-up once, on a program of its own),
/// where Mesa's cache is found and when helpers are worth starting, and the hidden option's arguments.
/// </summary>
public sealed class ShaderCacheWarmerTests
{
    public static TheoryData<int> HelperCounts => new() { 1, 2, 7, 8 };

    [Theory]
    [MemberData(nameof(HelperCounts))]
    public void Plan_draws_every_drawing_warm_up_once_each_on_a_fresh_program_and_raylibs_own_first(int helpers)
    {
        var table = SceneRenderer.BuildWarmUps();
        var plans = ShaderCacheWarmer.Plan(table, helpers);
        Assert.Equal(helpers, plans.Length);

        var drawn = plans.SelectMany(p => p).Select(s => s.Item).ToList();
        var drawing = Enumerable.Range(0, table.Count).Where(i => table[i].Draws).ToList();
        // Comparing the sorted list with the expected one catches both a missing and a repeated
        // draw.
        Assert.Equal(drawing, drawn.OrderBy(i => i));
        // Without an entry that doesn't draw, neither the filter above nor the negative owners
        // below would be put to the test.
        Assert.Contains(table, w => !w.Draws);

        foreach (var plan in plans)
            for (int k = 0; k < plan.Count; k++)
            {
                var w = table[plan[k].Item];
                if (w.Renew != null) Assert.True(plan[k].Renew, w.Name + " is drawn on a program that may have compiled before");
                // A program that cannot be made anew must meet its warm-up first in its helper.
                else Assert.True(k == 0 || helpers < 2, w.Name + " is not its helper's first draw");
            }
        // A helper has only one first draw, so entries without Renew must sit in different
        // helpers. With a single helper they all share it, and the minimum below is at most 1.
        var raylib = Enumerable.Range(0, helpers).Where(h => plans[h].Any(s => table[s.Item].Renew == null)).ToList();
        Assert.Equal(Math.Min(helpers, table.Count(w => w.Draws && w.Renew == null)), raylib.Count);
        // An even deal: ten draws over seven helpers would be three plans of two and four of one.
        Assert.InRange(plans.Max(p => p.Count) - plans.Min(p => p.Count), 0, 1);

        var owners = ShaderCacheWarmer.Owners(table, plans);
        for (int i = 0; i < table.Count; i++)
            Assert.Equal(table[i].Draws, owners[i] >= 0);
    }

    [Fact]
    public void The_table_warms_every_mesh_state_once()
    {
        // Entries without a state are left out. Both lists are sorted by their text, so order
        // doesn't matter but a missing or doubled state does.
        var states = SceneRenderer.BuildWarmUps().Where(w => w.State != null).Select(w => w.State.Value).ToList();
        Assert.Equal(SceneRenderer.MeshDrawStates().OrderBy(s => s.ToString()), states.OrderBy(s => s.ToString()));
    }

    /// <summary>
    /// The rows also fix precedence: MESA_SHADER_CACHE_DIR wins over XDG_CACHE_HOME, and a
    /// MESA_SHADER_CACHE_DISABLE of "no" wins over the GLSL variable's "true". When no cache
    /// exists, the nearest existing parent decides: a locked .cache gives Unwritable even though
    /// /home/p above it can be written.
    /// </summary>
    public static TheoryData<string, string, string> Places => new()
    {
        // environment (name=value;...), directories that exist (! marks one this user may not write), verdict
        { "", "/home/p/.cache/mesa_shader_cache", "Present" },
        { "", "/home/p/.cache", "Missing" },
        { "", "/home/p;!/home/p/.cache", "Unwritable" },
        { "", "!/home/p/.cache/mesa_shader_cache", "Unwritable" },
        { "XDG_CACHE_HOME=/x", "/home/p/.cache/mesa_shader_cache;/x", "Missing" },
        { "MESA_SHADER_CACHE_DIR=/c/d", "/c/d/mesa_shader_cache_db", "Present" },
        { "MESA_SHADER_CACHE_DIR=/c/d;XDG_CACHE_HOME=/x", "/x/mesa_shader_cache;/c", "Missing" },
        { "MESA_GLSL_CACHE_DIR=/g", "/g/mesa_shader_cache_sf", "Present" },
        { "MESA_SHADER_CACHE_DIR=relative/dir", "/home/p/.cache/mesa_shader_cache", "Disabled" },
        { "MESA_SHADER_CACHE_DISABLE=true", "/home/p/.cache/mesa_shader_cache", "Disabled" },
        { "MESA_SHADER_CACHE_DISABLE=1", "/home/p/.cache", "Disabled" },
        { "MESA_SHADER_CACHE_DISABLE=false", "/home/p/.cache", "Missing" },
        { "MESA_GLSL_CACHE_DISABLE=yes", "/home/p/.cache", "Disabled" },
        { "MESA_SHADER_CACHE_DISABLE=no;MESA_GLSL_CACHE_DISABLE=true", "/home/p/.cache", "Missing" },
        { "", "", "Unwritable" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Locate_finds_the_cache_as_the_driver_does(string environment, string directories, string expected)
    {
        var env = environment.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split('=')).ToDictionary(e => e[0], e => e[1]);
        var dirs = directories.Split(';', StringSplitOptions.RemoveEmptyEntries).ToList();
        var locked = dirs.Where(d => d.StartsWith('!')).Select(d => d[1..]).ToHashSet();
        var all = new HashSet<string>();
        // A directory that exists implies its parents: /home/p/.cache also adds /home/p, /home and
        // /. The walk ends when GetDirectoryName returns null for the root.
        foreach (var d in dirs.Select(d => d.TrimStart('!')))
            for (string p = d; !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p)) all.Add(p);
        // An unset variable reads as null. The root counts as unwritable, so a search that climbs
        // all the way up can't end in Missing.
        var verdict = ShaderCacheWarmer.Locate(n => env.GetValueOrDefault(n), all.Contains, d => !locked.Contains(d) && d != "/", "/home/p");
        Assert.Equal(Enum.Parse<Cache>(expected), verdict);
    }

    /// <summary>
    /// SwiftShader renders in software too, but isn't Mesa's, so it gets no helpers.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("SwiftShader Device", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void Only_Mesas_software_renderers_get_helpers(string renderer, bool expected) =>
        Assert.Equal(expected, ShaderCacheWarmer.IsMesaSoftware(renderer));

    /// <summary>
    /// Slices count from zero and must stay below the count, so 6/7 is the last of seven. An
    /// unknown option or value refuses the whole line.
    /// </summary>
    [Theory]
    [InlineData("--warm-shader-cache 0/7", true, 0, 7, false)]
    [InlineData("--warm-shader-cache 6/7 --msaa on", true, 6, 7, true)]
    [InlineData("--warm-shader-cache 1/2 --msaa off", true, 1, 2, false)]
    [InlineData("--warm-shader-cache 7/7", false, 0, 0, false)]
    [InlineData("--warm-shader-cache 1/0", false, 0, 0, false)]
    [InlineData("--warm-shader-cache -1/3", false, 0, 0, false)]
    [InlineData("--warm-shader-cache a/b", false, 0, 0, false)]
    [InlineData("--warm-shader-cache 0/2 --msaa maybe", false, 0, 0, false)]
    [InlineData("--warm-shader-cache 0/2 --data-dir /tmp/x", false, 0, 0, false)]
    [InlineData("--warm-shader-cache", false, 0, 0, false)]
    public void The_hidden_option_takes_a_slice_and_the_smoothing(string line, bool ok, int slice, int count, bool msaa)
    {
        Assert.Equal(ok, ShaderCacheWarmer.TryParse(line.Split(' '), out int s, out int c, out bool m));
        // The out values are compared only after a successful parse; the numbers in the refused
        // rows aren't checked.
        if (ok) Assert.Equal((slice, count, msaa), (s, c, m));
    }

    /// <summary>
    /// With 15 cores and a load of 1, (15 - 1) / 2 = 7. A load of 40 leaves nothing idle and falls
    /// back to 2, 64 cores stop at 8, and the rows with fewer than four cores get 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0.0, 1)]
    [InlineData(3, 0.0, 1)]
    [InlineData(4, 0.5, 2)]
    [InlineData(15, 1.0, 7)]
    [InlineData(15, 9.0, 3)]
    [InlineData(15, 40.0, 2)]
    [InlineData(64, 2.0, 8)]
    public void Helpers_take_half_the_idle_cores_two_to_eight(int cores, double load, int helpers) =>
        Assert.Equal(helpers, ShaderCacheWarmer.HelpersFor(cores, load));
}
