using System.Numerics;
using Arcshot.Engine.Content;
using Arcshot.Engine.Rendering;

namespace Script.SObject;

/// <summary>Layout of a bracket picture; the running game does not read it.</summary>
[ContentRecord]
public sealed class TournamentTreeViewConfig
{
    public Sprite? ImageBoard;
    public int CountPlayer;
    public List<Vector2> Points = new();
}
