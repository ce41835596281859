using System.Numerics;
using FlingHand.Game.Content;
using FlingHand.Game.Content.Levels;
using FlingHand.Game.Core;
using FlingHand.Game.Gameplay;
using FlingHand.Game.Gameplay.Pickups;
using FlingHand.Runtime.Core;
using FlingHand.Runtime.Rendering;
using FlingHand.Runtime.Storage;

namespace FlingHand.Game.Tools.Validation;

/// <summary>
/// Checks level files the way the game would meet them, and more: the strict reader (schema, keys,
/// types), the builder against the real templates, themes and component fields, then the level's
/// sense: every object inside the play area, something to kill or collect, and something the beam
/// can take at the start and in each extra segment.
/// </summary>
public sealed class LevelValidator
{
    private readonly Engine _engine;
    private readonly GameContent _content;
    private readonly BeamReach _reach;
    private readonly ThemeCatalog _themes;

    /// <param name="engine">An engine in "Main": its main camera is the one the beam aims through.</param>
    /// <param name="assetsRoot">The assets whose themes the levels name; the game's own when null.</param>
    public LevelValidator(Engine engine, string? assetsRoot = null)
    {
        _engine = engine;
        _content = GameSession.Of(engine).Content;
        // Levels are checked against the themes that ship beside them, not those of the build that checks.
        _themes = assetsRoot != null && File.Exists(Path.Combine(assetsRoot, "themes", "themes.json"))
            ? ThemeCatalog.Load(_content.Templates, assetsRoot)
            : _content.Themes;
        var camera = engine.Cameras().Main ?? throw new InvalidOperationException("the level validator needs the main camera of \"Main\"");
        _reach = new BeamReach(camera, engine.Screen.Width, engine.Screen.Height);
    }

    /// <summary>The templates levels are checked against.</summary>
    public GameContent Content => _content;

    /// <summary>The themes levels are checked against.</summary>
    public ThemeCatalog Themes => _themes;

    /// <summary>Every problem of one level file's text; empty when the game can play it.</summary>
    public IReadOnlyList<LevelProblem> ValidateText(string json, string id)
    {
        LevelFile file;
        try { file = LevelFileReader.Parse(json, id); }
        catch (LevelLoadException e) { return new[] { From(e) }; }
        return Validate(file);
    }

    /// <summary>Every problem of a file on disk (read as the loader reads it).</summary>
    public IReadOnlyList<LevelProblem> ValidateFile(string path, string id)
    {
        string text;
        try { text = SafeFile.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new[] { new LevelProblem(id, "", $"cannot be read ({e.Message})", Rejected: true) };
        }
        return ValidateText(text, id);
    }

    public IReadOnlyList<LevelProblem> Validate(LevelFile file)
    {
        var problems = new List<LevelProblem>();
        CheckPlayArea(file, problems);

        SceneObject root;
        try { root = LevelBuilder.Build(_engine, file, LevelTuning.None, _content.Templates, _themes.Find); }
        catch (LevelLoadException e)
        {
            problems.Add(From(e));
            return problems;
        }
        catch (Exception e)
        {
            // A template that throws on a value is as much a fault of the file as a typo.
            problems.Add(new LevelProblem(file.Id, "", $"cannot be built ({e.GetType().Name}: {e.Message})", Rejected: true));
            return problems;
        }
        CheckGoal(file, root, problems);
        CheckReach(file, root, problems);
        return problems;
    }

    private static void CheckPlayArea(LevelFile file, List<LevelProblem> problems)
    {
        foreach (var o in file.Objects) CheckPlaced(file.Id, o, Matrix4x4.Identity, problems);
        for (int i = 0; i < file.ExtraSegments.Count; i++)
        {
            var seg = file.ExtraSegments[i];
            if (!PlayArea.Contains(seg.Position))
                problems.Add(new LevelProblem(file.Id, $"extraSegments[{i}].position", PlayArea.Describe(seg.Position)));
            foreach (var o in seg.Objects) CheckPlaced(file.Id, o, Matrix4x4.CreateTranslation(seg.Position), problems);
        }
    }

    private static void CheckPlaced(string id, PlacedObject o, Matrix4x4 parent, List<LevelProblem> problems)
    {
        var local = Matrix4x4.CreateScale(o.Scale)
            * Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(o.Rotation))
            * Matrix4x4.CreateTranslation(o.Position);
        var world = local * parent;
        var at = world.Translation;
        if (!PlayArea.Contains(at)) problems.Add(new LevelProblem(id, o.Path + ".position", PlayArea.Describe(at)));
        foreach (var c in o.Children) CheckPlaced(id, c, world, problems);
    }

    /// <summary>An ordinary or hostage level needs an enemy (or a spawner that brings some); a gem task a gem shown at the start.</summary>
    private static void CheckGoal(LevelFile file, SceneObject root, List<LevelProblem> problems)
    {
        int enemies = root.FindComponentsDownward<ILevelEnemy>(true).Length
            + root.FindComponentsDownward<IEnemySpawner>(true).Sum(s => Math.Max(0, s.count));
        if (file.IsTask && !file.IsHostage)
        {
            int gems = StartObjects(root).Sum(o => o.FindComponentsDownward<Gem>(true).Length);
            if (gems == 0) problems.Add(new LevelProblem(file.Id, "objects", "a gem task level needs at least one Gem among its objects (gems in extra segments do not count)"));
            return;
        }
        if (enemies == 0)
            problems.Add(new LevelProblem(file.Id, "objects", file.IsHostage
                ? "a hostage level needs at least one hostage or enemy"
                : "holds no enemy and no spawner with a count above 0: the level would be won before it starts"));
    }

    private void CheckReach(LevelFile file, SceneObject root, List<LevelProblem> problems)
    {
        var segments = new HashSet<SceneObject>(root.GetComponent<Level>()!.extraSegments.Select(t => t.Owner));
        var start = StartObjects(root, segments).ToList();
        var startThrowables = start.SelectMany(o => _reach.ReachableIn(o)).ToList();
        if (startThrowables.Count == 0)
        {
            problems.Add(new LevelProblem(file.Id, "objects",
                "nothing the beam can reach at the start: no enemy, spawner or throwable shows on the screen (the beam takes what the camera sees)"));
        }
        // Once a segment shows, the enemies before it are dead; what is left to throw is the segment
        // itself and the start's props.
        var props = startThrowables.Where(o => o.GetComponent<ILevelEnemy>() == null).ToList();
        var built = root.GetComponent<Level>()!.extraSegments;
        for (int i = 0; i < built.Length; i++)
        {
            if (file.ExtraSegments[i].Objects.Count == 0) continue;
            if (props.Count == 0 && !_reach.ReachableIn(built[i].Owner).Any())
                problems.Add(new LevelProblem(file.Id, $"extraSegments[{i}]",
                    "nothing the beam can reach once this segment shows: none of its bodies and no prop of the start shows on the screen"));
        }
    }

    private static IEnumerable<SceneObject> StartObjects(SceneObject root, HashSet<SceneObject>? segments = null)
    {
        segments ??= new HashSet<SceneObject>(root.GetComponent<Level>()!.extraSegments.Select(t => t.Owner));
        foreach (var child in root.Transform.Children)
            if (!segments.Contains(child.Owner) && !ReferenceEquals(child.Owner, root.GetComponent<Level>()!.tutoObj)) yield return child.Owner;
    }

    private static LevelProblem From(LevelLoadException e) => new(e.File, e.Field, e.Problem, Rejected: true);
}
