/*
 * Turns the JSON of a record file into objects by following schemas built from their C# types.
 * LoadRecord takes a file through the kept-record lookup, cycle check, reading and parsing, then
 * hands its top object to ReadObject. ReadObject fills fields through ReadValue, which recurses
 * for lists and inline objects and re-enters LoadRecord when a string names another record. The
 * segment stack, current file and path base say where reading stands; a nested file saves and
 * restores them. Fail reads that state, so call it while the faulty field is still on the stack.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Content;

// Reading one record file: JSON values into fields, with the path of the field being read kept on a
// stack so that a fault names it without building path strings for fields that are fine.
public sealed partial class RecordLibrary
{
    static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Entries of outer files stay below those of the file being read. A segment is pushed before
    /// its value is read and popped only on success; after a throw, the finally in LoadRecord drops
    /// the leftovers.
    /// </summary>
    readonly List<Segment> segments = new();
    /// <summary>
    /// Keys of the files being read, outermost first. A record is kept only once it is complete, so
    /// this list is what reveals a file that leads back to itself.
    /// </summary>
    readonly List<string> loading = new();
    string currentFile = "";
    /// <summary>
    /// Index in segments where the current file's path starts. If balls[2] opens another file, two
    /// segments are already there, so the inner file gets 2 and its faults leave out the outer
    /// path.
    /// </summary>
    int pathBase;
    /// <summary>
    /// True while an asset kind's Resolve runs. Load passes it on as asReference, so a record found
    /// missing during that call is charged to the asset field.
    /// </summary>
    bool resolvingAsset;

    /// <summary>
    /// A property has its Name and Index -1; a list element has a null Name and its position.
    /// </summary>
    readonly record struct Segment(string? Name, int Index);

    /// <summary>
    /// Reads the record at <paramref name="key"/> as <paramref name="type"/>, or returns the kept one.
    /// As a reference, a missing file or a cycle is the fault of the field being read.
    /// </summary>
    object LoadRecord(Type type, string key, bool asReference)
    {
        if (records.TryGetValue(key, out var kept))
        {
            // A kept record also satisfies a request for one of its base types; otherwise the
            // request fails rather than reading the file again as another type.
            if (type.IsInstanceOfType(kept)) return kept;
            var problem = $"'{key}' is a {kept.GetType().Name} record, not a {type.Name}";
            throw asReference ? Fail(problem) : new ContentException(Shown(key), null, problem);
        }
        var schema = SchemaOfRecord(type);
        var shown = Shown(key);

        // Must come before the file is read, or a cycle would recurse without end. With loading at
        // [r, a, b] and key a, cycleStart is 1 and the message shows a → b → a, leaving out r.
        int cycleStart = loading.IndexOf(key);
        if (cycleStart >= 0)
            throw Fail("reference cycle: " + string.Join(" → ", loading.Skip(cycleStart).Append(key)));

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(System.IO.Path.Combine(root, key + ".json"));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The reading state still belongs to the referring file here, so a broken reference
            // names the field that holds the path, not the file that is absent.
            throw asReference
                ? new ContentException(currentFile, CurrentField(), $"no record at '{key}' ({shown} not found)")
                : new ContentException(shown, null, "not found");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that exists but cannot be read is named itself, even when reached by
            // reference. The missing-file exceptions derive from IOException, so their catch has
            // to stay first.
            throw new ContentException(shown, null, "cannot be read: " + e.Message, e);
        }

        // Saved only after the checks above, whose faults belong to the caller's file. Nothing
        // between here and the try may throw, or the finally would not restore the state.
        var (savedFile, savedBase, savedResolving) = (currentFile, pathBase, resolvingAsset);
        currentFile = shown;
        pathBase = segments.Count;
        resolvingAsset = false;
        loading.Add(key);
        try
        {
            using var document = Parse(bytes, shown);
            var top = document.RootElement;
            if (top.ValueKind != JsonValueKind.Object)
                throw new ContentException(shown, null, $"expected a JSON object, found {Found(top)}");
            var record = ReadObject(schema, top);
            // Reached only after the fields and the type's rules have passed, so a failed record
            // is not kept. Records it referred to that were read completely do stay kept.
            records[key] = record;
            origins[record] = shown;
            return record;
        }
        finally
        {
            loading.RemoveAt(loading.Count - 1);
            // Trims with this file's pathBase, so it must run before the saved one is put back. On
            // success there is nothing to remove; after a fault this leaves the stack right for a
            // caller that catches the exception and reads on.
            segments.RemoveRange(pathBase, segments.Count - pathBase);
            (currentFile, pathBase, resolvingAsset) = (savedFile, savedBase, savedResolving);
        }
    }

    static JsonDocument Parse(byte[] bytes, string shown)
    {
        ReadOnlyMemory<byte> json = bytes;
        // The parser rejects a UTF-8 byte order mark in a byte buffer, so its three bytes are cut
        // off first.
        if (json.Span.StartsWith("\uFEFF"u8)) json = json[3..];
        if (json.Span.Trim(" \t\r\n"u8).IsEmpty) throw new ContentException(shown, null, "the file is empty");
        try
        {
            return JsonDocument.Parse(json, DocumentOptions);
        }
        catch (JsonException e)
        {
            var where = $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}";
            throw new ContentException(shown, JsonSyntax.FieldAt(json.Span), $"not valid JSON ({where})", e);
        }
    }

    object ReadObject(RecordSchema schema, JsonElement json)
    {
        // A struct comes back boxed and must stay in this object variable: SetValue then writes
        // into the same box. Fields absent from the JSON keep what creation gave them.
        var record = schema.Create();
        var fields = schema.Fields;
        Span<bool> seen = fields.Length <= 64 ? stackalloc bool[fields.Length] : new bool[fields.Length];
        foreach (var property in json.EnumerateObject())
        {
            segments.Add(new Segment(property.Name, -1));
            // The name is already on the stack, so the fault points at the unknown property
            // itself. Names match by exact case.
            if (!schema.TryGetField(property.Name, out int i))
                throw Fail($"not a field of {schema.Type.Name}");
            if (seen[i]) throw Fail("given twice");
            // Set before the value is looked at, so an explicit null on a nullable field counts as
            // present and satisfies Required.
            seen[i] = true;
            var field = fields[i];
            object? value = null;
            if (property.Value.ValueKind == JsonValueKind.Null)
            {
                if (!field.AllowsNull) throw Fail($"expected {Expected(field.Shape)}, found null");
            }
            else
            {
                value = ReadValue(field.Shape, property.Value);
            }
            field.Info.SetValue(record, value);
            segments.RemoveAt(segments.Count - 1);
        }
        for (int i = 0; i < fields.Length; i++)
        {
            if (!fields[i].Required || seen[i]) continue;
            // Pushed only so that Fail names the absent field; the first one in schema order is
            // reported.
            segments.Add(new Segment(fields[i].Name, -1));
            throw Fail("missing");
        }
        // All field segments are popped by now, so CurrentField gives the path of the record
        // itself: null for a file's own record, balls[2] for an inline one.
        schema.Rules?.Check(record, new RecordSite(currentFile, CurrentField()));
        return record;
    }

    /// <summary>
    /// A case is taken only when the JSON kind fits and the number is in range; otherwise control
    /// falls to the fault at the end. An Int field given 2.5 reports "expected an integer, found
    /// 2.5".
    /// </summary>
    object ReadValue(ValueShape shape, JsonElement json)
    {
        switch (shape.Kind)
        {
            case ValueKind.Int when json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out var i): return i;
            case ValueKind.Long when json.ValueKind == JsonValueKind.Number && json.TryGetInt64(out var l): return l;
            // TryGetSingle can succeed with infinity for a number too large, such as 1e39, hence
            // the finite check.
            case ValueKind.Float when json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out var f) && float.IsFinite(f): return f;
            case ValueKind.Double when json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out var d) && double.IsFinite(d): return d;
            case ValueKind.Bool when json.ValueKind is JsonValueKind.True or JsonValueKind.False: return json.GetBoolean();
            case ValueKind.Text when json.ValueKind == JsonValueKind.String: return json.GetString()!;
            case ValueKind.Enum when json.ValueKind == JsonValueKind.String:
                return ReadEnum(shape, json.GetString()!) ?? throw Fail($"expected {Expected(shape)}, found {Found(json)}");
            case ValueKind.Vector2 when json.ValueKind is JsonValueKind.Object or JsonValueKind.Array:
            {
                Span<float> xy = stackalloc float[2];
                ReadComponents(shape, json, xy);
                return new Vector2(xy[0], xy[1]);
            }
            case ValueKind.Vector3 when json.ValueKind is JsonValueKind.Object or JsonValueKind.Array:
            {
                Span<float> xyz = stackalloc float[3];
                ReadComponents(shape, json, xyz);
                return new Vector3(xyz[0], xyz[1], xyz[2]);
            }
            case ValueKind.Color when json.ValueKind == JsonValueKind.String:
                try { return Color.FromHex(json.GetString()!); }
                catch (FormatException) { break; }
            case ValueKind.List when json.ValueKind == JsonValueKind.Array:
            {
                // The length is only the initial capacity; the list starts empty and grows through
                // Add.
                var list = (IList)Activator.CreateInstance(shape.Type, json.GetArrayLength())!;
                ReadElements(shape.Element!, json, (_, item) => list.Add(item));
                return list;
            }
            case ValueKind.Array when json.ValueKind == JsonValueKind.Array:
            {
                var array = Array.CreateInstance(shape.Element!.Type, json.GetArrayLength());
                ReadElements(shape.Element!, json, (index, item) => array.SetValue(item, index));
                return array;
            }
            case ValueKind.Record when json.ValueKind == JsonValueKind.String:
            {
                var path = json.GetString()!;
                // The normalised key makes "Config/Balls/ball_0" and "Config/Balls/ball_0.json"
                // the same record, so both references share one object.
                if (!TryNormalize(path, out var key)) throw Fail($"'{path}' is not a path inside the content folder");
                return LoadRecord(shape.Type, key, asReference: true);
            }
            case ValueKind.Record or ValueKind.Struct when json.ValueKind == JsonValueKind.Object:
                // An inline object is new each time and is entered in neither records nor origins.
                // Structs come this way too, so the schema is not required to be marked as a
                // record.
                return ReadObject(RecordSchema.For(shape.Type), json);
            case ValueKind.Asset when json.ValueKind == JsonValueKind.String:
                return ReadAsset(shape, json.GetString()!);
        }
        throw Fail($"expected {Expected(shape)}, found {Found(json)}");
    }

    void ReadElements(ValueShape element, JsonElement json, Action<int, object> store)
    {
        int index = 0;
        foreach (var item in json.EnumerateArray())
        {
            segments.Add(new Segment(null, index));
            // Null elements are refused whatever the element type, because a ValueShape does not
            // carry nullability.
            if (item.ValueKind == JsonValueKind.Null) throw Fail($"expected {Expected(element)}, found null");
            store(index, ReadValue(element, item));
            segments.RemoveAt(segments.Count - 1);
            index++;
        }
    }

    /// <summary>
    /// The position of a name here is also its index in the vector being filled.
    /// </summary>
    static readonly string[] ComponentNames = ["x", "y", "z"];

    /// <summary>A vector as { "x": 1, "y": 2, "z": 3 } or [1, 2, 3]: every component, nothing else.</summary>
    void ReadComponents(ValueShape shape, JsonElement json, Span<float> into)
    {
        if (json.ValueKind == JsonValueKind.Array)
        {
            // Checked first so that the loop cannot write past the span: [1, 2] for a Vector3 is
            // reported as a list of 2.
            if (json.GetArrayLength() != into.Length) throw Fail($"expected {Expected(shape)}, found a list of {json.GetArrayLength()}");
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                segments.Add(new Segment(null, i));
                into[i++] = ReadComponent(item);
                segments.RemoveAt(segments.Count - 1);
            }
            return;
        }
        Span<bool> seen = stackalloc bool[into.Length];
        foreach (var property in json.EnumerateObject())
        {
            segments.Add(new Segment(property.Name, -1));
            // The search covers only as many names as the vector has components, so "z" is refused
            // in a 2D vector.
            int i = Array.IndexOf(ComponentNames, property.Name, 0, into.Length);
            if (i < 0) throw Fail($"not a component of {Expected(shape)}");
            if (seen[i]) throw Fail("given twice");
            seen[i] = true;
            into[i] = ReadComponent(property.Value);
            segments.RemoveAt(segments.Count - 1);
        }
        for (int i = 0; i < into.Length; i++)
        {
            if (seen[i]) continue;
            segments.Add(new Segment(ComponentNames[i], -1));
            throw Fail("missing");
        }
    }

    float ReadComponent(JsonElement json) =>
        json.ValueKind == JsonValueKind.Number && json.TryGetSingle(out var f) && float.IsFinite(f)
            ? f
            : throw Fail($"expected a number, found {Found(json)}");

    /// <summary>
    /// Matches by exact case and returns the boxed value, or null for an unknown name, which
    /// ReadValue turns into a fault listing the names.
    /// </summary>
    static object? ReadEnum(ValueShape shape, string name)
    {
        // Names only: Enum.TryParse would also take "3" or "A, B".
        foreach (var value in Enum.GetValues(shape.Type))
            if (string.Equals(Enum.GetName(shape.Type, value), name, StringComparison.Ordinal)) return value;
        return null;
    }

    object ReadAsset(ValueShape shape, string path)
    {
        if (!assetKinds.TryGetValue(shape.Type, out var kind))
            throw new InvalidOperationException($"{shape.Type.Name} fields need an asset kind: call RegisterAssetKind<{shape.Type.Name}>");
        // Only the verdict is used; Resolve receives the path as it was authored.
        if (!TryNormalize(path, out _)) throw Fail($"'{path}' is not a path inside the content folder");
        object? asset;
        bool saved = resolvingAsset;
        resolvingAsset = true;
        try
        {
            asset = kind.Resolve(path);
        }
        catch (Exception e) when (e is not ContentException)
        {
            // A ContentException passes through unwrapped, since it already names a file and
            // field. Other failures are tied here to the asset's field, with the cause kept as the
            // inner exception.
            throw Fail($"cannot load {kind.Noun} '{path}': {e.Message}", e);
        }
        finally
        {
            resolvingAsset = saved;
        }
        return asset ?? throw Fail($"no {kind.Noun} at '{path}'");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Fail(...) inside
    /// expressions. The path text is built at this moment.
    /// </summary>
    ContentException Fail(string problem, Exception? inner = null) => new(currentFile, CurrentField(), problem, inner);

    /// <summary>The JSON path of the field being read in the current file ("balls[2]"); null at the top.</summary>
    string? CurrentField()
    {
        if (segments.Count == pathBase) return null;
        var text = new StringBuilder();
        // Segments balls, 2 and radius give "balls[2].radius": an index attaches directly, and a
        // name gets a dot unless it comes first.
        for (int i = pathBase; i < segments.Count; i++)
        {
            var segment = segments[i];
            if (segment.Name is null) text.Append('[').Append(segment.Index).Append(']');
            else (text.Length > 0 ? text.Append('.') : text).Append(segment.Name);
        }
        return text.ToString();
    }

    /// <summary>
    /// Not static, because the wording for an asset uses the noun registered for its type.
    /// </summary>
    string Expected(ValueShape shape) => shape.Kind switch
    {
        ValueKind.Int or ValueKind.Long => "an integer",
        ValueKind.Float or ValueKind.Double => "a number",
        ValueKind.Bool => "true or false",
        ValueKind.Text => "text",
        ValueKind.Enum => "one of " + string.Join(", ", Enum.GetNames(shape.Type)),
        ValueKind.Vector2 => "a 2D vector {x, y}",
        ValueKind.Vector3 => "a 3D vector {x, y, z}",
        ValueKind.Color => "a colour \"#RRGGBB\" or \"#RRGGBBAA\"",
        ValueKind.List or ValueKind.Array => "a list",
        ValueKind.Record => $"the path of a {shape.Type.Name} record, or the record itself",
        ValueKind.Struct => $"an object ({shape.Type.Name})",
        ValueKind.Asset => assetKinds.TryGetValue(shape.Type, out var kind) ? $"the path of a {kind.Noun}" : "a path",
        _ => shape.Type.Name,
    };

    /// <summary>
    /// Numbers are shown as raw text, so the author sees what was typed, even a value that does not
    /// fit the field.
    /// </summary>
    static string Found(JsonElement json) => json.ValueKind switch
    {
        JsonValueKind.String => Quote(json.GetString()!),
        JsonValueKind.Number => json.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        _ => json.ValueKind.ToString(),
    };

    /// <summary>
    /// Keeps messages short: 40 characters are shown whole, while 41 are cut to the first 40 and an
    /// ellipsis.
    /// </summary>
    static string Quote(string text) =>
        text.Length <= 40 ? $"\"{text}\"" : $"\"{text[..40]}…\"";
}
