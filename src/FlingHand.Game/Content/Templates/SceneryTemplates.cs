/*
 * Builds ten themed backdrops out of coloured primitives, one root object per theme. Register maps
 * a theme name to a set builder, which runs when the template is requested. Most of a set's side
 * objects come from BothSides, which yields twelve numbered spots beside the level; the builder
 * picks the piece and its size from the spot number by remainder, so a theme comes out the same on
 * each build. Larger landmarks are then placed at fixed points further along z. The piece methods
 * at the end take ground-level positions and share materials through the session cache.
 */
using System.Collections.Immutable;
using System.Numerics;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Content.Templates;

/// <summary>
/// The scenery a theme puts around the level (its EnvironmentPrefab): trees, buildings, cranes, rocks.
/// Everything stands outside the play area (beyond 4 m to the sides, or past the far end of the
/// floor) and has no collider, so it frames the level without ever blocking a throw or a tap.
/// </summary>
public static class SceneryTemplates
{
    /// <summary>
    /// These strings serve twice: as registry keys in Register and as the names of the root objects
    /// the sets create.
    /// </summary>
    public const string Meadow = "MeadowScenery";
    public const string Sunset = "SunsetScenery";
    public const string Harbour = "HarbourScenery";
    public const string Night = "NightScenery";
    public const string Desert = "DesertScenery";
    public const string Glacier = "GlacierScenery";
    public const string Jungle = "JungleScenery";
    public const string Factory = "FactoryScenery";
    public const string NightCity = "NightCityScenery";
    public const string Snow = "SnowScenery";

    /// <summary>
    /// The name alone decides which material comes back. Asking for "Leaf" again with another hex
    /// returns the first one made in this session, so a new colour needs a new name.
    /// </summary>
    private static Material Mat(string name, string hex) => Shared("Scenery." + name, () => Palette.Lit(name, hex));
    /// <summary>
    /// Unlit counterpart of Mat, using the same key prefix. A name must therefore not be used with
    /// both, or the later call gets the earlier material, lit or not.
    /// </summary>
    private static Material Glow(string name, string hex) => Shared("Scenery." + name, () => Palette.Unlit(name, hex));
    /// <summary>
    /// With no session running, nothing is cached and each call makes a separate material.
    /// </summary>
    private static Material Shared(string key, Func<Material> make) => Core.GameSession.Current?.Cached(key, make) ?? make();

    // Side rows: (x, z) pairs mirrored left and right with a little stagger so they do not look stamped.
    private static readonly ImmutableArray<(float x, float z)> SideRow =
    [
        (4.8f, 11f), (5.8f, 15f), (4.6f, 19f), (6.0f, 23f), (4.9f, 27f), (5.9f, 31f),
    ];

    /// <summary>
    /// The lambdas ignore their argument and defer the work, so registering costs no scene objects
    /// or materials.
    /// </summary>
    public static void Register(TemplateRegistry r)
    {
        r.Add(Meadow, _ => MeadowSet());
        r.Add(Sunset, _ => SunsetSet());
        r.Add(Harbour, _ => HarbourSet());
        r.Add(Night, _ => NightSet());
        r.Add(Desert, _ => DesertSet());
        r.Add(Glacier, _ => GlacierSet());
        r.Add(Jungle, _ => JungleSet());
        r.Add(Factory, _ => FactorySet());
        r.Add(NightCity, _ => NightCitySet());
        r.Add(Snow, _ => SnowSet());
    }

    private static SceneObject Root(string name) => new(name);

    /// <summary>
    /// Yields two spots per row entry: even numbers are on the left (negative x), odd ones on the
    /// right. Entry 1, (5.8, 15), gives number 2 at (-5.8, 0, 15.7) and number 3 at (5.8, 0, 16.3).
    /// Because parity means side, a rule such as i % 2 in a set splits left from right rather than
    /// alternating along the row.
    /// </summary>
    private static IEnumerable<(Vector3 at, int i)> BothSides()
    {
        for (int i = 0; i < SideRow.Length; i++)
        {
            var (x, z) = SideRow[i];
            // The left side shifts z by 0.7 on odd entries, while the right side below shifts z by
            // 1.3 and nudges x by -0.3, 0 or 0.3, so the two sides do not mirror exactly.
            yield return (new Vector3(-x, 0, z + (i % 2) * 0.7f), i * 2);
            yield return (new Vector3(x + 0.3f * (i % 3 - 1), 0, z + 1.3f), i * 2 + 1);
        }
    }

    // ---- meadow: round trees, bushes, a fence and green hills ----
    private static SceneObject MeadowSet()
    {
        var o = Root(Meadow);
        foreach (var (at, i) in BothSides())
        {
            // Bushes land on spots 2, 5, 8 and 11, two per side. Trees cycle through sizes 1,
            // 1.15, 1.3 and 1.45.
            if (i % 3 == 2) Bush(o, at, Mat("Leaf", "#3f9a3c"));
            else RoundTree(o, at, 1f + (i % 4) * 0.15f, Mat("Leaf", "#3f9a3c"), Mat("LeafLight", "#5cb84a"));
        }
        // The fences start behind the title's side panels, where the view is still.
        Fence(o, -4.2f, 15f, 33f);
        // Both fences use the same z range, so their posts line up across the level.
        Fence(o, 4.2f, 15f, 33f);
        Hills(o, Mat("Hill", "#6fb457"), Mat("HillFar", "#8cc46e"));
        Barn(o, new Vector3(-4.5f, 0, 35f));
        return o;
    }

