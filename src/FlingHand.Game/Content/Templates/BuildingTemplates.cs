/*
 * Builds a tower, a wall and an arch out of separate box pieces, and the dust puff used when they
 * crumble. Register stores a factory under each name; a building's factory lays out its courses
 * through Piece, then Crumbling adds the sound and the crumble behaviour to the root. Positions
 * are local to the course, and the course is offset from the root, so a piece's height is the sum
 * of the two. Materials come from the current game session's cache.
 */
using System.Numerics;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Audio;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Physics;
using FlingHand.Runtime.Rendering;
using FlingHand.Game.Gameplay.Weapons;
using FlingHand.Game.Gameplay.Spawners;
using FlingHand.Game.Gameplay.Destructibles;
using FlingHand.Game.Core.Sound;

namespace FlingHand.Game.Content.Templates;

/// <summary>
/// Buildings made of demolishable pieces: a tower, a brick wall and a stone arch. Pieces sit two
/// levels below the building's root (building, course, piece), which is how a piece finds the rest
/// of its building when it checks for lost support.
/// </summary>
public static class BuildingTemplates
{
    /// <summary>
    /// These are properties rather than stored fields so that each read goes to the current
    /// session's cache. The key identifies the material there, so two materials must not share one.
    /// With no session, each read makes a new material.
    /// </summary>
    public static Material Brick => Shared("BuildingTemplates.Brick", () => Palette.Lit("Brick", "#c4623f"));
    public static Material BrickDark => Shared("BuildingTemplates.BrickDark", () => Palette.Lit("BrickDark", "#9c4a30"));
    public static Material Sandstone => Shared("BuildingTemplates.Sandstone", () => Palette.Lit("Sandstone", "#e3c48e"));
    public static Material Plaster => Shared("BuildingTemplates.Plaster", () => Palette.Lit("Plaster", "#e8e1d3"));
    public static Material Roof => Shared("BuildingTemplates.Roof", () => Palette.Lit("Roof", "#5a6b8c"));


    // One set of materials per game, like the palette's.
    private static Material Shared(string key, Func<Material> make) => Core.GameSession.Current?.Cached(key, make) ?? make();
    /// <summary>
    /// The factories capture the registry, and the dust is looked up only when a building is made,
    /// so its name here must match the one in Crumbling.
    /// </summary>
    public static void Register(TemplateRegistry r)
    {
        r.Add("BuildingDust", _ => Dust());
        r.Add("Tower", _ => Crumbling(Tower(), r));
        r.Add("Wall", _ => Crumbling(Wall(), r));
        r.Add("Arch", _ => Crumbling(Arch(), r));
    }

    private static SceneObject Crumbling(SceneObject building, TemplateRegistry r)
    {
        // The player is created first because the crumble component needs a reference to it.
        var audio = building.AddComponent(new SoundPlayer { Clip = HazardSounds.Crumble, Volume = 0.8f });
        building.AddComponent(new BuildingCrumble { dustPrefab = r.Find("BuildingDust"), sound = audio });
        return building;
    }

    /// <summary>A puff of stone dust where a piece breaks away.</summary>
    private static SceneObject Dust()
    {
        var o = new SceneObject("BuildingDust");
        o.AddComponent(new ParticleEffect(new ParticleSettings
        {
            Name = "Dust", Look = ParticleLook.Soft, Burst = 10, MaxParticles = 12, Lifetime = new(0.6f, 1.1f),
            Speed = new(0.4f, 1.2f), Spread = 180, EmitRadius = 0.25f, Gravity = -0.05f, Drag = 1.2f,
            StartSize = new(0.25f, 0.4f), EndSizeFactor = 2.2f,
            StartColor = new Rgba(0.85f, 0.8f, 0.7f, 0.7f), EndColor = new Rgba(0.8f, 0.75f, 0.65f, 0f),
        }));
        // Slightly longer than the longest particle lifetime of 1.1 s, so the puff has faded
        // before its object goes. Raise both together.
        o.AddComponent(new Visuals.AutoDestroy { maxLifeSeconds = 1.3f });
        return o;
    }

    /// <summary>Four storeys of two-by-two blocks with a roof slab; its top is 3.2 m up.</summary>
    private static SceneObject Tower()
    {
        var o = new SceneObject("Tower");
        // Four floors of 0.75 m reach 3.0 m, and the 0.2 m roof slab brings the top to 3.2 m.
        const float s = 0.75f, h = 0.75f;
        for (int floor = 0; floor < 4; floor++)
        {
            var course = Parts.Child(o, "Floor" + floor, new Vector3(0, floor * h, 0));
            for (int x = 0; x < 2; x++)
                for (int z = 0; z < 2; z++)
                {
                    // Parity of the three indices gives a checkerboard that flips on each floor:
                    // block (0, 0) is plaster on floor 0 and sandstone on floor 1.
                    var look = (floor + x + z) % 2 == 0 ? Plaster : Sandstone;
                    // Block centres fall at plus or minus 0.375 m, so neighbours touch, and h / 2
                    // rests the block on its course's origin. Windows go on the z == 0 row, whose
                    // negative z side faces outwards, and not on the ground floor.
                    Piece(course, "Block", new Vector3((x - 0.5f) * s, h / 2f, (z - 0.5f) * s), new Vector3(s, h, s), look, window: floor > 0 && z == 0);
                }
        }
        var top = Parts.Child(o, "Roof", new Vector3(0, 4 * h, 0));
        // The slab is 1.7 m square over a 1.5 m tower, which leaves an overhang of 0.1 m on each
        // side.
        Piece(top, "Slab", new Vector3(0, 0.1f, 0), new Vector3(2 * s + 0.2f, 0.2f, 2 * s + 0.2f), Roof, window: false);
        return o;
    }

