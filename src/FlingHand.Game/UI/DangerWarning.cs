using System.Numerics;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Locale;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.UI;

namespace FlingHand.Game.UI;

/// <summary>
/// Tells the player plainly that an enemy is about to strike: a pulsing red frame round the screen
/// and a warning while an enemy is close or attacking, and a clear "knocked down" once the player dies,
/// before the fail screen comes.
/// </summary>
public class DangerWarning : Component
{
    /// <summary>An enemy this close to the player's eyes (metres, on the ground plane) is a danger.</summary>
    public const float DangerDistance = 3.6f;

    public SceneObject? frame;
    public List<UiImage> edges = new();
    public UiText? message;

    public bool InDanger { get; private set; }

    private readonly List<Enemy> _enemies = new(64);

    protected override void OnCreated() => Show(false, false);

    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        bool dead = gm?.player is { isDead: true } && gm.currentState == State.Playing; // the fail screen takes over from here
        bool danger = !dead && gm != null && gm.currentState == State.Playing && EnemyClose(gm);
        Show(danger || dead, dead);
        if (!InDanger) return;
        // A quick pulse reads as an alarm; a steady frame once the player is down.
        float pulse = dead ? 1f : 0.55f + 0.45f * MathF.Sin((float)Engine.Clock.RealTime * 14f);
        foreach (var e in edges) e.Color = new Vector4(e.Color.X, e.Color.Y, e.Color.Z, 0.75f * pulse);
    }

    private void Show(bool on, bool dead)
    {
        InDanger = on;
        if (frame != null && frame.EnabledSelf != on) frame.SetEnabled(on);
        if (message != null && on) message.Text = GameTexts.Of(Engine).Get(dead ? TextIds.KnockedDown : TextIds.DangerWarning);
    }

    private bool EnemyClose(GameManager gm)
    {
        if (gm.level == null || Engine.Cameras().Main is not { } cam) return false;
        var eye = cam.Transform.Position;
        // Looked at every frame of play: one list filled in place, not a new array a frame.
        _enemies.Clear();
        gm.level.Object.CollectDownward(_enemies);
        foreach (var e in _enemies)
        {
            if (!e.isAlive || e.isGrabbed || e.isFalling) continue;
            if (e.isAttacking) return true;
            var p = e.Transform.Position;
            if (new Vector2(p.X - eye.X, p.Z - eye.Z).Length() < DangerDistance && e.runSpeed > 0) return true;
        }
        return false;
    }
}
