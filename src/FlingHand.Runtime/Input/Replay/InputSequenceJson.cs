/*
 * Turns one input sample into a line of JSON text and back, for recordings and replays. The
 * recorder adds the line break after the text, and ReplayReader parses each line before handing
 * its root element to TryRead. Both directions spell out the same member names, so a renamed
 * member must change on both sides or it is ignored on reading. The private read helpers report a
 * wrong value by throwing FormatException, which TryRead turns into a false result with a message.
 */
using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace FlingHand.Runtime.Input.Replay;

/// <summary>
/// One <see cref="InputSequence"/> as one line of JSON, members in declaration order; vectors are
/// objects of "x", "y" (and "z"), numbers the shortest text that reads back the same float.
/// </summary>
public static class InputSequenceJson
{
    public static string Write(InputSequence s)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // Disposing the writer flushes its pending bytes into the buffer, so the text is taken
        // only after this block; taken inside it, the JSON could be missing or cut short.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Finite(s.t));
            Ints(w, "gK", s.gK);
            Ints(w, "gKD", s.gKD);
            Ints(w, "gKU", s.gKU);
            Vector(w, "mP", s.mP);
            Vector(w, "mWP", s.mWP);
            // Written out here because mSD has two components and Vector would add a z.
            w.WriteStartObject("mSD");
            w.WriteNumber("x", Finite(s.mSD.X));
            w.WriteNumber("y", Finite(s.mSD.Y));
            w.WriteEndObject();
            Strings(w, "vB", s.vB);
            Strings(w, "vBD", s.vBD);
            Strings(w, "vBU", s.vBU);
            w.WriteStartArray("vA");
            foreach (var a in s.vA) w.WriteNumberValue(Finite(a));
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Reads a line the recorder wrote; a missing member keeps its empty value, a wrong one is an error.</summary>
    public static bool TryRead(JsonElement root, out InputSequence sequence, out string? problem)
    {
        // After a failure the sequence still holds the members read before the bad one, so callers
        // may use it only when the result is true.
        sequence = InputSequence.init();
        problem = null;
        try
        {
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            // Members may come in any order. A repeated number or vector replaces the earlier one,
            // but a repeated list is appended to: "gK":[1] followed by "gK":[2] gives 1, 2.
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "t": sequence.t = Number(p.Value, "t"); break;
                    case "gK": ReadInts(p.Value, sequence.gK, "gK"); break;
                    case "gKD": ReadInts(p.Value, sequence.gKD, "gKD"); break;
                    case "gKU": ReadInts(p.Value, sequence.gKU, "gKU"); break;
                    case "mP": sequence.mP = Vector3Of(p.Value, "mP"); break;
                    case "mWP": sequence.mWP = Vector3Of(p.Value, "mWP"); break;
                    // The missing z reads as 0 and is dropped, so the three-component reader
                    // serves here too.
                    case "mSD": var v = Vector3Of(p.Value, "mSD"); sequence.mSD = new Vector2(v.X, v.Y); break;
                    case "vB": ReadStrings(p.Value, sequence.vB, "vB"); break;
                    case "vBD": ReadStrings(p.Value, sequence.vBD, "vBD"); break;
                    case "vBU": ReadStrings(p.Value, sequence.vBU, "vBU"); break;
                    case "vA":
                        if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException("vA: must be an array");
                        foreach (var e in p.Value.EnumerateArray()) sequence.vA.Add(Number(e, "vA"));
                        break;
                    default: break; // members a later recorder adds are ignored
                }
            }
            return true;
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return false;
        }
    }

    /// <summary>
    /// JSON has no NaN or infinity and Utf8JsonWriter throws on them, so such a value is stored as
    /// 0 and the rest of the sample is kept.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? v : 0;

    private static void Ints(Utf8JsonWriter w, string name, List<int> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    private static void Strings(Utf8JsonWriter w, string name, List<string> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteStringValue(v);
        w.WriteEndArray();
    }

    private static void Vector(Utf8JsonWriter w, string name, Vector3 v)
    {
        w.WriteStartObject(name);
        w.WriteNumber("x", Finite(v.X));
        w.WriteNumber("y", Finite(v.Y));
        w.WriteNumber("z", Finite(v.Z));
        w.WriteEndObject();
    }

    /// <summary>
    /// The kind is tested first because TryGetSingle throws InvalidOperationException on anything
    /// but a number, and TryRead catches only FormatException. The finite test refuses a number
    /// beyond float range, such as 1e60, if it parses as infinity.
    /// </summary>
    private static float Number(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float v) || !float.IsFinite(v))
            throw new FormatException($"{field}: must be a finite number");
        return v;
    }

    private static void ReadInts(JsonElement e, List<int> into, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"{field}: must be an array of key codes");
        foreach (var x in e.EnumerateArray())
        {
            // A fraction such as 323.5, or a value beyond 32 bits, fails the whole sample. Codes
            // are not matched to known keys here; ReplayInputSource leaves out undefined ones.
            if (x.ValueKind != JsonValueKind.Number || !x.TryGetInt32(out int code)) throw new FormatException($"{field}: key codes must be whole numbers");
            into.Add(code);
        }
    }

    private static void ReadStrings(JsonElement e, List<string> into, string field)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"{field}: must be an array of names");
        foreach (var x in e.EnumerateArray())
        {
            // A JSON null is refused here as well, so the list never receives a null name.
            if (x.ValueKind != JsonValueKind.String) throw new FormatException($"{field}: names must be strings");
            into.Add(x.GetString()!);
        }
    }

    private static Vector3 Vector3Of(JsonElement e, string field)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{field}: must be an object with x, y (and z)");
        // Components left out stay 0, so {"x":5} gives (5, 0, 0); other names are ignored.
        float x = 0, y = 0, z = 0;
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "x") x = Number(p.Value, field + ".x");
            else if (p.Name == "y") y = Number(p.Value, field + ".y");
            else if (p.Name == "z") z = Number(p.Value, field + ".z");
        }
        return new Vector3(x, y, z);
    }
}
