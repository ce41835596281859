using FlingHand.Runtime.Core;
using FlingHand.Runtime.Platform;

namespace Quorrel;

/// <summary>
/// Logs the answers of tracking requests. They are sent without waiting and outlive the panel
/// that sent them (a tap that starts play hides it), so a frame system of the engine watches them.
/// </summary>
internal sealed class CrossPromoTracking : IFrameSystem
{
    private readonly Engine _engine;
    private readonly List<WebRequest> _pending = new();

    private CrossPromoTracking(Engine engine) => _engine = engine;

    public static void Watch(Engine engine, WebRequest request)
    {
        var tracker = engine.GetSystem<CrossPromoTracking>();
        if (tracker == null)
        {
            tracker = new CrossPromoTracking(engine);
            engine.AddSystem(FramePhase.EarlyFrame, tracker);
        }
        tracker._pending.Add(request);
    }

    public void Tick(Engine engine)
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            var request = _pending[i];
            if (!request.IsDone) continue;
            _pending.RemoveAt(i);
            var segment = request.Url.Split('/')[^1];
            _engine.Log.Info(segment + ":\nReceived: " + request.Text);
        }
    }
}
