using System.Numerics;
using Raylib_cs;

namespace Arcshot.Desktop.Rendering;

/// <summary>Which program of the world's shader a surface draws with.</summary>
internal enum SurfaceKind
{
    /// <summary>The colour as it is (texture × colour), fogged: a sky, a sprite, an unlit material.</summary>
    Unlit,
    /// <summary>Sun and ambient light, no shadow look-ups.</summary>
    Lit,
    /// <summary>Sun and ambient light with the sun's shadow map.</summary>
    LitShadowed,
}

/// <summary>
/// The world's surface shader (GLSL 330) as programs built from one source: unlit, lit (a directional
/// sun with Blinn-Phong highlights and a soft hemisphere ambient) and lit with a shadow map sampled with
/// 2×2 bilinear PCF; each with or without linear fog. A software rasteriser runs both sides of a
/// branch, so a surface that needs no light, shadows or fog gets a program without them rather than
/// a switch; programs compile on first use. A surface without a picture gets a program that reads no texture. Lighting runs in linear light (gamma 2 in, gamma 2 out) so lit colours keep their authored
/// look. Uniform locations are looked up once; each program remembers what it was last given.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    internal const string VertexSource = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 viewProj;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvRect;        // offset, scale; maps the engine's bottom-up v to GL's top-down t
        #ifdef SHADOWS
        uniform mat4 lightViewProj;
        uniform float shadowOffset; // receiver pushed along its normal, in world units
        out vec3 fragShadow;
        #endif

        #if defined(LIT) || defined(FOG)
        out vec3 fragPosition;
        #endif
        #ifdef LIT
        out vec3 fragNormal;
        #endif
        #ifndef UNTEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragColor;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            #if defined(LIT) || defined(FOG)
            fragPosition = world.xyz;
            #endif
            #ifdef LIT
            vec3 normal = normalize(mat3(matNormal) * vertexNormal);
            fragNormal = normal;
            #endif
            #ifndef UNTEXTURED
            fragTexCoord = uvRect.xy + vertexTexCoord * uvRect.zw;
            #endif
            fragColor = vertexColor;
            #ifdef SHADOWS
            fragShadow = (lightViewProj * vec4(world.xyz + normal * shadowOffset, 1.0)).xyz * 0.5 + 0.5;
            #endif
            gl_Position = viewProj * world;
        }
        """;

    internal const string FragmentSource = """
        #if defined(LIT) || defined(FOG)
        in vec3 fragPosition;
        #endif
        #ifdef LIT
        in vec3 fragNormal;
        #endif
        #ifndef UNTEXTURED
        in vec2 fragTexCoord;
        #endif
        in vec4 fragColor;
        #ifdef SHADOWS
        in vec3 fragShadow;
        #ifdef SHADOW_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif
        uniform vec4 shadow;     // -, map size, depth bias, 1 / map size
        #endif

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 surface;    // -, glossiness, -, highlight exponent
        uniform vec3 toSun;      // unit vector towards the sun
        uniform vec3 sunColor;   // linear, times intensity
        uniform vec3 ambient;    // linear
        uniform vec3 viewPos;
        uniform vec4 fog;        // start, 1 / (end - start), -, -
        uniform vec3 fogColor;

        out vec4 finalColor;

        #ifdef SHADOWS
        float sunVisible()
        {
            vec3 p = fragShadow;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0) return 1.0;
            float z = min(p.z, 1.0) - shadow.z;
            #ifdef SHADOW_COMPARE
            // The sampler compares the four nearest texels and blends the results bilinearly: the
            // same 2×2 filter as below in one look-up.
            return texture(shadowMap, vec3(p.xy, z));
            #else
            vec2 st = p.xy * shadow.y - 0.5;
            vec2 f = fract(st);
            vec2 base = (floor(st) + 0.5) * shadow.w;
            float a = step(z, texture(shadowMap, base).r);
            float b = step(z, texture(shadowMap, base + vec2(shadow.w, 0.0)).r);
            float c = step(z, texture(shadowMap, base + vec2(0.0, shadow.w)).r);
            float d = step(z, texture(shadowMap, base + vec2(shadow.w, shadow.w)).r);
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
            #endif
        }
        #endif

        void main()
        {
            #ifdef UNTEXTURED
            vec4 albedo = colDiffuse * fragColor;
            #else
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            #endif
            vec3 color = albedo.rgb;
            #ifdef LIT
            vec3 n = normalize(fragNormal);
            vec3 base = albedo.rgb * albedo.rgb;
            float ndl = max(dot(n, toSun), 0.0);
            #ifdef SHADOWS
            float visible = sunVisible();
            #else
            float visible = 1.0;
            #endif
            vec3 v = normalize(viewPos - fragPosition);
            vec3 h = normalize(toSun + v);
            float gloss = surface.y;
            float highlight = ndl > 0.0 ? gloss * pow(max(dot(n, h), 0.0), surface.w) : 0.0;
            vec3 sky = ambient * (0.8 + 0.2 * n.y);
            vec3 lit = base * (sky + sunColor * (ndl * visible)) + sunColor * (highlight * visible);
            color = sqrt(lit);
            #endif
            #ifdef FOG
            float amount = clamp((length(viewPos - fragPosition) - fog.x) * fog.y, 0.0, 1.0);
            color = mix(color, fogColor, amount);
            #endif
            finalColor = vec4(color, albedo.a);
        }
        """;

    static readonly string[] Defines = ["", "#define LIT\n", "#define LIT\n#define SHADOWS\n"];

    /// <summary>
    /// The defines of a kind of surface; with <paramref name="shadowCompare"/> the shadow map is read
    /// through a comparing sampler (see <see cref="ShadowMap.ComparesInSampler"/>).
    /// </summary>
    internal static string DefinesFor(SurfaceKind kind, bool fog, bool shadowCompare, bool textured = true) =>
        Defines[(int)kind] + (kind == SurfaceKind.LitShadowed && shadowCompare ? "#define SHADOW_COMPARE\n" : "") + (fog ? "#define FOG\n" : "")
        + (textured ? "" : "#define UNTEXTURED\n");

    // By kind, then without and with fog, then textured or not; each compiled on its first use.
    readonly Program?[] programs = new Program?[Defines.Length * 4];
    readonly Action<string> log;
    readonly bool shadowCompare;

    /// <param name="shadowCompare">The shadow map compares in its sampler.</param>
    public LitShader(Action<string> log, bool shadowCompare = false)
    {
        this.log = log;
        this.shadowCompare = shadowCompare;
    }

    /// <summary>The program for a kind of surface, with or without fog.</summary>
    public Program Get(SurfaceKind kind, bool fog, bool textured = true)
    {
        int i = ((int)kind * 2 + (fog ? 1 : 0)) * 2 + (textured ? 0 : 1);
        return programs[i] ??= new Program(DefinesFor(kind, fog, shadowCompare, textured), log);
    }

    /// <summary>One compiled variant, its uniform locations, and the last values it was given where those repeat.</summary>
    internal sealed class Program
    {
        readonly Shader shader;
        public readonly uint Id;
        public readonly int ViewProj, Model, Normal, LightViewProj, UvRect, ShadowOffset;
        public readonly int Texture0, ShadowMap, ColDiffuse, Surface, ToSun, SunColor, Ambient, ViewPos, Fog, FogColor, Shadow;
        /// <summary>The renderer's frame whose per-frame values this program holds.</summary>
        public long Frame = -1;
        /// <summary>The stamp of the model matrix this program holds.</summary>
        public int Placed = -1;
        public Vector4 Uv = new(float.NaN);

        public Program(string defines, Action<string> log)
        {
            shader = Raylib.LoadShaderFromMemory("#version 330\n" + defines + VertexSource, "#version 330\n" + defines + FragmentSource);
            Id = shader.Id;
            if (Id == 0 || Id == Rlgl.GetShaderIdDefault())
                log("WorldRenderer >> Shader [a world shader did not compile; its surfaces draw with raylib's default shader]");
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

        public void Dispose()
        {
            if (Id != 0 && Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(shader);
        }
    }

    // A location of −1 (a uniform the program does not have) is ignored by OpenGL.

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
        foreach (var p in programs) p?.Dispose();
        Array.Clear(programs);
    }
}
