namespace FlingHand.Runtime.Storage;

/// <summary>Where the settings store keeps its values between runs.</summary>
public interface ISettingsBackend
{
    /// <summary>Reads every stored value; never throws for a missing or damaged file.</summary>
    Dictionary<string, StoredValue> Load();

    /// <summary>Writes every value; a failure leaves the previous copy intact and returns false.</summary>
    bool Save(IReadOnlyDictionary<string, StoredValue> values);
}

public enum StoredKind { Int, Float, String }

/// <summary>One stored value with its kind.</summary>
public readonly record struct StoredValue(StoredKind Kind, long Int, double Float, string? Text)
{
    public static StoredValue OfInt(int v) => new(StoredKind.Int, v, 0, null);
    public static StoredValue OfFloat(float v) => new(StoredKind.Float, 0, v, null);
    public static StoredValue OfString(string v) => new(StoredKind.String, 0, 0, v);
}

/// <summary>Keeps values in memory only (tests).</summary>
public sealed class MemorySettingsBackend : ISettingsBackend
{
    private Dictionary<string, StoredValue> _saved = new();
    public int SaveCount { get; private set; }
    public Dictionary<string, StoredValue> Load() => new(_saved);

    public bool Save(IReadOnlyDictionary<string, StoredValue> values)
    {
        _saved = new Dictionary<string, StoredValue>(values);
        SaveCount++;
        return true;
    }
}