    // ---- sunset: poplars, haystacks and a windmill on warm hills ----
    private static SceneObject SunsetSet()
    {
        var o = Root(Sunset);
        foreach (var (at, i) in BothSides())
        {
            // Spots 1, 5 and 9 are odd, so the three haystacks stand on the right; poplars of size
            // 1, 1.2 or 1.4 fill the rest.
            if (i % 4 == 1) Haystack(o, at);
            else Poplar(o, at, 1f + (i % 3) * 0.2f, Mat("Poplar", "#6c7a2e"));
        }
        Hills(o, Mat("HillDusk", "#c98a55"), Mat("HillDuskFar", "#dca775"));
        Windmill(o, new Vector3(5f, 0, 36f));
        return o;
    }

    // ---- harbour: containers, cranes, bollards and a lighthouse ----
    private static SceneObject HarbourSet()
    {
        var o = Root(Harbour);
        // The order matters: containers choose by spot number modulo the array length, so
        // inserting a colour changes which container gets which.
        var colours = new[] { Mat("ContainerRed", "#c8463a"), Mat("ContainerBlue", "#2f6db3"), Mat("ContainerGreen", "#3b8f5a"), Mat("ContainerYellow", "#e2b53c") };
        foreach (var (at, i) in BothSides())
        {
            // Spots 0, 3, 6 and 9 hold bollards, moved 0.6 towards the middle: spot 0 goes from x
            // = -4.8 to -4.2. The continue keeps containers off these spots.
            if (i % 3 == 0) { Bollard(o, at + new Vector3(Math.Sign(at.X) * -0.6f, 0, 0)); continue; }
            // The turn follows the side: containers on the left lie along z, those on the right
            // lie across it.
            Container(o, at, colours[i % colours.Length], i % 2 == 0 ? 0f : 90f);
            // Gives a second layer to spots 1 and 5; spot 9 also matches but has already become a
            // bollard. The lift of 1.3 is one container height, and the upper box is not turned,
            // so it crosses the one below.
            if (i % 4 == 1) Container(o, at + new Vector3(0, 1.3f, 0), colours[(i + 1) % colours.Length], 0f);
        }
        // With facing 1 on the left and -1 on the right, both jibs reach outwards, away from the
        // middle.
        Crane(o, new Vector3(-5.5f, 0, 30f), 1f);
        Crane(o, new Vector3(5.5f, 0, 34f), -1f);
        Lighthouse(o, new Vector3(2.5f, 0, 44f));
        return o;
    }

    // ---- night: dark pines, tents with a camp fire glow, and the moon ----
    private static SceneObject NightSet()
    {
        var o = Root(Night);
        foreach (var (at, i) in BothSides())
        {
            // A single tent, on the right at z = 20.3. The null argument leaves the pines without
            // snow caps.
            if (i == 5) Tent(o, at);
            else Pine(o, at, 1.1f + (i % 3) * 0.25f, Mat("PineNight", "#23403a"), null);
        }
        Hills(o, Mat("HillNight", "#2b3552"), Mat("HillNightFar", "#3a4466"));
        // The moon is unlit so it stays bright in the dark scene, and it hangs at z = 70, in front
        // of the stars at 75.
        var moon = Parts.Child(o, "Moon", new Vector3(-9f, 18f, 70f));
        Parts.Visual(moon, "Disc", Mesh.Sphere, Glow("Moon", "#f4f1d6"), Vector3.Zero, new Vector3(5f));
        foreach (var (x, y) in new[] { (6f, 20f), (12f, 16f), (-16f, 22f), (2f, 24f), (17f, 25f), (-4f, 14f) })
            Parts.Visual(o, "Star", Mesh.Sphere, Glow("Star", "#fffbe6"), new Vector3(x, y, 75f), new Vector3(0.35f));
        return o;
    }

    // ---- desert: cacti, rocks, sand dunes and flat-topped mesas ----
    private static SceneObject DesertSet()
    {
        var o = Root(Desert);
        foreach (var (at, i) in BothSides())
        {
            // Rocks take spots 1, 4, 7 and 10: size 1.3 on the right, 0.8 on the left, because i %
            // 2 is the side.
            if (i % 3 == 1) Rock(o, at, 0.8f + (i % 2) * 0.5f, Mat("DesertRock", "#b67a4a"));
            else Cactus(o, at, 1f + (i % 4) * 0.2f);
        }
        var mesa = Mat("Mesa", "#c8794a");
        var mesaTop = Mat("MesaTop", "#d99463");
        // Tuples are x, z, width and height. The height counts from 1 below ground: for h = 9 the
        // centre is at 3.5, so the block runs from -1 to 8, and the cap is centred on that top
        // edge.
        foreach (var (x, z, w, h) in new[] { (-14f, 60f, 12f, 9f), (9f, 70f, 16f, 12f), (-2f, 80f, 10f, 14f) })
        {
            Parts.Visual(o, "Mesa", Mesh.Box, mesa, new Vector3(x, h / 2 - 1, z), new Vector3(w, h, 6f));
            Parts.Visual(o, "MesaTop", Mesh.Box, mesaTop, new Vector3(x, h - 1, z), new Vector3(w + 0.8f, 0.6f, 6.6f));
        }
        var dune = Mat("Dune", "#e8c886");
        // The dunes are mostly buried ellipsoids. The centre lies 0.3 s down and the half height
        // is 0.4 s, so 0.1 s shows: a dune with s = 10 rises 1 above ground.
        foreach (var (x, z, s) in new[] { (-10f, 44f, 10f), (7f, 42f, 12f), (-1f, 50f, 14f) })
            Parts.Visual(o, "Dune", Mesh.Sphere, dune, new Vector3(x, -s * 0.3f, z), new Vector3(s, s * 0.8f, s * 0.7f));
        return o;
    }

