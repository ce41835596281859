using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Tweening;

/// <summary>
/// Runs an engine's tweens once per frame in <see cref="FramePhase.LateFrame"/> (after the after-frame
/// calls, before rendering). Reach it with <c>engine.Tweens()</c>, which installs it on first use.
/// A tween whose step throws is logged and killed; the others go on.
/// </summary>
public sealed class TweenSystem : IFrameSystem
{
    private readonly List<Tween> _tweens = new();
    private readonly Engine _engine;

    private TweenSystem(Engine engine) => _engine = engine;

    /// <summary>The engine's tween system, installed on first use.</summary>
    public static TweenSystem Of(Engine engine)
    {
        var system = engine.Services.Get<TweenSystem>();
        if (system != null) return system;
        system = new TweenSystem(engine);
        engine.Services.Set(system);
        engine.AddSystem(FramePhase.LateFrame, system);
        return system;
    }

    /// <summary>Tweens neither killed nor waiting for removal.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (!t.IsKilled) n++;
            return n;
        }
    }

    /// <summary>Hands a tween to the system; it makes its first step in this frame's tween pass with no time passed.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        if (tween.System != null) throw new InvalidOperationException("This tween is already running.");
        tween.System = this;
        tween.BornFrame = _engine.Clock.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    // ---- value tweens ----

    public ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float>(getter, setter, end, duration, Interpolators.Float, Interpolators.AddFloat));

    public ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2>(getter, setter, end, duration, Interpolators.Vector2, Interpolators.AddVector2));

    public ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new ValueTween<Vector3>(getter, setter, end, duration, Interpolators.Vector3, Interpolators.AddVector3));

    /// <summary>Four-component values, such as RGBA colours held as floats.</summary>
    public ValueTween<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Add(new ValueTween<Vector4>(getter, setter, end, duration, Interpolators.Vector4, Interpolators.AddVector4));

    /// <summary>Any value type with its own interpolation (colours of other libraries, for example).</summary>
    public ValueTween<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Interpolator<T> lerp, Func<T, T, T>? add = null) where T : struct =>
        Add(new ValueTween<T>(getter, setter, end, duration, lerp, add));

    /// <summary>Runs a number from <paramref name="from"/> to <paramref name="to"/>, handing every step to <paramref name="onValue"/>.</summary>
    public ValueTween<float> Value(float from, float to, float duration, Action<float> onValue) =>
        Add(new ValueTween<float>(null, onValue, to, duration, Interpolators.Float, Interpolators.AddFloat).From(from));

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> (game clock unless made real-time).</summary>
    public DelayTween Delay(float seconds, Action? action = null)
    {
        var t = new DelayTween(seconds);
        if (action != null) t.OnComplete(action);
        return Add(t);
    }

    // ---- finding tweens ----

    public int KillById(object id, bool complete = false) => ForEach(t => Equals(t.Id, id), complete ? Op.CompleteAndKill : Op.Kill);
    public int KillTarget(object target, bool complete = false) => ForEach(Matcher(target), complete ? Op.CompleteAndKill : Op.Kill);
    public int CompleteById(object id) => ForEach(t => Equals(t.Id, id), Op.Complete);
    public int CompleteTarget(object target) => ForEach(Matcher(target), Op.Complete);
    public int PauseById(object id) => ForEach(t => Equals(t.Id, id), Op.Pause);
    public int PauseTarget(object target) => ForEach(Matcher(target), Op.Pause);
    public int PlayById(object id) => ForEach(t => Equals(t.Id, id), Op.Play);
    public int PlayTarget(object target) => ForEach(Matcher(target), Op.Play);
    public int KillAll(bool complete = false) => ForEach(_ => true, complete ? Op.CompleteAndKill : Op.Kill);

    public bool IsTweening(object target)
    {
        var match = Matcher(target);
        foreach (var t in _tweens) if (!t.IsKilled && match(t)) return true;
        return false;
    }

    public bool HasId(object id)
    {
        foreach (var t in _tweens) if (!t.IsKilled && Equals(t.Id, id)) return true;
        return false;
    }

    /// <summary>Live tweens of a target or with an id, in creation order.</summary>
    public List<Tween> Find(object? target = null, object? id = null)
    {
        var list = new List<Tween>();
        var match = target == null ? null : Matcher(target);
        foreach (var t in _tweens)
            if (!t.IsKilled && (match == null || match(t)) && (id == null || Equals(t.Id, id))) list.Add(t);
        return list;
    }

    // ---- the frame ----

    public void Tick(Engine engine)
    {
        float scaled = engine.Clock.FrameDeltaTime;
        float real = engine.Clock.RealDeltaTime;
        long frame = engine.Clock.FrameCount;
        // Tweens added during the pass (by callbacks) are stepped in it too, with no time passed.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsKilled) continue;
            try
            {
                if (t.BornFrame == frame)
                {
                    if (!t.IsPaused && !t.TargetGone()) t.Advance(0);
                    else if (t.TargetGone()) t.KillQuietly();
                }
                else t.Tick(scaled, real);
            }
            catch (Exception e)
            {
                t.KillQuietly();
                _engine.Log.Error($"Tween on {t.Target ?? t.Id ?? t.GetType().Name} failed and was stopped: {e}");
            }
        }
        Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _tweens.Count; r++)
        {
            var t = _tweens[r];
            if (t.IsKilled) { t.System = null; continue; }
            _tweens[w++] = t;
        }
        if (w < _tweens.Count) _tweens.RemoveRange(w, _tweens.Count - w);
    }

    private static Func<Tween, bool> Matcher(object target)
    {
        var key = target is Transform tr ? tr.Owner : target;
        return t => t.BelongsTo(key);
    }

    private enum Op { Kill, CompleteAndKill, Complete, Pause, Play }

    private int ForEach(Func<Tween, bool> match, Op op)
    {
        int n = 0;
        // Callbacks may add tweens; only those present now are touched.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsKilled || !match(t)) continue;
            n++;
            try
            {
                switch (op)
                {
                    case Op.Kill: t.Kill(); break;
                    case Op.CompleteAndKill: t.Kill(complete: true); break;
                    case Op.Complete: t.Complete(); break;
                    case Op.Pause: t.Pause(); break;
                    case Op.Play: t.Play(); break;
                }
            }
            catch (Exception e)
            {
                t.KillQuietly();
                _engine.Log.Error($"Tween on {t.Target ?? t.Id ?? t.GetType().Name} failed and was stopped: {e}");
            }
        }
        return n;
    }
}

/// <summary>Shortcut to an engine's tween system.</summary>
public static class EngineTweenExtensions
{
    public static TweenSystem Tweens(this Engine engine) => TweenSystem.Of(engine);
}
