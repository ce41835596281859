using System.Collections;
using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.UI.Items;

/// <summary>Fading random shakes of a widget's rotation or scale, run as routines of the calling component.</summary>
internal static class UiShake
{
    /// <summary>Turns <paramref name="t"/> about its view axis by up to <paramref name="degrees"/>, fading to rest over <paramref name="seconds"/>.</summary>
    public static IEnumerator Rotation(Engine engine, Transform t, float seconds, float degrees)
    {
        var rest = t.LocalRotation;
        for (float elapsed = 0; elapsed < seconds; elapsed += engine.Clock.RealDeltaTime)
        {
            float fade = 1 - elapsed / seconds;
            float a = ((float)engine.Random.NextDouble() * 2 - 1) * degrees * fade;
            t.LocalRotation = rest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathF.PI / 180f);
            yield return null;
        }
        t.LocalRotation = rest;
    }

    /// <summary>Grows and shrinks <paramref name="t"/> by up to <paramref name="strength"/>, fading to rest.</summary>
    public static IEnumerator Scale(Engine engine, Transform t, float seconds, float strength)
    {
        var rest = t.LocalScale;
        for (float elapsed = 0; elapsed < seconds; elapsed += engine.Clock.RealDeltaTime)
        {
            float fade = 1 - elapsed / seconds;
            float k = 1 + ((float)engine.Random.NextDouble() * 2 - 1) * strength * fade;
            t.LocalScale = rest * MathF.Max(0.1f, k);
            yield return null;
        }
        t.LocalScale = rest;
    }
}
