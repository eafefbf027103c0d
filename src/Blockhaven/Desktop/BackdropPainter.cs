using System.Numerics;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Raylib_cs;
using PTexture = Blockhaven.Platform.Rendering.Texture;
using Color = Blockhaven.Platform.Rendering.Color;

namespace Blockhaven.Host;

/// <summary>
/// Draws what lies under the sky veil with the veil folded into each layer's colour, so the veil itself is never
/// drawn: a layer's texel is mixed towards the veil's colour by the veil texel's alpha at the same screen point,
/// which is what blending the veil over it gave. Layers whose texels are only clear or solid are drawn without
/// blending. The fold holds only while the veil's colour is the clear colour and its texels are white, so that
/// over open sky it changes nothing; otherwise the veil is drawn as before.
/// </summary>
internal sealed class BackdropPainter : IDisposable
{
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // veilRect: the veil's screen rectangle in render pixels, y down; veilSource: its texels in texture coordinates.
    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 veilRect;
        uniform vec4 veilSource;
        uniform vec4 veilColour;
        uniform float renderHeight;
        uniform float cutout;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * fragColor;
            if (cutout > 0.5 && texel.a < 0.5) discard;
            vec2 f = (vec2(gl_FragCoord.x, renderHeight - gl_FragCoord.y) - veilRect.xy) / veilRect.zw;
            vec4 veil = vec4(0.0);
            if (f.x >= 0.0 && f.y >= 0.0 && f.x < 1.0 && f.y < 1.0)
                veil = texture(texture0, veilSource.xy + f * veilSource.zw) * veilColour;
            finalColor = vec4(mix(texel.rgb, veil.rgb, veil.a), cutout > 0.5 ? 1.0 : texel.a);
        }
        """;

    private Shader _shader;
    private bool _loaded, _failed;
    private int _veilRect, _veilSource, _veilColour, _renderHeight, _cutout;
    // Per sprite and texture version: are its texels only fully clear or fully solid?
    private readonly Dictionary<Sprite, (int version, bool binary)> _binary = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Sprite, (int version, bool white)> _white = new(ReferenceEqualityComparer.Instance);

    /// <summary>Screen areas drawn with blending this frame, in screens: the backdrop's cost in a software renderer.</summary>
    public float blendedScreens { get; private set; }

    public void BeginFrame() => blendedScreens = 0;

    public void CountBlended(Rectangle dest, float rotation)
    {
        float w = Screen.width, h = Screen.height;
        if (w <= 0 || h <= 0) return;
        if (rotation != 0)
        {
            // A turned quad's area, not clipped: the sun and moon are small.
            blendedScreens += MathF.Abs(dest.Width * dest.Height) / (w * h);
            return;
        }
        float x0 = Math.Clamp(MathF.Min(dest.X, dest.X + dest.Width), 0, w), x1 = Math.Clamp(MathF.Max(dest.X, dest.X + dest.Width), 0, w);
        float y0 = Math.Clamp(MathF.Min(dest.Y, dest.Y + dest.Height), 0, h), y1 = Math.Clamp(MathF.Max(dest.Y, dest.Y + dest.Height), 0, h);
        blendedScreens += (x1 - x0) * (y1 - y0) / (w * h);
    }

    /// <summary>Whether the veil can be folded into the layers under it this frame.</summary>
    public bool CanFold(SpriteRenderer veil, Color clear, float veilRotation, PTexture layersTexture)
    {
        if (_failed || veilRotation != 0 || veil.sprite is not { } s || s.border.left + s.border.top + s.border.right + s.border.bottom > 0) return false;
        if (!ReferenceEquals(s.texture, layersTexture)) return false;
        if (RaylibRenderer.ToRaylib(veil.color.WithAlpha(1)) is var v && RaylibRenderer.ToRaylib(clear.WithAlpha(1)) is var c
            && (v.R != c.R || v.G != c.G || v.B != c.B)) return false;
        return White(s) && Load();
    }

    /// <summary>Begins drawing folded layers; veilDest is where the veil would have been drawn, in screen pixels.</summary>
    public void Begin(SpriteRenderer veil, Rectangle veilDest, Rectangle veilSource, PTexture texture)
    {
        float k = Screen.height > 0 ? Raylib.GetRenderHeight() / (float)Screen.height : 1;
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _veilRect, new Vector4(veilDest.X * k, veilDest.Y * k, veilDest.Width * k, veilDest.Height * k), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _veilSource, new Vector4(veilSource.X / texture.Width, veilSource.Y / texture.Height,
            veilSource.Width / texture.Width, veilSource.Height / texture.Height), ShaderUniformDataType.Vec4);
        var c = RaylibRenderer.ToRaylib(veil.color);
        Raylib.SetShaderValue(_shader, _veilColour, new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _renderHeight, (float)Raylib.GetRenderHeight(), ShaderUniformDataType.Float);
        _opaque = null;
    }

    private bool? _opaque;

    /// <summary>Switches between drawing solid layers without blending and soft ones with it, only when it changes.</summary>
    public void Mode(bool opaque)
    {
        if (_opaque == opaque) return;
        // The uniform and the blend state apply to the whole pending batch.
        Rlgl.DrawRenderBatchActive();
        if (opaque) Rlgl.DisableColorBlend();
        else Rlgl.EnableColorBlend();
        Raylib.SetShaderValue(_shader, _cutout, opaque ? 1f : 0f, ShaderUniformDataType.Float);
        _opaque = opaque;
    }

    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    /// <summary>A layer may go without blending when its texels are only clear or solid and its colour is solid.</summary>
    public bool Solid(SpriteRenderer r) => r.color.a >= 1 && r.sprite is { } s && Binary(s);

    private bool Binary(Sprite s)
    {
        if (_binary.TryGetValue(s, out var e) && e.version == s.texture.Version) return e.binary;
        bool binary = true;
        var rect = s.rect;
        for (int y = rect.y; y < rect.y + rect.height && binary; y++)
            for (int x = rect.x; x < rect.x + rect.width; x++)
            {
                byte a = s.texture.GetPixel(x, y).a;
                if (a != 0 && a != 255) { binary = false; break; }
            }
        _binary[s] = (s.texture.Version, binary);
        return binary;
    }

    private bool White(Sprite s)
    {
        if (_white.TryGetValue(s, out var e) && e.version == s.texture.Version) return e.white;
        bool white = true;
        var rect = s.rect;
        for (int y = rect.y; y < rect.y + rect.height && white; y++)
            for (int x = rect.x; x < rect.x + rect.width; x++)
            {
                var (r, g, b, _) = s.texture.GetPixel(x, y);
                if (r != 255 || g != 255 || b != 255) { white = false; break; }
            }
        _white[s] = (s.texture.Version, white);
        return white;
    }

    private bool Load()
    {
        if (_loaded) return true;
        _shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        // A driver without GLSL 3.30 gets raylib's default shader back: the veil is then drawn as before.
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            _failed = true;
            return false;
        }
        _veilRect = Raylib.GetShaderLocation(_shader, "veilRect");
        _veilSource = Raylib.GetShaderLocation(_shader, "veilSource");
        _veilColour = Raylib.GetShaderLocation(_shader, "veilColour");
        _renderHeight = Raylib.GetShaderLocation(_shader, "renderHeight");
        _cutout = Raylib.GetShaderLocation(_shader, "cutout");
        _loaded = true;
        return true;
    }

    public void Dispose()
    {
        if (_loaded) Raylib.UnloadShader(_shader);
        _loaded = false;
    }
}
