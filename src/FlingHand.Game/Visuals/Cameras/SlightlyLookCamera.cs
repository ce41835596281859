using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Visuals.Cameras;

/// <summary>
/// Leans the game camera a little toward the finger while playing: a finger outside the middle of
/// the screen moves <see cref="Target"/> up to <see cref="LookAroundFactor"/> from its rest, and the
/// camera turns toward it; with the finger lifted the target goes back and the camera turns back.
/// </summary>
public class SlightlyLookCamera : Component
{
    public Transform? Target;
    public Vector2 LookAroundFactor = new(0.5f, 0.5f);
    public Vector2 ScreenDeadZonePercent = new(0.5f, 0.5f);
    public float SlerpSpeed = 1.2f;
    public Vector3 startPosTarget;

    protected override void OnFirstFrame()
    {
        if (Target != null) startPosTarget = Target.Position;
    }

    protected override void OnFrame()
    {
        if (Target == null || GameManager.Instance?.currentState != State.Playing) return;
        var input = Engine.Input;
        if (input.PrimaryHeld)
        {
            var shift = Shift(input.PointerPosition, Engine.Screen.Width, Engine.Screen.Height, LookAroundFactor, ScreenDeadZonePercent);
            Target.Position = new Vector3(startPosTarget.X + shift.X, startPosTarget.Y + shift.Y, Target.Position.Z);
        }
        else Target.Position = startPosTarget;

        var toTarget = Target.Position - Transform.Position;
        if (toTarget.LengthSquared() < 1e-8f) return;
        var look = MathUtil.LookRotation(toTarget, Vector3.UnitY);
        float t = Math.Clamp(Engine.Clock.FrameDeltaTime * SlerpSpeed, 0f, 1f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, look, t));
    }

    /// <summary>
    /// The look point's shift for a finger at <paramref name="pointer"/> (pixels, origin bottom-left)
    /// on a <paramref name="width"/> × <paramref name="height"/> screen: nothing inside the dead zone
    /// around the centre, up to <paramref name="factor"/> at the edges.
    /// </summary>
    public static Vector2 Shift(Vector2 pointer, int width, int height, Vector2 factor, Vector2 deadZone)
    {
        int hw = Math.Max(1, width / 2), hh = Math.Max(1, height / 2);
        return new Vector2(Axis(pointer.X - hw, hw, factor.X, deadZone.X), Axis(pointer.Y - hh, hh, factor.Y, deadZone.Y));
    }

    private static float Axis(float d, int half, float factor, float deadZone)
    {
        if (MathF.Abs(d) / half <= deadZone) return 0;
        return factor * Math.Clamp(d, -half, half) / half;
    }
}
