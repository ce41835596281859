using System.Numerics;

namespace FlingHand.Runtime.Input.Replay;

/// <summary>
/// One sample of recorded input: one line of a replay file. Member names and their order are the
/// file format; key codes are the runtime's (<see cref="Key"/>), mouse button b is 323 + b.
/// </summary>
public sealed class InputSequence
{
    /// <summary>Seconds since recording started.</summary>
    public float t;
    public List<int> gK = new(), gKD = new(), gKU = new();
    /// <summary>Pointer in screen pixels.</summary>
    public Vector3 mP;
    /// <summary>Pointer converted to world space by the main camera.</summary>
    public Vector3 mWP;
    public Vector2 mSD;
    public List<string> vB = new(), vBD = new(), vBU = new();
    public List<float> vA = new();

    /// <summary>A sample with empty lists, zero vectors and time 0.</summary>
    public static InputSequence init() => new();

    public void Reset()
    {
        t = 0;
        gK.Clear(); gKD.Clear(); gKU.Clear();
        mP = mWP = Vector3.Zero;
        mSD = Vector2.Zero;
        vB.Clear(); vBD.Clear(); vBU.Clear();
        vA.Clear();
    }

    public void CopyFrom(InputSequence other)
    {
        t = other.t;
        Copy(gK, other.gK); Copy(gKD, other.gKD); Copy(gKU, other.gKU);
        mP = other.mP; mWP = other.mWP; mSD = other.mSD;
        Copy(vB, other.vB); Copy(vBD, other.vBD); Copy(vBU, other.vBU);
        Copy(vA, other.vA);
    }

    public InputSequence Clone()
    {
        var c = new InputSequence();
        c.CopyFrom(this);
        return c;
    }

    /// <summary>
    /// Whether a recorder must write this sample after <paramref name="previous"/>: held keys, held
    /// virtual buttons or axes differ as sequences, or a vector differs beyond rounding. The
    /// pressed and released lists are not compared.
    /// </summary>
    public bool DiffersFrom(InputSequence previous) =>
        !gK.SequenceEqual(previous.gK) || !vB.SequenceEqual(previous.vB) || !vA.SequenceEqual(previous.vA)
        || !Approximately(mP, previous.mP) || !Approximately(mWP, previous.mWP)
        || !Approximately(new Vector3(mSD, 0), new Vector3(previous.mSD, 0));

    /// <summary>Vectors equal within a squared distance of 1e-10, the usual engine tolerance.</summary>
    public static bool Approximately(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static void Copy<T>(List<T> to, List<T> from)
    {
        to.Clear();
        to.AddRange(from);
    }
}
