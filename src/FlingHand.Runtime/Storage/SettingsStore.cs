using System.Globalization;

namespace FlingHand.Runtime.Storage;

/// <summary>
/// The persistent key-value store of the player's settings and progress: integers, floats and
/// strings under string keys. Changes live in memory until <see cref="Flush"/> writes them.
/// Reading a key as another kind converts where that is meaningful, else gives the default.
/// </summary>
public sealed class SettingsStore
{
    private readonly ISettingsBackend _backend;
    private readonly Dictionary<string, StoredValue> _values;
    private bool _dirty;

    public SettingsStore(ISettingsBackend backend)
    {
        _backend = backend;
        _values = backend.Load();
    }

    public static SettingsStore InMemory() => new(new MemorySettingsBackend());

    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;
    public bool IsDirty => _dirty;

    public bool Contains(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) ? v.Kind switch
        {
            StoredKind.Int => (int)Math.Clamp(v.Int, int.MinValue, int.MaxValue),
            // Saturates: a stored 1e10 must not wrap to another number, NaN has no whole value.
            StoredKind.Float => double.IsNaN(v.Float) ? defaultValue : (int)Math.Clamp(Math.Truncate(v.Float), int.MinValue, int.MaxValue),
            _ => defaultValue,
        } : defaultValue;

    /// <summary>The whole number as stored, before any narrowing to int (NaN gives the default).</summary>
    public long GetLong(string key, long defaultValue = 0) =>
        _values.TryGetValue(key, out var v) ? v.Kind switch
        {
            StoredKind.Int => v.Int,
            StoredKind.Float => double.IsNaN(v.Float) ? defaultValue : (long)Math.Clamp(Math.Truncate(v.Float), long.MinValue, long.MaxValue),
            _ => defaultValue,
        } : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        _values.TryGetValue(key, out var v) ? v.Kind switch
        {
            StoredKind.Float => (float)v.Float,
            StoredKind.Int => v.Int,
            _ => defaultValue,
        } : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) ? v.Kind switch
        {
            StoredKind.String => v.Text ?? "",
            _ => defaultValue,
        } : defaultValue;

    /// <summary>The stored value with its kind (for copying a whole store).</summary>
    public bool TryGetValue(string key, out StoredValue value) => _values.TryGetValue(key, out value);

    public void SetValue(string key, StoredValue value) => Set(key, value);

    public void SetInt(string key, int value) => Set(key, StoredValue.OfInt(value));
    public void SetFloat(string key, float value) => Set(key, StoredValue.OfFloat(value));
    public void SetString(string key, string value) => Set(key, StoredValue.OfString(value ?? ""));

    public void Remove(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void Clear()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    /// <summary>Writes pending changes; returns false (and keeps them pending) when the write failed.</summary>
    public bool Flush()
    {
        if (!_dirty) return true;
        if (!_backend.Save(_values)) return false;
        _dirty = false;
        return true;
    }

    public string Describe(string key) =>
        _values.TryGetValue(key, out var v) ? v.Kind switch
        {
            StoredKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
            StoredKind.Float => v.Float.ToString(CultureInfo.InvariantCulture),
            _ => v.Text ?? "",
        } : "";

    private void Set(string key, StoredValue v)
    {
        if (_values.TryGetValue(key, out var old) && old == v) return;
        _values[key] = v;
        _dirty = true;
    }
}
