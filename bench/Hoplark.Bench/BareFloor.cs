/*
 * Draws one fixed scene with raylib alone, giving a frame cost to compare others with. The
 * constructor opens the window, loads the shader, cube and font, and lays out the cube positions;
 * Frame then redraws the same picture on every call, and Dispose frees the resources and closes
 * the window. IsReady tells whether the window opened. raylib keeps its window as process-wide
 * state, so the calls depend on that order.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Hoplark.Bench;

/// <summary>
/// The floor the game's frames are held against: a bare Raylib-cs program drawing what a game frame
/// holds, 200 lit cubes and 20 texts, in a window of the size the game's frame is measured at, straight from raylib's examples.
/// </summary>
public sealed unsafe class BareFloor : IDisposable
{
    /// <summary>
    /// raylib binds attributes and uniforms by these names when it loads the shader, so a renamed
    /// mvp or vertexNormal would no longer be filled in.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float light = max(dot(normalize(fragNormal), normalize(vec3(0.4, 0.8, 0.3))), 0.0) * 0.7 + 0.3;
            finalColor = vec4(colDiffuse.rgb * light, 1.0);
        }
        """;

    readonly Mesh m_cube;
    readonly Material m_material;
    readonly Shader m_shader;
    readonly Font m_font;
    readonly Matrix4x4[] m_cubes = new Matrix4x4[200];
    Camera3D m_camera;

    public BareFloor(WindowSize size)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(size.Width, size.Height, "floor");
        Raylib.SetTargetFPS(0);
        // Shader, mesh and font go to the graphics context, so the window has to be opened first.
        m_shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        m_cube = Raylib.GenMeshCube(1f, 1f, 1f);
        m_material = Raylib.LoadMaterialDefault();
        m_material.Shader = m_shader;
        m_font = LoadFont();
        // A block 10 wide, 4 high and 5 deep: cube 57 lands at x 3.5, y 1.5, z -7. The transpose
        // turns the System.Numerics layout into the one raylib reads.
        for (int i = 0; i < m_cubes.Length; i++)
            m_cubes[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(i % 10 * 1.5f - 7f, i / 10 % 4 * 1.5f, -(i / 40) * 3f - 4f));
        m_camera = new Camera3D(new Vector3(0f, 3f, 8f), new Vector3(0f, 1f, 0f), Vector3.UnitY, 60f, CameraProjection.Perspective);
    }

    public bool IsReady => Raylib.IsWindowReady();

    static Font LoadFont()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", "-f %{file} sans-serif") { RedirectStandardOutput = true, UseShellExecute = false };
            using var p = Process.Start(psi);
            // The output is read to its end before waiting, so a full pipe cannot block the child.
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            if (File.Exists(file)) return Raylib.LoadFontEx(file, 64, null, 0);
        }
        catch (Exception) { }
        return Raylib.GetFontDefault();
    }

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(90, 160, 220, 255));
        Raylib.BeginMode3D(m_camera);
        for (int i = 0; i < m_cubes.Length; i++)
        {
            // Map 0's colour reaches the shader as colDiffuse. Each channel stays within 80 to
            // 200, so the byte casts never wrap.
            m_material.Maps[0].Color = new Color((byte)(80 + i % 5 * 30), (byte)(200 - i % 7 * 20), (byte)(120 + i % 3 * 40), (byte)255);
            Raylib.DrawMesh(m_cube, m_material, m_cubes[i]);
        }
        Raylib.EndMode3D();
        for (int i = 0; i < 20; i++)
            Raylib.DrawTextEx(m_font, "Level 1  150 coins", new Vector2(20f + i % 2 * 260f, 40f + i * 44f), 28f, 0f, Color.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadFont(m_font);
        Raylib.UnloadMesh(m_cube);
        Raylib.UnloadShader(m_shader);
        Raylib.CloseWindow();
    }
}
