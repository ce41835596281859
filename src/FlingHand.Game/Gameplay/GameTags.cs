using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>The tags and layers the game's physics logic relies on.</summary>
public static class GameTags
{
    public const string CanGrab = "CanGrab";
    public const string Untagged = SceneObject.DefaultTag;
    public const string Player = "Player";
    public const string NoDamage = "NoDamage";
    public const string Ground = "Ground";
    public const string UICamera = "UICamera";

    public const string EnemyLayerName = "Enemy";
    public const string DeadEnemyLayerName = "DeadEnemy";
    public const int EnemyLayer = 8;
    public const int DeadEnemyLayer = 9;

    /// <summary>A collider whose physic material has exactly this static friction kills like a <see cref="KillInstantly"/> marker.</summary>
    public const float KillInstantlyFriction = 0.666f;

    /// <summary>Names the game's layers in an engine (idempotent).</summary>
    public static void NameLayers(Engine engine)
    {
        engine.Layers.Name(EnemyLayer, EnemyLayerName);
        engine.Layers.Name(DeadEnemyLayer, DeadEnemyLayerName);
    }

    public static int Layer(Engine engine, string name)
    {
        int l = engine.Layers.LayerNamed(name);
        if (l >= 0) return l;
        NameLayers(engine);
        return engine.Layers.LayerNamed(name);
    }
}
