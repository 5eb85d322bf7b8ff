/*
 * Supplies the GLSL source that RaylibRenderBackend compiles in vertex and fragment pairs on first
 * use. Vertex330 and VertexInstanced330 both link with Fragment330, so the two must write the same
 * outputs; Vertex100 and Fragment100 are compiled only when the plain 330 pair fails. The backend
 * finds its uniforms by name and skips one it can't find, so renaming one here without changing
 * LoadProgram loses its value with no error. Sun, ambient, fog and eye position are set once per
 * view, while texTransform, emission and shading change with the material.
 */
namespace CragRescue.Engine.Rendering.RaylibBackend;

/// <summary>
/// The game's lighting: one sun, a sky/ground ambient and distance fog, with faceted normals taken
/// from the screen-space slope of the surface so every low-poly face reads as a flat plane. The
/// GLSL 100 versions are the fallback for a context without 3.3 (smooth normals only there).
/// </summary>
internal static class LitShaders
{
    /// <summary>
    /// Normals are multiplied with w = 0, so translation can't shift them. texTransform holds the
    /// offset in xy and the scale in zw; v is flipped only after both are applied, because texture
    /// rows are stored top first. With v = 0.25, scale 2 and offset 0.1, v becomes 0.6 and samples
    /// at 0.4.
    /// </summary>
    public const string Vertex330 = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec2 uv = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragUV = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The model matrix arrives per instance as an attribute, so mvp carries only view and
    /// projection here and must multiply the world position, not the raw vertex. LoadProgram
    /// rejects the program if instanceTransform is not an active attribute.
    /// </summary>
    public const string VertexInstanced330 = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 texTransform;
        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            vec2 uv = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragUV = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// shading.x selects unlit and shading.y flat normals, whose cross product of screen
    /// derivatives is constant across a triangle. The normal is then turned toward the eye, so back
    /// faces and either sign of that product light correctly. sunDir points away from the sun,
    /// hence the minus. An ndl of 0.5 gives lit of about 0.60. Fog comes last and covers unlit
    /// surfaces too: with start 10 and end 30, a distance of 15 gives f = 0.25 and a fog share of
    /// about 0.16.
    /// </summary>
    public const string Fragment330 = """
        #version 330
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPos;
        uniform vec4 emission;
        uniform vec2 shading;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse * fragColor;
            vec3 rgb;
            if (shading.x > 0.5)
            {
                rgb = base.rgb + emission.rgb;
            }
            else
            {
                vec3 n = shading.y > 0.5 ? cross(dFdx(fragWorld), dFdy(fragWorld)) : fragNormal;
                n = normalize(n);
                if (dot(n, viewPos - fragWorld) < 0.0) n = -n;
                float ndl = max(dot(n, -sunDir), 0.0);
                float lit = smoothstep(0.0, 0.85, ndl) * 0.8 + ndl * 0.2;
                vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                rgb = base.rgb * (amb + sunColor * lit) + emission.rgb;
            }
            if (fogParams.z > 0.5)
            {
                float f = clamp((length(viewPos - fragWorld) - fogParams.x) / (fogParams.y - fogParams.x), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// Repeats the arithmetic of Vertex330 in the older attribute and varying syntax, so a change
    /// to one belongs in both. This path has no instanced partner, and the backend then draws each
    /// mesh separately.
    /// </summary>
    public const string Vertex100 = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec2 vertexTexCoord;
        attribute vec3 vertexNormal;
        attribute vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texTransform;
        varying vec3 fragWorld;
        varying vec3 fragNormal;
        varying vec2 fragUV;
        varying vec4 fragColor;
        void main()
        {
            fragWorld = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            vec2 uv = vertexTexCoord * texTransform.zw + texTransform.xy;
            fragUV = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Ignores shading.y, since screen derivatives are not part of core GLSL 100. The interpolated
    /// normal is normalised again because blending between vertices shortens it. The lighting and
    /// fog formulas must stay equal to those in Fragment330.
    /// </summary>
    public const string Fragment100 = """
        #version 100
        precision mediump float;
        varying vec3 fragWorld;
        varying vec3 fragNormal;
        varying vec2 fragUV;
        varying vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        uniform vec3 viewPos;
        uniform vec4 emission;
        uniform vec2 shading;
        void main()
        {
            vec4 base = texture2D(texture0, fragUV) * colDiffuse * fragColor;
            vec3 rgb;
            if (shading.x > 0.5)
            {
                rgb = base.rgb + emission.rgb;
            }
            else
            {
                vec3 n = normalize(fragNormal);
                if (dot(n, viewPos - fragWorld) < 0.0) n = -n;
                float ndl = max(dot(n, -sunDir), 0.0);
                float lit = smoothstep(0.0, 0.85, ndl) * 0.8 + ndl * 0.2;
                vec3 amb = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                rgb = base.rgb * (amb + sunColor * lit) + emission.rgb;
            }
            if (fogParams.z > 0.5)
            {
                float f = clamp((length(viewPos - fragWorld) - fogParams.x) / (fogParams.y - fogParams.x), 0.0, 1.0);
                rgb = mix(rgb, fogColor, f * f * (3.0 - 2.0 * f));
            }
            gl_FragColor = vec4(rgb, base.a);
        }
        """;
}