    // ---- glacier: ice floes and spikes, blue bergs in the water ----
    private static SceneObject GlacierSet()
    {
        var o = Root(Glacier);
        var ice = Mat("Ice", "#bfe6f7");
        var deep = Mat("IceDeep", "#8fc9e8");
        foreach (var (at, i) in BothSides())
        {
            // Heights run 1.2, 1.8, 2.4, 3.0 and repeat. The spike is placed by its centre, hence
            // the lift of h / 2.
            float h = 1.2f + (i % 4) * 0.6f;
            Parts.Visual(o, "Spike", Mesh.Cone, i % 2 == 0 ? ice : deep, at + new Vector3(0, h / 2, 0), new Vector3(1.2f, h, 1.2f));
            // The turn grows with the spot number, 75 degrees at spot 3 for example, so the four
            // floes do not lie parallel.
            if (i % 3 == 0) Parts.Visual(o, "Floe", Mesh.Box, ice, at + new Vector3(0.6f, 0.2f, 0.8f), new Vector3(1.4f, 0.5f, 1f), new Vector3(0, 25 * i, 8));
        }
        // Centres are scaled by s and then lowered by 1, which sinks the foot of a berg of any
        // listed size below ground level.
        foreach (var (x, z, s) in new[] { (-12f, 46f, 7f), (10f, 52f, 9f), (0f, 64f, 12f), (-20f, 60f, 8f) })
        {
            Parts.Visual(o, "Berg", Mesh.Cone, ice, new Vector3(x, s * 0.4f - 1, z), new Vector3(s, s * 1.1f, s * 0.8f));
            Parts.Visual(o, "BergSide", Mesh.Box, deep, new Vector3(x + s * 0.25f, s * 0.15f - 1, z - 1), new Vector3(s * 0.5f, s * 0.5f, s * 0.4f), new Vector3(0, 30, 0));
        }
        return o;
    }

    // ---- jungle: broad trees, palms, ferns and a mossy ruin ----
    private static SceneObject JungleSet()
    {
        var o = Root(Jungle);
        var leaf = Mat("JungleLeaf", "#1f7a3a");
        var leafLight = Mat("JungleLeafLight", "#36a04a");
        foreach (var (at, i) in BothSides())
        {
            // Palms stand on spots 0, 3, 6 and 9, size 1.1 on the left and 1.4 on the right. The
            // other spots get trees of size 1.5 or 1.7.
            if (i % 3 == 0) Palm(o, at, 1.1f + (i % 2) * 0.3f);
            else RoundTree(o, at, 1.3f + (i % 3) * 0.2f, leaf, leafLight);
            // Minus the sign of x points towards the middle, so the fern stands inside its tree on
            // either side.
            Fern(o, at + new Vector3(-Math.Sign(at.X) * 0.9f, 0, -1.2f));
        }
        var stone = Mat("RuinStone", "#7d8a6a");
        var moss = Mat("Moss", "#4f8f3a");
        var ruin = Parts.Child(o, "Ruin", new Vector3(0, 0, 42f));
        // A stepped pyramid: widths 10, 7.8, 5.6 and 3.4, with tiers 2 high ending at 8. The moss
        // slab is 0.9 of its tier's width, 9 on the first, so it shows as a rim around the 7.8
        // wide tier above.
        for (int step = 0; step < 4; step++)
        {
            float w = 10f - step * 2.2f;
            Parts.Visual(ruin, "Step", Mesh.Box, stone, new Vector3(0, 1f + step * 2f, 0), new Vector3(w, 2f, w));
            Parts.Visual(ruin, "Moss", Mesh.Box, moss, new Vector3(0, 2.02f + step * 2f, 0), new Vector3(w * 0.9f, 0.08f, w * 0.9f));
        }
        // Trees of size 3 close the view behind the rows; those further from the middle stand
        // deeper, z = 44.2 at x = -14.
        foreach (var x in new[] { -14f, -8f, 9f, 15f })
            RoundTree(o, new Vector3(x, 0, 40f + Math.Abs(x) * 0.3f), 3f, leaf, leafLight);
        return o;
    }

