using System.Numerics;
using Raylib_cs;

namespace Tarn.Engine.Raylib;

/// <summary>Which of the lit shader's programs draws a piece: the cheapest one that gives the same pixels.</summary>
internal enum LitVariant
{
    /// <summary>Sun and ambient only, no texture: the colour is finished per vertex.</summary>
    Plain = 0,
    /// <summary>Sun and ambient only, textured.</summary>
    PlainTextured = 1,
    /// <summary>Reached by point lights: they are summed per pixel; no texture.</summary>
    PointLit = 2,
    /// <summary>Reached by point lights, textured.</summary>
    PointLitTextured = 3,
}

/// <summary>
/// One directional light and ambient per vertex, emission, plus per pixel the (at most four) ranged
/// point lights each instance names out of the frame's list: a pixel pays only for the lights that reach its object.
/// </summary>
/// <remarks>
/// Four programs, because llvmpipe runs both sides of a branch under a mask: a single program with
/// an "any point light?" test paid for the light loop, the texture read and 22 interpolated inputs
/// on every pixel. The plain programs interpolate one or two colours (and the texture coordinate);
/// only textured ones read a texture.
/// </remarks>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Must equal the size of both uniform arrays in the fragment shader, where the number is
    /// written out again.
    /// </summary>
    public const int MaxPointLights = 32;
    /// <summary>
    /// Tied to the vec4 of light indices and to the loop bound of 4 in the fragment shader.
    /// </summary>
    public const int LightsPerInstance = 4;

    private const string VertexInputs = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in mat4 instanceWorld;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceEmission;
        layout(location = 14) in vec4 instanceLights;
        uniform mat4 viewProj;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        // Cofactor matrix: the inverse transpose up to scale, right under non-uniform scale.
        vec3 worldNormal(mat3 m)
        {
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            return cof * vertexNormal * sign(dot(m[0], cross(m[1], m[2])));
        }
        """;

    // Sun and ambient are summed per vertex (exact on flat faces, smooth enough on curved ones); without a
    // texture the emission is added here too, so the pixel only copies its colour.
    private const string PlainVertex = VertexInputs + """
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec3 fragEmission;
        out vec2 fragTexCoord;
        #endif
        void main()
        {
            vec4 world = instanceWorld * vec4(vertexPosition, 1.0);
            vec3 light = ambient + sunColor * max(dot(normalize(worldNormal(mat3(instanceWorld))), -sunDirection), 0.0);
        #ifdef TEXTURED
            fragColor = vec4(instanceColor.rgb * light, instanceColor.a);
            fragEmission = instanceEmission.rgb;
            fragTexCoord = vertexTexCoord;
        #else
            fragColor = vec4(instanceColor.rgb * light + instanceEmission.rgb, instanceColor.a);
        #endif
            gl_Position = viewProj * world;
        }
        """;

    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private const string TexturedFragment = """
        #version 330
        in vec4 fragColor;
        in vec3 fragEmission;
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * fragColor.rgb + fragEmission, t.a * fragColor.a);
        }
        """;

    private const string PointLitVertex = VertexInputs + """
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragEmission;
        out vec3 fragLight;
        flat out ivec4 fragLights;
        void main()
        {
            fragLights = ivec4(instanceLights);
            vec4 world = instanceWorld * vec4(vertexPosition, 1.0);
            fragNormal = worldNormal(mat3(instanceWorld));
            fragLight = ambient + sunColor * max(dot(normalize(fragNormal), -sunDirection), 0.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = instanceColor;
            fragEmission = instanceEmission.rgb;
            gl_Position = viewProj * world;
        }
        """;

    private const string PointLitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragEmission;
        in vec3 fragLight;
        flat in ivec4 fragLights;
        uniform sampler2D texture0;
        uniform vec4 pointPositionRange[32];
        uniform vec3 pointColor[32];
        out vec4 finalColor;
        void main()
        {
            vec3 light = fragLight;
            vec3 n = normalize(fragNormal);
            for (int k = 0; k < 4; k++)
            {
                int i = fragLights[k];
                if (i < 0) break;
                vec3 d = pointPositionRange[i].xyz - fragPosition;
                float dist = length(d);
                float x = clamp(1.0 - dist / pointPositionRange[i].w, 0.0, 1.0);
                light += pointColor[i] * (x * x) * max(dot(n, d / max(dist, 1e-4)), 0.0);
            }
            vec4 albedo = fragColor;
        #ifdef TEXTURED
            albedo *= texture(texture0, fragTexCoord);
        #endif
            finalColor = vec4(albedo.rgb * light + fragEmission, albedo.a);
        }
        """;

    private sealed class Program
    {
        public Shader Shader;
        public int ViewProj, SunDir, SunColor, Ambient, PointPos, PointColor, Texture;
    }

    private readonly Program[] _programs = new Program[4];
    private LitVariant? _current;

    public LitShader()
    {
        _programs[(int)LitVariant.Plain] = Load(PlainVertex, PlainFragment);
        _programs[(int)LitVariant.PlainTextured] = Load(Textured(PlainVertex), TexturedFragment);
        _programs[(int)LitVariant.PointLit] = Load(PointLitVertex, PointLitFragment);
        _programs[(int)LitVariant.PointLitTextured] = Load(PointLitVertex, Textured(PointLitFragment));
    }

    private static string Textured(string source) => source.Replace("#version 330\n", "#version 330\n#define TEXTURED\n", StringComparison.Ordinal);

    private static Program Load(string vertex, string fragment)
    {
        var shader = RL.LoadShaderFromMemory(vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile (OpenGL 3.3 is needed).");
        return new Program
        {
            Shader = shader,
            ViewProj = RL.GetShaderLocation(shader, "viewProj"),
            SunDir = RL.GetShaderLocation(shader, "sunDirection"),
            SunColor = RL.GetShaderLocation(shader, "sunColor"),
            Ambient = RL.GetShaderLocation(shader, "ambient"),
            PointPos = RL.GetShaderLocation(shader, "pointPositionRange"),
            PointColor = RL.GetShaderLocation(shader, "pointColor"),
            Texture = RL.GetShaderLocation(shader, "texture0"),
        };
    }

    /// <summary>The program for a piece: point-lit if any light reaches it, else plain; each textured or not.</summary>
    public static LitVariant VariantFor(bool pointLit, bool textured) => pointLit
        ? textured ? LitVariant.PointLitTextured : LitVariant.PointLit
        : textured ? LitVariant.PlainTextured : LitVariant.Plain;

    /// <summary>Sets every program's per-frame values, leaving the plain one bound. Vectors are already in OpenGL space.</summary>
    public void Begin(in Matrix4x4 viewProjRaylib, Vector3 sunDirection, Vector3 sunColor, Vector3 ambient,
        ReadOnlySpan<Vector4> pointPositionRange, ReadOnlySpan<Vector3> pointColor)
    {
        int count = Math.Min(MaxPointLights, pointPositionRange.Length);
        int unit = 0;
        for (int k = _programs.Length - 1; k >= 0; k--)
        {
            var p = _programs[k];
            Rlgl.EnableShader(p.Shader.Id);
            Rlgl.SetUniformMatrix(p.ViewProj, viewProjRaylib);
            Rlgl.SetUniform(p.SunDir, &sunDirection, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(p.SunColor, &sunColor, (int)ShaderUniformDataType.Vec3, 1);
            Rlgl.SetUniform(p.Ambient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
            if (count > 0 && p.PointPos >= 0)
            {
                fixed (Vector4* pp = pointPositionRange) Rlgl.SetUniform(p.PointPos, pp, (int)ShaderUniformDataType.Vec4, count);
                fixed (Vector3* c = pointColor) Rlgl.SetUniform(p.PointColor, c, (int)ShaderUniformDataType.Vec3, count);
            }
            if (p.Texture >= 0) Rlgl.SetUniform(p.Texture, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        _current = LitVariant.Plain;
    }

    /// <summary>Binds a program and a texture for the next draws.</summary>
    public void Use(LitVariant variant, uint textureId)
    {
        var p = _programs[(int)variant];
        if (_current != variant)
        {
            Rlgl.EnableShader(p.Shader.Id);
            _current = variant;
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
    }

    /// <summary>After the meshes: the next frame's <see cref="Begin"/> binds again.</summary>
    public void End() => _current = null;

    public void Dispose()
    {
        foreach (var p in _programs)
            if (p is not null && p.Shader.Id != 0) RL.UnloadShader(p.Shader);
    }
}
