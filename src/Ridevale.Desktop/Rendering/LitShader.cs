using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ridevale.Desktop.Rendering;

/// <summary>
/// The one lighting shader: a fixed sun's diffuse light plus a sky-to-ground ambient, per instance.
/// Instanced drawing takes each instance's matrix from the <c>instanceTransform</c> attribute, which
/// raylib binds at the model-matrix location. Normals go through the cofactor of the instance matrix,
/// which keeps them square to faces of boxes stretched unevenly.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string vertexSource =
        """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            mat3 m = mat3(instanceTransform);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            fragNormal = cofactor * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    private const string fragmentSource =
        """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, sunDirection), 0.0);
            vec3 ambient = mix(vec3(0.50, 0.50, 0.53), vec3(0.61, 0.63, 0.67), 0.5 + 0.5 * n.y);
            vec3 light = ambient + vec3(0.46, 0.44, 0.39) * sun;
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    /// <summary>Towards the sun: high, from the left of the default view, so the two sides facing the camera differ.</summary>
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, 0.85f, -0.15f));

    public Shader Shader { get; }

    public Material Material;

    public LitShader()
    {
        Shader = LoadShaderFromMemory(vertexSource, fragmentSource);
        unsafe
        {
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        SetShaderValue(Shader, GetShaderLocation(Shader, "sunDirection"), SunDirection, ShaderUniformDataType.Vec3);
        Material = LoadMaterialDefault();
        Material.Shader = Shader;
    }

    /// <summary>False when the driver refused the shader (raylib then falls back to its default one).</summary>
    public bool IsValid => IsShaderValid(Shader) && GetShaderLocationAttrib(Shader, "instanceTransform") >= 0;

    public unsafe void SetColor(Color color) => Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;

    public void Dispose()
    {
        // The material's maps belong to it, its shader to us: unload the shader once, then free the maps.
        UnloadShader(Shader);
        unsafe
        {
            MemFree(Material.Maps);
        }
    }
}
