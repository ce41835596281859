using System.Numerics;
using FlingHand.Runtime.Timing;

namespace FlingHand.Runtime.Input.Replay;

/// <summary>
/// Feeds the game from a replay: each frame, when the input is taken, the next sample becomes
/// current once the real time since the first frame reaches it, and the frame sees that sample's
/// pointer, primary button (323), keys and scroll. After the last sample the input stays as it was.
/// </summary>
public sealed class ReplayInputSource : IInputSource
{
    private readonly GameClock _clock;
    private double _start = double.NaN;

    public ReplayInputSource(InputPlayer player, GameClock clock)
    {
        Player = player;
        _clock = clock;
    }

    public InputPlayer Player { get; }
    public long Frames { get; private set; }

    public void Read(ref RawInput state)
    {
        if (double.IsNaN(_start)) _start = _clock.RealTime;
        Frames++;
        Player.Advance((float)(_clock.RealTime - _start));
        var s = Player.Current;
        state.Pointer = new Vector2(s.mP.X, s.mP.Y);
        state.PrimaryDown = s.gK.Contains(InputKeyCodes.MouseButton0);
        state.Scroll = s.mSD.Y;
        state.KeysDown ??= new HashSet<Key>();
        state.KeysDown.Clear();
        foreach (int code in s.gK)
            if (!InputKeyCodes.IsMouseButton(code) && Enum.IsDefined((Key)code)) state.KeysDown.Add((Key)code);
    }
}
