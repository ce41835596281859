using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>An ordered list of level templates (each builds a tree whose root carries a <see cref="Level"/>).</summary>
public sealed class LevelGroup
{
    public string name = "LevelGroup";
    public ObjectTemplate[] levels = Array.Empty<ObjectTemplate>();

    public override string ToString() => name;
}
