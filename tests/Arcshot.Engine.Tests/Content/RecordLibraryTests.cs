/*
 * Checks how RecordLibrary turns a folder of JSON files into typed records. Each test writes its
 * files into a ContentFolder, builds a library on that folder's Root and loads the record types
 * declared in TestRecords. The first tests cover order, references, value forms and the resolver
 * that supplies pictures, materials and templates. The Faults table then feeds one theory, which
 * requires a ContentException with an exact message for each broken input. Those messages are
 * compared in full, so a change of wording in the library has to be repeated here.
 */
using System.Numerics;
using Arcshot.Engine.Content;
using Arcshot.Engine.Hosting;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Tests.Content;

public class RecordLibraryTests
{
    [Fact]
    public void A_folder_comes_back_in_rank_order_or_else_in_ordinal_file_name_order()
    {
        using var content = new ContentFolder(
            ("Cards/a.json", """{ "Rank": 2, "Title": "a" }"""),
            ("Cards/b.json", """{ "Rank": 0, "Title": "b" }"""),
            ("Cards/c.json", """{ "Rank": 1, "Title": "c" }"""),
            ("Cards/d.json", """{ "Rank": 0, "Title": "d" }"""),
            ("Cards/readme.txt", "not a record"),
            ("Cards/Old/e.json", """{ "Rank": -1, "Title": "e" }"""),
            ("Notes/a.json", """{ "Text": "a" }"""),
            ("Notes/C.json", """{ "Text": "C" }"""),
            ("Notes/B.json", """{ "Text": "B" }"""));
        var library = new RecordLibrary(content.Root);

        // The ranks are b 0, d 0, c 1 and a 2, and the tie between b and d goes by file name. The
        // text file is skipped, and so is the record in the Old subfolder, which would come first
        // with its rank of -1.
        var cards = library.LoadAll<Card>("Cards/");
        Assert.Equal(["b", "d", "c", "a"], cards.Select(c => c.Title));
        // Note declares no rank, so file names decide. Ordinal order puts capitals before small
        // letters, giving B, C, a, where an order that ignores case would give a, B, C.
        Assert.Equal(["B", "C", "a"], library.LoadAll<Note>("Notes").Select(n => n.Text));

        // Each call hands out its own array of the same kept records.
        cards[0] = cards[3];
        // The assignment above put card a in the first place of the caller's array. Finding b
        // there again shows that the library's own order was not touched.
        var again = library.LoadAll<Card>("Cards/");
        Assert.Equal("b", again[0].Title);
        Assert.Same(library.Load<Card>("Cards/d"), again[1]);
    }

    [Fact]
    public void References_resolve_to_the_kept_records_and_values_read_in_every_authored_form()
    {
        using var content = new ContentFolder(
            ("Cards/a.json", """{ "Rank": 0, "Title": "a", "Suit": "Spades" }"""),
            ("Cards/b.json", """{ "Rank": 1, "Title": "b" }"""),
            ("Spots/p1.json", """{ "position": { "x": 1, "y": 2.5, "z": -3 } }"""),
            ("Stops/s1.json", """
                {
                  // authored by hand: comments and trailing commas are fine
                  "position": "Spots/p1",
                  "cards": ["Cards/b", "Cards/a.json", "Cards\\b"],
                  "factor": 2.5,
                  "marks": [[1, 2], { "x": 3, "y": 4 }],
                  "tint": "#FF000080",
                }
                """),
            ("Stops/inline.json", """{ "position": { "position": [4, 5, 6] } }"""));
        var library = new RecordLibrary(content.Root);

        var stop = library.Load<Stop>("Stops/s1");
        // Same instance, not just equal values: a reference and a direct load must lead to one
        // shared record.
        Assert.Same(library.Load<Spot>("Spots/p1"), stop.position);
        Assert.Equal(new Vector3(1, 2.5f, -3), stop.position!.position);
        var cards = library.LoadAll<Card>("Cards/");
        // LoadAll sorts by rank, so cards[0] is a and cards[1] is b. The stop's list reads b, a,
        // b: a path works without its extension, with it, or with a backslash (doubled because
        // JSON escapes it), and a repeated entry is kept.
        Assert.Equal([cards[1], cards[0], cards[1]], stop.cards);
        Assert.Equal(Suit.Spades, cards[0].Suit);
        Assert.Equal(2.5f, stop.factor);
        Assert.Equal([new Vector2(1, 2), new Vector2(3, 4)], stop.marks);
        // The last two hex digits are alpha: 80 is 128, hence 128 / 255. FF gives a red of 1.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), stop.tint);
        Assert.Equal("content/Stops/s1.json", library.FileOf(stop));

        var inline = library.Load<Stop>("Stops/inline");
        // The outer "position" is the stop's field holding a Spot written in place, and the inner
        // one is that spot's vector, given here as a list.
        Assert.Equal(new Vector3(4, 5, 6), inline.position!.position);
        // A record written inside another has no file of its own to report.
        Assert.Null(library.FileOf(inline.position));
        // The file leaves factor out, so the value from the field's initializer stays.
        Assert.Equal(1f, inline.factor);
    }

