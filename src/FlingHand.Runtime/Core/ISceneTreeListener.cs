namespace FlingHand.Runtime.Core;

/// <summary>
/// Told when a live object moves in the tree or changes layer. Systems that keep their own index of
/// objects (the physics world) listen here, so the core never has to know them.
/// </summary>
public interface ISceneTreeListener
{
    /// <summary>The object got a new parent (or none); its subtree moved with it.</summary>
    void ParentChanged(SceneObject obj);

    /// <summary>The object's own layer changed (children keep theirs).</summary>
    void LayerChanged(SceneObject obj);
}
