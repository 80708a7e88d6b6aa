namespace Config;

/// <summary>Resource paths of the content.</summary>
public static class Path
{
    public const string PREFABS = "Prefab/";
    public const string POPUP_PREFABS = "Prefab/Popup/";
    public const string SPRITES = "Sprite/";
    public const string SPRITES_SHOT = "Sprite/ShootImages/";
    public const string MATERIAL = "Material/";
    public const string MATERIAL_BALL = "Material/Ball/";
    public const string CONFIGURATIONS = "Configuration/";
    public const string CONFIG_BALLS = "Config/Balls/";
    public const string CONFIG_TOURNAMENTS = "Config/Tournaments/";
    /// <summary>The one economy record.</summary>
    public const string CONFIG_ECONOMY = "Config/Economy/economy";
    /// <summary>The one training record: its shooting positions.</summary>
    public const string CONFIG_TRAINING = "Config/Training/training";
    /// <summary>The court's shooting positions that tournament points stand on (read through the points).</summary>
    public const string CONFIG_POSITIONS = "Config/Positions/";
    public const string SOURCE_IMAGES = "SourceImages/";
}
