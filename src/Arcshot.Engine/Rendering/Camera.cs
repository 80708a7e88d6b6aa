using System.Numerics;

namespace Arcshot.Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the screen with the engine's <see cref="RenderSettings.SkyColor"/> first.</summary>
    Sky,
    /// <summary>Fill the screen with <see cref="Camera.BackgroundColor"/> first.</summary>
    SolidColor,
    /// <summary>Keep the picture, clear only depth (a camera drawn over another).</summary>
    DepthOnly,
    /// <summary>Clear nothing.</summary>
    Nothing,
}

/// <summary>
/// A view of the world. It looks along its object's +Z with +Y up and +X to the right of the
/// picture. Screen points are pixels with the origin at the bottom-left and y up; their z is the
/// distance in front of the camera, along its +Z. Listed in its engine's <see cref="RenderRegistry"/>
/// while enabled and active; cameras draw in <see cref="Depth"/> order, lowest first.
/// </summary>
public sealed class Camera : Behaviour
{
    bool orthographic;
    float fieldOfView = 60f;
    float orthographicSize = 5f;
    float nearClipPlane = 0.3f;
    float farClipPlane = 1000f;
    float depth;
    bool isMain;
    CameraClearFlags clearFlags = CameraClearFlags.Sky;
    Color backgroundColor = new(0.19f, 0.30f, 0.47f);
    float aspectOverride;

    [NonSerialized] RenderRegistry? registry;

    /// <summary>The camera drawing the game: the first listed camera marked <see cref="IsMain"/>, else the first listed camera, of the current engine.</summary>
    public static Camera? Main => Engine.HasCurrent ? RenderRegistry.For(Engine.Current).MainCamera : null;

    /// <summary>Flat projection: sizes do not shrink with distance.</summary>
    public bool Orthographic { get => orthographic; set => orthographic = value; }

    /// <summary>The vertical field of view in degrees (perspective), between 0 and 180.</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = value; }

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }
    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }

    /// <summary>Draw order among cameras: lower first, so a higher one draws on top.</summary>
    public float Depth { get => depth; set => depth = value; }

    /// <summary>Marks the camera that <see cref="Main"/> returns before any unmarked one.</summary>
    public bool IsMain { get => isMain; set => isMain = value; }

    public CameraClearFlags ClearFlags { get => clearFlags; set => clearFlags = value; }
    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    /// <summary>Width over height: the screen's, unless set. <see cref="ResetAspect"/> follows the screen again.</summary>
    public float Aspect
    {
        get => aspectOverride > 0f ? aspectOverride : AspectFor(ScreenSize);
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = 0f;

    /// <summary>Whether the camera is listed for drawing (enabled and active in the hierarchy).</summary>
    public bool IsRegistered => registry is not null;

    /// <summary>The size of the screen in pixels, as the current engine's platform reports it.</summary>
    public static Vector2 ScreenSize
    {
        get
        {
            var (w, h) = Engine.Current.Platform.ScreenSize;
            return new Vector2(w, h);
        }
    }

    float AspectFor(Vector2 screen) => aspectOverride > 0f ? aspectOverride : screen.Y > 0f ? screen.X / screen.Y : 1f;

    // ---- Matrices (System.Numerics row vectors: p' = p · M) ----

    /// <summary>World to camera space: +X right, +Y up, +Z forward (left-handed). The object's scale is ignored.</summary>
    public Matrix4x4 ViewMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    /// <summary>The projection for the screen's aspect (see <see cref="GetProjectionMatrix(float)"/>).</summary>
    public Matrix4x4 ProjectionMatrix => GetProjectionMatrix(Aspect);

    /// <summary>
    /// Camera space to clip space, left-handed: after the divide by w, x and y run −1..1 from the
    /// left and bottom edges to the right and top; z runs −1 at the near plane to 1 at the far plane;
    /// w is the distance in front of the camera (1 when orthographic).
    /// </summary>
    public Matrix4x4 GetProjectionMatrix(float aspect)
    {
        float n = nearClipPlane, f = farClipPlane;
        if (orthographic)
        {
            return new Matrix4x4(
                1f / (orthographicSize * aspect), 0, 0, 0,
                0, 1f / orthographicSize, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float cot = 1f / MathF.Tan(fieldOfView * Mathematics.Rotation.Deg2Rad / 2f);
        return new Matrix4x4(
            cot / aspect, 0, 0, 0,
            0, cot, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    // ---- Points between the world and the screen ----

    /// <summary>A world point as a screen point of the platform's screen (pixels from the bottom-left; z its distance in front).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, ScreenSize);

    /// <summary>
    /// A world point as a screen point of a screen of the given size. A point behind the camera
    /// (negative z) lands mirrored, as through the lens from the other side.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var c = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var halfView = HalfViewAt(c.Z, AspectFor(screenSize));
        var ndc = new Vector2(c.X / halfView.X, c.Y / halfView.Y);
        var pixels = (ndc + Vector2.One) * 0.5f * screenSize;
        return new Vector3(pixels, c.Z);
    }

    /// <summary>The world point under a screen point of the platform's screen, z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorldPoint(screen, ScreenSize);

    public Vector3 ScreenToWorldPoint(Vector3 screen, Vector2 screenSize)
    {
        var c = CameraSpacePoint(new Vector2(screen.X, screen.Y), screen.Z, screenSize);
        return Transform.Position + Vector3.Transform(c, Transform.Rotation);
    }

    /// <summary>The ray from the near plane through a screen point of the platform's screen.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, ScreenSize);

    public Ray ScreenPointToRay(Vector2 screen, Vector2 screenSize)
    {
        var rotation = Transform.Rotation;
        var near = CameraSpacePoint(screen, nearClipPlane, screenSize);
        var direction = orthographic ? Vector3.UnitZ : near;
        return new Ray(Transform.Position + Vector3.Transform(near, rotation), Vector3.Transform(direction, rotation));
    }

    /// <summary>Half the visible width and height at a distance in front (the same at every distance when orthographic).</summary>
    Vector2 HalfViewAt(float distance, float aspect)
    {
        float halfHeight = orthographic ? orthographicSize : distance * MathF.Tan(fieldOfView * Mathematics.Rotation.Deg2Rad / 2f);
        return new Vector2(halfHeight * aspect, halfHeight);
    }

    Vector3 CameraSpacePoint(Vector2 screen, float distance, Vector2 screenSize)
    {
        var ndc = new Vector2(
            screenSize.X > 0f ? screen.X / screenSize.X * 2f - 1f : 0f,
            screenSize.Y > 0f ? screen.Y / screenSize.Y * 2f - 1f : 0f);
        var half = HalfViewAt(distance, AspectFor(screenSize));
        return new Vector3(ndc * half, distance);
    }

    protected internal override void OnEnable()
    {
        registry = RenderRegistry.For(Engine.Current);
        registry.Add(this);
    }

    protected internal override void OnDisable()
    {
        registry?.Remove(this);
        registry = null;
    }
}
