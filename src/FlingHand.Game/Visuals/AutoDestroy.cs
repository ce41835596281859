using FlingHand.Runtime.Core;

namespace FlingHand.Game.Visuals;

/// <summary>Destroys its object once it has lived <see cref="maxLifeSeconds"/> seconds of game clock.</summary>
public class AutoDestroy : Component
{
    public float maxLifeSeconds = 10f;
    public float startTime;

    protected override void OnFirstFrame() => startTime = (float)Engine.Clock.Time;

    protected override void OnFrame()
    {
        // "Exceeds" for a positive life; a zero life goes on the first frame.
        float now = (float)Engine.Clock.Time;
        if (now > startTime + maxLifeSeconds || maxLifeSeconds <= 0) Object.Destroy();
    }
}
