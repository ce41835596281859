using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Benchmarks.Core;

/// <summary>
/// Frames of play with the finger at work in "Mixed Waves": every second the finger goes down on a
/// grabbable body, holds and drags it for two thirds of a second (grab, pull, aim), lifts (the throw)
/// and rests. The Allocated column is per frame, so it shows what grabbing and throwing cost beside
/// the idle play frame of <see cref="PlayFrameBenchmark"/>.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, 1, 2, 8, 300)]
public class GrabThrowFrameBenchmark : BusiestLevelFrames
{
    private const int Cycle = 60, Hold = 40;
    private int _frame;
    private Vector2 _press;

    protected override void AfterStart()
    {
        // One warm cycle, so first-use work (sounds, effects) is not counted.
        _frame = 0;
        for (int i = 0; i < Cycle; i++) PlayFrame();
        _frame = 0;
    }

    [Benchmark(Description = "grab, pull and throw frame, Mixed Waves")]
    public void PlayFrame()
    {
        var input = Host.Input;
        int phase = _frame++ % Cycle;
        if (phase == 0)
        {
            // Down on a grabbable body where one is in view; the grab assist takes a near miss.
            _press = new Vector2(270, 480);
            var cam = Host.Engine.Cameras().Main;
            if (Host.Engine.Objects.FindTagged(GameTags.CanGrab) is { } body && cam != null)
            {
                var s = cam.WorldToScreen(body.Transform.Position);
                if (s.Z > 0 && s.X is > 0 and < 540 && s.Y is > 0 and < 960) _press = new Vector2(s.X, s.Y);
            }
            input.Pointer = _press;
            input.PrimaryDown = true;
        }
        else if (phase < Hold) input.Pointer = _press + new Vector2(0, 6f * phase); // a pull down, aiming up
        else if (phase == Hold) input.PrimaryDown = false;
        Host.RunFrame();
    }
}
