/*
 * Resolves shared materials per running game instead of holding them in statics. A read of a
 * palette property goes to the current game session, which builds a PaletteMaterials under the key
 * "palette" on first use and hands it back on later reads. The set's field initialisers call back
 * into the static Lit and Unlit factories, which do not consult the session, so building the set
 * cannot recurse into the lookup.
 */
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content.Templates;

/// <summary>
/// The flat colours the game's primitives are dressed in, shared within one game so renderers batch
/// well. Each game has its own set (materials can be changed), found through the running engine.
/// </summary>
public static class Palette
{
    /// <summary>
    /// Without a running session the fallback builds a fresh set per read, so two reads of Skin
    /// then give two different Material objects: they look alike, but a change to one does not
    /// reach the other.
    /// </summary>
    private static PaletteMaterials Current =>
        Core.GameSession.Current?.Cached("palette", () => new PaletteMaterials()) ?? new PaletteMaterials();

    /// <summary>
    /// These are computed properties, so the lookup runs again on each read. Read them while
    /// building an object; a copy kept in a static field would carry one game's material into the
    /// next.
    /// </summary>
    public static Material Skin => Current.Skin;
    public static Material SkinDark => Current.SkinDark;
    public static Material Pants => Current.Pants;
    public static Material Shoes => Current.Shoes;
    public static Material ShirtRed => Current.ShirtRed;
    public static Material ShirtBlue => Current.ShirtBlue;
    public static Material ShirtGreen => Current.ShirtGreen;
    public static Material ShirtOrange => Current.ShirtOrange;
    public static Material ShirtPurple => Current.ShirtPurple;
    public static Material ShirtWhite => Current.ShirtWhite;
    public static Material Dead => Current.Dead;
    public static Material Wood => Current.Wood;
    public static Material WoodDark => Current.WoodDark;
    public static Material Metal => Current.Metal;
    public static Material MetalDark => Current.MetalDark;
    public static Material Gold => Current.Gold;
    public static Material GemCyan => Current.GemCyan;
    public static Material Rubber => Current.Rubber;
    public static Material Stone => Current.Stone;
    public static Material Black => Current.Black;
    public static Material Glass => Current.Glass;
    public static Material HeliBody => Current.HeliBody;
    public static Material BarBack => Current.BarBack;
    public static Material Water => Current.Water;

    /// <summary>
    /// Makes a new material per call and shares nothing by itself; sharing comes from the caller
    /// keeping the result, as PaletteMaterials does in its fields.
    /// </summary>
    public static Material Lit(string name, string hex) => new(Rgba.FromHex(hex)) { Name = name };
    /// <summary>
    /// Same as Lit, but passes lit: false, for surfaces that should show their flat colour whatever
    /// the scene lighting.
    /// </summary>
    public static Material Unlit(string name, string hex) => new(Rgba.FromHex(hex), lit: false) { Name = name };
}

/// <summary>One game's palette materials.</summary>
public sealed class PaletteMaterials
{
    /// <summary>
    /// Field initialisers run once per set, so within one set a field is one material object. The
    /// fields are readonly, but the materials they hold can still be changed, and such a change
    /// shows on whatever shares them.
    /// </summary>
    public readonly Material Skin = Palette.Lit("Skin", "#f1c6a0");
    public readonly Material SkinDark = Palette.Lit("SkinDark", "#c98e66");
    public readonly Material Pants = Palette.Lit("Pants", "#343a52");
    public readonly Material Shoes = Palette.Lit("Shoes", "#1e1e26");
    public readonly Material ShirtRed = Palette.Lit("ShirtRed", "#e2463f");
    public readonly Material ShirtBlue = Palette.Lit("ShirtBlue", "#3d7fe0");
    public readonly Material ShirtGreen = Palette.Lit("ShirtGreen", "#3fb873");
    public readonly Material ShirtOrange = Palette.Lit("ShirtOrange", "#f08a2c");
    public readonly Material ShirtPurple = Palette.Lit("ShirtPurple", "#8c5ad8");
    public readonly Material ShirtWhite = Palette.Lit("ShirtWhite", "#f2f2f0");
    public readonly Material Dead = Palette.Lit("Dead", "#8b93a8");
    public readonly Material Wood = Palette.Lit("Wood", "#c08a4e");
    public readonly Material WoodDark = Palette.Lit("WoodDark", "#8a5a30");
    public readonly Material Metal = Palette.Lit("Metal", "#aeb6c2");
    public readonly Material MetalDark = Palette.Lit("MetalDark", "#5d6673");
    public readonly Material Gold = Palette.Lit("Gold", "#ffcc33");
    /// <summary>
    /// The material's Name is "Gem", not the field's name, so a search by material name has to use
    /// "Gem".
    /// </summary>
    public readonly Material GemCyan = Palette.Lit("Gem", "#45e3ff");
    public readonly Material Rubber = Palette.Lit("Rubber", "#ff5577");
    public readonly Material Stone = Palette.Lit("Stone", "#9aa0a8");
    public readonly Material Black = Palette.Lit("Black", "#23232b");
    public readonly Material Glass = Palette.Lit("Glass", "#9fd8ff");
    public readonly Material HeliBody = Palette.Lit("HeliBody", "#4e7d45");
    /// <summary>
    /// The one unlit entry in the set; the others are made with Lit.
    /// </summary>
    public readonly Material BarBack = Palette.Unlit("BarBack", "#2a2a2a");
    public readonly Material Water = Palette.Lit("Water", "#3d9be0");
}
