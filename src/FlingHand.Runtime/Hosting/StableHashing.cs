using System.Reflection;
using System.Reflection.Emit;

namespace FlingHand.Runtime.Hosting;

/// <summary>
/// .NET seeds <see cref="HashCode"/> randomly in every process. The physics library files its
/// broad-phase pairs in a table keyed by such hashes, so the order in which contacts are found
/// and solved — and, through rounding, every body's path — differs from one process to the next:
/// a recorded session would replay differently each time. Pinning the seed at start-up, before
/// anything has hashed, makes a seeded run repeat in any process. A game has no use for the
/// randomisation, which guards servers against crafted keys.
/// </summary>
public static class StableHashing
{
    public const uint Seed = 0x46_48_32_35;

    /// <summary>Pins the seed; call first thing in the program. False when this runtime keeps its seed elsewhere.</summary>
    public static bool Pin(uint seed = Seed)
    {
        try
        {
            var field = typeof(HashCode).GetField("s_seed", BindingFlags.NonPublic | BindingFlags.Static);
            if (field == null || field.FieldType != typeof(uint)) return false;
            // A read-only static cannot be set through reflection; its address can be written.
            var method = new DynamicMethod("PinHashSeed", null, new[] { typeof(uint) }, typeof(HashCode).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            il.Emit(OpCodes.Ldsflda, field);
            il.Emit(OpCodes.Ldarg_0);
            il.Emit(OpCodes.Stind_I4);
            il.Emit(OpCodes.Ret);
            ((Action<uint>)method.CreateDelegate(typeof(Action<uint>)))(seed);
            Pinned = true;
            return true;
        }
        catch (Exception e) when (e is MemberAccessException or InvalidProgramException or NotSupportedException or System.Security.VerificationException)
        {
            return false;
        }
    }

    /// <summary>Whether <see cref="Pin"/> took effect in this process.</summary>
    public static bool Pinned { get; internal set; }
}