    // ---- factory: chimneys, tanks, pipes and sheds with hazard stripes ----
    private static SceneObject FactorySet()
    {
        var o = Root(Factory);
        var shed = Mat("Shed", "#8f9aa6");
        var shedRoof = Mat("ShedRoof", "#5e6874");
        var tank = Mat("Tank", "#c9ced4");
        foreach (var (at, i) in BothSides())
        {
            // Even spots are on the left, so tanks and crates with drums alternate there, while
            // sheds and pipes alternate on the right.
            switch (i % 4)
            {
                case 0:
                    Parts.Visual(o, "Tank", Mesh.Cylinder, tank, at + new Vector3(0, 1.4f, 0), Parts.CylinderScale(1.8f, 2.8f));
                    Parts.Visual(o, "TankTop", Mesh.Sphere, tank, at + new Vector3(0, 2.8f, 0), new Vector3(1.8f, 0.7f, 1.8f));
                    // 1.83 against the tank's 1.8 keeps the band outside the tank wall.
                    Parts.Visual(o, "TankBand", Mesh.Cylinder, HazardTemplates.Hazard, at + new Vector3(0, 1.9f, 0), Parts.CylinderScale(1.83f, 0.25f));
                    break;
                case 1:
                    Parts.Visual(o, "Shed", Mesh.Box, shed, at + new Vector3(0, 1.2f, 0), new Vector3(1.6f, 2.4f, 2.8f));
                    Parts.Visual(o, "Roof", Mesh.Box, shedRoof, at + new Vector3(0, 2.5f, 0), new Vector3(1.8f, 0.2f, 3f));
                    // The door sits on the wall facing the middle. Half the shed's width is 0.8,
                    // so a 0.02 thick panel centred at 0.81 rests on the surface.
                    Parts.Visual(o, "Door", Mesh.Box, Palette.MetalDark, at + new Vector3(-Math.Sign(at.X) * 0.81f, 0.8f, 0), new Vector3(0.02f, 1.6f, 1.4f));
                    break;
                case 2:
                    Parts.Visual(o, "Crates", Mesh.Box, Palette.Wood, at + new Vector3(0, 0.5f, 0), new Vector3(1f, 1f, 1f), new Vector3(0, 20, 0));
                    Parts.Visual(o, "Drum", Mesh.Cylinder, HazardTemplates.BarrelRed, at + new Vector3(0.3f, 0.5f, 1.2f), Parts.CylinderScale(0.7f, 1f));
                    break;
                default:
                    Parts.Visual(o, "Post", Mesh.Box, Palette.MetalDark, at + new Vector3(0, 1.6f, 0), new Vector3(0.25f, 3.2f, 0.25f));
                    // Turned about X so that the 4 long pipe runs along z on top of its post.
                    Parts.Visual(o, "Pipe", Mesh.Cylinder, Palette.Metal, at + new Vector3(0, 3.1f, 0), Parts.CylinderScale(0.4f, 4f), new Vector3(90, 0, 0));
                    break;
            }
        }
        var brick = BuildingTemplates.Brick;
        // Each chimney runs from -0.5 to h - 0.5. The stripe and smoke are placed from h, so they
        // follow when a height is changed.
        foreach (var (x, z, h) in new[] { (-7f, 44f, 16f), (-2f, 48f, 20f), (6f, 42f, 14f) })
        {
            Parts.Visual(o, "Chimney", Mesh.Cylinder, brick, new Vector3(x, h / 2 - 0.5f, z), Parts.CylinderScale(1.6f, h));
            Parts.Visual(o, "Stripe", Mesh.Cylinder, Palette.ShirtWhite, new Vector3(x, h - 2f, z), Parts.CylinderScale(1.63f, 0.8f));
            Parts.Visual(o, "Smoke", Mesh.Sphere, Mat("Smoke", "#b7b2ad"), new Vector3(x + 1f, h + 1.2f, z), new Vector3(2.6f, 1.8f, 2f));
        }
        Parts.Visual(o, "Hall", Mesh.Box, shed, new Vector3(0, 3f, 40f), new Vector3(18f, 6f, 6f));
        Parts.Visual(o, "HallRoof", Mesh.Box, shedRoof, new Vector3(0, 6.2f, 40f), new Vector3(18.5f, 0.4f, 6.5f));
        // Six windows from x = -7.5 to 7.5. The hall's front is at z = 40 - 3 = 37, so 36.97 puts
        // the panes just in front of it.
        for (int w = 0; w < 6; w++)
            Parts.Visual(o, "Window", Mesh.Box, Palette.Glass, new Vector3(-7.5f + w * 3f, 4f, 36.97f), new Vector3(1.6f, 1.2f, 0.02f));
        return o;
    }

