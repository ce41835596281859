/*
 * Checks the values that rendering works from: colours, built-in and combined meshes, renderer
 * bounds, materials and world text. Mesh tests read positions, normals, indices and colours
 * directly, and ByName turns the names in the test data into the shared built-in meshes. Tests
 * that need a scene build a TestWorld; the material test also builds a FramePlan from it to see
 * what would be drawn.
 */
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Runtime.Tests.Rendering;

public class ColourAndMeshTests
{
    /// <summary>
    /// Channels from 0 up to and including 1 pass through exactly, with no tolerance in the
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.4f, 0.6f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void ToDisplay_LeavesOrdinaryColoursAlone(float r, float g, float b)
    {
        Assert.Equal(new Rgba(r, g, b), new Rgba(r, g, b).ToDisplay());
    }

    /// <summary>
    /// Whatever the input brightness, the largest channel must come out as 1, so the mapping
    /// neither dims a glow nor leaves the displayable range.
    /// </summary>
    [Theory]
    [InlineData(9.932f, 8.684f, 3.952f)]   // the held-body outline
    [InlineData(17.19f, 15.03f, 6.84f)]    // the fully charged outline
    [InlineData(2f, 0f, 0f)]
    public void ToDisplay_KeepsTheHueOfBrightColours_InRange(float r, float g, float b)
    {
        var d = new Rgba(r, g, b).ToDisplay();
        Assert.Equal(1f, d.MaxComponent, 4);
        Assert.InRange(d.R, 0, 1); Assert.InRange(d.G, 0, 1); Assert.InRange(d.B, 0, 1);
        // The order of the channels survives the mapping.
        Assert.Equal(Math.Sign(r - g), Math.Sign(MathF.Round(d.R - d.G, 5)));
        // For (2, 0, 0) green and blue are equal, so the expected sign is 0. Rounding to five
        // places keeps a tiny floating-point difference from counting as an order.
        Assert.Equal(Math.Sign(g - b), Math.Sign(MathF.Round(d.G - d.B, 5)));
    }

    /// <summary>
    /// plain is the held colour divided by its largest channel, which puts blue at about 0.398. The
    /// mapped colour must have more blue than that, so plain scaling would fail this test.
    /// </summary>
    [Fact]
    public void ToDisplay_BrighterGlowsLookWhiter()
    {
        var held = new Rgba(9.932f, 8.684f, 3.952f).ToDisplay();
        var charged = new Rgba(17.19f, 15.03f, 6.84f).ToDisplay();
        var plain = new Rgba(1f, 8.684f / 9.932f, 3.952f / 9.932f).ToDisplay();
        Assert.True(held.B > plain.B);
        Assert.True(charged.B > held.B);
    }

    /// <summary>
    /// The leading # is optional, letters may be either case, and alpha comes last. 80 is 128 of
    /// 255, or 0.50196. Without alpha digits the colour is opaque, and five digits are rejected.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 1f, 0.50196f, 0f, 1f)]
    [InlineData("00ff0080", 0f, 1f, 0f, 0.50196f)]
    public void FromHex_ReadsRgbAndRgba(string hex, float r, float g, float b, float a)
    {
        var c = Rgba.FromHex(hex);
        Assert.Equal(r, c.R, 4); Assert.Equal(g, c.G, 4); Assert.Equal(b, c.B, 4); Assert.Equal(a, c.A, 4);
        Assert.Throws<FormatException>(() => Rgba.FromHex("#12345"));
    }

    /// <summary>
    /// Full extents along each axis, not half sizes. The zeros mark the flat shapes: Plane lies in
    /// XZ and Quad in XY.
    /// </summary>
    public static TheoryData<string, Vector3> BuiltIns => new()
    {
        { "Box", new Vector3(1, 1, 1) },
        { "Sphere", new Vector3(1, 1, 1) },
        { "Capsule", new Vector3(1, 2, 1) },
        { "Cylinder", new Vector3(1, 2, 1) },
        { "Plane", new Vector3(10, 0, 10) },
        { "Quad", new Vector3(1, 1, 0) },
        { "Cone", new Vector3(1, 1, 1) },
    };

    /// <summary>
    /// Any name not listed falls through to the cone, so a new shape needs its own arm here as well
    /// as a row in BuiltIns.
    /// </summary>
    private static Mesh ByName(string name) => name switch
    {
        "Box" => Mesh.Box, "Sphere" => Mesh.Sphere, "Capsule" => Mesh.Capsule, "Cylinder" => Mesh.Cylinder,
        "Plane" => Mesh.Plane, "Quad" => Mesh.Quad, _ => Mesh.Cone,
    };

