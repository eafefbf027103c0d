using System.Numerics;
using Blockhaven.Game;
using Blockhaven.Platform.Ads;
using Blockhaven.Platform.Rendering;
using Blockhaven.Platform.Runtime;
using Blockhaven.Platform.Ui;
using Raylib_cs;
using PColor = Blockhaven.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;
using PTexture = Blockhaven.Platform.Rendering.Texture;
using RTexture = Raylib_cs.Texture2D;

namespace Blockhaven.Host;

/// <summary>Draws a scene with raylib: world sprites in depth order, world texts, the canvases, then the simulated ads.</summary>
public sealed class RaylibRenderer : IDisposable
{
    // Source rectangles are pulled in this far so neighbouring atlas tiles never bleed in at fractional positions.
    private const float Inset = 0.01f;

    private readonly Dictionary<PTexture, (RTexture gpu, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<SpriteRenderer> _visible = new();
    private readonly List<WorldText> _texts = new();
    private readonly List<Canvas> _canvases = new();
    private readonly TextPainter _text;
    private readonly BackdropPainter _backdrop = new();
    private EventSystem? _events;

    /// <summary>When set, every rectangle drawn is added to it: a bench replays them in a bare loop.</summary>
    public List<DrawnQuad>? recording { get; set; }

    /// <summary>The backdrop's area drawn with blending in the last frame, in screens.</summary>
    public float backdropBlendedScreens => _backdrop.blendedScreens;

    public RaylibRenderer()
    {
        _text = new TextPainter(this);
    }

    public void Draw(Engine engine)
    {
        _lit = false;
        var scene = engine.activeScene;
        var camera = scene?.mainCamera;
        Raylib.ClearBackground(camera != null ? ToRaylib(camera.backgroundColor) : RColor.Black);
        if (scene == null) return;
        bool world = camera != null && camera.gameObject.activeInHierarchy;
        _backdrop.BeginFrame();
        if (world)
        {
            // The shake moves the picture, never the camera, so clicks still land where the game thinks.
            var shake = engine.effects.shake * Screen.uiScale;
            Rlgl.PushMatrix();
            Rlgl.Translatef(shake.X, shake.Y, 0);
            DrawSprites(scene, camera!, overUi: false, shake);
            DrawWorldTexts(scene, camera!, overUi: false);
            DrawParticles(engine.effects.particles, camera!);
            Rlgl.PopMatrix();
        }
        _events = engine.eventSystem;
        DrawCanvases(engine.persistentScene);
        DrawCanvases(scene);
        if (world)
        {
            DrawSprites(scene, camera!, overUi: true, Vector2.Zero);
            DrawWorldTexts(scene, camera!, overUi: true);
        }
        if (engine.ads is SimulatedAdService ads) DrawAds(ads);
    }

    // ---- world ----

    private void DrawSprites(Scene scene, Camera camera, bool overUi, Vector2 shake)
    {
        scene.CollectVisibleSprites(camera.viewRect, overUi, _visible);
        float ppu = camera.pixelsPerUnit;
        if (overUi)
        {
            foreach (var r in _visible) DrawSprite(r, camera, ppu, PColor.white);
            return;
        }
        // The sky, hills, sun and moon sit far behind and carry their own tint; the land in front takes the night's,
        // or with light on, the light of where it stands.
        _lit = PrepareLight(camera);
        var night = _lit ? PColor.white : NightTint(camera);
        int front = DrawBackdrop(camera, ppu, shake, night);
        // Layers between the backdrop and the world's sprites go in just before the first near sprite.
        bool layerDrawn = false;
        for (int i = front; i < _visible.Count; i++)
        {
            var r = _visible[i];
            if (!layerDrawn && r.gameObject.position.Z <= BackdropDepth)
            {
                DrawBackLayer(scene, camera, night);
                layerDrawn = true;
            }
            if (_lit && r.gameObject.position.Z <= BackdropDepth && r.sortingOrder < UnlitOrder) DrawLitSprite(r, camera, ppu);
            else DrawSprite(r, camera, ppu, Shade(r, night));
        }
        if (!layerDrawn) DrawBackLayer(scene, camera, night);
    }

    private static PColor Shade(SpriteRenderer r, PColor night) => r.gameObject.position.Z <= BackdropDepth ? night : PColor.white;

    private readonly List<(int x, int y, Sprite picture)> _tiles = new();

    /// <summary>The scene's grid pictures between the backdrop and the world, in the near world's shade.</summary>
    private void DrawBackLayer(Scene scene, Camera camera, PColor shade)
    {
        var layer = scene.backLayer;
        if (layer == null) return;
        layer.CollectVisible(camera.viewRect, _tiles);
        float ppu = camera.pixelsPerUnit, side = layer.cellSize * ppu;
        var tint = ToRaylib(shade);
        foreach (var (x, y, picture) in _tiles)
        {
            // Whole pixels on both edges, so neighbouring cells neither overlap nor leave a seam.
            Vector2 a = camera.WorldToScreenPoint(new Vector3((x - 0.5f) * layer.cellSize, (y + 0.5f) * layer.cellSize, 0));
            float left = MathF.Round(a.X), top = MathF.Round(a.Y);
            var dest = new Rectangle(left, top, MathF.Round(a.X + side) - left, MathF.Round(a.Y + side) - top);
            if (!_lit)
            {
                Quad(Gpu(picture.texture), Source(picture.rect), dest, Vector2.Zero, 0, tint);
                continue;
            }
            if (_smooth)
                LitQuad(Gpu(picture.texture), Source(picture.rect), dest, Corner(x, y + 1), Corner(x, y), Corner(x + 1, y), Corner(x + 1, y + 1), PColor.white);
            else
            {
                var c = CellLight(x, y);
                LitQuad(Gpu(picture.texture), Source(picture.rect), dest, c, c, c, c, PColor.white);
            }
        }
    }

    /// <summary>Draws the sprites up to and including the sky veil; returns the index of the first sprite in front of it.</summary>
    private int DrawBackdrop(Camera camera, float ppu, Vector2 shake, PColor night)
    {
        var veil = Veil(camera);
        int v = veil == null ? -1 : _visible.IndexOf(veil);
        if (v >= 0 && Foldable(veil!, v, camera))
        {
            var (dest, _) = Placement(veil!, camera, ppu);
            dest.X += shake.X;
            dest.Y += shake.Y;
            _backdrop.Begin(veil!, dest, Source(veil!.sprite!.rect), veil.sprite.texture);
            for (int i = 0; i < v; i++)
            {
                var r = _visible[i];
                bool solid = _backdrop.Solid(r);
                _backdrop.Mode(solid);
                var (d, turn) = DrawSprite(r, camera, ppu, Shade(r, night));
                if (!solid) _backdrop.CountBlended(d, turn);
            }
            _backdrop.End();
            return v + 1;
        }
        // Without a veil to fold, the far layers are drawn as they are, each blended over the last.
        int front = 0;
        for (int i = 0; i < _visible.Count && (i <= v || _visible[i].gameObject.position.Z > BackdropDepth); i++)
        {
            var r = _visible[i];
            var (d, turn) = DrawSprite(r, camera, ppu, Shade(r, night));
            if (r.gameObject.position.Z > BackdropDepth) _backdrop.CountBlended(d, turn);
            front = i + 1;
        }
        return front;
    }

    private SpriteRenderer? _veil;
    private GameObject? _veilCamera;

    private SpriteRenderer? Veil(Camera camera)
    {
        var cam = camera.gameObject;
        if (ReferenceEquals(cam, _veilCamera) && _veil != null && ReferenceEquals(_veil.gameObject.parent, cam)) return _veil;
        _veilCamera = cam;
        _veil = null;
        var children = cam.children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].name == Blockhaven.Game.Scenes.Backdrop.VeilName && children[i].GetComponent<SpriteRenderer>() is { } r) _veil = r;
        return _veil;
    }

    /// <summary>Every layer under the veil comes from the veil's atlas, unframed, so one shader pass can fold it.</summary>
    private bool Foldable(SpriteRenderer veil, int v, Camera camera)
    {
        var texture = veil.sprite!.texture;
        for (int i = 0; i < v; i++)
        {
            var s = _visible[i].sprite!;
            if (!ReferenceEquals(s.texture, texture) || s.border.left + s.border.top + s.border.right + s.border.bottom > 0) return false;
        }
        return _backdrop.CanFold(veil, camera.backgroundColor, veil.gameObject.localRotation, texture);
    }

    /// <summary>World depth beyond which sprites belong to the backdrop.</summary>
    private const float BackdropDepth = 10f;

    /// <summary>
    /// A multiplier for the near world that follows the clear colour's brightness: lit blocks against a night sky
    /// looked like day. Bright by day, at most a little over a third darker and bluer deep in the night.
    /// </summary>
    private static PColor NightTint(Camera camera)
    {
        var bg = camera.backgroundColor;
        float light = MathF.Max(bg.r, MathF.Max(bg.g, bg.b));
        float dark = Math.Clamp((0.9f - light) / 0.75f, 0f, 1f);
        return new PColor(1 - 0.42f * dark, 1 - 0.38f * dark, 1 - 0.24f * dark, 1);
    }

    private static Vector2 Abs2(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    /// <summary>Draws one sprite; returns its screen rectangle (before turning) and its turn.</summary>
    private (Rectangle dest, float rotation) DrawSprite(SpriteRenderer r, Camera camera, float ppu, PColor shade)
    {
        var tint = ToRaylib(new PColor(r.color.r * shade.r, r.color.g * shade.g, r.color.b * shade.b, r.color.a));
        var sprite = r.sprite!;
        var (screen, size, origin, flip, rotation) = Layout(r, camera, ppu);
        Vector3 scale = r.gameObject.lossyScale;
        Rectangle src = Source(sprite.rect);
        if (flip) src.Width = -src.Width;
        var placed = new Rectangle(screen.X - origin.X, screen.Y - origin.Y, size.X, size.Y);
        var b = sprite.border;
        if (b.left + b.top + b.right + b.bottom > 0 && rotation == 0)
        {
            // A stretched framed picture keeps its frame one size, whole screen pixels per texel.
            float texel = MathF.Max(1, MathF.Round(ppu / sprite.pixelsPerUnit * MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y))));
            DrawNineSlice(sprite, placed, tint, texel);
            return (placed, 0);
        }
        Quad(Gpu(sprite.texture), src, new Rectangle(screen.X, screen.Y, size.X, size.Y), origin, rotation, tint);
        return (placed, rotation);
    }

    /// <summary>Where a sprite lands on screen, unturned, as <see cref="DrawSprite"/> places it.</summary>
    private static (Rectangle dest, float rotation) Placement(SpriteRenderer r, Camera camera, float ppu)
    {
        var (screen, size, origin, _, rotation) = Layout(r, camera, ppu);
        return (new Rectangle(screen.X - origin.X, screen.Y - origin.Y, size.X, size.Y), rotation);
    }

    /// <summary>A sprite's place on screen: its position, size, pivot in pixels, mirroring and turn.</summary>
    private static (Vector2 screen, Vector2 size, Vector2 origin, bool flip, float rotation) Layout(SpriteRenderer r, Camera camera, float ppu)
    {
        var sprite = r.sprite!;
        var o = r.gameObject;
        Vector3 scale = o.lossyScale;
        bool flip = r.flipX ^ (scale.X < 0);
        Vector2 size = sprite.worldSize * Abs2(scale) * ppu;
        Vector2 screen = camera.WorldToScreenPoint(o.position);
        // Mirroring keeps the pivot on the object's position.
        Vector2 origin = new((flip ? 1 - sprite.pivot.X : sprite.pivot.X) * size.X, sprite.pivot.Y * size.Y);
        // Our angles turn counter-clockwise with y up; a mirrored object turns the other way.
        return (screen, size, origin, flip, flip ? o.localRotation : -o.localRotation);
    }

    private void DrawParticles(Blockhaven.Platform.Effects.ParticleBuffer p, Camera camera)
    {
        if (p.count == 0) return;
        float ppu = camera.pixelsPerUnit;
        var night = _lit ? PColor.white : NightTint(camera);
        for (int i = 0; i < p.count; i++)
        {
            Vector2 c = camera.WorldToScreenPoint(new Vector3(p.x[i], p.y[i], 0));
            float side = MathF.Max(1, p.size[i] * ppu);
            var col = p.color[i];
            if (_lit) night = Sample(p.x[i], p.y[i]);
            Fill(new Rectangle(c.X - side / 2, c.Y - side / 2, side, side),
                ToRaylib(new PColor(col.r * night.r, col.g * night.g, col.b * night.b, p.Alpha(i))));
        }
    }

    // ---- light ----

    /// <summary>
    /// Sprites sorted from here up are marks on the world rather than things in it (the player's health bar, the
    /// explosion's flash, the block cursor, hints): the light leaves them as they are.
    /// </summary>
    private const int UnlitOrder = 19;

    private bool _lit, _smooth;
    private int _lx0, _ly0, _lw, _lh;
    private PColor[] _light = Array.Empty<PColor>();

    /// <summary>
    /// Takes the light of every cell in view (and one more all round) for this frame, when the level has light and the
    /// setting draws it; with light OFF nothing here runs and the world is drawn exactly as it was before light.
    /// </summary>
    private bool PrepareLight(Camera camera)
    {
        var style = GameSettings.current.light;
        if (style == LightStyle.Off) return false;
        var light = WorldLight.Of(Controller.main);
        if (light == null || !ReferenceEquals(light.gameObject.scene, camera.gameObject.scene)) return false;
        _smooth = style == LightStyle.Smooth;
        var view = camera.viewRect;
        float cell = Blockhaven.Game.Scenes.Templates.Cell;
        _lx0 = (int)MathF.Floor(Math.Clamp(view.minX / cell, -1e6f, 1e6f)) - 2;
        _ly0 = (int)MathF.Floor(Math.Clamp(view.minY / cell, -1e6f, 1e6f)) - 2;
        _lw = Math.Clamp((int)MathF.Ceiling(view.maxX / cell) + 3 - _lx0, 1, 1024);
        _lh = Math.Clamp((int)MathF.Ceiling(view.maxY / cell) + 3 - _ly0, 1, 1024);
        if (_light.Length < _lw * _lh) _light = new PColor[_lw * _lh];
        var sky = WorldLight.SkyColour(Controller.time);
        var (px, py, has) = light.PlayerCell();
        for (int y = 0; y < _lh; y++)
            for (int x = 0; x < _lw; x++)
                _light[y * _lw + x] = light.CellColour(_lx0 + x, _ly0 + y, sky, px, py, has);
        return true;
    }

    private PColor CellLight(int x, int y)
    {
        x = Math.Clamp(x - _lx0, 0, _lw - 1);
        y = Math.Clamp(y - _ly0, 0, _lh - 1);
        return _light[y * _lw + x];
    }

    /// <summary>The light at the corner shared by cells (x − 1, y − 1) to (x, y): the mean of the four.</summary>
    private PColor Corner(int x, int y)
    {
        PColor a = CellLight(x - 1, y - 1), b = CellLight(x, y - 1), c = CellLight(x - 1, y), d = CellLight(x, y);
        return new PColor((a.r + b.r + c.r + d.r) / 4, (a.g + b.g + c.g + d.g) / 4, (a.b + b.b + c.b + d.b) / 4, 1);
    }

    /// <summary>The light at a world point: between the cell centres when smooth, the cell's own when blocky.</summary>
    private PColor Sample(float wx, float wy)
    {
        float cell = Blockhaven.Game.Scenes.Templates.Cell;
        float u = Math.Clamp(wx / cell, -1e6f, 1e6f), v = Math.Clamp(wy / cell, -1e6f, 1e6f);
        if (!_smooth) return CellLight((int)MathF.Round(u), (int)MathF.Round(v));
        int i = (int)MathF.Floor(u), j = (int)MathF.Floor(v);
        float fu = u - i, fv = v - j;
        PColor a = CellLight(i, j), b = CellLight(i + 1, j), c = CellLight(i, j + 1), d = CellLight(i + 1, j + 1);
        float w0 = (1 - fu) * (1 - fv), w1 = fu * (1 - fv), w2 = (1 - fu) * fv, w3 = fu * fv;
        return new PColor(a.r * w0 + b.r * w1 + c.r * w2 + d.r * w3, a.g * w0 + b.g * w1 + c.g * w2 + d.g * w3,
            a.b * w0 + b.b * w1 + c.b * w2 + d.b * w3, 1);
    }

    /// <summary>A near-world sprite in the light: each corner takes the light where it lies, or the cell's light when blocky.</summary>
    private void DrawLitSprite(SpriteRenderer r, Camera camera, float ppu)
    {
        var sprite = r.sprite!;
        var (screen, size, origin, flip, rotation) = Layout(r, camera, ppu);
        var b = sprite.border;
        var p = r.gameObject.position;
        if (rotation != 0 || b.left + b.top + b.right + b.bottom > 0 || !_smooth)
        {
            DrawSprite(r, camera, ppu, Sample(p.X, p.Y));
            return;
        }
        Rectangle src = Source(sprite.rect);
        if (flip) src.Width = -src.Width;
        var dest = new Rectangle(screen.X - origin.X, screen.Y - origin.Y, size.X, size.Y);
        Vector3 tl = camera.ScreenToWorldPoint(new Vector2(dest.X, dest.Y));
        Vector3 br = camera.ScreenToWorldPoint(new Vector2(dest.X + dest.Width, dest.Y + dest.Height));
        LitQuad(Gpu(sprite.texture), src, dest, Sample(tl.X, tl.Y), Sample(tl.X, br.Y), Sample(br.X, br.Y), Sample(br.X, tl.Y), r.color);
    }

    /// <summary>An unturned textured rectangle with a colour at each corner (top left, bottom left, bottom right, top right), times the tint.</summary>
    private void LitQuad(RTexture texture, Rectangle source, Rectangle dest, PColor tl, PColor bl, PColor brc, PColor tr, PColor tint)
    {
        bool flipX = source.Width < 0;
        if (flipX) source.Width = -source.Width;
        float w = texture.Width, h = texture.Height;
        float u0 = source.X / w, u1 = (source.X + source.Width) / w, v0 = source.Y / h, v1 = (source.Y + source.Height) / h;
        if (flipX) (u0, u1) = (u1, u0);
        float x0 = dest.X, y0 = dest.Y, x1 = dest.X + dest.Width, y1 = dest.Y + dest.Height;
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Normal3f(0, 0, 1);
        Vertex(tl, tint, u0, v0, x0, y0);
        Vertex(bl, tint, u0, v1, x0, y1);
        Vertex(brc, tint, u1, v1, x1, y1);
        Vertex(tr, tint, u1, v0, x1, y0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        recording?.Add(new DrawnQuad(texture, source, dest, Vector2.Zero, 0, ToRaylib(tint)));
    }

    private static void Vertex(PColor light, PColor tint, float u, float v, float x, float y)
    {
        Rlgl.Color4ub(Byte(light.r * tint.r), Byte(light.g * tint.g), Byte(light.b * tint.b), Byte(tint.a));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(x, y);
    }

    private void DrawWorldTexts(Scene scene, Camera camera, bool overUi)
    {
        _texts.Clear();
        foreach (var t in scene.worldTextItems)
            if (t != null && t.drawOverUi == overUi && t.gameObject.activeInHierarchy && t.text.Length > 0) _texts.Add(t);
        _texts.Sort((a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : a.gameObject.id.CompareTo(b.gameObject.id));
        float ppu = camera.pixelsPerUnit;
        foreach (var t in _texts)
        {
            Vector2 c = camera.WorldToScreenPoint(t.gameObject.position);
            float px = t.characterSize * ppu;
            _text.DrawBlock(t.text, new Rectangle(c.X - 4000, c.Y - 4000, 8000, 8000), px, TextAlign.Center, t.color, shadow: false);
        }
    }

    // ---- user interface ----

    private void DrawCanvases(Scene scene)
    {
        _canvases.Clear();
        _canvases.AddRange(scene.canvasList);
        _canvases.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        foreach (var c in _canvases)
            if (c.gameObject.activeInHierarchy) DrawWidget(c.gameObject, 1f);
    }

    private void DrawWidget(GameObject o, float alpha)
    {
        if (!o.activeInHierarchy) return;
        var group = o.GetComponent<UiGroup>();
        if (group != null) alpha *= group.alpha;
        var rect = o.GetComponent<UiRect>();
        if (rect != null && alpha > 0)
        {
            ScreenRect sr = rect.screenRect;
            var image = o.GetComponent<UiImage>();
            if (image != null) DrawImage(image, o.GetComponent<Button>(), sr, alpha);
            var stick = o.GetComponent<Joystick>();
            if (stick != null) DrawKnob(stick, sr, alpha);
            var text = o.GetComponent<UiText>();
            if (text != null && text.text.Length > 0)
                _text.DrawBlock(text.text, ToRect(sr), text.fontSize * Screen.uiScale, text.align, text.color.WithAlpha(text.color.a * alpha), text.shadow);
        }
        var children = o.children;
        for (int i = 0; i < children.Count; i++) DrawWidget(children[i], alpha);
    }

    private void DrawImage(UiImage image, Button? button, ScreenRect sr, float alpha)
    {
        PColor c = image.color;
        var sprite = _events != null ? image.ShownSprite(_events) : image.sprite;
        // Widgets with their own hover and pressed pictures are not tinted as well.
        if (button != null && button.interactable && sprite == image.sprite && image.hoverSprite == null)
        {
            if (button.isPressed) c = new PColor(c.r * 0.75f, c.g * 0.75f, c.b * 0.75f, c.a);
            else if (button.isHovered) c = new PColor(c.r * 1.12f + 0.04f, c.g * 1.12f + 0.04f, c.b * 1.12f + 0.04f, c.a);
        }
        c = c.WithAlpha(c.a * alpha);
        Rectangle dest = ToRect(sr);
        if (sprite == null)
        {
            Fill(dest, ToRaylib(c));
            return;
        }
        if (image.preserveAspect) dest = Fit(dest, sprite.rect.width, sprite.rect.height);
        var b = sprite.border;
        if (b.left + b.top + b.right + b.bottom > 0) DrawNineSlice(sprite, dest, ToRaylib(c), Screen.uiScale * BorderTexelPixels);
        else Quad(Gpu(sprite.texture), Source(sprite.rect), dest, Vector2.Zero, 0, ToRaylib(c));
    }

    /// <summary>Reference pixels per texel of a nine-slice border: the interface's pixel-art scale.</summary>
    private const float BorderTexelPixels = 4f;

    /// <summary>A border texel takes s screen pixels, shrunk when the rectangle is too small for the borders.</summary>
    private void DrawNineSlice(Sprite sprite, Rectangle dest, RColor tint, float s)
    {
        var (l, t, r, b) = sprite.border;
        var rect = sprite.rect;
        if (l + r > 0) s = MathF.Min(s, dest.Width / (l + r));
        if (t + b > 0) s = MathF.Min(s, dest.Height / (t + b));
        Span<float> sx = stackalloc float[] { rect.x, rect.x + l, rect.x + rect.width - r, rect.x + rect.width };
        Span<float> sy = stackalloc float[] { rect.y, rect.y + t, rect.y + rect.height - b, rect.y + rect.height };
        Span<float> dx = stackalloc float[] { dest.X, dest.X + l * s, dest.X + dest.Width - r * s, dest.X + dest.Width };
        Span<float> dy = stackalloc float[] { dest.Y, dest.Y + t * s, dest.Y + dest.Height - b * s, dest.Y + dest.Height };
        RTexture gpu = Gpu(sprite.texture);
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (sx[i + 1] <= sx[i] || sy[j + 1] <= sy[j] || dx[i + 1] <= dx[i] || dy[j + 1] <= dy[j]) continue;
                var src = new Rectangle(sx[i] + Inset, sy[j] + Inset, sx[i + 1] - sx[i] - 2 * Inset, sy[j + 1] - sy[j] - 2 * Inset);
                Quad(gpu, src, new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]), Vector2.Zero, 0, tint);
            }
    }

    private void DrawKnob(Joystick stick, ScreenRect sr, float alpha)
    {
        float s = Screen.uiScale;
        Vector2 centre = sr.center + stick.knob * s;
        Vector2 size = stick.knobSize * s;
        var tint = ToRaylib(PColor.white.WithAlpha(alpha));
        if (stick.knobSprite == null)
        {
            Raylib.DrawCircleV(centre, size.X / 2, ToRaylib(new PColor(0.9f, 0.9f, 0.9f, 0.7f * alpha)));
            return;
        }
        var dest = new Rectangle(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        Quad(Gpu(stick.knobSprite.texture), Source(stick.knobSprite.rect), dest, Vector2.Zero, 0, tint);
    }

    // ---- simulated ads ----

    private void DrawAds(SimulatedAdService ads)
    {
        float s = Screen.uiScale;
        int w = Screen.width, h = Screen.height;
        if (ads.bannerVisible)
        {
            // The common phone banner: 320 x 50 at the bottom centre.
            var banner = new Rectangle((w - 320 * s) / 2, h - 50 * s, 320 * s, 50 * s);
            DrawAdBox(banner, GameSetup.adBanner, new PColor(0.95f, 0.95f, 0.85f), 20 * s, "ADVERTISEMENT");
        }
        if (ads.overlay == AdOverlay.None) return;
        Raylib.DrawRectangle(0, 0, w, h, new RColor(10, 10, 20, 235));
        bool rewarded = ads.overlay == AdOverlay.Rewarded;
        var card = new Rectangle(w / 2f - 400 * s, h / 2f - 232 * s, 800 * s, 500 * s);
        var sprite = rewarded ? GameSetup.adRewardCard : GameSetup.adCard;
        if (sprite != null) Raylib.DrawTexturePro(Gpu(sprite.texture), Source(sprite.rect), card, Vector2.Zero, 0, RColor.White);
        else
        {
            Raylib.DrawRectangleRec(card, ToRaylib(new PColor(0.9f, 0.9f, 0.95f)));
            Raylib.DrawRectangleLinesEx(card, MathF.Max(1, 2 * s), new RColor(60, 60, 60, 255));
        }
        DrawAdTab(card, rewarded ? "ADVERTISEMENT - REWARD AFTER THE AD" : "ADVERTISEMENT", ads.overlayRemaining);
    }

    /// <summary>
    /// The host's own marking of a full-screen ad: a tab along the card's top edge, outside the card so it covers
    /// none of the advertiser's picture, its label shrunk to fit, and the seconds left in a bright box at its end.
    /// </summary>
    private void DrawAdTab(Rectangle card, string label, float remaining)
    {
        float s = Screen.uiScale;
        float height = MathF.Round(44 * s), pad = 12 * s;
        var tab = new Rectangle(card.X, card.Y - height, card.Width, height);
        Raylib.DrawRectangleRec(tab, new RColor(46, 50, 70, 255));
        var counter = new Rectangle(tab.X + tab.Width - height * 1.5f, tab.Y, height * 1.5f, height);
        Raylib.DrawRectangleRec(counter, new RColor(251, 242, 54, 255));
        _text.DrawBlock($"{MathF.Ceiling(MathF.Max(remaining, 0)):0}", counter, 28 * s, TextAlign.Center, new PColor(0.13f, 0.13f, 0.2f), shadow: false);
        var room = new Rectangle(tab.X + pad, tab.Y, counter.X - tab.X - 2 * pad, height);
        float px = 24 * s, wide = _text.Width(label, px);
        if (wide > room.Width) px *= room.Width / wide;
        _text.DrawBlock(label, room, px, TextAlign.Left, new PColor(0.86f, 0.87f, 0.92f), shadow: false);
    }

    private void DrawAdBox(Rectangle box, Sprite? sprite, PColor fill, float fontPx, string label)
    {
        if (sprite != null)
            Raylib.DrawTexturePro(Gpu(sprite.texture), Source(sprite.rect), box, Vector2.Zero, 0, RColor.White);
        else
        {
            Raylib.DrawRectangleRec(box, ToRaylib(fill));
            Raylib.DrawRectangleLinesEx(box, MathF.Max(1, 2 * Screen.uiScale), new RColor(60, 60, 60, 255));
        }
        // Marked as an advertisement even when the game supplies a picture.
        var mark = sprite != null ? new Rectangle(box.X, box.Y, box.Width, fontPx * 1.4f) : box;
        if (sprite != null) Raylib.DrawRectangleRec(mark, new RColor(0, 0, 0, 140));
        _text.DrawBlock(label, mark, fontPx, TextAlign.Center, sprite != null ? PColor.white : new PColor(0.2f, 0.2f, 0.2f), shadow: false);
    }

    // ---- helpers ----

    internal void Quad(RTexture texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor tint)
    {
        Raylib.DrawTexturePro(texture, source, dest, origin, rotation, tint);
        recording?.Add(new DrawnQuad(texture, source, dest, origin, rotation, tint));
    }

    private void Fill(Rectangle dest, RColor colour)
    {
        Raylib.DrawRectangleRec(dest, colour);
        recording?.Add(new DrawnQuad(default, default, dest, Vector2.Zero, 0, colour));
    }

    internal RTexture Gpu(PTexture t)
    {
        if (_textures.TryGetValue(t, out var entry))
        {
            if (entry.version != t.Version)
            {
                Raylib.UpdateTexture(entry.gpu, t.Pixels);
                _textures[t] = (entry.gpu, t.Version);
            }
            return entry.gpu;
        }
        Image blank = Raylib.GenImageColor(t.Width, t.Height, RColor.Blank);
        RTexture gpu = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.UpdateTexture(gpu, t.Pixels);
        _textures[t] = (gpu, t.Version);
        return gpu;
    }

    internal static Rectangle Source(RectInt r) => new(r.x + Inset, r.y + Inset, r.width - 2 * Inset, r.height - 2 * Inset);

    private static Rectangle ToRect(ScreenRect r) => new(r.x, r.y, r.width, r.height);

    private static Rectangle Fit(Rectangle box, float w, float h)
    {
        float k = MathF.Min(box.Width / w, box.Height / h);
        float fw = w * k, fh = h * k;
        return new Rectangle(box.X + (box.Width - fw) / 2, box.Y + (box.Height - fh) / 2, fw, fh);
    }

    /// <summary>Colours may exceed 1 in the game (a brightening tint); raylib takes bytes.</summary>
    internal static RColor ToRaylib(PColor c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public void Dispose()
    {
        _backdrop.Dispose();
        foreach (var (gpu, _) in _textures.Values) Raylib.UnloadTexture(gpu);
        _textures.Clear();
    }
}
