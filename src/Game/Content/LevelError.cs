namespace ShutterRush.Content;

/// <summary>What is wrong with a level file: the file, the entry ("walls[2]", or "level" for the top), the field
/// and the problem, so a player editing the file can go straight to it. As text it is always one printable line:
/// the names come from the file and may hold anything.</summary>
public sealed record LevelError(string File, string Entry, string Field, string Problem)
{
    public override string ToString() => Engine.Printable.Escape(
        Field.Length == 0 ? $"{File}: {Entry}: {Problem}" : $"{File}: {Entry}: {Field} {Problem}");
}
