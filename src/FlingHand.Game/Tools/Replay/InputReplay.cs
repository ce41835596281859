/*
 * Samples input into a file or feeds a recorded file back, using one delegate, work, as its state:
 * pause, Record or Play. OnCreated calls configure to open the file and then a Start method, which
 * sets the start time, installs the matching providers and switches work. The frame and physics
 * callbacks then run work with the time since the start. Play refreshes currentSequence, which the
 * playback providers read, while Record samples through the live providers. Stop returns to live
 * input, closes the files and sets work back to pause.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Input;
using FlingHand.Runtime.Input.Replay;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tools.Replay;

/// <summary>
/// Records the input to a file, one JSON line whenever it changed, or plays such a file back
/// through replaceable providers. Code that asks these providers instead of the engine's input is
/// driven by the file during playback; <see cref="ReplaySession"/> drives the whole game.
/// </summary>
public sealed class InputReplay : Component
{
    public enum Mode { Record = 0, PlayBack = 1 }

    /// <summary>
    /// Both runs work from the two callbacks, each with its own clock but with the same startTime.
    /// </summary>
    public enum UpdateFunction { PhysicsStep = 0, Frame = 1, Both = 2 }

    /// <summary>
    /// Read once in OnCreated to decide whether to begin; afterwards the Start methods set it and
    /// Stop clears it.
    /// </summary>
    public bool active;
    public Mode mode = Mode.Record;
    public UpdateFunction UpdateCycle = UpdateFunction.Frame;
    public string FilePath = "Temp/input.json";
    /// <summary>
    /// When true, OnCreated still opens the file but leaves work at pause until StartRecord or
    /// StartPlayBack is called.
    /// </summary>
    public bool manualStart;
    /// <summary>
    /// Axis values are stored by position, not by name, so playback needs the same names in the
    /// same order as the recording. The second name here reads vA[1].
    /// </summary>
    public List<string> AxisList = new();
    /// <summary>
    /// Only these buttons are sampled. They are stored by name, so their order doesn't matter for
    /// playback.
    /// </summary>
    public List<string> ButtonList = new();

    /// <summary>
    /// These neutral defaults let callers ask before OnCreated has installed real providers.
    /// </summary>
    public Func<int, bool> GetKey = _ => false, GetKeyDown = _ => false, GetKeyUp = _ => false;
    public Func<int, bool> GetMouseButton = _ => false, GetMouseButtonDown = _ => false, GetMouseButtonUp = _ => false;
    public Func<string, bool> GetButton = _ => false, GetButtonDown = _ => false, GetButtonUp = _ => false;
    public Func<string, float> GetAxis = _ => 0;
    public Func<Vector3> MousePositionProvider = () => Vector3.Zero;
    public Func<Vector3> MouseWorldPositionProvider = () => Vector3.Zero;
    public Func<Vector2> MouseScrollDeltaProvider = () => Vector2.Zero;
    public Func<bool> AnyKeyProvider = () => false, AnyKeyDownProvider = () => false;

    /// <summary>
    /// At most one of the reader and the writer is open, because configure closes both before it
    /// opens either.
    /// </summary>
    private InputPlayer? _reader;
    private InputRecorder? _writer;

    /// <summary>
    /// While recording, this holds the last sample the writer accepted; during playback, the
    /// reader's previous one.
    /// </summary>
    public InputSequence oldSequence = InputSequence.init();
    public InputSequence currentSequence = InputSequence.init();
    public InputSequence nextSequence = InputSequence.init();
    public Action<float> work;
    public float startTime;

    /// <summary>
    /// Gives work a harmless target from the start, so the callbacks don't meet a null delegate.
    /// </summary>
    public InputReplay() => work = pause;

    public Vector3 mousePosition => MousePositionProvider();
    public Vector3 mouseWorldPosition => MouseWorldPositionProvider();
    public Vector2 mouseScrollDelta => MouseScrollDeltaProvider();
    public bool anyKey => AnyKeyProvider();
    public bool anyKeyDown => AnyKeyDownProvider();

    // ---- lifecycle ----

    protected override void OnCreated()
    {
        // An inactive component still passes live input through, so code that asks it keeps
        // working without a recording.
        if (!active)
        {
            InstallStandardProviders();
            work = pause;
            return;
        }
        work = pause;
        // On failure configure has already called Stop, so nothing is left to undo here.
        if (!configure(mode, UpdateCycle, FilePath)) return;
        if (manualStart) return;
        if (mode == Mode.PlayBack) StartPlayBack();
        else StartRecord();
    }

    protected override void OnDestroyed() => Stop();

    protected override void OnFrame()
    {
        if (UpdateCycle is UpdateFunction.Frame or UpdateFunction.Both) work((float)Engine.Clock.Time - startTime);
    }

    protected override void OnPhysicsStep()
    {
        if (UpdateCycle is UpdateFunction.PhysicsStep or UpdateFunction.Both) work((float)Engine.Clock.StepTime - startTime);
    }

    // ---- control ----

    public bool configure(Mode m, UpdateFunction c, string p)
    {
        mode = m;
        UpdateCycle = c;
        FilePath = p;
        if (m == Mode.PlayBack)
        {
            oldSequence.Reset();
            currentSequence.Reset();
            nextSequence.Reset();
            CloseFiles();
            _reader = InputPlayer.Open(p, Engine.Log.Warning, out var problem);
            if (_reader == null)
            {
                // Stop puts live input back, so a failed open doesn't leave callers on the
                // providers of an earlier playback.
                Stop();
                // The exact text "empty file" picks the first message; every other problem is
                // logged as a file not found.
                Engine.Log.Error(problem == "empty file" ? "InputReplay: empty file" : "InputReplay: StreamReader(" + p + "), file not found ?");
                return false;
            }
            // An opened reader is expected to have its first sample waiting in Next. It goes to
            // nextSequence only, so currentSequence stays empty until Play advances.
            nextSequence.CopyFrom(_reader.Next!);
            return true;
        }
        oldSequence.Reset();
        currentSequence.Reset();
        CloseFiles();
        try { _writer = InputRecorder.Create(p); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Stop();
            Engine.Log.Error("InputReplay: StreamWriter(" + p + "), file not found ?");
            return false;
        }
        // Recording must sample the live input, not the providers an earlier playback may have
        // left.
        InstallStandardProviders();
        return true;
    }

    public void StartRecord()
    {
        active = true;
        // Times are taken relative to this moment, so a recording starts near 0 and can be played
        // back at any later clock time.
        startTime = StartClock();
        InstallStandardProviders();
        work = Record;
    }

    public void StartPlayBack()
    {
        active = true;
        startTime = StartClock();
        InstallPlaybackProviders();
        work = Play;
    }

    /// <summary>
    /// May be called repeatedly: closed files are set to null, and the other steps only set the
    /// idle state again.
    /// </summary>
    public void Stop()
    {
        InstallStandardProviders();
        active = false;
        CloseFiles();
        work = pause;
    }

    /// <summary>
    /// Must match the clock that the callback subtracts from. Both takes the frame clock.
    /// </summary>
    private float StartClock() => UpdateCycle == UpdateFunction.PhysicsStep ? (float)Engine.Clock.StepTime : (float)Engine.Clock.Time;

    private void CloseFiles()
    {
        _reader?.Dispose();
        _reader = null;
        _writer?.Dispose();
        _writer = null;
    }

    // ---- the work functions ----

    public void pause(float time) { }

    /// <summary>
    /// Builds a full sample through the providers and hands it to the writer; does nothing without
    /// an open writer.
    /// </summary>
    public void Record(float time)
    {
        if (_writer == null) return;
        var s = currentSequence;
        s.Reset();
        s.t = time;
        foreach (int code in InputKeyCodes.All)
        {
            if (GetKey(code)) s.gK.Add(code);
            if (GetKeyDown(code)) s.gKD.Add(code);
            if (GetKeyUp(code)) s.gKU.Add(code);
        }
        s.mP = mousePosition;
        s.mWP = mouseWorldPosition;
        s.mSD = mouseScrollDelta;
        foreach (var axis in AxisList) s.vA.Add(GetAxis(axis));
        foreach (var button in ButtonList)
        {
            if (GetButton(button)) s.vB.Add(button);
            if (GetButtonDown(button)) s.vBD.Add(button);
            if (GetButtonUp(button)) s.vBU.Add(button);
        }
        // oldSequence moves on only when Sample returns true, so it can lag behind
        // currentSequence.
        if (_writer.Sample(s)) oldSequence.CopyFrom(s);
    }

    public void Play(float time)
    {
        // When the reader doesn't advance, currentSequence is left alone, so a held key stays held
        // between two recorded samples.
        if (_reader == null || !_reader.Advance(time)) return;
        oldSequence.CopyFrom(_reader.Old);
        currentSequence.CopyFrom(_reader.Current);
        if (_reader.Next is { } next) nextSequence.CopyFrom(next);
        else
        {
            nextSequence.Reset();
            // Stop disposes the reader and sets it to null, so the copies above have to come
            // first. Live input returns in the same call that reaches the last sample.
            Stop();
            Engine.Log.Info("InputPlayback: EndOfFile");
        }
    }

    // ---- providers ----

    private void InstallStandardProviders()
    {
        // The lambdas query the input on each call, so they need no reinstalling per frame.
        var input = Engine.Input;
        GetKey = code => KeyState(code, input.IsKeyHeld, input.PrimaryHeld);
        GetKeyDown = code => KeyState(code, input.IsKeyPressed, input.PrimaryPressed);
        GetKeyUp = code => KeyState(code, input.IsKeyReleased, input.PrimaryReleased);
        // The primary pointer stands for button 0; other buttons read false.
        GetMouseButton = b => b == 0 && input.PrimaryHeld;
        GetMouseButtonDown = b => b == 0 && input.PrimaryPressed;
        GetMouseButtonUp = b => b == 0 && input.PrimaryReleased;
        GetButton = name => VirtualInput.Held(input, name);
        GetButtonDown = name => VirtualInput.Pressed(input, name);
        GetButtonUp = name => VirtualInput.Released(input, name);
        GetAxis = name => VirtualInput.Axis(input, name);
        MousePositionProvider = () => new Vector3(input.PointerPosition, 0);
        MouseWorldPositionProvider = () => ToWorld(Engine, input.PointerPosition);
        MouseScrollDeltaProvider = () => new Vector2(0, input.Scroll);
        // Mouse codes are filtered out because they must not be cast to Key; the primary button is
        // tested separately.
        AnyKeyProvider = () => input.PrimaryHeld || InputKeyCodes.All.Any(c => !InputKeyCodes.IsMouseButton(c) && input.IsKeyHeld((Key)c));
        AnyKeyDownProvider = () => input.PrimaryPressed || InputKeyCodes.All.Any(c => !InputKeyCodes.IsMouseButton(c) && input.IsKeyPressed((Key)c));
    }

    private void InstallPlaybackProviders()
    {
        // Each lambda reads currentSequence when called, so a sample copied in by Play shows at
        // once.
        GetKey = code => currentSequence.gK.Contains(code);
        GetKeyDown = code => currentSequence.gKD.Contains(code);
        GetKeyUp = code => currentSequence.gKU.Contains(code);
        // Mouse buttons share the key lists, so the button number is first turned into its key
        // code.
        GetMouseButton = b => currentSequence.gK.Contains(InputKeyCodes.MouseButton(b));
        GetMouseButtonDown = b => currentSequence.gKD.Contains(InputKeyCodes.MouseButton(b));
        GetMouseButtonUp = b => currentSequence.gKU.Contains(InputKeyCodes.MouseButton(b));
        GetButton = name => currentSequence.vB.Contains(name);
        GetButtonDown = name => currentSequence.vBD.Contains(name);
        GetButtonUp = name => currentSequence.vBU.Contains(name);
        GetAxis = name =>
        {
            // Axes not sampled read 0, as an idle stick would.
            int i = AxisList.IndexOf(name);
            // The count check covers an AxisList longer than the recorded values: with two values,
            // a third axis reads 0.
            return i >= 0 && i < currentSequence.vA.Count ? currentSequence.vA[i] : 0;
        };
        MousePositionProvider = () => currentSequence.mP;
        MouseWorldPositionProvider = () => currentSequence.mWP;
        MouseScrollDeltaProvider = () => currentSequence.mSD;
        AnyKeyProvider = () => currentSequence.gK.Count > 0;
        AnyKeyDownProvider = () => currentSequence.gKD.Count > 0;
    }

    /// <summary>
    /// Mouse button 0 gives the primary state, other mouse codes give false, and only the remaining
    /// codes reach the key query.
    /// </summary>
    private static bool KeyState(int code, Func<Key, bool> key, bool primary) =>
        code == InputKeyCodes.MouseButton0 ? primary : !InputKeyCodes.IsMouseButton(code) && key((Key)code);

    /// <summary>The pointer on the main camera's near plane; zero without a main camera.</summary>
    public static Vector3 ToWorld(Engine engine, Vector2 pointer)
    {
        var camera = engine.Cameras().Main;
        return camera == null ? Vector3.Zero : camera.ScreenToWorld(new Vector3(pointer, camera.NearClip));
    }
}
