namespace FlingHand.Runtime.Core;

/// <summary>
/// Names of the 32 object layers. 0 "Default", 2 "NoRays" (left out of rays unless a mask asks for it)
/// and 5 "Interface" come built in; a game names the rest.
/// </summary>
public sealed class LayerTable
{
    public const int Default = 0;
    public const int NoRays = 2;
    public const int Interface = 5;
    public const int Count = 32;

    private readonly string?[] _names = new string?[Count];

    public LayerTable()
    {
        _names[Default] = "Default";
        _names[NoRays] = "NoRays";
        _names[Interface] = "Interface";
    }

    public void Name(int layer, string name)
    {
        if (layer < 0 || layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer));
        _names[layer] = name;
    }

    /// <summary>Layer number of a name, or −1.</summary>
    public int LayerNamed(string name) => Array.IndexOf(_names, name);

    public string NameOfLayer(int layer) => layer >= 0 && layer < Count ? _names[layer] ?? "" : "";

    /// <summary>Bit mask of the named layers; unknown names add nothing.</summary>
    public int MaskOf(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = LayerNamed(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }
}
