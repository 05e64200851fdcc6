using System.Numerics;
using Raylib_cs;
using Velmora.Engine;
using EColor = Velmora.Engine.Color;

namespace Velmora.Desktop;

/// <summary>
/// Painted pictures of sprites, for the ways of drawing that cut a sprite (tiles, fills). A sprite is painted
/// again when its version changes or it is drawn much larger than its picture. Pictures hold premultiplied colour.
/// </summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    const int MaxSide = 1024;

    readonly RaylibCanvas canvas;
    readonly Dictionary<(Sprite, bool), Entry> pictures = new();

    sealed class Entry
    {
        public RenderTexture2D target;
        public int version;
        public int width, height;
    }

    public SpriteTextures(RaylibCanvas canvas) => this.canvas = canvas;

    /// <summary>
    /// The sprite's picture at about <paramref name="pixelsPerUnit"/>, painted now if needed. Must be called
    /// with no matrix pushed: painting switches the render target.
    /// </summary>
    public Texture2D Get(Sprite sprite, float pixelsPerUnit, bool greyscale)
    {
        var w = Side(sprite.size.X * pixelsPerUnit);
        var h = Side(sprite.size.Y * pixelsPerUnit);
        if (pictures.TryGetValue((sprite, greyscale), out var e)
            && e.version == sprite.version && w <= e.width * 1.25f && h <= e.height * 1.25f)
            return e.target.Texture;
        if (e is null)
        {
            e = new Entry();
            pictures.Add((sprite, greyscale), e);
        }
        else Raylib.UnloadRenderTexture(e.target);
        e.width = Math.Max(w, e.version == sprite.version ? e.width : 0);
        e.height = Math.Max(h, e.version == sprite.version ? e.height : 0);
        e.version = sprite.version;
        e.target = Raylib.LoadRenderTexture(e.width, e.height);
        Raylib.SetTextureFilter(e.target.Texture, TextureFilter.Bilinear);
        Paint(sprite, e, greyscale);
        return e.target.Texture;
    }

    static int Side(float px) => Math.Clamp((int)MathF.Ceiling(float.IsFinite(px) ? px : 4), 4, MaxSide);

    void Paint(Sprite sprite, Entry e, bool greyscale)
    {
        Raylib.BeginTextureMode(e.target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // the canvas gives premultiplied colour: the picture ends up premultiplied
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Rlgl.DisableBackfaceCulling();
        if (sprite.painter is not null && sprite.size.X > 0 && sprite.size.Y > 0)
        {
            // sprite units (y up) to the picture's pixels (y down)
            var m = Matrix3x2.CreateScale(e.width / sprite.size.X, -e.height / sprite.size.Y)
                    * Matrix3x2.CreateTranslation(0, e.height);
            canvas.Begin(m, EColor.white, greyscale);
            sprite.painter(canvas);
            canvas.End();
        }
        Raylib.EndTextureMode();
        Rlgl.DisableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var e in pictures.Values) Raylib.UnloadRenderTexture(e.target);
        pictures.Clear();
    }
}