    // ---- night city: towers with lit windows, street lamps and neon ----
    private static SceneObject NightCitySet()
    {
        var o = Root(NightCity);
        var tower = Mat("CityTower", "#2a2f4a");
        var towerLight = Mat("CityTowerLight", "#3b4266");
        var window = Glow("CityWindow", "#ffd86b");
        var neonPink = Glow("NeonPink", "#ff4fb3");
        var neonCyan = Glow("NeonCyan", "#3ff0ff");
        foreach (var (at, i) in BothSides())
        {
            // Even spots are the left side, so the lamps line the left and the buildings below go
            // up on the right.
            if (i % 2 == 0) { StreetLamp(o, at + new Vector3(-Math.Sign(at.X) * 0.4f, 0, 0), window); continue; }
            float h = 4f + (i % 3) * 2f;
            // Pushes the building 0.8 outwards, because it is 2.4 wide and would otherwise reach
            // into the level: at spot 1 the near wall ends up at x = 4.5 + 0.8 - 1.2 = 4.1.
            var side = at + new Vector3(Math.Sign(at.X) * 0.8f, 0, 0);
            Parts.Visual(o, "Block", Mesh.Box, i % 4 == 1 ? tower : towerLight, side + new Vector3(0, h / 2, 0), new Vector3(2.4f, h, 3f));
            // Window rows stop 0.5 below the top to leave room for the neon strip. A height of 4
            // gives rows at 1.2 and 2.5; the next, 3.8, is past the limit of 3.5.
            for (float y = 1.2f; y < h - 0.5f; y += 1.3f)
                Parts.Visual(o, "Windows", Mesh.Box, window, side + new Vector3(-Math.Sign(at.X) * 1.21f, y, 0), new Vector3(0.02f, 0.45f, 2.2f));
            Parts.Visual(o, "Neon", Mesh.Box, i % 3 == 0 ? neonCyan : neonPink, side + new Vector3(-Math.Sign(at.X) * 1.22f, h - 0.3f, 0), new Vector3(0.03f, 0.18f, 2.6f));
        }
        // The skyline beyond the end of the street.
        for (int b = 0; b < 9; b++)
        {
            // The multiplication by 7 modulo 5 scatters heights without random numbers: 10, 18,
            // 26, 14, 22, then the pattern repeats. Depth cycles through 44, 50 and 56, so
            // neighbours do not form a flat wall.
            float x = -20f + b * 5f, h = 10f + ((b * 7) % 5) * 4f, z = 44f + (b % 3) * 6f;
            Parts.Visual(o, "Skyline", Mesh.Box, b % 2 == 0 ? tower : towerLight, new Vector3(x, h / 2 - 1, z), new Vector3(4f, h, 4f));
            // The centre is lowered by 1, so the roof is at h - 1. Rows stay under h - 2; a tower
            // with h = 10 gets them at 2, 4.2 and 6.4.
            for (float y = 2f; y < h - 2f; y += 2.2f)
                Parts.Visual(o, "Lights", Mesh.Box, window, new Vector3(x, y, z - 2.01f), new Vector3(2.8f, 0.5f, 0.02f));
            // Beacons go on towers 1, 4 and 7, placed from the real roof height of h - 1 so they
            // sit just above it.
            if (b % 3 == 1) Parts.Visual(o, "Beacon", Mesh.Sphere, neonPink, new Vector3(x, h - 0.6f, z), new Vector3(0.5f));
        }
        return o;
    }

    // ---- snow: snowy pines, a cabin, snowmen and white hills ----
    private static SceneObject SnowSet()
    {
        var o = Root(Snow);
        var snow = Mat("Snow", "#f4f8fc");
        foreach (var (at, i) in BothSides())
        {
            // One snowman per side: spot 4 on the left, spot 9 on the right. The pines get the
            // snow material, which switches on their caps.
            if (i == 4 || i == 9) Snowman(o, at, snow);
            else Pine(o, at, 1.1f + (i % 3) * 0.3f, Mat("PineSnow", "#2f5e4a"), snow);
        }
        Cabin(o, new Vector3(5.2f, 0, 36f), snow);
        Hills(o, Mat("SnowHill", "#e6eef7"), Mat("SnowHillFar", "#d3e0ee"));
        return o;
    }

    // ---- pieces ----

    private static void RoundTree(SceneObject o, Vector3 at, float size, Material leaf, Material leafLight)
    {
        // The whole tree grows with size from the ground point. The trunk ends at 1.8 and the
        // crown starts at 1.25, both times size, so no gap opens at any scale.
        Parts.Visual(o, "Trunk", Mesh.Cylinder, Palette.WoodDark, at + new Vector3(0, 0.9f * size, 0), Parts.CylinderScale(0.3f * size, 1.8f * size));
        Parts.Visual(o, "Crown", Mesh.Sphere, leaf, at + new Vector3(0, 2.2f * size, 0), new Vector3(1.9f * size));
        Parts.Visual(o, "CrownTop", Mesh.Sphere, leafLight, at + new Vector3(0.2f * size, 2.9f * size, -0.2f * size), new Vector3(1.2f * size));
    }

    private static void Bush(SceneObject o, Vector3 at, Material leaf)
    {
        // Both spheres reach slightly below ground, which hides their round undersides.
        Parts.Visual(o, "Bush", Mesh.Sphere, leaf, at + new Vector3(0, 0.35f, 0), new Vector3(1.3f, 0.9f, 1.1f));
        Parts.Visual(o, "Bush", Mesh.Sphere, leaf, at + new Vector3(0.5f, 0.3f, 0.4f), new Vector3(0.9f, 0.7f, 0.8f));
    }

    /// <summary>
    /// Expects z0 not above z1; otherwise no posts appear and the rails get a negative length.
    /// </summary>
    private static void Fence(SceneObject o, float x, float z0, float z1)
    {
        var wood = Mat("FenceWood", "#e9dcc0");
        // Both ends are included when the span is a multiple of 2: 15 to 33 gives ten posts. The
        // rails cover the full span regardless, so another length leaves them running past the
        // last post.
        for (float z = z0; z <= z1; z += 2f)
            Parts.Visual(o, "Post", Mesh.Box, wood, new Vector3(x, 0.4f, z), new Vector3(0.12f, 0.8f, 0.12f));
        float mid = (z0 + z1) / 2, len = z1 - z0;
        Parts.Visual(o, "Rail", Mesh.Box, wood, new Vector3(x, 0.6f, mid), new Vector3(0.06f, 0.1f, len));
        Parts.Visual(o, "Rail", Mesh.Box, wood, new Vector3(x, 0.3f, mid), new Vector3(0.06f, 0.1f, len));
    }

