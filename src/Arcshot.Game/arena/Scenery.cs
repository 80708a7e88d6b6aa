using System.Numerics;
using Arcshot.Engine;
using Arcshot.Engine.Rendering;

/// <summary>Turns the sky slowly about its own up axis: <see cref="speedAngle"/> degrees every frame.</summary>
public sealed class SkysController : Behaviour
{
    public float speedAngle;

    protected override void Update() =>
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, speedAngle * Arcshot.Engine.Mathematics.Rotation.Deg2Rad);
}

/// <summary>Turns meshes inside out (normals and winding) so that they are seen from inside: a sky dome, a room.</summary>
public sealed class FlipNormals : Behaviour
{
    public List<MeshFilter> _meshFilters = new();

    protected override void Start()
    {
        foreach (var filter in _meshFilters)
        {
            if (!filter.Alive() || filter.SharedMesh is null) continue;
            filter.Mesh!.FlipFaces(); // the holder's own copy
        }
    }
}

/// <summary>Stretches a background picture to cover the view of the main (orthographic) camera.</summary>
public sealed class ScalabilitySprite : Behaviour
{
    protected override void Awake()
    {
        var sprite = GetComponent<SpriteRenderer>();
        var camera = Arcshot.Engine.Rendering.Camera.Main;
        if (sprite?.Sprite is null || camera is null) return;
        float h = 2f * camera.OrthographicSize;
        float w = h * camera.Aspect;
        var size = sprite.Sprite.Bounds.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        float k = w >= h ? w / size.X : h / size.Y;
        Transform.Position = Vector3.Zero;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X * k, s.Y * k, 0f);
    }
}

/// <summary>
/// The crowd's cheer: on every goal at the basket the stands show their people on their feet with
/// their arms up and bob for a moment, then sit down again. It finds the court's basket by itself.
/// </summary>
public sealed class CrowdCheer : Behaviour
{
    /// <summary>Seconds a cheer lasts.</summary>
    public const float CheerSeconds = 1.8f;
    /// <summary>How high the stands bob at the cheer's height, and how often a second.</summary>
    public const float BobHeight = 0.1f, BobRate = 2.6f;

    /// <summary>The stands' shared material, and its two pictures.</summary>
    public Material? crowd;
    public Texture? seated, cheering;
    /// <summary>The stands that bob.</summary>
    public List<Transform> stands = new();

    Script.BasketballNetController? basket;
    Vector3[] rest = [];
    float cheerLeft, nextLook;

    /// <summary>Whether the crowd is on its feet now.</summary>
    public bool IsCheering => cheerLeft > 0f;

    protected override void Start()
    {
        rest = new Vector3[stands.Count];
        for (int i = 0; i < stands.Count; i++) rest[i] = stands[i].LocalPosition;
    }

    protected override void Update()
    {
        if (basket is null || !basket.Alive())
        {
            basket = null;
            // The court comes after the scenery: look for its basket now and then until it is there.
            if (Time.UnscaledTime < nextLook) return;
            nextLook = Time.UnscaledTime + 1f;
            basket = Engine.Current.FindObjectOfType<Script.BasketballNetController>();
            if (basket is not null) basket.OnGoal += HandlerGoal;
            return;
        }
        if (cheerLeft <= 0f) return;
        cheerLeft -= Time.UnscaledDeltaTime;
        float t = CheerSeconds - cheerLeft;
        for (int i = 0; i < stands.Count && i < rest.Length; i++)
        {
            float bob = cheerLeft > 0f ? BobHeight * MathF.Abs(MathF.Sin((t * BobRate + i * 0.23f) * MathF.PI)) : 0f;
            stands[i].LocalPosition = rest[i] + new Vector3(0f, bob, 0f);
        }
        if (cheerLeft <= 0f && crowd is not null && seated is not null) crowd.Texture = seated;
    }

    void HandlerGoal(Script.Ball ball)
    {
        cheerLeft = CheerSeconds;
        if (crowd is not null && cheering is not null) crowd.Texture = cheering;
    }

    protected override void OnDestroy()
    {
        if (basket is not null && basket.Alive()) basket.OnGoal -= HandlerGoal;
        basket = null;
        if (crowd is not null && seated is not null) crowd.Texture = seated;
    }
}