    [Fact]
    public void Pictures_and_materials_come_from_the_resolver()
    {
        using var content = new ContentFolder(
            ("Cards/a.json", """{ "Rank": 0, "Title": "a", "Picture": "Sprite/Cards/a", "Skin": "Material/Card/red" }"""),
            ("Cards/b.json", """{ "Rank": 1, "Title": "b", "Picture": "Sprite/Cards/b", "Skin": "Material/Card/red" }"""),
            ("Material/Card/red.json", """{ "Color": "#E8772E", "Glossiness": 0.6, "Lit": false }"""));

        var resolver = new RecordingResolver();
        var custom = new RecordLibrary(content.Root, resolver).LoadAll<Card>("Cards/");
        Assert.Equal(["Sprite/Cards/a", "Sprite/Cards/b"], custom.Select(c => c.Picture!.Path));
        // The resolver is asked once for each card, even though both name the same material. The
        // material file in the folder isn't what answers here, since this library was given a
        // resolver.
        Assert.Equal(["Material/Card/red", "Material/Card/red"], resolver.Materials);

        // Without a resolver the library manages alone: a picture becomes a Sprite that has its
        // path but no texture, and a material is read from its own JSON record.
        var cards = new RecordLibrary(content.Root).LoadAll<Card>("Cards/");
        Assert.Equal("Sprite/Cards/a", cards[0].Picture!.Path);
        Assert.Null(cards[0].Picture!.Texture);
        var red = cards[0].Skin!;
        // Unlike the resolver's case above, both cards share the one material read from the file.
        Assert.Same(red, cards[1].Skin);
        Assert.Equal(("red", Color.FromHex("#E8772E"), 0.6f, false), (red.Name, red.Color, red.Glossiness, red.Lit));
    }

    [Fact]
    public void Templates_and_registered_pictures_come_from_the_engine_resources()
    {
        using var content = new ContentFolder(
            ("Obstacles/cone.json", """{ "prefab": "Prefab/Obstacles/cone", "icon": "Sprite/Icons/cone", "scale": 0.5 }"""),
            ("Obstacles/lost.json", """{ "prefab": "Prefab/Obstacles/none" }"""));
        using var host = new HeadlessHost(contentRoot: content.Root);
        var resources = host.Engine.Resources;
        resources.RegisterTemplate("Prefab/Obstacles/cone", () => new GameObject("Cone"));
        var icon = new Sprite("Sprite/Icons/cone", new Texture("cone", 2, 2));
        resources.RegisterSprite(icon);
        // The engine's resources act as the resolver here, so the paths in the records must match
        // the registered ones exactly as written.
        var library = new RecordLibrary(content.Root, resources);

        var cone = library.Load<Obstacle>("Obstacles/cone");
        Assert.Same(resources.LoadTemplate("Prefab/Obstacles/cone"), cone.prefab);
        Assert.Same(icon, cone.icon);
        // Nothing is registered under this path. The cone loaded before it although this faulty
        // file lies in the same folder, because Load reads only the record asked for.
        var error = Assert.Throws<ContentException>(() => library.Load<Obstacle>("Obstacles/lost"));
        Assert.Equal("content/Obstacles/lost.json: field 'prefab': no template at 'Prefab/Obstacles/none'", error.Message);
    }

