/*
 * Compiles the shader for lit geometry and passes it its uniforms. SetScene sets the sun, ambient
 * light, fog and camera, then SetSurface sets gloss and emission for what is drawn next. The
 * vertex stage computes the whole colour, and the alpha of a vertex colour acts there as inverse
 * emission, while transparency comes from the material's diffuse colour. Uniforms stay in the
 * program between draws, which lets SetSurface skip values that have not changed.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace TorqueTrails.Render;

/// <summary>
/// The one lit shader: flat facets, a directional sun with a soft wrap, hemispheric ambient, a gloss
/// highlight, emission, and distance fog that melts into the horizon colour.
/// </summary>
internal sealed class LightingShader : IDisposable
{
    // All lighting runs per vertex: faces carry their own normals, so flat shading needs nothing per
    // pixel, and a software rasteriser spends its time only on filling triangles.
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 camPos;
        uniform float gloss;
        uniform float emission;
        out vec4 shade;
        void main()
        {
            vec3 worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            vec3 toEye = camPos - worldPos;
            // Open meshes may face either way: light the side the camera sees.
            if (dot(n, toEye) < 0.0) n = -n;
            vec3 base = vertexColor.rgb * colDiffuse.rgb;
            float ndl = dot(n, sunDir);
            float wrap = clamp(ndl * 0.85 + 0.15, 0.0, 1.0);
            vec3 hemi = ambient * mix(0.7, 1.15, n.y * 0.5 + 0.5);
            vec3 lit = base * (hemi + sunColor * wrap);
            if (gloss > 0.0)
            {
                vec3 h = normalize(sunDir + normalize(toEye));
                lit += sunColor * pow(max(dot(n, h), 0.0), mix(8.0, 72.0, gloss)) * gloss * 0.55 * step(0.0, ndl);
            }
            float em = max(emission, 1.0 - vertexColor.a);
            vec3 c = mix(lit, base * 1.1, em);
            float f = smoothstep(fogRange.x, fogRange.y, length(toEye));
            shade = vec4(mix(c, fogColor, f), colDiffuse.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Passes on the interpolated vertex result, so lighting and fog are only as fine as the mesh:
    /// a large triangle blends its fog between its three corners.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec4 shade;
        out vec4 finalColor;
        void main()
        {
            finalColor = shade;
        }
        """;

    public readonly Shader Shader;
    private readonly int _sunDir, _sunColor, _ambient, _fogColor, _fogRange, _camPos, _gloss, _emission;
    /// <summary>
    /// The values last uploaded by SetSurface; -1 stands for unknown and forces an upload.
    /// </summary>
    private float _lastGloss = -1, _lastEmission = -1;

    /// <summary>
    /// Needs a live GL context, so the window must be open first.
    /// </summary>
    public unsafe LightingShader()
    {
        Shader = LoadShaderFromMemory(Vertex, Fragment);
        // raylib's mesh drawing fills the model and normal matrices and binds the normals through
        // these slots, so the names must match those in the vertex source.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = GetShaderLocation(Shader, "matNormal");
        Shader.Locs[(int)ShaderLocationIndex.VertexNormal] = GetShaderLocationAttrib(Shader, "vertexNormal");
        _sunDir = GetShaderLocation(Shader, "sunDir");
        _sunColor = GetShaderLocation(Shader, "sunColor");
        _ambient = GetShaderLocation(Shader, "ambient");
        _fogColor = GetShaderLocation(Shader, "fogColor");
        _fogRange = GetShaderLocation(Shader, "fogRange");
        _camPos = GetShaderLocation(Shader, "camPos");
        _gloss = GetShaderLocation(Shader, "gloss");
        _emission = GetShaderLocation(Shader, "emission");
    }

    public bool Valid => IsShaderValid(Shader);

    /// <summary>
    /// The sun vector points from the scene to the sun and must have unit length, as the shader
    /// uses it without normalising. Light wraps a little past the edge: a facet at right angles to
    /// the sun still gets 0.15 of it. Fog runs from none at the range's X to full at its Y,
    /// measured from the camera, so a range of 40 to 120 gives half fog at 80. The camera position
    /// must be in the space that the model matrix leads to.
    /// </summary>
    public void SetScene(Vector3 towardSun, Vector3 sunColor, Vector3 ambient, Vector3 fogColor, Vector2 fogRange, Vector3 camPos)
    {
        SetShaderValue(Shader, _sunDir, towardSun, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _sunColor, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, _camPos, camPos, ShaderUniformDataType.Vec3);
        // Forgets the cached surface values, so the next SetSurface uploads both, even when they
        // are 0.
        _lastGloss = _lastEmission = -1;
    }

    /// <summary>
    /// Call it before each draw whose surface differs, since the values hold until changed. Gloss
    /// both sharpens and strengthens the highlight: 0.5 gives an exponent of 40 and a strength of
    /// 0.275, and 0 skips it. Emission of 1 replaces lighting with the base colour times 1.1,
    /// though fog still applies.
    /// </summary>
    public void SetSurface(float gloss, float emission)
    {
        if (gloss != _lastGloss) { SetShaderValue(Shader, _gloss, gloss, ShaderUniformDataType.Float); _lastGloss = gloss; }
        if (emission != _lastEmission) { SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float); _lastEmission = emission; }
    }

    public void Dispose() => UnloadShader(Shader);
}