    [Theory, MemberData(nameof(BuiltIns))]
    public void BuiltInMeshes_HaveTheirDocumentedSize_AndFaceOutward(string name, Vector3 size)
    {
        var mesh = ByName(name);
        var s = mesh.LocalBounds.Size;
        Assert.Equal(size.X, s.X, 2); Assert.Equal(size.Y, s.Y, 2); Assert.Equal(size.Z, s.Z, 2);
        Assert.True(mesh.TriangleCount > 0);
        // Indices come in threes, one triangle each. The three vertex normals are summed to give
        // one facing direction, and a triangle of zero area passes because its cross product is
        // zero.
        for (int i = 0; i < mesh.Indices.Count; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var cross = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            var n = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            // Front faces are wound so the cross product points away from the normal (see MeshBuilder).
            Assert.True(Vector3.Dot(cross, n) <= 1e-6f, $"{name} triangle {i / 3} faces inward");
        }
        // Plane and Quad are left out because an open sheet has no inside to point away from.
        if (name is "Box" or "Sphere" or "Capsule" or "Cylinder" or "Cone")
        {
            // Closed shapes: normals point away from the centre.
            for (int v = 0; v < mesh.VertexCount; v++)
                Assert.True(Vector3.Dot(mesh.Normals[v], mesh.Positions[v] - mesh.LocalBounds.Center) > -1e-4f);
        }
    }

    /// <summary>
    /// Coarser means at most half the triangles. The height must still match closely, and a box,
    /// with nothing to simplify, returns itself as its shadow mesh.
    /// </summary>
    [Theory]
    [InlineData("Sphere")]
    [InlineData("Capsule")]
    [InlineData("Cylinder")]
    public void RoundBuiltIns_CastShadowsWithACoarserMeshOfTheSameSize(string name)
    {
        var mesh = ByName(name);
        var shadow = mesh.ShadowMesh;
        Assert.NotSame(mesh, shadow);
        Assert.True(shadow.TriangleCount <= mesh.TriangleCount / 2);
        Assert.Equal(mesh.LocalBounds.Size.Y, shadow.LocalBounds.Size.Y, 3);
        Assert.Same(Mesh.Box, Mesh.Box.ShadowMesh);
    }

    [Theory]
    [InlineData("Sphere")]
    [InlineData("Capsule")]
    [InlineData("Cylinder")]
    public void RoundBuiltIns_HaveACoarserStandInOfTheSameSizeForSmallRenderers(string name)
    {
        var mesh = ByName(name);
        var low = mesh.LowDetail!;
        // A whole-number way to ask for at most two thirds of the triangles: 600 allow up to 400.
        // Width is compared more loosely than height below, since fewer sides approximate a circle
        // less closely.
        Assert.True(low.TriangleCount * 3 <= mesh.TriangleCount * 2);
        Assert.Equal(mesh.LocalBounds.Size.Y, low.LocalBounds.Size.Y, 3);
        Assert.Equal(mesh.LocalBounds.Size.X, low.LocalBounds.Size.X, 1);
        Assert.True(mesh.LowDetailBelowPixels > 0);
        // Here a mesh without a coarser version gives null, whereas ShadowMesh gives the mesh
        // itself, so users of LowDetail must check for it.
        Assert.Null(Mesh.Box.LowDetail);
    }

    /// <summary>
    /// The parts span X from 1.5 to 2.5 and from -2.5 to -1.5, so the sign of X tells which part a
    /// vertex came from. The Y scale of 3 on the second part sets the overall height, -1.5 to 1.5.
    /// </summary>
    [Fact]
    public void Combine_BakesEachPartsPlacementAndTint()
    {
        var mesh = Mesh.Combine("Two", new MeshPart(Mesh.Box, new Vector3(2, 0, 0), Vector3.One, Rgba.Red),
            new MeshPart(Mesh.Box, new Vector3(-2, 0, 0), new Vector3(1, 3, 1), Rgba.Blue));
        Assert.Equal(Mesh.Box.VertexCount * 2, mesh.VertexCount);
        Assert.Equal(new Vector3(-2.5f, -1.5f, -0.5f), mesh.LocalBounds.Min);
        Assert.Equal(new Vector3(2.5f, 1.5f, 0.5f), mesh.LocalBounds.Max);
        for (int v = 0; v < mesh.VertexCount; v++)
            Assert.Equal(mesh.Positions[v].X > 0 ? Rgba.Red : Rgba.Blue, mesh.Colors[v]);
    }

