using System.Numerics;
using Raylib_cs;

namespace Carom.Engine.Desktop;

/// <summary>
/// Smooths jagged edges where the driver gives no multisampling: the 3D scene is drawn into a
/// texture of the window's size, then copied to the window through a shader that finds pixels
/// on a strong change of brightness and blends each a little toward its neighbour across the edge
/// (found from the brightness of its four neighbours: six reads a pixel, so it stays cheap on a
/// software rasteriser). Flat areas pass through untouched.
/// </summary>
sealed unsafe class EdgePass : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec2 at) { return dot(texture(texture0, at).rgb, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 centre = texture(texture0, uv);
            float m = dot(centre.rgb, vec3(0.299, 0.587, 0.114));
            float n = luma(uv + vec2(0.0, texel.y)), s = luma(uv - vec2(0.0, texel.y));
            float e = luma(uv + vec2(texel.x, 0.0)), w = luma(uv - vec2(texel.x, 0.0));
            float lo = min(m, min(min(n, s), min(e, w))), hi = max(m, max(max(n, s), max(e, w)));
            float range = hi - lo;
            if (range < max(0.08, hi * 0.2)) { finalColor = centre; return; }
            // The edge runs along the axis of least change; blend across it.
            bool horizontal = abs(n + s - 2.0 * m) >= abs(e + w - 2.0 * m);
            vec2 step = horizontal ? vec2(0.0, texel.y) : vec2(texel.x, 0.0);
            float a = horizontal ? n : e, b = horizontal ? s : w;
            if (abs(b - m) > abs(a - m)) step = -step;
            float average = (n + s + e + w) * 0.25;
            float amount = clamp(abs(average - m) / range, 0.0, 1.0);
            amount = amount * amount * (3.0 - 2.0 * amount);
            finalColor = vec4(texture(texture0, uv + step * amount * 0.5).rgb, centre.a);
        }
        """;

    readonly Shader shader;
    readonly int texelLoc;
    RenderTexture2D target;
    int width, height;

    public EdgePass()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        texelLoc = Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>Draws what follows into the pass's texture, made anew when the window's size changes.</summary>
    public void Begin(int w, int h)
    {
        if (w != width || h != height || target.Id == 0)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(Math.Max(1, w), Math.Max(1, h));
            // Filtered reads are what blend a pixel with its neighbour by a fraction of a pixel.
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            width = w;
            height = h;
        }
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Copies the texture to the window through the edge shader.</summary>
    public void End()
    {
        Raylib.EndTextureMode();
        var texel = new Vector2(1f / width, 1f / height);
        Raylib.SetShaderValue(shader, texelLoc, &texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(shader);
        // Render textures are stored bottom-up: a negative height draws them the right way round.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        target = default;
        Raylib.UnloadShader(shader);
    }
}
