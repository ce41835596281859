using FlingHand.Runtime.Core;

namespace FlingHand.Game.Gameplay;

/// <summary>The running level: its enemy census, gem counters, coin reward and task flags.</summary>
public class Level : Component
{
    public int totalEnemies;
    public int killedEnemies;
    public int totalDiamond;
    public int collectDiamond;
    public int coinsValue;
    public bool isHostage;
    public bool isTask;
}
