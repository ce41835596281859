using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace FlingHand.Benchmarks.SpikeProbe;

/// <summary>
/// Listens to the runtime's own events for what a frame met for the first time: methods compiled
/// and types loaded on the thread that made it, each with its time, so they can be put to the
/// frames they fell in. Linux only (the thread's id comes from libc).
/// </summary>
public sealed class RuntimeEvents : EventListener
{
    private const EventKeywords Jit = (EventKeywords)0x10, TypeDiagnostic = (EventKeywords)0x8000000000;
    private const int MethodJittingStarted = 145, TypeLoadStop = 74;
    private readonly long _thread = gettid();
    private bool _on;

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int gettid();

    public ConcurrentQueue<(DateTime Time, string What)> Seen { get; } = new();

    public bool On
    {
        get => _on;
        set => _on = value;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, Jit | TypeDiagnostic);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The main thread's first uses only: the optimising tier compiles on a worker of its own.
        if (!_on || e.Payload == null || e.OSThreadId != _thread) return;
        if (e.EventId == MethodJittingStarted && e.PayloadNames is { } names)
        {
            string ns = Get(e, names, "MethodNamespace"), name = Get(e, names, "MethodName");
            Seen.Enqueue((e.TimeStamp.ToUniversalTime(), "jit " + Short(ns) + "." + name));
        }
        else if (e.EventId == TypeLoadStop && e.PayloadNames is { } tn)
            Seen.Enqueue((e.TimeStamp.ToUniversalTime(), "type " + Short(Get(e, tn, "TypeName"))));
    }

    private static string Get(EventWrittenEventArgs e, System.Collections.ObjectModel.ReadOnlyCollection<string> names, string field)
    {
        int i = names.IndexOf(field);
        return i >= 0 && i < e.Payload!.Count ? e.Payload[i]?.ToString() ?? "" : "";
    }

    /// <summary>Drops the namespaces of a long type name: "A.B.Enemy" to "Enemy".</summary>
    private static string Short(string name)
    {
        int generic = name.IndexOfAny(['[', '<', '`']);
        string head = generic >= 0 ? name[..generic] : name;
        int dot = head.LastIndexOf('.');
        return dot >= 0 ? name[(dot + 1)..] : name;
    }
}
