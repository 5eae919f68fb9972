/*
 * Compiles and drives the GLSL program that textures, lights and fogs 3D objects. The constructor
 * pairs one of two vertex stages with a shared fragment stage and looks up the uniform locations.
 * Each pass then calls Begin, which binds the program and sets the frame's values; SetUnlit can
 * switch lighting between draws while the program stays bound.
 */
using System.Numerics;
using Raylib_cs;

namespace Hookline.Desktop.Rendering;

/// <summary>
/// The shader of the 3D pass: a directional light, a sky/ground ambient and a light distance fog
/// toward the horizon colour. The instanced form takes each object's model matrix and colour as
/// vertex attributes (so a batch of any size is one draw call); the per-object form takes them as
/// raylib's uniforms, for drawing one object a call.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Raylib binds its default attribute names to locations 0..6; ours sit above them.
    public const uint InstanceModelLocation = 8;   // 8, 9, 10, 11: the matrix columns
    /// <summary>
    /// The renderer wires five consecutive vec4 attributes starting at InstanceModelLocation, so
    /// the colour has to stay at 8 + 4 = 12, and both constants must agree with the layout numbers
    /// in VertexSource.
    /// </summary>
    public const uint InstanceColorLocation = 12;

    /// <summary>
    /// Cofactor normals stay perpendicular under uneven scale: for a model scaled (2, 1, 1) the
    /// cross products are (1, 0, 0), (0, 2, 0) and (0, 0, 2), so a normal (1, 1, 0) becomes (1, 2,
    /// 0).
    /// </summary>
    private const string VertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 8) in vec4 instanceModel0;
        layout(location = 9) in vec4 instanceModel1;
        layout(location = 10) in vec4 instanceModel2;
        layout(location = 11) in vec4 instanceModel3;
        layout(location = 12) in vec4 instanceColor;
        uniform mat4 viewProjection;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            mat4 model = mat4(instanceModel0, instanceModel1, instanceModel2, instanceModel3);
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            // The inverse transpose up to scale: the cofactors, three cross products (normalised later).
            vec3 c0 = model[0].xyz;
            vec3 c1 = model[1].xyz;
            vec3 c2 = model[2].xyz;
            fragNormal = cross(c1, c2) * vertexNormal.x + cross(c2, c0) * vertexNormal.y + cross(c0, c1) * vertexNormal.z;
            fragUv = vertexTexCoord;
            fragColor = instanceColor;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>
    /// Raylib's DrawMesh finds mvp, matModel, matNormal and colDiffuse by these names, so renaming
    /// one leaves it unset. The outputs must match those of VertexSource, as both feed the same
    /// fragment stage.
    /// </summary>
    private const string PerObjectVertexSource = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;
        void main()
        {
            fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            fragUv = vertexTexCoord;
            fragColor = colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// lightDirection points the way the light travels, hence the minus sign. An upward normal
    /// takes the sky ambient, a downward one the ground's, a sideways one half of each. With
    /// fogRange (45, 220), a point 132.5 away has fog 0.5 and blends 0.425 toward fogColor; the
    /// blend stops at 0.85, so far objects keep some of their own colour. Unlit objects skip the
    /// light but not the fog. The ends of fogRange must differ, since their difference is a
    /// divisor.
    /// </summary>
    private const string FragmentSource = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform float unlit;
        uniform vec3 eye;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragUv) * fragColor;
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 ambient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            vec3 lit = albedo.rgb * (ambient + lightColor * diffuse);
            vec3 c = mix(lit, albedo.rgb, unlit);
            float fog = clamp((distance(fragWorld, eye) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
            finalColor = vec4(mix(c, fogColor, fog * 0.85), albedo.a);
        }
        """;

    /// <summary>
    /// Locations do not change once the program is linked, so one lookup is enough; -1 marks a name
    /// the program lacks, such as viewProjection in the per-object form.
    /// </summary>
    private readonly int _viewProjection;
    private readonly int _lightDirection;
    private readonly int _lightColor;
    private readonly int _skyAmbient;
    private readonly int _groundAmbient;
    private readonly int _unlit;
    private readonly int _eye;
    private readonly int _fogColor;
    private readonly int _fogRange;
    private readonly int _texture;

    public LitShader(bool instanced = true)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? VertexSource : PerObjectVertexSource, FragmentSource);
        // When compiling fails raylib hands back its default shader, which passes as valid, so the
        // id is compared too.
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
        {
            throw new InvalidOperationException("The lit shader did not compile; OpenGL 3.3 is needed (see the log above).");
        }
        _viewProjection = Raylib.GetShaderLocation(Shader, "viewProjection");
        _lightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyAmbient = Raylib.GetShaderLocation(Shader, "skyAmbient");
        _groundAmbient = Raylib.GetShaderLocation(Shader, "groundAmbient");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _eye = Raylib.GetShaderLocation(Shader, "eye");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _texture = Raylib.GetShaderLocation(Shader, "texture0");
    }

    public Shader Shader { get; }

    /// <summary>Binds the shader and sets the uniforms of the frame. <paramref name="viewProjection"/> is in System.Numerics order.</summary>
    public void Begin(Matrix4x4 viewProjection, Vector3 eye, Vector3 lightDirection, Vector3 sky, Vector3 ground, Vector3 fog, Vector2 fogRange)
    {
        Rlgl.EnableShader(Shader.Id);
        // Our matrices are row-vector (v * M); GLSL multiplies column vectors: hand over the transpose.
        if (_viewProjection >= 0)
        {
            Rlgl.SetUniformMatrix(_viewProjection, Matrix4x4.Transpose(viewProjection));
        }
        // The fragment stage reads the dot product as a cosine, which needs unit length.
        SetVec3(_lightDirection, Vector3.Normalize(lightDirection));
        SetVec3(_lightColor, new Vector3(0.62f, 0.6f, 0.56f));
        SetVec3(_skyAmbient, sky);
        SetVec3(_groundAmbient, ground);
        SetVec3(_eye, eye);
        SetVec3(_fogColor, fog);
        SetVec2(_fogRange, fogRange);
        // Uniform values outlive the frame, so the switch left by the last draw is reset.
        SetUnlit(false);
        // texture0 samples texture unit 0, the slot the renderer activates before it binds
        // textures.
        var slot = 0;
        unsafe
        {
            Rlgl.SetUniform(_texture, &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>
    /// Affects the draws issued after it, and acts on the bound program, so Begin must come first.
    /// </summary>
    public void SetUnlit(bool unlit)
    {
        var v = unlit ? 1f : 0f;
        unsafe
        {
            Rlgl.SetUniform(_unlit, &v, (int)ShaderUniformDataType.Float, 1);
        }
    }

    private static unsafe void SetVec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static unsafe void SetVec2(int loc, Vector2 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
