using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>An ordered list of level templates.</summary>
public class LevelGroup
{
    public ObjectTemplate[] levels = Array.Empty<ObjectTemplate>();
}
