namespace Arcshot.Engine.Content;

/// <summary>
/// Authored content that cannot be used: a record file that is missing or malformed, a field of the
/// wrong kind, a broken reference or a record that breaks a rule of its kind. The message names the
/// file relative to the content folder and, where there is one, the field as a JSON path:
/// <c>content/Config/Balls/ball_2.json: field 'Points': expected an integer, found "three"</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? field, string problem, Exception? inner = null)
        : base(Describe(file, field, problem), inner)
    {
        File = file;
        Field = field;
        Problem = problem;
    }

    /// <summary>
    /// An environment variable that stands in for a setting of a content file and holds a value that
    /// cannot be used: the fault is the variable's, not the file's. The value itself is left out (it may be a key).
    /// </summary>
    public static ContentException Variable(string name, string problem) => new("environment variable " + name, null, problem);

    /// <summary>
    /// The file (or, for a rule over a whole folder, the folder), for example "content/Config/Balls/ball_2.json";
    /// for a faulty environment override, "environment variable NAME".
    /// </summary>
    public string File { get; }

    /// <summary>The field as a JSON path below the record ("Points", "balls[2]", "PointConfigs[0].kScore"); null when the fault is the file itself.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the file and field.</summary>
    public string Problem { get; }

    static string Describe(string file, string? field, string problem) =>
        field is null ? $"{file}: {problem}" : $"{file}: field '{field}': {problem}";
}
