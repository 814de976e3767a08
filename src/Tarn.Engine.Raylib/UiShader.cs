using Raylib_cs;

namespace Tarn.Engine.Raylib;

/// <summary>
/// The UI's two shaders: one samples a texture (glyphs, sprites) and tints it, the other draws
/// plain colours without sampling anything. Under a software renderer the sampling is most of
/// the cost of a pixel, and most UI pixels are plain panels.
/// </summary>
internal sealed class UiShader : IDisposable
{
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

    private const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public UiShader()
    {
        Textured = Load(TexturedFragment);
        Flat = Load(FlatFragment);
        TexturedMvp = RL.GetShaderLocation(Textured, "mvp");
        FlatMvp = RL.GetShaderLocation(Flat, "mvp");
        TextureLocation = RL.GetShaderLocation(Textured, "texture0");
        // raylib binds the attribute names to the same locations in every program it links
        PositionLocation = RL.GetShaderLocationAttrib(Textured, "vertexPosition");
        TexCoordLocation = RL.GetShaderLocationAttrib(Textured, "vertexTexCoord");
        ColorLocation = RL.GetShaderLocationAttrib(Textured, "vertexColor");
    }

    private static Shader Load(string fragment)
    {
        var shader = RL.LoadShaderFromMemory(Vertex, fragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The UI shader did not compile (OpenGL 3.3 is needed).");
        return shader;
    }

    public Shader Textured { get; }
    public Shader Flat { get; }

    public int TexturedMvp { get; }
    public int FlatMvp { get; }
    public int TextureLocation { get; }
    public int PositionLocation { get; }
    public int TexCoordLocation { get; }
    public int ColorLocation { get; }

    public void Dispose()
    {
        if (Textured.Id != 0) RL.UnloadShader(Textured);
        if (Flat.Id != 0) RL.UnloadShader(Flat);
    }
}
