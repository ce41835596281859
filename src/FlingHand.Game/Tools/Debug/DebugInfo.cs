using System.Globalization;
using System.Text;
using FlingHand.Game.Core;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tools.Debug;

/// <summary>The state overlay: game state, level, enemies, the hand's target, frame rate and render scale, twice a second.</summary>
public sealed class DebugInfo : Component
{
    public WorldText? debugText;
    public float refreshTime = 0.5f;
    public float nextUpdateTime = -1;

    protected override void OnFirstFrame() => nextUpdateTime = (float)Engine.Clock.Time + refreshTime;

    protected override void OnFrame()
    {
        float now = (float)Engine.Clock.Time;
        if (now < nextUpdateTime) return;
        nextUpdateTime = now + refreshTime;
        if (debugText != null) debugText.Text = Describe();
    }

    /// <summary>The overlay of "Main", under the level bar (the interface camera looks at x = 1000), hidden until switched on.</summary>
    public static SceneObject CreateOverlay(Engine engine)
    {
        var o = new SceneObject("DebugInfo") { Layer = LayerTable.Interface };
        o.Transform.LocalPosition = new System.Numerics.Vector3(1000f - 2.6f, 5.65f, -0.5f);
        var text = o.AddComponent(new WorldText { FontSize = 0.26f, Color = new Rgba(0.1f, 0.12f, 0.3f), FacingCamera = true, Alignment = TextAlignment.Left });
        o.AddComponent(new DebugInfo { debugText = text });
        // Kept at the same distance from the left and top edges at any window shape.
        o.AddComponent(new Visuals.Cameras.ScreenAnchor { left = 3.025f, top = 4.35f });
        // While the overlay is on, the space bar saves a picture of the screen.
        o.AddComponent(new Screenshots.ScreenShot());
        o.SetEnabled(false);
        return engine.Spawn(o);
    }

    public string Describe()
    {
        var gm = GameManager.Instance;
        var sb = new StringBuilder();
        sb.Append("STATE:").Append(gm?.currentState.ToString() ?? "");
        if (gm?.level is { } level && IsAlive(level))
        {
            sb.Append("\nLEVEL NAME:").Append(level.Object.Name);
            sb.Append("\nENEMIES: ").Append(level.killedEnemies.ToString(CultureInfo.InvariantCulture)).Append('/').Append(level.totalEnemies.ToString(CultureInfo.InvariantCulture));
        }
        if (gm?.player is { } player && IsAlive(player))
        {
            sb.Append("\nPLAYER TARGET:").Append(player.gravityGun?.target?.Name ?? "");
            sb.Append("\nPLAYER DEAD:").Append(player.isDead ? "True" : "False");
        }
        sb.Append("\n FPS:").Append((gm?.fps ?? 0).ToString(CultureInfo.InvariantCulture));
        sb.Append("\n RENDERSCALE:").Append(Engine.RenderOptions().RenderScale.ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}

/// <summary>"FPS: n" from the smoothed frame time, refreshed once a second of real time.</summary>
public sealed class FpsCounter : Component
{
    public WorldText? _fpsText;
    public float _hudRefreshRate = 1;
    public float _timer;
    private float _smoothed;

    protected override void OnFrame()
    {
        float dt = Engine.Clock.RealDeltaTime;
        // The runtime keeps no smoothed frame time; an exponential average of the real one stands in.
        _smoothed = _smoothed <= 0 ? dt : _smoothed + (dt - _smoothed) * 0.1f;
        float now = (float)Engine.Clock.RealTime;
        if (now <= _timer) return;
        if (_fpsText != null && _smoothed > 0) _fpsText.Text = "FPS: " + ((int)(1f / _smoothed)).ToString(CultureInfo.InvariantCulture);
        _timer = now + _hudRefreshRate;
    }
}
