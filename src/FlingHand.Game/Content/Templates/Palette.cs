using FlingHand.Game.Gameplay.Pickups;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content.Templates;

/// <summary>The flat colours the game's primitives are dressed in, shared so renderers batch well.</summary>
public static class Palette
{
    public static readonly Material Skin = Lit("Skin", "#f1c6a0");
    public static readonly Material SkinDark = Lit("SkinDark", "#c98e66");
    public static readonly Material Pants = Lit("Pants", "#343a52");
    public static readonly Material Shoes = Lit("Shoes", "#1e1e26");
    public static readonly Material ShirtRed = Lit("ShirtRed", "#e2463f");
    public static readonly Material ShirtBlue = Lit("ShirtBlue", "#3d7fe0");
    public static readonly Material ShirtGreen = Lit("ShirtGreen", "#3fb873");
    public static readonly Material ShirtOrange = Lit("ShirtOrange", "#f08a2c");
    public static readonly Material ShirtPurple = Lit("ShirtPurple", "#8c5ad8");
    public static readonly Material ShirtWhite = Lit("ShirtWhite", "#f2f2f0");
    public static readonly Material Dead = Lit("Dead", "#8b93a8");
    public static readonly Material Wood = Lit("Wood", "#c08a4e");
    public static readonly Material WoodDark = Lit("WoodDark", "#8a5a30");
    public static readonly Material Metal = Lit("Metal", "#aeb6c2");
    public static readonly Material MetalDark = Lit("MetalDark", "#5d6673");
    public static readonly Material Gold = Lit("Gold", "#ffcc33");
    public static readonly Material GemCyan = Lit("Gem", "#45e3ff");
    public static readonly Material Rubber = Lit("Rubber", "#ff5577");
    public static readonly Material Stone = Lit("Stone", "#9aa0a8");
    public static readonly Material Black = Lit("Black", "#23232b");
    public static readonly Material Glass = Lit("Glass", "#9fd8ff");
    public static readonly Material HeliBody = Lit("HeliBody", "#4e7d45");
    public static readonly Material BarBack = Unlit("BarBack", "#2a2a2a");
    public static readonly Material Water = Lit("Water", "#3d9be0");

    public static Material Lit(string name, string hex) => new(Rgba.FromHex(hex)) { Name = name };
    public static Material Unlit(string name, string hex) => new(Rgba.FromHex(hex), lit: false) { Name = name };
}
