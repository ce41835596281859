using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Visuals;

/// <summary>
/// Flashes a body bright for a moment when it is hit: every drawer below it shows a pale copy of its
/// material, then gets its own material back (unless something else replaced it meanwhile).
/// </summary>
public class HitFlash : Component
{
    public const float Seconds = 0.09f;
    public static readonly Rgba FlashColor = new(1f, 0.97f, 0.9f, 1f);

    private readonly List<(MeshDrawer drawer, Material own, Material flash)> _swapped = new();
    private double _until = -1;

    public bool Flashing => _swapped.Count > 0;

    /// <summary>Flashes <paramref name="target"/>; a flash already running is extended.</summary>
    public static void On(SceneObject target)
    {
        if (!SceneObject.IsAlive(target)) return;
        var flash = target.GetComponent<HitFlash>() ?? target.AddComponent<HitFlash>();
        flash.Begin();
    }

    private void Begin()
    {
        _until = Engine.Clock.Time + Seconds;
        if (Flashing) return;
        foreach (var d in Object.FindComponentsDownward<MeshDrawer>(false))
        {
            var own = d.Material;
            var pale = own.Clone();
            pale.Color = Rgba.Lerp(own.Color, FlashColor, 0.75f);
            pale.Lit = false;
            d.Material = pale;
            _swapped.Add((d, own, pale));
        }
    }

    protected override void OnFrame()
    {
        if (Flashing && Engine.Clock.Time >= _until) End();
    }

    protected override void OnDestroyed() => End();

    private void End()
    {
        foreach (var (drawer, own, flash) in _swapped)
            if (IsAlive(drawer) && ReferenceEquals(drawer.Material, flash)) drawer.Material = own;
        _swapped.Clear();
    }
}
