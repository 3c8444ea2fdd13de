/*
 * Holds the GLSL source of two vertex and fragment pairs, whose stages are joined only by matching
 * names: an out renamed in a vertex stage must be renamed in its fragment stage. Lighting happens
 * in world space in both pairs, as an ambient part scaled by the normal's direction plus a direct
 * lambert part. lightDir is the way the light travels, hence its negation in the dot products, and
 * must arrive at unit length because the lambert term uses it as given.
 */
namespace Carom.Engine.Desktop;

/// <summary>
/// The two shaders of the scene: a flat-shaded lit one for meshes (the face normal comes from the
/// screen-space derivatives of the world position, so every triangle reads as a facet) and the
/// atom shader, which draws each instance as a camera-facing quad shaded as a sphere.
/// </summary>
internal static class Shaders
{
    /// <summary>
    /// worldPos passes through matModel alone so that it shares a space with camPos and lightDir;
    /// mvp must contain that same model transform. It has to stay smoothly interpolated, since the
    /// fragment stage takes the face normal from its change between pixels.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 worldPos;
        out vec4 tint;
        void main()
        {
            worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The sign of the derivative normal depends on screen orientation, so it is turned towards the
    /// camera, which lights a face from whichever side is seen. Before fill, the ambient factor is
    /// 0.75 + 0.35 = 1.10 for a normal straight up and 0.75 + 0.5 = 1.25 straight down. With unlit
    /// at 1 the light drops out, while emission is added either way.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 worldPos;
        in vec4 tint;
        uniform vec4 baseColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(cross(dFdx(worldPos), dFdy(worldPos)));
            vec3 toEye = camPos - worldPos;
            if (dot(n, toEye) < 0.0) n = -n;
            float lambert = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            // A weak fill from the mirrored side keeps faces turned from the sun readable.
            vec3 fillDir = normalize(vec3(lightDir.x, -0.3 * lightDir.y, -lightDir.z));
            float fill = 0.35 * max(dot(n, fillDir), 0.0);
            // Light thrown back up from the ground: undersides (a ceiling, a ledge) are shaded, not black.
            float bounce = 0.5 * max(-n.y, 0.0);
            vec3 light = ambient * (0.75 + 0.35 * sky + fill + bounce) + lightColor * lambert;
            vec4 base = baseColor * tint;
            vec3 rgb = mix(base.rgb * light, base.rgb, unlit) + emission;
            finalColor = vec4(rgb, base.a);
        }
        """;

    /// <summary>
    /// The radius travels in vertexNormal.x and must be above zero, because uv is divided by it.
    /// Holding d to at least 1.01 radii keeps the square root positive when the camera touches or
    /// enters the atom: s is about 1.155 for radius 1 at distance 2, and at most about 7.1 radii.
    /// camUp must not be parallel to the line to the eye, or axisX has no direction.
    /// </summary>
    public const string AtomVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec3 camPos;
        uniform vec3 camUp;
        out vec2 uv;
        out vec4 tint;
        out float glow;
        flat out vec3 axisX;
        flat out vec3 axisY;
        flat out vec3 axisZ;
        void main()
        {
            // Every corner of an atom's quad carries the atom's centre; the corner says which way to go.
            vec3 centre = vertexPosition;
            float radius = vertexNormal.x;
            glow = vertexNormal.y;
            tint = vertexColor;
            vec3 toEye = camPos - centre;
            float d = max(length(toEye), radius * 1.01);
            axisZ = toEye / d;
            axisX = normalize(cross(camUp, axisZ));
            axisY = cross(axisZ, axisX);
            // The silhouette of a sphere seen in perspective is a little wider than its radius.
            float s = radius * d / sqrt(d * d - radius * radius);
            uv = vertexTexCoord * (s / radius);
            vec3 p = centre + (axisX * vertexTexCoord.x + axisY * vertexTexCoord.y) * s;
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// The discard has to precede the normal, as it keeps 1 - r2 from going negative under the
    /// root. At uv (0.6, 0), r2 is 0.36 and the normal is 0.6 axisX + 0.8 axisZ. With soft at 1,
    /// alpha fades from r2 = 0.35 to nothing at the rim; at 0 it stays tint.a.
    /// </summary>
    public const string AtomFragment = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        in float glow;
        flat in vec3 axisX;
        flat in vec3 axisY;
        flat in vec3 axisZ;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform float soft;
        out vec4 finalColor;
        void main()
        {
            float r2 = dot(uv, uv);
            if (r2 > 1.0) discard;
            vec3 n = axisX * uv.x + axisY * uv.y + axisZ * sqrt(1.0 - r2);
            float lambert = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            // A weak fill from the mirrored side keeps faces turned from the sun readable.
            vec3 fillDir = normalize(vec3(lightDir.x, -0.3 * lightDir.y, -lightDir.z));
            float fill = 0.35 * max(dot(n, fillDir), 0.0);
            vec3 light = ambient * (0.75 + 0.35 * sky + fill) + lightColor * lambert;
            vec3 rgb = mix(tint.rgb * light, tint.rgb * 1.15, clamp(glow, 0.0, 1.0));
            float a = tint.a * mix(1.0, 1.0 - smoothstep(0.35, 1.0, r2), soft);
            // Depth stays that of the quad: atoms are small, and writing per-pixel depth would cost
            // the renderer its early depth test.
            finalColor = vec4(rgb, a);
        }
        """;
}
