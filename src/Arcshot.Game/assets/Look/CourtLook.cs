using Arcshot.Engine;
using Arcshot.Engine.Rendering;
using Color = Arcshot.Engine.Rendering.Color;

namespace Script.Assets.Look;

/// <summary>
/// Dresses the court's basket: the marked backboard, an orange ring, a white net of cords and padded
/// pole, floating scores that keep apart. It finds the parts by name and leaves anything it does not know alone.
/// </summary>
public static class CourtLook
{
    /// <summary>Thickness of a net cord in court units.</summary>
    public const float CordWidth = 0.035f;
    /// <summary>How far either side of the basket's middle the player's and the opponent's score float.</summary>
    public const float ScoreSpacing = 1.4f;

    public static void Dress(GameObject arena, int netColumns, int netRows)
    {
        foreach (var t in arena.GetComponentsInChildren<Transform>(includeInactive: true))
        {
            var renderer = t.GameObject.GetComponent<MeshRenderer>();
            switch (t.Name)
            {
                case "Board" when renderer is not null:
                    renderer.SharedMaterial = LookContent.Backboard();
                    break;
                case "Ring" or "RingMount" when renderer is not null:
                    renderer.SharedMaterial = new Material("Ring") { Color = LookContent.RingOrange, Glossiness = 0.55f };
                    break;
                case "Pole" when renderer is not null:
                    renderer.SharedMaterial = new Material("Pole") { Color = LookContent.PadBlue, Glossiness = 0.35f };
                    break;
                // The two floating scores side by side, apart enough that two digits each do not meet.
                case "PlayerScore" or "EnemyScore" when t.GameObject.GetComponent<TextMesh>() is { } text:
                    t.LocalPosition = t.LocalPosition with { X = MathF.Sign(t.LocalPosition.X) * ScoreSpacing };
                    text.Outline = 0.06f;
                    break;
                case "Net":
                    var line = t.GameObject.GetComponent<LineRenderer>() ?? t.GameObject.AddComponent<LineRenderer>();
                    line.Width = CordWidth;
                    line.StartColor = line.EndColor = LookContent.NetWhite;
                    line.CastShadows = false;
                    var strands = t.GameObject.GetComponent<NetStrands>() ?? t.GameObject.AddComponent<NetStrands>();
                    strands.columns = netColumns;
                    strands.rows = netRows;
                    break;
            }
        }
    }
}
