/*
 * Declares the small record types that the library tests load, with rule classes attached through
 * the ContentRecord attribute to check a single record or a whole set.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Arcshot.Engine.Content;
using Arcshot.Engine.Rendering;

namespace Arcshot.Engine.Tests.Content;

public enum Suit { Hearts, Spades }

[ContentRecord(Rank = nameof(Rank), Rules = typeof(CardRules))]
public sealed class Card
{
    /// <summary>
    /// Without JsonRequired a file that lacks Rank would load with 0 and sort among the first.
    /// </summary>
    [JsonRequired] public int Rank;
    public string Title = "";
    public Suit Suit;
    public Sprite? Picture;
    public Material? Skin;
}

sealed class CardRules : RecordRules<Card>
{
    /// <summary>
    /// Compares each card with those before it, so the later one in rank order is blamed. With b at
    /// rank 0 and a at rank 1, both titled "Ace", it fails at i = 1, j = 0 and names b's file as
    /// the holder.
    /// </summary>
    public override void CheckSet(IReadOnlyList<Card> set, RecordSetSite site)
    {
        for (int i = 0; i < set.Count; i++)
            for (int j = 0; j < i; j++)
                if (set[i].Title == set[j].Title)
                    throw site.Fail(i, nameof(Card.Title), $"'{set[i].Title}' is already the title of {site.FileOf(j)}");
    }
}

[ContentRecord]
public sealed class Spot
{
    public Vector3 position;
}

[ContentRecord(Rules = typeof(StopRules))]
public sealed class Stop
{
    public Spot? position;
    public List<Card> cards = new();
    public float factor = 1f;
    public Vector2[] marks = [];
    public Color tint;
}

sealed class StopRules : RecordRules<Stop>
{
    public override void Check(Stop record, RecordSite site)
    {
        if (record.factor <= 0) throw site.Fail(nameof(Stop.factor), $"must be positive, found {record.factor}");
    }
}

[ContentRecord]
public sealed class Route
{
    public List<Stop> stops = new();
}

[ContentRecord]
public sealed class Note
{
    public string Text = "";
}

[ContentRecord]
public sealed class Link
{
    public Link? next;
}

[ContentRecord]
public sealed class Obstacle
{
    public GameObject? prefab;
    public Sprite? icon;
    public float scale;
}
