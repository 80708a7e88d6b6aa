using System.Text.Json.Serialization;
using Arcshot.Engine.Content;

namespace Script.SObject;

/// <summary>
/// The training game, one record at <see cref="global::Config.Path.CONFIG_TRAINING"/>: the shooting
/// positions a round goes through, in order, each one of the court's positions (Config/Positions/).
/// </summary>
[ContentRecord(Rules = typeof(TrainingRules))]
public sealed class TrainingConfig
{
    [JsonRequired] public List<PointPositionConfig> Positions = new();
}

/// <summary>A round needs somewhere to shoot from.</summary>
public sealed class TrainingRules : RecordRules<TrainingConfig>
{
    public override void Check(TrainingConfig record, RecordSite site)
    {
        if (record.Positions.Count == 0)
            throw site.Fail(nameof(TrainingConfig.Positions), "needs at least one shooting position");
    }
}
