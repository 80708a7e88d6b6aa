namespace Arcshot.Engine.Content;

/// <summary>
/// Marks a class as a content record: it can be loaded from a JSON file of its own and other records
/// can refer to it by path (a JSON string) or hold it inline (a JSON object). Its public instance
/// fields are its JSON fields, named exactly as in C#.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ContentRecordAttribute : Attribute
{
    /// <summary>
    /// The name of an <see cref="int"/> field that orders the records of a folder
    /// (<see cref="RecordLibrary.LoadAll{T}"/>); records with the same rank keep file-name order.
    /// Without one, a folder comes back in file-name order (ordinal).
    /// </summary>
    public string? Rank { get; init; }

    /// <summary>A type deriving from <see cref="RecordRules{T}"/> that checks every record of this kind as it loads.</summary>
    public Type? Rules { get; init; }
}
