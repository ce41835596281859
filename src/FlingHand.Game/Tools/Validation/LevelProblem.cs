namespace FlingHand.Game.Tools.Validation;

/// <summary>
/// One fault of a level file: the file (level id), the field inside it and what is wrong.
/// <see cref="Rejected"/> marks a fault the game's loader refuses the file for; the others are
/// levels the game reads but a player could not play well.
/// </summary>
public sealed record LevelProblem(string File, string Field, string Problem, bool Rejected = false)
{
    public override string ToString() => $"{File}: {(Field.Length == 0 ? "(file)" : Field)}: {Problem}";
}