    private static void Hills(SceneObject o, Material near, Material far)
    {
        // Only the crests show: with the centre 0.3 s down and a half height of 0.375 s, a hill
        // with s = 16 rises 1.2.
        foreach (var (x, z, s) in new[] { (-12f, 46f, 16f), (10f, 48f, 18f), (-1f, 58f, 22f) })
            Parts.Visual(o, "Hill", Mesh.Sphere, near, new Vector3(x, -s * 0.3f, z), new Vector3(s, s * 0.75f, s * 0.6f));
        // The far pair is sunk less and rises 0.1 s, 2.6 for s = 26, so it shows above the nearer
        // hills.
        foreach (var (x, z, s) in new[] { (-22f, 70f, 26f), (20f, 72f, 28f) })
            Parts.Visual(o, "HillFar", Mesh.Sphere, far, new Vector3(x, -s * 0.25f, z), new Vector3(s, s * 0.7f, s * 0.6f));
    }

    private static void Barn(SceneObject o, Vector3 at)
    {
        Parts.Visual(o, "Barn", Mesh.Box, Mat("BarnRed", "#b8402f"), at + new Vector3(0, 1.5f, 0), new Vector3(3.5f, 3f, 4f));
        // A square beam turned 45 degrees makes the gable. Its diagonal is 2.6 x 1.41, about 3.7,
        // just wider than the 3.5 walls, so it forms eaves while its lower half disappears inside
        // the barn.
        Parts.Visual(o, "BarnRoof", Mesh.Box, Mat("BarnRoof", "#5a3b2c"), at + new Vector3(0, 3.3f, 0), new Vector3(2.6f, 2.6f, 4.2f), new Vector3(0, 0, 45));
        Parts.Visual(o, "BarnDoor", Mesh.Box, Palette.ShirtWhite, at + new Vector3(0, 1f, -2.01f), new Vector3(1.4f, 2f, 0.02f));
    }

    private static void Poplar(SceneObject o, Vector3 at, float size, Material leaf)
    {
        // Trunk thickness stays 0.22 at any size, while its length scales to keep reaching into
        // the crown.
        Parts.Visual(o, "Trunk", Mesh.Cylinder, Palette.WoodDark, at + new Vector3(0, 0.5f * size, 0), Parts.CylinderScale(0.22f, size));
        Parts.Visual(o, "Crown", Mesh.Capsule, leaf, at + new Vector3(0, 2.3f * size, 0), Parts.CapsuleScale(1f * size, 3.4f * size));
    }

    private static void Haystack(SceneObject o, Vector3 at)
    {
        // Laid on its side by the turn about Z. The lift equals the radius, 0.55, so the bale
        // rests on the ground.
        Parts.Visual(o, "Hay", Mesh.Cylinder, Mat("Hay", "#e3b74f"), at + new Vector3(0, 0.55f, 0), Parts.CylinderScale(1.1f, 1.1f), new Vector3(0, 0, 90));
    }

    private static void Windmill(SceneObject o, Vector3 at)
    {
        var stone = Mat("MillStone", "#e6d2b5");
        Parts.Visual(o, "Mill", Mesh.Cylinder, stone, at + new Vector3(0, 3f, 0), Parts.CylinderScale(2.2f, 6f));
        Parts.Visual(o, "Cap", Mesh.Cone, Mat("MillCap", "#7a3e2e"), at + new Vector3(0, 6.6f, 0), new Vector3(2.6f, 1.4f, 2.6f));
        // The rotator turns about the hub's own up axis, laid here along the view.
        var hub = Parts.Child(o, "Sails", at + new Vector3(0, 5.6f, -1.2f), new Vector3(90, 0, 0));
        // The rotator is on the hub, so the sails turn with it while the tower stands still. The
        // hub lies 1.2 in front of the axis, clear of the tower's radius of 1.1.
        hub.AddComponent(new Visuals.Rotator { rotationSpeed = 25f });
        var sail = Mat("Sail", "#f3ead9");
        // Two bars through the centre, at 45 and 135 degrees, make four sails. Each reaches 2.7
        // out, so the tips stay above ground with the hub at 5.6.
        for (int k = 0; k < 2; k++)
            Parts.Visual(hub, "Sail", Mesh.Box, sail, Vector3.Zero, new Vector3(5.4f, 0.06f, 0.5f), new Vector3(0, 45 + k * 90, 0));
    }

    private static void Container(SceneObject o, Vector3 at, Material colour, float turn)
    {
        // The position is the underside; the box is 1.3 high, the same step the harbour uses for
        // stacking. The ribs must take the same turn or they would cut through the walls.
        Parts.Visual(o, "Container", Mesh.Box, colour, at + new Vector3(0, 0.65f, 0), new Vector3(1.3f, 1.3f, 2.8f), new Vector3(0, turn, 0));
        Parts.Visual(o, "Ribs", Mesh.Box, Palette.MetalDark, at + new Vector3(0, 0.65f, 0), new Vector3(1.32f, 0.1f, 2.82f), new Vector3(0, turn, 0));
    }

    private static void Bollard(SceneObject o, Vector3 at)
    {
        Parts.Visual(o, "Bollard", Mesh.Cylinder, Palette.Black, at + new Vector3(0, 0.3f, 0), Parts.CylinderScale(0.35f, 0.6f));
        Parts.Visual(o, "BollardCap", Mesh.Cylinder, Palette.Black, at + new Vector3(0, 0.62f, 0), Parts.CylinderScale(0.5f, 0.08f));
    }

