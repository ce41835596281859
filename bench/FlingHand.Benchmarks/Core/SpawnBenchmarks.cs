using System.Numerics;
using BenchmarkDotNet.Attributes;
using FlingHand.Runtime.Core;

namespace FlingHand.Benchmarks.Core;

/// <summary>
/// Instantiating a 20-object template (a root, four limbs of four parts and three extras, half of
/// them with a per-frame component) and destroying it at the end of the frame. Divide the mean by
/// 20 for the cost per object (after subtracting the empty frame).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SpawnBenchmarks
{
    public const int ObjectsPerTemplate = 20;

    private sealed class Part : Component
    {
        public float Health = 10;
        protected internal override void OnCreated() => Health = 10;
    }

    private sealed class Mover : Component
    {
        protected internal override void OnFrame() => Transform.LocalPosition += Vector3.UnitX * 0.001f;
    }

    private static readonly ObjectTemplate Enemy = new("Enemy", _ =>
    {
        var root = new SceneObject("Enemy") { Tag = "Enemy" };
        root.AddComponent<Mover>();
        root.AddComponent<Part>();
        int made = 1;
        for (int limb = 0; limb < 4; limb++)
        {
            var parent = root;
            for (int part = 0; part < 4; part++, made++)
            {
                parent = parent.CreateChild($"Limb{limb}.{part}", new Vector3(0, 0.2f, 0));
                if (made % 2 == 0) parent.AddComponent<Mover>();
                else parent.AddComponent<Part>();
            }
        }
        for (; made < ObjectsPerTemplate; made++) root.CreateChild("Extra").AddComponent<Part>();
        return root;
    });

    private Engine _engine = null!;
    private Transform _parent = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = FrameBenchmarks.NewEngine();
        _parent = _engine.Spawn(new SceneObject("Level")).Transform;
        Check();
    }

    private void Check()
    {
        var o = _engine.Spawn(Enemy, new Vector3(1, 0, 5), Quaternion.Identity, _parent);
        int count = o.SelfAndDescendants().Count();
        if (count != ObjectsPerTemplate) throw new InvalidOperationException($"template builds {count} objects");
        o.Destroy();
        _engine.RunFrame(1f / 60f);
    }

    /// <summary>Spawn, destroy, and the frame whose end carries the destruction out.</summary>
    [Benchmark(Description = "spawn + destroy, 20-object template")]
    public void SpawnAndDestroy()
    {
        var o = _engine.Spawn(Enemy, new Vector3(1, 0, 5), Quaternion.Identity, _parent);
        o.Destroy();
        _engine.RunFrame(1f / 60f);
    }

    /// <summary>The same frame with nothing spawned, to subtract.</summary>
    [Benchmark(Description = "empty frame (baseline)")]
    public void EmptyFrame() => _engine.RunFrame(1f / 60f);
}