    /// <summary>A brick wall five bricks wide and four courses high, laid in a running bond.</summary>
    private static SceneObject Wall()
    {
        var o = new SceneObject("Wall");
        const float w = 0.8f, h = 0.4f, d = 0.4f;
        for (int row = 0; row < 4; row++)
        {
            var course = Parts.Child(o, "Course" + row, new Vector3(0, row * h, 0));
            // Odd rows have one brick fewer, which together with the centring below shifts them by
            // half a brick.
            int bricks = row % 2 == 0 ? 5 : 4;
            for (int i = 0; i < bricks; i++)
            {
                // Centres the row on x = 0. Five bricks run from -1.6 to 1.6 and four from -1.2 to
                // 1.2, so each upper brick spans the joint between two below.
                float x = (i - (bricks - 1) / 2f) * w;
                // Bricks are 0.02 m smaller than their spacing in width and height, which leaves
                // visible joints and keeps neighbouring colliders from touching. In row 0 bricks 0
                // and 3 are dark, in row 1 brick 2.
                Piece(course, "Brick", new Vector3(x, h / 2f, 0), new Vector3(w - 0.02f, h - 0.02f, d), (i + row) % 3 == 0 ? BrickDark : Brick, window: false);
            }
        }
        return o;
    }

    /// <summary>Two pillars carrying a lintel of three stones with a keystone on top; 3 m wide, 2.4 m high.</summary>
    private static SceneObject Arch()
    {
        var o = new SceneObject("Arch");
        const float s = 0.6f;
        // Each pillar is a course of its own at the root's origin, which keeps its stones at the
        // same depth as the pieces of the other buildings.
        var left = Parts.Child(o, "PillarLeft", Vector3.Zero);
        var right = Parts.Child(o, "PillarRight", Vector3.Zero);
        for (int i = 0; i < 3; i++)
        {
            // Stone centres are at 0.3, 0.9 and 1.5 m, so the pillars end at 1.8 m, where the
            // lintel begins. The two pillars alternate their materials in opposite order.
            Piece(left, "Stone", new Vector3(-1.2f, s / 2f + i * s, 0), new Vector3(s, s, s), i % 2 == 0 ? Sandstone : Plaster, window: false);
            Piece(right, "Stone", new Vector3(1.2f, s / 2f + i * s, 0), new Vector3(s, s, s), i % 2 == 0 ? Plaster : Sandstone, window: false);
        }
        var lintel = Parts.Child(o, "Lintel", new Vector3(0, 3 * s, 0));
        // The three stones cover x from -1.5 to 1.5. The outer two lie on the pillars, while the
        // middle one spans -0.5 to 0.5, inside the opening between the pillars' inner faces at
        // plus or minus 0.9.
        for (int i = -1; i <= 1; i++)
            Piece(lintel, "Lintel", new Vector3(i * 1.0f, 0.15f, 0), new Vector3(1.0f, 0.3f, s), Sandstone, window: false);
        // Starts at 2.1 m, on top of the 0.3 m lintel; the keystone then fills 2.1 to 2.5 m.
        var crown = Parts.Child(o, "Crown", new Vector3(0, 3 * s + 0.3f, 0));
        Piece(crown, "Keystone", new Vector3(0, 0.2f, 0), new Vector3(0.5f, 0.4f, s), Plaster, window: false);
        return o;
    }

    /// <summary>
    /// Makes one demolishable piece whose collider and mesh share a size. The position is the
    /// piece's centre, relative to its course.
    /// </summary>
    private static void Piece(SceneObject course, string name, Vector3 position, Vector3 size, Material look, bool window)
    {
        var p = Parts.Child(course, name, position);
        p.AddComponent(new BoxCollider { Size = size });
        // Mass follows volume with a floor of 0.4: a tower block gets about 1.05, while a brick
        // works out at about 0.3 and is raised to 0.4. Being kinematic, a piece stays put until
        // that is switched off.
        p.AddComponent(new Body { Mass = MathF.Max(0.4f, size.X * size.Y * size.Z * 2.5f), IsKinematic = true, AngularDrag = 0.3f });
        p.AddComponent(new DemolishBuildingPart { autoFallDetection = true });
        Parts.Visual(p, "Mesh", Mesh.Box, look, Vector3.Zero, size);
        // The pane is centred on the negative z face, so half its 0.03 m thickness stands out and
        // it does not flicker against the wall.
        if (window) Parts.Visual(p, "Window", Mesh.Box, Palette.Glass, new Vector3(0, 0.05f, -size.Z / 2f), new Vector3(size.X * 0.4f, size.Y * 0.45f, 0.03f));
    }
}
