using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tessera.Platform.Raylib;

/// <summary>
/// Raylib's default shader without its texture: Raylib draws a shape with
/// no picture (a rectangle, a box) through a white texture of one pixel, and
/// a software renderer pays for that texture fetch at every pixel. Colour
/// times white is the colour, so the pixels are the same.
/// </summary>
public sealed unsafe class PlainShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        uniform mat4 mvp;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = fragColor * colDiffuse; }
        """;

    Shader shader;
    bool loaded;
    bool active;

    /// <summary>What is drawn from here goes through the plain shader, until <see cref="End"/>.</summary>
    public void Begin()
    {
        if (active) return;
        active = true;
        // Loaded when first needed; where it cannot be compiled, Raylib hands back its default shader instead.
        if (!loaded) shader = LoadShaderFromMemory(Vertex, Fragment);
        loaded = true;
        BeginShaderMode(shader);
    }

    /// <summary>Back to Raylib's default shader, for what is drawn with a texture.</summary>
    public void End()
    {
        if (!active) return;
        active = false;
        EndShaderMode();
    }

    public void Dispose()
    {
        if (loaded && shader.Id != Rlgl.GetShaderIdDefault()) UnloadShader(shader);
    }
}
