/*
 * Builds one GLSL program from a shared vertex source and a fragment source whose rim and
 * highlight are compiled in or left out when the object is made. The constructor compiles it,
 * checks it and sets the light values, which then stay as they are. Only the view position changes
 * afterwards, so it must be set before drawing whenever the camera moves. Construction, use and
 * disposal all need the window's OpenGL context to exist.
 */
using System.Numerics;
using Raylib_cs;

namespace TofiAR.Desktop;

/// <summary>
/// The friendly toy look: a soft wrapped key light, sky-to-ground ambient from above, a gentle
/// rim and a faint highlight, lit on both sides so thin parts never go black.
/// </summary>
internal sealed class ToyShader : IDisposable
{
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The key light wraps past the edge: a surface side-on to the light (dot 0) gets 0.4, squared
    /// to 0.16, and it reaches zero only at a dot of about -0.67. Normals facing away from the
    /// viewer are flipped first, which lights back faces too.
    /// </summary>
    private const string Fragment = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform float rimStrength;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPosition);
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = normalize(-lightDir);
            float wrapped = clamp(dot(n, l) * 0.6 + 0.4, 0.0, 1.0);
            float key = wrapped * wrapped;
            vec3 ambient = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 h = normalize(l + v);
        #ifdef RIM
            float highlight = pow(max(dot(n, h), 0.0), 24.0) * 0.18;
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * rimStrength;
            vec3 lit = base.rgb * (ambient + lightColor * key) + lightColor * highlight + vec3(rim);
        #else
            vec3 lit = base.rgb * (ambient + lightColor * key);
        #endif
            finalColor = vec4(min(lit, vec3(1.0)), base.a);
        }
        """;

    private readonly int _viewPos;

    /// <param name="rim">With the rim light and the highlight; without, a cheaper flat-lit look for the low levels.</param>
    public ToyShader(bool rim = true)
    {
        // GLSL wants the version line before all else, so it is added here, ahead of the define,
        // and Fragment must not carry its own.
        Shader = Raylib.LoadShaderFromMemory(Vertex, "#version 330\n" + (rim ? "#define RIM\n" : "") + Fragment);
        // Raylib hands back its default shader when compiling fails, which passes as valid, so the
        // id is compared as well.
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("the 3D shader did not compile (the window needs OpenGL 3.3)");
        }

        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        // From above the viewer's right shoulder; white stays just below full on tops and fronts alike.
        Set("lightDir", Vector3.Normalize(new Vector3(-0.35f, -0.6f, -0.72f)));
        // Red on a white top: key 0.76² × 0.62 ≈ 0.36 plus sky 0.55 gives 0.91; a front facing +Z
        // gets about 0.43 + 0.455 = 0.88. Raising either colour soon clips at 1.
        Set("lightColor", new Vector3(0.62f, 0.6f, 0.56f));
        Set("skyColor", new Vector3(0.55f, 0.58f, 0.64f));
        Set("groundColor", new Vector3(0.36f, 0.33f, 0.31f));
        if (rim)
        {
            Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, "rimStrength"), 0.22f, ShaderUniformDataType.Float);
        }
    }

    public Shader Shader { get; }

    /// <summary>
    /// Must be in the same space as matModel's output; without the rim it still decides which
    /// normals flip.
    /// </summary>
    public void SetViewPosition(Vector3 windowWorld) => Raylib.SetShaderValue(Shader, _viewPos, windowWorld, ShaderUniformDataType.Vec3);

    private void Set(string name, Vector3 value) =>
        Raylib.SetShaderValue(Shader, Raylib.GetShaderLocation(Shader, name), value, ShaderUniformDataType.Vec3);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
