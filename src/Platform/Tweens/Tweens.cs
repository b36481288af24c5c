using System.Numerics;

namespace Platform;

/// <summary>
/// Makes tweens. Several tweens may run on one target and one property: they write every frame in the order they
/// started, so while they overlap the latest started wins, and of tweens of equal length the latest started ends
/// last. Tweens are advanced in the engine's animation phase (after Update, before LateUpdate) with scaled frame
/// time, or real frame time after <see cref="Tween.SetUpdate"/>(true). A tween made during a frame starts in that
/// frame's animation phase without advancing, so it reaches its end <see cref="Tween.Duration"/> seconds after it
/// was made. Tweens run whether or not their target's object is active; only its destruction ends them.
/// </summary>
public static class Tweens
{
    /// <summary>
    /// The easing of every tween unless <see cref="Tween.SetEase"/> says otherwise: out-quadratic, a quick start that
    /// settles gently on the end value (1 − (1 − t)²; three quarters of the change at half time), the customary
    /// default of tweening libraries and a good fit for counters, fills and pops.
    /// </summary>
    public const Ease DefaultEase = Ease.OutQuad;

    public static Tween To(EngineObject target, Func<float> getter, Action<float> setter, float endValue, float duration)
    {
        if (getter == null || setter == null) throw new ArgumentNullException(getter == null ? nameof(getter) : nameof(setter));
        var t = Make(target, Tween.Kind.Float, Tween.Property.Custom, duration);
        t._getFloat = getter;
        t._setFloat = setter;
        t._end = new Vector4(endValue, 0f, 0f, 0f);
        return t;
    }

    public static Tween To(EngineObject target, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    {
        if (getter == null || setter == null) throw new ArgumentNullException(getter == null ? nameof(getter) : nameof(setter));
        var t = Make(target, Tween.Kind.Vector3, Tween.Property.Custom, duration);
        t._getVector = getter;
        t._setVector = setter;
        t._end = new Vector4(endValue, 0f);
        return t;
    }

    public static Tween To(EngineObject target, Func<Color> getter, Action<Color> setter, Color endValue, float duration)
    {
        if (getter == null || setter == null) throw new ArgumentNullException(getter == null ? nameof(getter) : nameof(setter));
        var t = Make(target, Tween.Kind.Color, Tween.Property.Custom, duration);
        t._getColor = getter;
        t._setColor = setter;
        t._end = new Vector4(endValue.r, endValue.g, endValue.b, endValue.a);
        return t;
    }

    internal static Tween Make(EngineObject target, Tween.Kind kind, Tween.Property property, float duration)
    {
        var t = TweenSystem.Instance.Rent() ?? new Tween();
        t._kind = kind;
        t._property = property;
        t._target = target;
        t._hasTarget = target is not null;
        t._transform = target as Transform;
        t._duration = float.IsNaN(duration) ? 0f : MathF.Max(0f, duration);
        t._createdFrame = Engine.FrameIndex;
        TweenSystem.Instance.Add(t);
        return t;
    }

    /// <summary>Kills every active tween of <paramref name="target"/> (with <paramref name="complete"/>: jumping to
    /// their end values and calling their completions, in start order). Returns how many were killed.</summary>
    public static int Kill(EngineObject target, bool complete = false) => TweenSystem.Instance.Kill(target, complete);

    /// <summary>Is any active tween running on (or waiting to run on) the target.</summary>
    public static bool IsTweening(EngineObject target) => TweenSystem.Instance.IsTweening(target);

    /// <summary>
    /// Makes tween objects ahead, so that <paramref name="count"/> recyclable tweens (<see cref="Tween.SetRecyclable"/>)
    /// can run at once without allocating: a pool of objects that each start a few at a time calls it as it fills.
    /// Tween objects made before count toward it; the objects stay until the engine is reset.
    /// </summary>
    public static void Reserve(int count) => TweenSystem.Instance.Reserve(count);

    /// <summary>Number of active tweens.</summary>
    public static int ActiveCount => TweenSystem.Instance.ActiveCount;
}

/// <summary>Tween shortcuts on transforms (the transform is the target).</summary>
public static class TweenExtensions
{
    public static Tween DOScale(this Transform t, Vector3 endValue, float duration)
    {
        var tw = Tweens.Make(t, Tween.Kind.Vector3, Tween.Property.LocalScale, duration);
        tw._end = new Vector4(endValue, 0f);
        return tw;
    }

    public static Tween DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue, endValue, endValue), duration);

    public static Tween DOLocalMove(this Transform t, Vector3 endValue, float duration)
    {
        var tw = Tweens.Make(t, Tween.Kind.Vector3, Tween.Property.LocalPosition, duration);
        tw._end = new Vector4(endValue, 0f);
        return tw;
    }

    /// <summary>Tweens the local height only; x and z stay free for other code.</summary>
    public static Tween DOLocalMoveY(this Transform t, float endValue, float duration)
    {
        var tw = Tweens.Make(t, Tween.Kind.Float, Tween.Property.LocalPositionY, duration);
        tw._end = new Vector4(endValue, 0f, 0f, 0f);
        return tw;
    }

    public static Tween DOMove(this Transform t, Vector3 endValue, float duration)
    {
        var tw = Tweens.Make(t, Tween.Kind.Vector3, Tween.Property.Position, duration);
        tw._end = new Vector4(endValue, 0f);
        return tw;
    }

    /// <summary>Kills the transform's tweens; returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => Tweens.Kill(t, complete);
}
