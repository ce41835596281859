namespace FlingHand.Game.Gameplay;

/// <summary>The grabbable shield some enemies carry; grabbing it tears it from its enemy.</summary>
public class Shield : Grabbable
{
    public Enemy? enemy;

    public override void OnGrab()
    {
        Enemy.ReleaseCarried(Object, grabbable: false);
        enemy?.LooseShield();
        base.OnGrab();
    }

    public override void OnRelease() => base.OnRelease();
}
