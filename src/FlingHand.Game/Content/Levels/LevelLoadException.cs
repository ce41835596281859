namespace FlingHand.Game.Content.Levels;

/// <summary>A level file that cannot be read or built. Names the file and the field at fault.</summary>
public sealed class LevelLoadException : Exception
{
    public LevelLoadException(string file, string field, string problem, Exception? inner = null)
        : base($"{file}: {(field.Length == 0 ? "(file)" : field)}: {problem}", inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>Level id or path of the file, as given to the loader.</summary>
    public string File { get; }

    /// <summary>Path of the field inside the file, such as "objects[2].fields.runSpeed"; empty for the whole file.</summary>
    public string Field { get; }
    public string Problem { get; }
}
