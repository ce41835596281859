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

        public LevelToolOptions()
        {
            RequireText(Validate);
            RefuseOptionAsValue(Validate);
        }

        public IEnumerable<Option> All => new Option[] { Validate };

        public LevelToolChoice Read(ParseResult r) => new(r.GetResult(Validate) != null, r.GetValue(Validate));
    }

    private sealed record LevelToolChoice(bool Validate, string? ValidatePath)
    {
        public bool Any => Validate;
    }

    private static int StartLevelTool(Choice c, ToolChoice tools, LevelToolChoice t, TextWriter output, TextWriter error)
    {
        if (tools.Any || c.Bot || c.Scene != null || c.Frames != null || c.Screenshot != null || c.Levels != null || c.Group != null)
            return Usage(error, "--validate-levels goes alone.");
        return ValidationRun.Run(t.ValidatePath, output);
    }
}
