namespace Arcshot.Engine.Tests.Objects;

/// <summary>A behaviour that writes every callback it gets into a shared journal.</summary>
public class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Tag = "";
    public bool RecordFixed;
    public Action<Recorder>? OnAwake;
    public Action<Recorder>? OnStart;
    public Action<Recorder>? OnUpdate;

    void Note(string what) => Journal.Add($"{Tag}.{what}");

    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void FixedUpdate() { if (RecordFixed) Note("Fixed"); }
    protected internal override void LateUpdate() => Note("Late");
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnDestroy() => Note("Destroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Note(hasFocus ? "Focus" : "Blur");

    public static Recorder On(GameObject go, string tag, List<string> journal)
    {
        // Components are made by the engine; the journal is wired right after, before any frame.
        var r = go.AddComponent<Recorder>();
        r.Tag = tag;
        r.Journal = journal;
        return r;
    }
}
