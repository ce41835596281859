using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tools.Validation;

/// <summary>
/// What the hand's beam can take. The beam is a ray from the main camera through an aim point that a
/// drag can put anywhere on the screen, and a near miss is forgiven (the grab assist takes the nearest
/// grabbable within its catch radius whatever stands in front), so a grabbable body is within reach
/// exactly when its centre shows on the screen in front of the camera. A spawner is a target where
/// its enemies appear.
/// </summary>
public sealed class BeamReach
{
    private readonly Camera _camera;
    private readonly float _width, _height;

    public BeamReach(Camera camera, float width, float height)
    {
        _camera = camera;
        _width = width;
        _height = height;
    }

    public bool Reaches(Vector3 world)
    {
        var s = _camera.WorldToScreen(world);
        return s.Z > _camera.NearClip && s.Z < _camera.FarClip
            && s.X >= 0 && s.X <= _width && s.Y >= 0 && s.Y <= _height;
    }

    /// <summary>Grabbable bodies and spawners of the tree (inactive ones included) whose position the beam reaches.</summary>
    public IEnumerable<SceneObject> ReachableIn(SceneObject tree)
    {
        foreach (var g in tree.FindComponentsDownward<Grabbable>(true))
            if (!g.innerPart && g.Object.HasTag(GameTags.CanGrab) && Reaches(g.Transform.Position)) yield return g.Object;
        foreach (var s in tree.FindComponentsDownward<IEnemySpawner>(true))
            if (s is Component c && s.count > 0 && Reaches(c.Transform.Position)) yield return c.Object;
    }
}