    /// <summary>
    /// facing is 1 or -1 and mirrors the crane in x. With 1, the jib runs from 1 on the positive
    /// side to 6 on the negative side, the cable hangs near that far end, and the counterweight
    /// goes on the short end.
    /// </summary>
    private static void Crane(SceneObject o, Vector3 at, float facing)
    {
        var yellow = HazardTemplates.Hazard;
        Parts.Visual(o, "Tower", Mesh.Box, yellow, at + new Vector3(0, 4.5f, 0), new Vector3(0.6f, 9f, 0.6f));
        Parts.Visual(o, "Jib", Mesh.Box, yellow, at + new Vector3(-facing * 2.5f, 9f, 0), new Vector3(7f, 0.4f, 0.4f));
        Parts.Visual(o, "Counter", Mesh.Box, Palette.MetalDark, at + new Vector3(facing * 0.8f, 8.6f, 0), new Vector3(1f, 0.8f, 0.8f));
        Parts.Visual(o, "Cable", Mesh.Box, Palette.Black, at + new Vector3(-facing * 5f, 7.5f, 0), new Vector3(0.04f, 3f, 0.04f));
        Parts.Visual(o, "Cab", Mesh.Box, Palette.Glass, at + new Vector3(0, 8.3f, -0.45f), new Vector3(0.7f, 0.6f, 0.3f));
    }

    private static void Lighthouse(SceneObject o, Vector3 at)
    {
        // Runs from 0.5 below the given point to 8.5 above it, exactly where the lamp begins.
        Parts.Visual(o, "Base", Mesh.Cylinder, Palette.ShirtWhite, at + new Vector3(0, 4f, 0), Parts.CylinderScale(2f, 9f));
        foreach (float y in new[] { 2f, 5f })
            Parts.Visual(o, "Band", Mesh.Cylinder, Palette.ShirtRed, at + new Vector3(0, y, 0), Parts.CylinderScale(2.03f, 1.2f));
        Parts.Visual(o, "Lamp", Mesh.Cylinder, Glow("Lamp", "#fff2a8"), at + new Vector3(0, 9f, 0), Parts.CylinderScale(1.3f, 1f));
        Parts.Visual(o, "Roof", Mesh.Cone, Palette.ShirtRed, at + new Vector3(0, 10f, 0), new Vector3(1.8f, 1.2f, 1.8f));
    }

    private static void Pine(SceneObject o, Vector3 at, float size, Material needles, Material? snow)
    {
        Parts.Visual(o, "Trunk", Mesh.Cylinder, Palette.WoodDark, at + new Vector3(0, 0.4f * size, 0), Parts.CylinderScale(0.25f * size, 0.8f * size));
        for (int k = 0; k < 3; k++)
        {
            // Tiers start 0.9 apart but are 1.3 tall, so they overlap by 0.4 and hide the trunk
            // between them. Widths shrink 1.8, 1.35, 0.9; a fourth tier would be only 0.45 wide.
            float y = (0.8f + k * 0.9f) * size, w = (1.8f - k * 0.45f) * size;
            Parts.Visual(o, "Needles", Mesh.Cone, needles, at + new Vector3(0, y + 0.6f * size, 0), new Vector3(w, 1.3f * size, w));
            // Null means a bare tree. The cap is narrower than its tier, so green still shows
            // below the snow.
            if (snow != null) Parts.Visual(o, "SnowCap", Mesh.Cone, snow, at + new Vector3(0, y + 1.0f * size, 0), new Vector3(w * 0.55f, 0.55f * size, w * 0.55f));
        }
    }

    private static void Tent(SceneObject o, Vector3 at)
    {
        Parts.Visual(o, "Tent", Mesh.Cone, Mat("Tent", "#7a5a3a"), at + new Vector3(0, 0.8f, 0), new Vector3(2f, 1.6f, 2f));
        // The fire stands towards the middle and 1 nearer in z, out of the tent's radius of 1,
        // where the tent does not cover it.
        Parts.Visual(o, "Fire", Mesh.Cone, Glow("Fire", "#ff9a3c"), at + new Vector3(-Math.Sign(at.X) * 1.0f, 0.3f, -1f), new Vector3(0.5f, 0.6f, 0.5f));
        Parts.Visual(o, "Embers", Mesh.Sphere, Glow("Embers", "#ffd25a"), at + new Vector3(-Math.Sign(at.X) * 1.0f, 0.12f, -1f), new Vector3(0.6f, 0.2f, 0.6f));
    }

    private static void Cactus(SceneObject o, Vector3 at, float size)
    {
        var green = Mat("Cactus", "#4f9a55");
        // The stem's centre is half its length up, so it stands on the ground at any size; the
        // arms sit at different heights to avoid symmetry.
        Parts.Visual(o, "Stem", Mesh.Capsule, green, at + new Vector3(0, 1.1f * size, 0), Parts.CapsuleScale(0.45f * size, 2.2f * size));
        Parts.Visual(o, "ArmL", Mesh.Capsule, green, at + new Vector3(-0.4f * size, 1.3f * size, 0), Parts.CapsuleScale(0.28f * size, 0.9f * size));
        Parts.Visual(o, "ArmR", Mesh.Capsule, green, at + new Vector3(0.4f * size, 1.6f * size, 0), Parts.CapsuleScale(0.28f * size, 0.8f * size));
    }

