using System.Numerics;
using FlingHand.Runtime.Core;

namespace FlingHand.Runtime.Animation;

/// <summary>
/// Plays an <see cref="AnimationGraph"/> on a rig: keeps its own parameter values, follows the
/// graph's transitions and poses the rig's parts (found by name below <see cref="Rig"/>, itself
/// included) after every frame's updates, blending between states. Parts that no clip of the graph
/// moves are never written, and a part's position is only written when some clip keys it.
/// <para>Triggers stay set until a transition consumes them or <see cref="ClearTrigger"/> clears
/// them. A disabled controller leaves the rig in its last pose. Names the graph does not know are
/// logged once and ignored.</para>
/// </summary>
public sealed class AnimationController : Component
{
    private AnimationGraph? _graph;
    private Transform? _rig;
    private float[] _values = Array.Empty<float>();
    private readonly HashSet<string> _warned = new();

    // Bound rig parts and their rest pose.
    private Transform?[] _parts = Array.Empty<Transform?>();
    private Vector3[] _restPos = Array.Empty<Vector3>();
    private Quaternion[] _restRot = Array.Empty<Quaternion>();
    private bool[] _writesPos = Array.Empty<bool>();
    private bool[] _writesRot = Array.Empty<bool>();
    private Dictionary<string, int> _partIndex = new();
    private Dictionary<PoseClip, PartTrack?[]> _clipTracks = new();
    private bool _bound;

    // Playback: current state and, while blending, the state (or frozen pose) we come from.
    private AnimationState? _current;
    private float _time;
    private AnimationState? _from;
    private float _fromTime;
    private bool _fromSnapshot;
    private Vector3[] _snapPos = Array.Empty<Vector3>();
    private Quaternion[] _snapRot = Array.Empty<Quaternion>();
    private Vector3[] _scratchPos = Array.Empty<Vector3>();
    private Quaternion[] _scratchRot = Array.Empty<Quaternion>();
    private float _blendElapsed;
    private float _blendDuration;

    /// <summary>The graph played; setting it resets parameters and starts the default state.</summary>
    public AnimationGraph? Graph
    {
        get => _graph;
        set
        {
            _graph = value;
            _values = new float[value?.Parameters.Count ?? 0];
            if (value != null)
                for (int i = 0; i < _values.Length; i++) _values[i] = value.Parameters[i].DefaultValue;
            _bound = false;
            _current = null;
            _from = null;
            _fromSnapshot = false;
            _blendDuration = 0;
        }
    }

    /// <summary>Root of the rig whose parts are posed (this object's transform unless set).</summary>
    public Transform Rig
    {
        get => _rig ?? Transform;
        set { _rig = value; _bound = false; }
    }

    /// <summary>Playback speed of the whole controller.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Counts real seconds instead of the game clock.</summary>
    public bool RealTime { get; set; }

    public AnimationState? CurrentState => _current;
    public string? CurrentStateName => _current?.Name;
    public bool IsInState(string name) => _current?.Name == name;
    public bool IsBlending => _blendDuration > 0f && (_from != null || _fromSnapshot);

    /// <summary>Blend weight of the current state (1 when not blending).</summary>
    public float BlendWeight => IsBlending ? Math.Clamp(_blendElapsed / _blendDuration, 0f, 1f) : 1f;

    /// <summary>Seconds played in the current state.</summary>
    public float StateTime => _time;

    /// <summary>Play time of the current state in clip lengths, cycle offset included (1 = one full clip).</summary>
    public float NormalizedTime => _current == null ? 0f : Normalized(_current, _time);

    // ---- parameters ----

    public void SetFloat(string name, float value)
    {
        int i = Index(name, ParameterKind.Float, ParameterKind.Int);
        if (i >= 0) _values[i] = _graph!.Parameters[i].Kind == ParameterKind.Int ? MathF.Round(value) : value;
    }

    public float GetFloat(string name)
    {
        int i = Index(name, ParameterKind.Float, ParameterKind.Int);
        return i >= 0 ? _values[i] : 0f;
    }

    public void SetInteger(string name, int value) => SetFloat(name, value);
    public int GetInteger(string name) => (int)GetFloat(name);

    public void SetBool(string name, bool value)
    {
        int i = Index(name, ParameterKind.Bool, ParameterKind.Bool);
        if (i >= 0) _values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name)
    {
        int i = Index(name, ParameterKind.Bool, ParameterKind.Bool);
        return i >= 0 && _values[i] != 0f;
    }

    public void FireTrigger(string name)
    {
        int i = Index(name, ParameterKind.Trigger, ParameterKind.Trigger);
        if (i >= 0) _values[i] = 1f;
    }

    public void ClearTrigger(string name)
    {
        int i = Index(name, ParameterKind.Trigger, ParameterKind.Trigger);
        if (i >= 0) _values[i] = 0f;
    }

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerFired(string name)
    {
        int i = Index(name, ParameterKind.Trigger, ParameterKind.Trigger);
        return i >= 0 && _values[i] != 0f;
    }

