/// <summary>Curve and state-graph helpers shared by the four creatures' clips.</summary>
internal static class CreatureClips
{
    /// <summary>A curve through (time, value) pairs with smooth tangents.</summary>
    public static AnimationCurve K(params float[] timeValue)
    {
        var c = new AnimationCurve();
        for (int i = 0; i + 1 < timeValue.Length; i += 2) c.AddKey(timeValue[i], timeValue[i + 1]);
        return c;
    }

    /// <summary>Values evenly spaced over a loop of <paramref name="length"/> seconds (first and last should match).</summary>
    public static AnimationCurve Loop(float length, params float[] values)
    {
        var c = new AnimationCurve();
        for (int i = 0; i < values.Length; i++) c.AddKey(length * i / (values.Length - 1), values[i]);
        return c;
    }

    /// <summary>A wing beat: <paramref name="beats"/> strokes between <paramref name="up"/> and <paramref name="down"/>
    /// over <paramref name="length"/> seconds.</summary>
    public static AnimationCurve Beat(float length, int beats, float up, float down)
    {
        var c = new AnimationCurve();
        for (int i = 0; i <= beats * 2; i++) c.AddKey(length * i / (beats * 2), i % 2 == 0 ? up : down);
        return c;
    }

    /// <summary>A periodic swing: <paramref name="rest"/> + <paramref name="amplitude"/> × sin, shifted by
    /// <paramref name="phase"/> (a fraction of the loop), sampled in eight steps.</summary>
    public static AnimationCurve Swing(float length, float rest, float amplitude, float phase = 0f)
    {
        var c = new AnimationCurve();
        const int steps = 8;
        for (int i = 0; i <= steps; i++)
            c.AddKey(length * i / steps, rest + amplitude * MathF.Sin((i / (float)steps + phase) * MathF.Tau));
        return c;
    }

    /// <summary>The creatures' graph: "idle" and "walk" on the "walk" flag, the strike "Attack" (played by name),
    /// "Hit" on its trigger and "dead" on the "dead" flag.</summary>
    public static AnimatorController Graph(string name, AnimationClip idle, AnimationClip walk, AnimationClip attack, AnimationClip hit, AnimationClip dead)
    {
        var c = new AnimatorController(name);
        c.AddBool("walk");
        c.AddBool("dead");
        c.AddTrigger("Hit");
        var idleState = c.AddState("idle", idle);
        var walkState = c.AddState("walk", walk);
        var attackState = c.AddState("Attack", attack);
        var hitState = c.AddState("Hit", hit);
        var deadState = c.AddState("dead", dead);
        c.defaultState = idleState;
        c.AddAnyStateTransition(deadState).When("dead").WithDuration(0.08f);
        c.AddAnyStateTransition(hitState).When("Hit").When("dead", false).WithDuration(0.04f).canTransitionToSelf = true;
        idleState.AddTransition(walkState).When("walk").WithDuration(0.15f);
        walkState.AddTransition(idleState).When("walk", false).WithDuration(0.15f);
        foreach (var state in new[] { attackState, hitState })
        {
            state.AddTransition(walkState).AfterExitTime(0.95f).When("walk").WithDuration(0.12f);
            state.AddTransition(idleState).AfterExitTime(0.95f).WithDuration(0.12f);
        }
        return c;
    }
}