    private static void Rock(SceneObject o, Vector3 at, float size, Material stone)
    {
        // The centre is lower than the half height, so the rock looks bedded in the ground rather
        // than balanced on it.
        Parts.Visual(o, "Rock", Mesh.Sphere, stone, at + new Vector3(0, 0.3f * size, 0), new Vector3(1.4f * size, 0.9f * size, 1.1f * size), new Vector3(0, 30, 10));
        Parts.Visual(o, "Pebble", Mesh.Sphere, stone, at + new Vector3(0.8f * size, 0.15f, 0.5f), new Vector3(0.5f * size, 0.35f * size, 0.45f * size));
    }

    private static void Palm(SceneObject o, Vector3 at, float size)
    {
        var trunk = Mat("PalmTrunk", "#9a7048");
        // Four stacked segments that shift and tilt further with k. The sign of x makes the trunk
        // lean away from the middle on both sides, and the length of 1.05 per step of 1 closes the
        // joints.
        for (int k = 0; k < 4; k++)
            Parts.Visual(o, "Trunk", Mesh.Cylinder, trunk, at + new Vector3(0.12f * k * Math.Sign(at.X), (0.5f + k) * size, 0), Parts.CylinderScale((0.35f - k * 0.03f) * size, 1.05f * size), new Vector3(0, 0, -4 * k * Math.Sign(at.X)));
        var top = at + new Vector3(0.5f * Math.Sign(at.X), 4.1f * size, 0);
        var frond = Mat("Frond", "#2f8f3f");
        // Each frond box passes through the crown's centre, so five of them at 72 degree steps
        // give ten tips. The crown point is set by hand to match the trunk's lean.
        for (int k = 0; k < 5; k++)
            Parts.Visual(o, "Frond", Mesh.Box, frond, top, new Vector3(2.6f * size, 0.08f, 0.5f * size), new Vector3(0, k * 72, -18));
    }

    private static void Fern(SceneObject o, Vector3 at)
    {
        var fern = Mat("Fern", "#2e9a4a");
        // Three blades crossing at their centres need only 60 degree steps, since each covers two
        // opposite directions.
        for (int k = 0; k < 3; k++)
            Parts.Visual(o, "Fern", Mesh.Box, fern, at + new Vector3(0, 0.25f, 0), new Vector3(1.2f, 0.05f, 0.3f), new Vector3(0, k * 60, 25));
    }

    private static void StreetLamp(SceneObject o, Vector3 at, Material light)
    {
        Parts.Visual(o, "Pole", Mesh.Cylinder, Palette.MetalDark, at + new Vector3(0, 1.6f, 0), Parts.CylinderScale(0.12f, 3.2f));
        // The arm's centre is half its length inwards, so it starts at the pole and ends at 0.7,
        // where the light hangs. At x = 0 the sign is 0 and the light would sit on the pole.
        Parts.Visual(o, "Arm", Mesh.Box, Palette.MetalDark, at + new Vector3(-Math.Sign(at.X) * 0.35f, 3.2f, 0), new Vector3(0.7f, 0.08f, 0.08f));
        Parts.Visual(o, "Light", Mesh.Sphere, light, at + new Vector3(-Math.Sign(at.X) * 0.7f, 3.1f, 0), new Vector3(0.3f));
    }

    private static void Snowman(SceneObject o, Vector3 at, Material snow)
    {
        Parts.Visual(o, "Base", Mesh.Sphere, snow, at + new Vector3(0, 0.5f, 0), new Vector3(1f));
        Parts.Visual(o, "Body", Mesh.Sphere, snow, at + new Vector3(0, 1.2f, 0), new Vector3(0.7f));
        Parts.Visual(o, "Head", Mesh.Sphere, snow, at + new Vector3(0, 1.72f, 0), new Vector3(0.48f));
        // Turned to point towards negative z, the side on which the barn door and cabin window
        // also lie.
        Parts.Visual(o, "Nose", Mesh.Cone, Palette.ShirtOrange, at + new Vector3(0, 1.72f, -0.3f), new Vector3(0.08f, 0.25f, 0.08f), new Vector3(-90, 0, 0));
        Parts.Visual(o, "Hat", Mesh.Cylinder, Palette.Black, at + new Vector3(0, 2.05f, 0), Parts.CylinderScale(0.32f, 0.3f));
    }

    private static void Cabin(SceneObject o, Vector3 at, Material snow)
    {
        Parts.Visual(o, "Cabin", Mesh.Box, Palette.WoodDark, at + new Vector3(0, 1.1f, 0), new Vector3(3.2f, 2.2f, 2.8f));
        // Gable made like the barn's: 2.4 x 1.41 is about 3.4, slightly wider than the 3.2 walls.
        Parts.Visual(o, "Roof", Mesh.Box, snow, at + new Vector3(0, 2.5f, 0), new Vector3(2.4f, 2.4f, 3f), new Vector3(0, 0, 45));
        Parts.Visual(o, "Window", Mesh.Box, Glow("CabinWindow", "#ffd77a"), at + new Vector3(0, 1.2f, -1.41f), new Vector3(0.8f, 0.6f, 0.02f));
        // At x = 0.9 the roof surface is about 3.3 high, so the chimney's lower half is buried in
        // the slope and its upper 0.6 shows.
        Parts.Visual(o, "Chimney", Mesh.Box, BuildingTemplates.Brick, at + new Vector3(0.9f, 3.3f, 0.5f), new Vector3(0.4f, 1.2f, 0.4f));
    }
}
