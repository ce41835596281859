using System.Collections;
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Routines;

namespace FlingHand.Game.Visuals;

/// <summary>
/// Jitters its object (the camera rig) for a moment around its starting local position, in x and y.
/// A shake waits 0.15 s of unscaled-looking lead-in first, then lasts <c>duration</c>; at the end the
/// starting position is restored, so shakes never drift the view.
/// </summary>
public class CameraShake : Component
{
    private bool _shaking;

    public IEnumerator Shake(float duration, float magnitude)
    {
        var start = Transform.LocalPosition;
        float elapsed = -0.15f;
        while (elapsed < duration)
        {
            float x = ((float)Engine.Random.NextDouble() * 1.4f - 0.7f) * magnitude;
            float y = ((float)Engine.Random.NextDouble() * 1.4f - 0.7f) * magnitude;
            Transform.LocalPosition = new Vector3(x, y, start.Z);
            elapsed += Engine.Clock.FrameDeltaTime;
            yield return null;
        }
        Transform.LocalPosition = start;
    }

    /// <summary>Starts a shake unless one runs already (a second would restore the first's jittered start).</summary>
    public void ShakeOnce(float duration, float magnitude)
    {
        if (_shaking) return;
        StartRoutine(Wrapped(duration, magnitude));
    }

    private IEnumerator Wrapped(float duration, float magnitude)
    {
        _shaking = true;
        try
        {
            var inner = Shake(duration, magnitude);
            while (inner.MoveNext()) yield return inner.Current;
        }
        finally { _shaking = false; }
    }
}