    [Fact]
    public void RendererBounds_FollowTheWorldPose()
    {
        using var w = new TestWorld();
        var parent = w.Spawn("Parent", new Vector3(0, 1, 0), o => o.Transform.LocalScale = new Vector3(2, 2, 2));
        // The parent's scale applies to this offset too: 1 becomes 2, and with the parent at (0,
        // 1, 0) the child's centre lands at (2, 1, 0).
        var child = parent.CreateChild("Child", new Vector3(1, 0, 0));
        child.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, 0, 90);
        child.Transform.LocalScale = new Vector3(1, 3, 1);
        var r = child.AddComponent(new MeshDrawer(Mesh.Box));
        var b = r.Bounds;
        // The 1×3×1 box, turned on its side and doubled, spans 6 × 2 × 2 around (2, 1, 0).
        Assert.Equal(2f, b.Center.X, 3); Assert.Equal(1f, b.Center.Y, 3);
        Assert.Equal(6f, b.Size.X, 3); Assert.Equal(2f, b.Size.Y, 3); Assert.Equal(2f, b.Size.Z, 3);
    }

    [Fact]
    public void Material_SwappedAtRunTime_IsWhatTheRendererDraws()
    {
        using var w = new TestWorld();
        w.Spawn("Cam").AddComponent(new Camera());
        var r = w.Spawn("Body", new Vector3(0, 0, 5)).AddComponent(new MeshDrawer(Mesh.Box, new Material(Rgba.Red)));
        var dead = new Material(Rgba.Gray);
        // One plan is built twice, so the second build must replace the first one's entries: index
        // 0 has to show the new material.
        var plan = new FramePlan();
        plan.Build(w.Engine, 540, 960);
        Assert.Equal(Rgba.Red, plan.Cameras[0].Meshes[0].Material.Color);
        r.Material = dead;
        plan.Build(w.Engine, 540, 960);
        Assert.Same(dead, plan.Cameras[0].Meshes[0].Material);
        Assert.NotSame(new MeshDrawer().Material, new MeshDrawer().Material); // defaults are never shared
    }

    /// <summary>
    /// The text takes 3 + 1 + 3 bytes plus the zero, 8 in all. Setting Text must refresh the bytes,
    /// and null counts as empty text, leaving just the terminator.
    /// </summary>
    [Fact]
    public void WorldText_KeepsZeroTerminatedUtf8OfItsText()
    {
        var t = new WorldText { Text = "第3关" };
        var bytes = t.Utf8;
        Assert.Equal(0, bytes[^1]);
        Assert.Equal("第3关", System.Text.Encoding.UTF8.GetString(bytes, 0, bytes.Length - 1));
        t.Text = null!;
        Assert.Equal(new byte[] { 0 }, t.Utf8);
    }

    /// <summary>
    /// The near-white and half-transparent rows show that a difference of 0.01 in one channel, or
    /// in alpha alone, already counts as a tint.
    /// </summary>
    public static TheoryData<string, Rgba, bool> Tints => new()
    {
        { "white", Rgba.White, false },
        { "a shade off white", new Rgba(1, 1, 0.99f), true },
        { "see-through", new Rgba(1, 1, 1, 0.5f), true },
        { "red", Rgba.Red, true },
    };

    [Theory, MemberData(nameof(Tints))]
    public void HasVertexColors_OnlyWhenSomeVertexIsNotWhite(string what, Rgba tint, bool expected)
    {
        // The lit shader leaves the vertex colour out for all-white meshes, so a wrong answer would
        // either drop a tint or pay for one that is not there.
        var builder = new MeshBuilder(what);
        // The first box is white in every row, so a tint on the second box alone must be enough to
        // set the flag.
        builder.Append(Mesh.Box, Matrix4x4.Identity, Rgba.White);
        builder.Append(Mesh.Box, Matrix4x4.CreateTranslation(2, 0, 0), tint);
        Assert.Equal(expected, builder.ToMesh().HasVertexColors);
        Assert.False(Mesh.Box.HasVertexColors);
    }
}
