/*
 * Builds the scene tree in a fixed order: the root with its Level, the placed objects, the extra
 * segments, the links between objects, the tutorial, and the group's tuning last. Place handles
 * each object and its children recursively, while FieldOverrides sets the component values and
 * adds name links to one LevelLinks shared by the whole level. An unknown theme or template name
 * throws, and no tree is returned.
 */
using FlingHand.Game.Content.Templates;
using FlingHand.Game.Gameplay;
using FlingHand.Runtime.Core;

namespace FlingHand.Game.Content.Levels;

/// <summary>Turns a level file into an unborn object tree whose root carries the <see cref="Level"/>.</summary>
public static class LevelBuilder
{
    public static SceneObject Build(Engine engine, LevelFile file, LevelTuning tuning, TemplateRegistry registry, Func<string, LevelTheme?> themes)
    {
        var root = new SceneObject("Level " + file.LevelName);
        LevelTheme? theme = null;
        if (file.Theme != null)
            theme = themes(file.Theme) ?? throw new LevelLoadException(file.Id, "theme", $"names no theme '{file.Theme}'");

        var segments = new List<Transform>();
        var level = new Level
        {
            LevelName = file.LevelName,
            theme = theme,
            bossLevel = file.BossLevel,
            isTask = file.IsTask,
            isHostage = file.IsHostage,
        };
        root.AddComponent(level);

        var links = new LevelLinks();
        foreach (var o in file.Objects) Place(engine, root, o, registry, file.Id, links);
        for (int i = 0; i < file.ExtraSegments.Count; i++)
        {
            var seg = file.ExtraSegments[i];
            var segObject = root.CreateChild(seg.Name, seg.Position);
            foreach (var o in seg.Objects) Place(engine, segObject, o, registry, file.Id, links);
            segments.Add(segObject.Transform);
        }
        level.extraSegments = segments.ToArray();
        // Needs all placed objects, as a field may name one that comes later or sits in a segment.
        // The tutorial is added afterwards and cannot be named.
        links.Resolve(root);

        if (file.Tutorial != null)
        {
            var tutorial = registry.Find(file.Tutorial) ?? throw new LevelLoadException(file.Id, "tutorial", $"names no template '{file.Tutorial}'");
            var tuto = tutorial.Build(engine);
            tuto.Transform.SetParent(root.Transform, false);
            tuto.SetEnabled(false);
            level.tutoObj = tuto;
        }

        // Comes last so that speeds and hit points set by the level file are adjusted as well.
        Tune(root, tuning);
        return root;
    }

    private static void Place(Engine engine, SceneObject parent, PlacedObject o, TemplateRegistry registry, string file, LevelLinks links)
    {
        if (!registry.TryGet(o.Template, out var template))
            throw new LevelLoadException(file, o.Path + ".template", $"names no template '{o.Template}'");
        var obj = template.Build(engine);
        obj.Transform.SetParent(parent.Transform, false);
        if (o.Name != null) obj.Name = o.Name;
        // Position replaces the template's own, while rotation and scale build on it: a template
        // scaled 2 and placed with scale 0.5 ends at 1.
        obj.Transform.LocalPosition = o.Position;
        obj.Transform.LocalRotation = MathUtil.FromEulerDegrees(o.Rotation) * obj.Transform.LocalRotation;
        obj.Transform.LocalScale *= o.Scale;
        FieldOverrides.Apply(obj, o.Fields, registry, file, o.Path, links);
        // Children come after the overrides, so a "Type.field" override on the parent reaches the
        // template's parts but not these.
        foreach (var child in o.Children) Place(engine, obj, child, registry, file, links);
    }

    /// <summary>The group's tuning: enemy run speed factor and extra hit points for tough enemies.</summary>
    private static void Tune(SceneObject root, LevelTuning tuning)
    {
        if (tuning == LevelTuning.None) return;
        foreach (var enemy in root.FindComponentsDownward<Enemy>(true))
        {
            enemy.runSpeed *= tuning.RunSpeedScale;
            // With a bonus of 2, an enemy with 3 hit points gets 5, and one with 1 keeps 1.
            if (enemy.hitPoints > 1) enemy.hitPoints += tuning.HitPointsBonus;
        }
    }
}
