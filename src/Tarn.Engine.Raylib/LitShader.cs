/*
 * Holds the GLSL program that lights instanced meshes and feeds it its uniforms. The constructor
 * compiles it and looks up the uniform locations; after that, Begin binds the program and sets the
 * camera, sun, ambient and point light values, and BindTexture picks the texture for the draws
 * that follow. Begin has to run before BindTexture, because uniforms are written to the program
 * currently bound. The vertex inputs at locations 8 to 14 must match the layout of InstanceData.
 */
using System.Numerics;
using Raylib_cs;

namespace Tarn.Engine.Raylib;

/// <summary>
/// One directional light and ambient per vertex, emission, plus per pixel the (at most four) ranged
/// point lights each instance names out of the frame's list: a pixel pays only for the lights that reach its object.
/// </summary>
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

    // Sun and ambient are summed per vertex (exact on flat faces, smooth enough on curved ones);
    // only pieces that some point light reaches pay for per-pixel work, and only textured ones sample.
    private const string Vertex = """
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
            mat3 m = mat3(instanceWorld);
            // Cofactor matrix: the inverse transpose up to scale, right under non-uniform scale.
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float det = dot(m[0], cross(m[1], m[2]));
            fragNormal = cof * vertexNormal * sign(det);
            vec3 n = normalize(fragNormal);
            fragLight = ambient + sunColor * max(dot(n, -sunDirection), 0.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = instanceColor;
            fragEmission = instanceEmission.rgb;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// Light indices must be packed from the front: a negative x skips point lighting altogether,
    /// and the first negative entry ends the loop, so (3, -1, 5, -1) uses light 3 only. Falloff is
    /// the square of 1 - distance / range, clamped: at distance 5 with range 10 it is 0.5 * 0.5 =
    /// 0.25, and from 10 onwards it is 0. The range in w is a divisor and must be positive. The
    /// 1e-4 floor keeps the direction finite when a light sits on the surface point.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragEmission;
        in vec3 fragLight;
        flat in ivec4 fragLights;
        uniform sampler2D texture0;
        uniform int useTexture;
        uniform vec4 pointPositionRange[32];
        uniform vec3 pointColor[32];
        out vec4 finalColor;
        void main()
        {
            vec3 light = fragLight;
            if (fragLights.x >= 0)
            {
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
            }
            vec4 albedo = fragColor;
            if (useTexture != 0) albedo *= texture(texture0, fragTexCoord);
            finalColor = vec4(albedo.rgb * light + fragEmission, albedo.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _locViewProj, _locSunDir, _locSunColor, _locAmbient, _locPointPos, _locPointColor, _locTexture, _locUseTexture;

    public LitShader()
    {
        _shader = RL.LoadShaderFromMemory(Vertex, Fragment);
        // When compilation fails raylib can hand back its default shader instead of id 0, so both
        // are treated as failure; otherwise drawing would go on with a program that ignores the
        // instance data.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The lit shader did not compile (OpenGL 3.3 is needed).");
        _locViewProj = RL.GetShaderLocation(_shader, "viewProj");
        _locSunDir = RL.GetShaderLocation(_shader, "sunDirection");
        _locSunColor = RL.GetShaderLocation(_shader, "sunColor");
        _locAmbient = RL.GetShaderLocation(_shader, "ambient");
        _locPointPos = RL.GetShaderLocation(_shader, "pointPositionRange");
        _locPointColor = RL.GetShaderLocation(_shader, "pointColor");
        _locTexture = RL.GetShaderLocation(_shader, "texture0");
        _locUseTexture = RL.GetShaderLocation(_shader, "useTexture");
    }

    public uint Id => _shader.Id;

    /// <summary>Binds the program and sets per-frame values. Vectors are already in OpenGL space.</summary>
    public void Begin(in Matrix4x4 viewProjRaylib, Vector3 sunDirection, Vector3 sunColor, Vector3 ambient,
        ReadOnlySpan<Vector4> pointPositionRange, ReadOnlySpan<Vector3> pointColor)
    {
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_locViewProj, viewProjRaylib);
        // This is the direction in which the sunlight travels, since the shader negates it before
        // the dot product. It should have unit length, because the shader does not normalize it
        // and its length would scale the brightness.
        Rlgl.SetUniform(_locSunDir, &sunDirection, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_locSunColor, &sunColor, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_locAmbient, &ambient, (int)ShaderUniformDataType.Vec3, 1);
        // Lights past the first 32 are dropped, so instance indices must stay below this count.
        // The count comes from the positions alone, so pointColor needs at least as many entries.
        // With no lights the arrays keep their previous values, which is harmless only while
        // instances name none (-1).
        int count = Math.Min(MaxPointLights, pointPositionRange.Length);
        if (count > 0)
        {
            fixed (Vector4* p = pointPositionRange) Rlgl.SetUniform(_locPointPos, p, (int)ShaderUniformDataType.Vec4, count);
            fixed (Vector3* c = pointColor) Rlgl.SetUniform(_locPointColor, c, (int)ShaderUniformDataType.Vec3, count);
        }
        // Texture unit 0, the slot that BindTexture activates.
        int unit = 0;
        Rlgl.SetUniform(_locTexture, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>Binds a texture for the next draws; <paramref name="sample"/> false draws them without reading it.</summary>
    public void BindTexture(uint textureId, bool sample)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
        // With 0 the shader skips the texture fetch and the instance colour alone is the albedo.
        int use = sample ? 1 : 0;
        Rlgl.SetUniform(_locUseTexture, &use, (int)ShaderUniformDataType.Int, 1);
    }

    public void Dispose()
    {
        if (_shader.Id != 0) RL.UnloadShader(_shader);
    }
}
