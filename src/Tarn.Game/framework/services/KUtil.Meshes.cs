using Tarn.Engine.UI;

namespace Tarn;

// Quads and text objects built by code.
public static partial class KUtil
{
    /// <summary>A quad of the given size centred on the origin in the x-y plane, facing -z (towards a camera looking along +z).</summary>
    public static Mesh CreateQuadMesh(float width, float height)
    {
        var b = new MeshBuilder();
        b.AddFace(Vector3.Zero, new Vector3(-width * 0.5f, 0f, 0f), new Vector3(0f, height * 0.5f, 0f), -Vector3.UnitZ);
        return b.Build("Quad");
    }

    /// <summary>A scene object drawing a centred quad.</summary>
    public static SceneObject CreateQuad(string name, float width, float height, Material? material = null, Transform? parent = null)
    {
        var so = new SceneObject(name, parent);
        var r = so.AddComponent<MeshRenderer>();
        r.Mesh = CreateQuadMesh(width, height);
        if (material is not null) r.Material = material;
        return so;
    }

    /// <summary>An object named "Text Mesh" holding the text (the engine draws text only on canvases).</summary>
    public static SceneObject MakeTextMesh(string text, Transform? parent = null, float fontSize = 14f)
    {
        var so = new SceneObject("Text Mesh", parent);
        var label = so.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        return so;
    }
}
