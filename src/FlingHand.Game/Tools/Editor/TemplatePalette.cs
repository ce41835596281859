using System.Numerics;
using FlingHand.Game.Content.Levels;
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Gameplay.Pickups;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;

namespace FlingHand.Game.Tools.Editor;

/// <summary>One template of the palette: its name, the shelf it sits on and the height it stands at.</summary>
public sealed record PaletteEntry(string Name, string Category, float RestHeight);

/// <summary>
/// Every registered template, sorted onto shelves by what its root carries (enemies, spawners,
/// props, pickups, the rest), each with the height a new one is placed at: the height the shipped
/// levels use most for it, else the height that puts its drawn bottom on the ground.
/// </summary>
public static class TemplatePalette
{
    public static readonly IReadOnlyList<string> Categories = new[] { "Enemies", "Props", "Hazards", "Pickups", "Other" };

    public static IReadOnlyList<PaletteEntry> Build(Engine engine, TemplateRegistry registry, IEnumerable<LevelFile> shipped)
    {
        var heights = shipped.SelectMany(f => f.AllObjects())
            .GroupBy(o => o.Template)
            .ToDictionary(g => g.Key, g => g.GroupBy(o => MathF.Round(o.Position.Y, 3)).OrderByDescending(h => h.Count()).ThenBy(h => h.Key).First().Key);
        var list = new List<PaletteEntry>();
        foreach (var name in registry.Names)
        {
            SceneObject? root = null;
            try { root = registry.Get(name).Build(engine); }
            catch (Exception) { /* a template that cannot be built still gets a place on the last shelf */ }
            string category = root == null ? "Other" : CategoryOf(root);
            float height = heights.TryGetValue(name, out var h) ? h : root == null ? 0.5f : GroundHeight(root);
            list.Add(new PaletteEntry(name, category, height));
        }
        return list.OrderBy(e => IndexOf(e.Category)).ThenBy(e => e.Name, StringComparer.Ordinal).ToList();
    }

    private static int IndexOf(string category) => Math.Max(0, Categories.ToList().IndexOf(category));

    private static string CategoryOf(SceneObject root)
    {
        if (root.FindComponentsDownward<ILevelEnemy>(true).Length > 0) return "Enemies";
        if (root.GetComponent<Gem>() != null || root.GetComponent<LevelCoin>() != null || root.GetComponent<LevelKey>() != null) return "Pickups";
        if (root.GetComponent<IEnemySpawner>() != null || root.FindComponentsDownward<Gameplay.Weapons.Gun>(true).Length > 0) return "Hazards";
        if (root.GetComponent<Grabbable>() != null || root.HasTag(GameTags.CanGrab)) return "Props";
        bool hazard = root.SelfAndDescendants().SelectMany(o => o.Components).Any(c => c.GetType().Namespace?.Contains("Spawners") == true || c.GetType().Namespace?.Contains("Destructibles") == true);
        return hazard ? "Hazards" : "Other";
    }

    /// <summary>The height at which the lowest drawn point of the template touches the ground.</summary>
    public static float GroundHeight(SceneObject root)
    {
        float lowest = float.MaxValue;
        foreach (var d in root.FindComponentsDownward<MeshDrawer>(true))
            if (d.Mesh != null) lowest = MathF.Min(lowest, d.Bounds.Min.Y);
        if (lowest == float.MaxValue) return 0.5f;
        float h = root.Transform.Position.Y - lowest;
        return MathF.Round(Math.Clamp(h, 0f, 5f), 2);
    }
}
