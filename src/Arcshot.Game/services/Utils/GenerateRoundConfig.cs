using Arcshot.Engine;
using Arcshot.Engine.Diagnostics;
using Arcshot.Engine.UI;
using Script.SObject;

namespace Script.Utils;

/// <summary>
/// Authoring tool: a button that writes a training round layout as JSON text. The layouts folder
/// ("Assets/Resources/Config/" in the authoring set-up) is the content folder's "Config/"; names that
/// would leave it are refused.
/// </summary>
public sealed class GenerateRoundConfig : Behaviour
{
    public const string ConfigFolder = "Assets/Resources/Config/";
    public const string DefaultFileName = "defaultRoundConfig.txt";

    public string nameConfig = "";
    public float time;
    public List<PointPositionConfig> pointConfigs = new();

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button is not null) button.OnClick += Generate;
    }

    protected override void OnDestroy()
    {
        var button = GetComponent<Button>();
        if (button is not null) button.OnClick -= Generate;
    }

    /// <summary>The file the layout goes to, as the authoring set-up names it.</summary>
    public string AuthoringPath() =>
        ConfigFolder + (string.IsNullOrEmpty(nameConfig) ? DefaultFileName : nameConfig + ".txt");

    /// <summary>Where that file lies on disk: under the content folder; null for a name with a path in it.</summary>
    public string? DiskPath()
    {
        if (!IsPlainName(nameConfig)) return null;
        var file = AuthoringPath()[ConfigFolder.Length..];
        return System.IO.Path.Combine(Engine.Current.ContentRoot, "Config", file);
    }

    static bool IsPlainName(string name) =>
        name.Length == 0 || (name != "." && !name.Contains("..") && name.IndexOfAny(new[] { '/', '\\', ':', '\0' }) < 0
                             && name.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) < 0);

    public void Generate()
    {
        var path = DiskPath();
        if (path is null)
        {
            Log.Error($"GenerateRoundConfig >> Generate [refused name '{nameConfig}': a layout name may not hold a path]");
            return;
        }
        var config = new RoundConfig { time = time, points = new List<PointPositionConfig>(pointConfigs) };
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.AppendAllText(path, JsonUtils.ToJson(config));
    }
}
