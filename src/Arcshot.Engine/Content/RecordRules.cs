namespace Arcshot.Engine.Content;

/// <summary>
/// The rules a kind of record must meet beyond its field types, checked as records load. Throw the
/// exception a site's <c>Fail</c> returns: it names the file and the field.
/// </summary>
public abstract class RecordRules<T> : IRecordRules where T : class
{
    /// <summary>Checks one record once all its fields are read (a record in its own file or inline in another).</summary>
    public virtual void Check(T record, RecordSite site) { }

    /// <summary>Checks the records of one folder, in the order <see cref="RecordLibrary.LoadAll{T}"/> returns them.</summary>
    public virtual void CheckSet(IReadOnlyList<T> set, RecordSetSite site) { }

    void IRecordRules.Check(object record, RecordSite site) => Check((T)record, site);
    void IRecordRules.CheckSet(Array set, RecordSetSite site) => CheckSet((T[])set, site);
}

internal interface IRecordRules
{
    void Check(object record, RecordSite site);
    void CheckSet(Array set, RecordSetSite site);
}

/// <summary>Where a record was read: its file and, for a record held inline, the field that holds it.</summary>
public readonly struct RecordSite
{
    internal RecordSite(string file, string? prefix)
    {
        File = file;
        Prefix = prefix;
    }

    public string File { get; }
    /// <summary>The JSON path of the record inside <see cref="File"/>; null for the file's own record.</summary>
    public string? Prefix { get; }

    /// <summary>The fault of a field of this record (a JSON path relative to the record).</summary>
    public ContentException Fail(string field, string problem) =>
        new(File, Prefix is null ? field : $"{Prefix}.{field}", problem);
}

/// <summary>Where a folder of records was read: the folder and each record's file.</summary>
public readonly struct RecordSetSite
{
    readonly string[] files;

    internal RecordSetSite(string folder, string[] files)
    {
        Folder = folder;
        this.files = files;
    }

    /// <summary>The folder, for example "content/Config/Balls/".</summary>
    public string Folder { get; }

    /// <summary>The file the record at <paramref name="index"/> of the set came from.</summary>
    public string FileOf(int index) => files[index];

    /// <summary>The fault of a field of the record at <paramref name="index"/> of the set.</summary>
    public ContentException Fail(int index, string field, string problem) => new(files[index], field, problem);

    /// <summary>A fault of the set as a whole, named by its folder.</summary>
    public ContentException Fail(string problem) => new(Folder, null, problem);
}
