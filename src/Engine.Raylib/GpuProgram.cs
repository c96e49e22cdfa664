using System.Numerics;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib;

/// <summary>
/// A shader the renderer draws with: texel × tint × vertex colour placed by one matrix (raylib's default
/// shader), or, for what is one colour all over, tint × vertex colour alone. A software renderer pays for
/// every texel it samples, and most of the map and the interface is plain colour. Every draw is one
/// indexed range of a vertex array, so its cost does not grow with its vertices.
/// </summary>
internal sealed unsafe class GpuProgram
{
    private const string SolidVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor * colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string SolidFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly uint _shader;
    private readonly int _mvp;
    private readonly int _tint;
    private readonly bool _textured;
    private readonly Shader? _owned;

    private GpuProgram(uint shader, int* locations, bool textured, Shader? owned)
    {
        _shader = shader;
        _textured = textured;
        _owned = owned;
        PositionAttribute = locations[(int)ShaderLocationIndex.VertexPosition];
        UvAttribute = locations[(int)ShaderLocationIndex.VertexTexcoord01];
        ColorAttribute = locations[(int)ShaderLocationIndex.VertexColor];
        _mvp = locations[(int)ShaderLocationIndex.MatrixMvp];
        _tint = locations[(int)ShaderLocationIndex.ColorDiffuse];
    }

    public int PositionAttribute { get; }

    public int UvAttribute { get; }

    public int ColorAttribute { get; }

    public static GpuProgram Textured() => new(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault(), textured: true, owned: null);

    /// <summary>The plain-colour shader, or null when it cannot be made here (everything is then drawn textured).</summary>
    public static GpuProgram? Solid(GpuProgram textured)
    {
        var shader = RL.LoadShaderFromMemory(SolidVertex, SolidFragment);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Warning("[RaylibRenderer]: The plain-colour shader could not be made; plain colours are drawn through the textured one.");
            return null;
        }

        var solid = new GpuProgram(shader.Id, shader.Locs, textured: false, owned: shader);

        // Vertex arrays are laid out once for both, so both must read the same attribute slots.
        if (solid.PositionAttribute != textured.PositionAttribute || solid.ColorAttribute != textured.ColorAttribute)
        {
            Log.Warning("[RaylibRenderer]: The plain-colour shader reads other vertex slots; plain colours are drawn through the textured one.");
            RL.UnloadShader(shader);
            return null;
        }

        return solid;
    }

    /// <summary>Binds the shader with the matrix from vertex positions to clip space (row vectors, as System.Numerics has them) and the tint.</summary>
    public void Use(in Matrix4x4 toClip, Color tint)
    {
        Rlgl.EnableShader(_shader);

        // Raylib hands matrices to the card column by column: the transpose of System.Numerics' rows.
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(toClip));
        var t = tint.ToVector4();
        Rlgl.SetUniform(_tint, &t, (int)ShaderUniformDataType.Vec4, 1);
        if (_textured)
        {
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>Draws <paramref name="count"/> indices from <paramref name="first"/> of the bound array (with a texture, when this shader samples one).</summary>
    public void Draw(uint texture, int first, int count)
    {
        if (_textured)
        {
            Rlgl.EnableTexture(texture);
        }

        Rlgl.DrawVertexArrayElements(first, count, null);
    }

    public void Unload()
    {
        if (_owned is { } shader)
        {
            RL.UnloadShader(shader);
        }
    }
}
