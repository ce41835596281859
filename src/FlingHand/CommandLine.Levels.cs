using System.CommandLine;
using FlingHand.Game.Tools.Validation;

namespace FlingHand;

// Level authoring on the command line: the validator, the tidy format, the editor, playing a level file.
public static partial class CommandLine
{
    private sealed class LevelToolOptions
    {
        public readonly Option<string?> Validate = new("--validate-levels")
        {
            Description = "Check every level file (or the level file or folder given): schema, templates and fields, play area, a goal, beam reach. Exit 1 naming each problem.",
            HelpName = "PATH",
            Arity = ArgumentArity.ZeroOrOne,
        };

        public readonly Option<string?> Tidy = new("--tidy-levels")
        {
            Description = "Rewrite every level file (or the file or folder given) in the tidy form the editor saves, where it reads back to the same level.",
            HelpName = "PATH",
            Arity = ArgumentArity.ZeroOrOne,
        };

        public LevelToolOptions()
        {
            foreach (var o in new[] { Validate, Tidy })
            {
                RequireText(o);
                RefuseOptionAsValue(o);
            }
        }

        public IEnumerable<Option> All => new Option[] { Validate, Tidy };

        public LevelToolChoice Read(ParseResult r) => new(
            r.GetResult(Validate) != null, r.GetValue(Validate),
            r.GetResult(Tidy) != null, r.GetValue(Tidy));
    }

    private sealed record LevelToolChoice(bool Validate, string? ValidatePath, bool Tidy, string? TidyPath)
    {
        public bool Any => Validate || Tidy;
        public string Name => Validate ? "--validate-levels" : "--tidy-levels";
        public int Count => (Validate ? 1 : 0) + (Tidy ? 1 : 0);
    }

    private static int StartLevelTool(Choice c, ToolChoice tools, LevelToolChoice t, TextWriter output, TextWriter error)
    {
        if (tools.Any || c.Bot || c.Scene != null || c.Frames != null || c.Screenshot != null || c.Levels != null || c.Group != null)
            return Usage(error, $"{t.Name} goes alone.");
        if (t.Count > 1) return Usage(error, "--validate-levels and --tidy-levels go one at a time.");
        if (t.Tidy) return Game.Tools.Editor.TidyLevels.Run(t.TidyPath, output);
        return ValidationRun.Run(t.ValidatePath, output);
    }
}
