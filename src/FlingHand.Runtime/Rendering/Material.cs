namespace FlingHand.Runtime.Rendering;

/// <summary>
/// How a surface looks: a colour (multiplied with the mesh's vertex colours and the texture),
/// an optional texture and whether lights shade it. Materials are shared by reference; change a
/// renderer's <see cref="MeshDrawer.Material"/> to swap its look (skins, dead enemies).
/// </summary>
public sealed class Material
{
    public Material() { }

    public Material(Rgba color, bool lit = true)
    {
        Color = color;
        Lit = lit;
    }

    public string Name { get; set; } = "Material";
    public Rgba Color { get; set; } = Rgba.White;
    public Texture? Texture { get; set; }

    /// <summary>Shaded by the scene's lights and shadows; unlit surfaces show their colour as is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>A copy that can be changed without touching the original.</summary>
    public Material Clone() => new() { Name = Name, Color = Color, Texture = Texture, Lit = Lit };

    public override string ToString() => Name;
}
