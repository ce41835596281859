namespace FlingHand.Game.Tools.Validation;

/// <summary>One fault of a level file: the file (level id), the field inside it and what is wrong.</summary>
public sealed record LevelProblem(string File, string Field, string Problem)
{
    public override string ToString() => $"{File}: {(Field.Length == 0 ? "(file)" : Field)}: {Problem}";
}