    /// <summary>
    /// Makes a new sprite or material for each request and notes the material paths in the order
    /// asked, so a test can see which requests reached it.
    /// </summary>
    sealed class RecordingResolver : IContentResolver
    {
        public GameObject? Template(string path) => null;
        public List<string> Materials { get; } = new();
        /// <summary>
        /// The one path without a picture, which the last row of Faults uses to provoke the "no
        /// picture" message.
        /// </summary>
        public Sprite? Sprite(string path) => path == "Sprite/none" ? null : new Sprite(path, null);
        public Material? Material(string path)
        {
            Materials.Add(path);
            return new Material(path);
        }
    }

    /// <summary>
    /// Each row holds a label, the files to write, the load to try and the whole expected message.
    /// The load is a delegate so that it fails inside the theory's assertion and not while the
    /// table is built. Positions count from 1: in the first row the stray closing brace is
    /// character 23. A fault in a referenced record names that record's file, not the one referring
    /// to it, and a cycle is reported in the file that closes it, here b. The last row builds its
    /// own library because it needs a resolver.
    /// </summary>
    public static TheoryData<string, (string, string)[], Func<RecordLibrary, object>, string> Faults => new()
    {
        { "invalid JSON", [("Cards/a.json", """{ "Rank": 1, "Title": }""")], l => l.Load<Card>("Cards/a"),
            "content/Cards/a.json: field 'Title': not valid JSON (line 1, column 23)" },
        { "text for an integer", [("Cards/a.json", """{ "Rank": "one" }""")], l => l.Load<Card>("Cards/a"),
            "content/Cards/a.json: field 'Rank': expected an integer, found \"one\"" },
        { "fraction for an integer", [("Cards/a.json", """{ "Rank": 1.5 }""")], l => l.Load<Card>("Cards/a"),
            "content/Cards/a.json: field 'Rank': expected an integer, found 1.5" },
        { "required field missing", [("Cards/a.json", """{ "Title": "a" }""")], l => l.Load<Card>("Cards/a"),
            "content/Cards/a.json: field 'Rank': missing" },
        { "misspelt field", [("Cards/a.json", """{ "Rank": 1, "Rnak": 2 }""")], l => l.Load<Card>("Cards/a"),
            "content/Cards/a.json: field 'Rnak': not a field of Card" },
        { "field given twice", [("Cards/a.json", """{ "Rank": 1, "Rank": 2 }""")], l => l.Load<Card>("Cards/a"),
            "content/Cards/a.json: field 'Rank': given twice" },
        { "null text", [("Cards/a.json", """{ "Rank": 1, "Title": null }""")], l => l.Load<Card>("Cards/a"),
            "content/Cards/a.json: field 'Title': expected text, found null" },
        { "unknown name", [("Cards/a.json", """{ "Rank": 1, "Suit": "Clubs" }""")], l => l.Load<Card>("Cards/a"),
            "content/Cards/a.json: field 'Suit': expected one of Hearts, Spades, found \"Clubs\"" },
        { "empty file", [("Cards/a.json", " \n")], l => l.Load<Card>("Cards/a"),
            "content/Cards/a.json: the file is empty" },
        { "not an object", [("Cards/a.json", "[1]")], l => l.Load<Card>("Cards/a"),
            "content/Cards/a.json: expected a JSON object, found a list" },
        { "missing file", [], l => l.Load<Card>("Cards/zz"),
            "content/Cards/zz.json: not found" },
        { "missing folder", [], l => l.LoadAll<Card>("Cards/"),
            "content/Cards/: folder not found" },
        { "reference to a missing file", [("Stops/s.json", """{ "position": "Spots/none" }""")], l => l.Load<Stop>("Stops/s"),
            "content/Stops/s.json: field 'position': no record at 'Spots/none' (content/Spots/none.json not found)" },
        { "reference out of the content folder", [("Stops/s.json", """{ "position": "Spots/../../secret" }""")], l => l.Load<Stop>("Stops/s"),
            "content/Stops/s.json: field 'position': 'Spots/../../secret' is not a path inside the content folder" },
        { "fault inside a referenced record", [("Cards/bad.json", """{ "Rank": true }"""), ("Stops/s.json", """{ "cards": ["Cards/bad"] }""")],
            l => l.Load<Stop>("Stops/s"), "content/Cards/bad.json: field 'Rank': expected an integer, found true" },
        { "wrong element of a list", [("Cards/a.json", """{ "Rank": 0 }"""), ("Stops/s.json", """{ "cards": ["Cards/a", 3] }""")],
            l => l.Load<Stop>("Stops/s"), "content/Stops/s.json: field 'cards[1]': expected the path of a Card record, or the record itself, found 3" },
        { "vector component missing", [("Spots/p.json", """{ "position": { "x": 1, "y": 2 } }""")], l => l.Load<Spot>("Spots/p"),
            "content/Spots/p.json: field 'position.z': missing" },
        { "vector too short", [("Spots/p.json", """{ "position": [1, 2] }""")], l => l.Load<Spot>("Spots/p"),
            "content/Spots/p.json: field 'position': expected a 3D vector {x, y, z}, found a list of 2" },
        { "colour by name", [("Stops/s.json", """{ "tint": "red" }""")], l => l.Load<Stop>("Stops/s"),
            "content/Stops/s.json: field 'tint': expected a colour \"#RRGGBB\" or \"#RRGGBBAA\", found \"red\"" },
        { "reference cycle", [("Links/a.json", """{ "next": "Links/b" }"""), ("Links/b.json", """{ "next": "Links/a" }""")],
            l => l.Load<Link>("Links/a"), "content/Links/b.json: field 'next': reference cycle: Links/a → Links/b → Links/a" },
        { "rule of an inline record", [("Routes/r.json", """{ "stops": [{ "factor": 1 }, { "factor": -1 }] }""")], l => l.Load<Route>("Routes/r"),
            "content/Routes/r.json: field 'stops[1].factor': must be positive, found -1" },
        { "rule of a set", [("Cards/a.json", """{ "Rank": 1, "Title": "Ace" }"""), ("Cards/b.json", """{ "Rank": 0, "Title": "Ace" }""")],
            l => l.LoadAll<Card>("Cards/"), "content/Cards/a.json: field 'Title': 'Ace' is already the title of content/Cards/b.json" },
        { "missing material record", [("Cards/a.json", """{ "Rank": 0, "Skin": "Material/none" }""")], l => l.Load<Card>("Cards/a"),
            "content/Cards/a.json: field 'Skin': no record at 'Material/none' (content/Material/none.json not found)" },
        { "resolver finds no picture", [("Cards/a.json", """{ "Rank": 0, "Picture": "Sprite/none" }""")],
            l => new RecordLibrary(l.ContentRoot, new RecordingResolver()).Load<Card>("Cards/a"),
            "content/Cards/a.json: field 'Picture': no picture at 'Sprite/none'" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_gives_one_message_naming_the_file_and_the_field(
        string fault, (string, string)[] files, Func<RecordLibrary, object> load, string message)
    {
        using var content = new ContentFolder(files);
        // Assert.Throws accepts this exact type only, so a JSON or file exception that escaped the
        // library unwrapped would fail the test.
        var error = Assert.Throws<ContentException>(() => load(new RecordLibrary(content.Root)));
        // Compared by hand rather than with Assert.Equal so that a failure shows the row's label
        // and both messages in full.
        Assert.True(message == error.Message, $"{fault}:\n expected {message}\n   actual {error.Message}");
    }
}
