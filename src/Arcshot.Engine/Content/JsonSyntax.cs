/*
 * Reads the JSON until the reader throws, then builds a path from the containers still open at
 * that point. FieldAt keeps them as a stack, outermost first, and CountItem advances the index of
 * the innermost list. For {"a":[1,{"b":! the stack gives a[1].b.
 */
using System.Text;
using System.Text.Json;

namespace Arcshot.Engine.Content;

/// <summary>Finds where in a record invalid JSON starts, as the path of the field last opened there.</summary>
internal static class JsonSyntax
{
    struct Container
    {
        public bool IsList;
        public string? Name;
        public int Index;
    }

    public static string? FieldAt(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        var open = new List<Container>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        // Container is a struct, so the indexer returns a copy that must be stored
                        // back.
                        var top = open[^1];
                        top.Name = reader.GetString();
                        open[^1] = top;
                        break;
                    case JsonTokenType.StartObject or JsonTokenType.StartArray:
                        // Counts the new container in its parent before the push; afterwards the
                        // top would be the container itself. Its own index starts at -1, so its
                        // first item becomes 0.
                        CountItem(open);
                        open.Add(new Container { IsList = reader.TokenType == JsonTokenType.StartArray, Index = -1 });
                        break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray:
                        open.RemoveAt(open.Count - 1);
                        break;
                    default:
                        CountItem(open);
                        break;
                }
            }
        }
        catch (JsonException)
        {
        }

        // Valid JSON closes every container, so the path is empty and the result null. The same
        // holds when reading stops before a field name or list item.
        var path = new StringBuilder();
        foreach (var container in open)
        {
            if (container.IsList && container.Index >= 0) path.Append('[').Append(container.Index).Append(']');
            else if (!container.IsList && container.Name is not null) (path.Length > 0 ? path.Append('.') : path).Append(container.Name);
        }
        return path.Length > 0 ? path.ToString() : null;
    }

    static void CountItem(List<Container> open)
    {
        // Values at the root or under a property have no index to advance.
        if (open.Count == 0 || !open[^1].IsList) return;
        var top = open[^1];
        top.Index++;
        open[^1] = top;
    }
}
