using Raylib_cs;

namespace Tarn.Engine.Raylib;

/// <summary>
/// The UI's batch shader: like raylib's default, but texture coordinates at u ≥ 2 read the sprite
/// page on unit 1 instead of the font atlas on unit 0. Text, panels and small sprites then share
/// one draw instead of breaking it at every change of texture.
/// </summary>
internal sealed class UiShader : IDisposable
{
    /// <summary>Added to u to address the sprite page.</summary>
    public const float PageOffset = 2f;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D page;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = fragTexCoord.x >= 2.0 ? texture(page, fragTexCoord - vec2(2.0, 0.0)) : texture(texture0, fragTexCoord);
            finalColor = texel * fragColor;
        }
        """;

    public UiShader()
    {
        Shader = Raylib_cs.Raylib.LoadShaderFromMemory(Vertex, Fragment);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The UI shader did not compile (OpenGL 3.3 is needed).");
        PageLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "page");
        TextureLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "texture0");
        MvpLocation = Raylib_cs.Raylib.GetShaderLocation(Shader, "mvp");
        PositionLocation = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "vertexPosition");
        TexCoordLocation = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "vertexTexCoord");
        ColorLocation = Raylib_cs.Raylib.GetShaderLocationAttrib(Shader, "vertexColor");
    }

    public Shader Shader { get; }

    public int PageLocation { get; }
    public int TextureLocation { get; }
    public int MvpLocation { get; }
    public int PositionLocation { get; }
    public int TexCoordLocation { get; }
    public int ColorLocation { get; }

    public void Dispose()
    {
        if (Shader.Id != 0) Raylib_cs.Raylib.UnloadShader(Shader);
    }
}