    public bool HasParameter(string name) => _graph?.Parameter(name) != null;

    // ---- playback ----

    /// <summary>Jumps to a state from its start (or <paramref name="normalizedTime"/>), without blending.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = FindState(stateName);
        if (state == null) return;
        Enter(state, 0f);
        _time = ClipLength(state) * normalizedTime;
    }

    /// <summary>Blends into a state from its start over <paramref name="blendSeconds"/>.</summary>
    public void BlendTo(string stateName, float blendSeconds)
    {
        var state = FindState(stateName);
        if (state == null) return;
        Enter(state, blendSeconds);
    }

    /// <summary>Steps the controller by <paramref name="dt"/> seconds and writes the pose (done every frame when enabled).</summary>
    public void Step(float dt)
    {
        if (_graph == null) return;
        if (!_bound) Bind();
        if (_current == null)
        {
            if (_graph.DefaultState == null) return;
            Enter(_graph.DefaultState, 0f);
        }

        // Transitions look at the pose last shown, so an interrupted blend starts from it.
        var taken = PickTransition();
        if (taken != null)
        {
            ConsumeTriggers(taken);
            Enter(taken.To, taken.BlendDuration);
        }

        dt *= Speed;
        _time += dt * StateSpeed(_current!);
        if (_from != null) _fromTime += dt * StateSpeed(_from);
        if (IsBlending)
        {
            _blendElapsed += dt;
            if (_blendElapsed >= _blendDuration) EndBlend();
        }

        WritePose();
    }

    protected internal override void OnAfterFrame()
    {
        var clock = Engine.Clock;
        Step(RealTime ? clock.RealDeltaTime : clock.FrameDeltaTime);
    }

    /// <summary>Finds the rig's parts again and takes their current pose as the rest pose (after a model swap).</summary>
    public void BindParts() => Bind();

    // ---- internals ----

    private AnimationState? FindState(string name)
    {
        var s = _graph?.State(name);
        if (s == null) Warn($"state '{name}'");
        return s;
    }

    private void Enter(AnimationState state, float blend)
    {
        if (!_bound) Bind();
        if (_current != null && blend > 0f)
        {
            if (IsBlending)
            {
                // Interrupted blend: continue from the pose shown right now.
                ComputePose(_snapPos, _snapRot);
                _from = null;
                _fromSnapshot = true;
            }
            else
            {
                _from = _current;
                _fromTime = _time;
                _fromSnapshot = false;
            }
            _blendElapsed = 0f;
            _blendDuration = blend;
        }
        else EndBlend();
        _current = state;
        _time = 0f;
    }

    private void EndBlend()
    {
        _from = null;
        _fromSnapshot = false;
        _blendDuration = 0f;
        _blendElapsed = 0f;
    }

    private AnimationTransition? PickTransition()
    {
        foreach (var t in _graph!.FromAnyTransitions)
        {
            if (t.To == _current && !t.CanReenter) continue;
            if (Holds(t)) return t;
        }
        foreach (var t in _current!.Transitions)
            if (Holds(t)) return t;
        return null;
    }

    private bool Holds(AnimationTransition t)
    {
        if (t.WaitsForExitTime && NormalizedTime < t.ExitTime) return false;
        if (!t.WaitsForExitTime && t.Conditions.Count == 0) return false; // would fire every frame
        foreach (var c in t.Conditions)
        {
            int i = IndexQuiet(c.Parameter);
            if (i < 0) return false;
            float v = _values[i];
            bool ok = c.Mode switch
            {
                ConditionTest.IsSet => v != 0f,
                ConditionTest.IsNotSet => v == 0f,
                ConditionTest.Greater => v > c.Threshold,
                ConditionTest.Less => v < c.Threshold,
                ConditionTest.Equal => v == c.Threshold,
                ConditionTest.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimationTransition t)
    {
        foreach (var c in t.Conditions)
        {
            int i = IndexQuiet(c.Parameter);
            if (i >= 0 && _graph!.Parameters[i].Kind == ParameterKind.Trigger) _values[i] = 0f;
        }
    }

    private float StateSpeed(AnimationState s)
    {
        float speed = s.Speed;
        if (s.SpeedParameter != null)
        {
            int i = IndexQuiet(s.SpeedParameter);
            if (i >= 0) speed *= _values[i];
        }
        return speed;
    }

    private static float ClipLength(AnimationState s) => s.Clip?.Length ?? 0f;

    private float Normalized(AnimationState s, float time)
    {
        float offset = 0f;
        if (s.StartOffsetParameter != null)
        {
            int i = IndexQuiet(s.StartOffsetParameter);
            if (i >= 0) offset = _values[i];
        }
        float len = ClipLength(s);
        return (len > 0f ? time / len : 1f) + offset;
    }

    private float ClipTime(AnimationState s, float time)
    {
        var clip = s.Clip;
        if (clip == null || clip.Length <= 0f) return 0f;
        return clip.WrapTime(Normalized(s, time) * clip.Length);
    }

    private void Bind()
    {
        _bound = true;
        _partIndex = new Dictionary<string, int>();
        var names = new List<string>();
        var writesPos = new List<bool>();
        var writesRot = new List<bool>();
        if (_graph != null)
        {
            foreach (var s in _graph.States)
            {
                if (s.Clip == null) continue;
                foreach (var track in s.Clip.Tracks)
                {
                    if (!_partIndex.TryGetValue(track.Part, out int i))
                    {
                        i = names.Count;
                        _partIndex[track.Part] = i;
                        names.Add(track.Part);
                        writesPos.Add(false);
                        writesRot.Add(false);
                    }
                    writesPos[i] |= track.HasPosition;
                    writesRot[i] |= track.HasRotation;
                }
            }
        }

        int n = names.Count;
        _parts = new Transform?[n];
        _restPos = new Vector3[n];
        _restRot = new Quaternion[n];
        _snapPos = new Vector3[n];
        _snapRot = new Quaternion[n];
        _scratchPos = new Vector3[n];
        _scratchRot = new Quaternion[n];
        _writesPos = writesPos.ToArray();
        _writesRot = writesRot.ToArray();
        var rig = Rig;
        for (int i = 0; i < n; i++)
        {
            var part = rig.Owner.Name == names[i] ? rig : rig.FindDeep(names[i]);
            if (part == null) Warn($"rig part '{names[i]}'");
            _parts[i] = part;
            _restPos[i] = part?.LocalPosition ?? Vector3.Zero;
            _restRot[i] = part?.LocalRotation ?? Quaternion.Identity;
        }

        _clipTracks = new Dictionary<PoseClip, PartTrack?[]>();
        if (_graph != null)
        {
            foreach (var s in _graph.States)
            {
                if (s.Clip == null || _clipTracks.ContainsKey(s.Clip)) continue;
                var map = new PartTrack?[n];
                for (int i = 0; i < n; i++) map[i] = s.Clip.Track(names[i]);
                _clipTracks[s.Clip] = map;
            }
        }
    }

    /// <summary>Pose of the rig right now (blend included) into the given arrays.</summary>
    private void ComputePose(Vector3[] pos, Quaternion[] rot)
    {
        SampleState(_current, _time, pos, rot);
        if (!IsBlending) return;
        float w = BlendWeight;
        if (_fromSnapshot)
        {
            for (int i = 0; i < pos.Length; i++)
            {
                pos[i] = Vector3.Lerp(_snapPos[i], pos[i], w);
                rot[i] = Quaternion.Normalize(Quaternion.Slerp(_snapRot[i], rot[i], w));
            }
            return;
        }
        SampleState(_from, _fromTime, _scratchPos, _scratchRot);
        for (int i = 0; i < pos.Length; i++)
        {
            pos[i] = Vector3.Lerp(_scratchPos[i], pos[i], w);
            rot[i] = Quaternion.Normalize(Quaternion.Slerp(_scratchRot[i], rot[i], w));
        }
    }

    private void SampleState(AnimationState? state, float time, Vector3[] pos, Quaternion[] rot)
    {
        PartTrack?[]? map = null;
        var clip = state?.Clip;
        if (clip != null) _clipTracks.TryGetValue(clip, out map);
        float t = state == null ? 0f : ClipTime(state, time);
        for (int i = 0; i < pos.Length; i++)
        {
            var track = map?[i];
            pos[i] = track is { HasPosition: true } ? track.SamplePosition(t, clip!.Interpolation) : _restPos[i];
            rot[i] = track is { HasRotation: true } ? track.SampleRotation(t, clip!.Interpolation) : _restRot[i];
        }
    }

    private Vector3[] _outPos = Array.Empty<Vector3>();
    private Quaternion[] _outRot = Array.Empty<Quaternion>();

    private void WritePose()
    {
        int n = _parts.Length;
        if (_outPos.Length != n)
        {
            _outPos = new Vector3[n];
            _outRot = new Quaternion[n];
        }
        ComputePose(_outPos, _outRot);
        for (int i = 0; i < n; i++)
        {
            var part = _parts[i];
            if (part == null) continue;
            if (_writesRot[i]) part.LocalRotation = _outRot[i];
            if (_writesPos[i]) part.LocalPosition = _outPos[i];
        }
    }

    private int Index(string name, ParameterKind kind, ParameterKind alt)
    {
        int i = IndexQuiet(name);
        if (i < 0) { Warn($"parameter '{name}'"); return -1; }
        var k = _graph!.Parameters[i].Kind;
        if (k != kind && k != alt) { Warn($"parameter '{name}' used as {kind} (it is {k})"); return -1; }
        return i;
    }

    private int IndexQuiet(string name)
    {
        if (_graph == null) return -1;
        var ps = _graph.Parameters;
        for (int i = 0; i < ps.Count; i++) if (ps[i].Name == name) return i;
        return -1;
    }

    private void Warn(string what)
    {
        if (!_warned.Add(what) || !IsAlive(this)) return;
        Object.Engine?.Log.Warning($"Animation controller on '{Object.Name}': unknown {what}.");
    }
}
