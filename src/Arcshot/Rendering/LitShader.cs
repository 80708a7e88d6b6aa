using System.Numerics;
using Raylib_cs;

namespace Arcshot.Desktop.Rendering;

/// <summary>
/// The world's one surface shader (GLSL 330): a directional sun with Blinn-Phong highlights, a soft
/// hemisphere ambient, a shadow map sampled with 2×2 bilinear PCF, linear fog, and an unlit path.
/// Lighting runs in linear light (gamma 2 in, gamma 2 out) so lit colours keep their authored look.
/// All uniform locations are looked up once here.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 viewProj;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightViewProj;
        uniform vec4 uvRect;        // offset, scale; maps the engine's bottom-up v to GL's top-down t
        uniform float shadowOffset; // receiver pushed along its normal, in world units

        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragShadow;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 normal = normalize(mat3(matNormal) * vertexNormal);
            fragPosition = world.xyz;
            fragNormal = normal;
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            fragColor = vertexColor;
            fragShadow = (lightViewProj * vec4(world.xyz + normal * shadowOffset, 1.0)).xyz * 0.5 + 0.5;
            gl_Position = viewProj * world;
        }
        """;

    const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragShadow;

        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec4 surface;    // lit, glossiness, receives shadows, -
        uniform vec3 toSun;      // unit vector towards the sun
        uniform vec3 sunColor;   // linear, times intensity
        uniform vec3 ambient;    // linear
        uniform vec3 viewPos;
        uniform vec4 fog;        // start, 1 / (end - start), on, -
        uniform vec3 fogColor;
        uniform vec4 shadow;     // on, map size, depth bias, 1 / map size

        out vec4 finalColor;

        float sunVisible()
        {
            vec3 p = fragShadow;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0) return 1.0;
            float z = min(p.z, 1.0) - shadow.z;
            vec2 st = p.xy * shadow.y - 0.5;
            vec2 f = fract(st);
            vec2 base = (floor(st) + 0.5) * shadow.w;
            float a = step(z, texture(shadowMap, base).r);
            float b = step(z, texture(shadowMap, base + vec2(shadow.w, 0.0)).r);
            float c = step(z, texture(shadowMap, base + vec2(0.0, shadow.w)).r);
            float d = step(z, texture(shadowMap, base + vec2(shadow.w, shadow.w)).r);
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        }

        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = albedo.rgb;
            if (surface.x > 0.5)
            {
                vec3 n = normalize(fragNormal);
                vec3 base = albedo.rgb * albedo.rgb;
                float ndl = max(dot(n, toSun), 0.0);
                float visible = 1.0;
                if (shadow.x * surface.z > 0.5 && ndl > 0.0) visible = sunVisible();
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(toSun + v);
                float gloss = surface.y;
                float spec = ndl > 0.0 ? gloss * pow(max(dot(n, h), 0.0), exp2(3.0 + 7.0 * gloss)) : 0.0;
                vec3 sky = ambient * (0.8 + 0.2 * n.y);
                vec3 lit = base * (sky + sunColor * (ndl * visible)) + sunColor * (spec * visible);
                color = sqrt(lit);
            }
            if (fog.z > 0.5)
            {
                float amount = clamp((length(viewPos - fragPosition) - fog.x) * fog.y, 0.0, 1.0);
                color = mix(color, fogColor, amount);
            }
            finalColor = vec4(color, albedo.a);
        }
        """;

    readonly Shader shader;

    public readonly int ViewProj, Model, Normal, LightViewProj, UvRect, ShadowOffset;
    public readonly int Texture0, ShadowMap, ColDiffuse, Surface, ToSun, SunColor, Ambient, ViewPos, Fog, FogColor, Shadow;

    public LitShader(Action<string> log)
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            log("WorldRenderer >> Shader [the lit shader did not compile; the world draws with raylib's default shader]");
        ViewProj = Raylib.GetShaderLocation(shader, "viewProj");
        Model = Raylib.GetShaderLocation(shader, "matModel");
        Normal = Raylib.GetShaderLocation(shader, "matNormal");
        LightViewProj = Raylib.GetShaderLocation(shader, "lightViewProj");
        UvRect = Raylib.GetShaderLocation(shader, "uvRect");
        ShadowOffset = Raylib.GetShaderLocation(shader, "shadowOffset");
        Texture0 = Raylib.GetShaderLocation(shader, "texture0");
        ShadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
        ColDiffuse = Raylib.GetShaderLocation(shader, "colDiffuse");
        Surface = Raylib.GetShaderLocation(shader, "surface");
        ToSun = Raylib.GetShaderLocation(shader, "toSun");
        SunColor = Raylib.GetShaderLocation(shader, "sunColor");
        Ambient = Raylib.GetShaderLocation(shader, "ambient");
        ViewPos = Raylib.GetShaderLocation(shader, "viewPos");
        Fog = Raylib.GetShaderLocation(shader, "fog");
        FogColor = Raylib.GetShaderLocation(shader, "fogColor");
        Shadow = Raylib.GetShaderLocation(shader, "shadow");
    }

    public uint Id => shader.Id;

    public static void Set(int location, Vector4 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);

    public static void Set(int location, Vector3 value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    public static void Set(int location, float value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    public static void Set(int location, int value) =>
        Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Int, 1);

    /// <summary>A row-vector matrix (p · m) as the column-vector matrix GLSL multiplies with.</summary>
    public static void Set(int location, in Matrix4x4 rowVector) =>
        Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(rowVector));

    /// <summary>A matrix already in GLSL's column-vector order.</summary>
    public static void SetColumnMajor(int location, in Matrix4x4 columnVector) =>
        Rlgl.SetUniformMatrix(location, columnVector);

    public void Dispose()
    {
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
    }
}
