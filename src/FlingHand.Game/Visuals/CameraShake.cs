using System.Collections;
using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Visuals;

/// <summary>
/// Jitters its object (the camera rig) for a moment in x and y around its parent's origin, keeping
/// its z. A shake runs 0.15 s longer than its <c>duration</c> (game clock) and then puts the object
/// back where it started, so shakes never drift the view; a rig switched off mid-shake is put back
/// at once.
/// </summary>
public class CameraShake : Component
{
    private bool _shaking;
    private Vector3 _rest;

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

    /// <summary>Starts a shake unless one runs already (a second would take the first's jittered place as its rest).</summary>
    public void ShakeOnce(float duration, float magnitude)
    {
        if (_shaking || !Object.EnabledInTree) return;
        _shaking = true;
        _rest = Transform.LocalPosition;
        StartRoutine(Tracked(Shake(duration, magnitude)));
    }

    private IEnumerator Tracked(IEnumerator inner)
    {
        while (inner.MoveNext()) yield return inner.Current;
        _shaking = false;
    }

    // Deactivation stops the routine where it stands; without this the rig would stay jittered
    // and no later shake could start.
    protected override void OnDeactivated()
    {
        if (!_shaking) return;
        _shaking = false;
        Transform.LocalPosition = _rest;
    }
}
