using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine;
using EColor = Velmora.Engine.Color;
using RColor = Raylib_cs.Color;
using Image = Velmora.Engine.Image;

namespace Velmora.Desktop;

/// <summary>
/// Draws the engine's draw list with Raylib: the world through its camera, then the interface in screen pixels.
/// The engine's screen space has y up; Raylib's window has y down, so every matrix ends with a flip.
/// Sprites are drawn from pictures painted once on the <see cref="PictureAtlas"/>; everything is drawn with
/// premultiplied colour, in one blend mode, so the batch is not flushed between items. A world picture drawn on
/// whole pixels is cut to what the opaque pictures drawn after it leave in sight, and left out when they hide it
/// (on a board of stacked cards most of each card is hidden by the next row). A board's background opaque all over
/// the window is drawn first without blending, cut the same way, in place of clearing the window.
/// Nothing here allocates per frame.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>More tiles than this in one sprite are not drawn (a bad size must not stall a frame).</summary>
    const int MaxTiles = 4096;
    /// <summary>
    /// The draw batch: quads per buffer and buffers in turn, so a full board fits in one buffer (80 cards draw about
    /// 1,600 quads, the busiest game screens under 1,800) and a flush (each change of texture past 256 starts one)
    /// never waits for the buffer just handed to the rasteriser; each buffer is held twice (ours and the driver's
    /// copy), about 330 bytes a quad, so two of them and no larger.
    /// </summary>
    public const int BatchQuads = 4096, BatchBuffers = 2;

    readonly RaylibCanvas canvas;
    readonly SpriteTextures textures;
    readonly PictureAtlas atlas;
    readonly Vector2[] fillPoints = new Vector2[16];
    // the picture of each item of the lists being drawn, found before drawing starts
    readonly ItemPictures worldPictures = new(256), uiPictures = new(128);

    /// <summary>Paint every sprite's shapes every frame instead of drawing kept pictures (the slow way, for comparison).</summary>
    public bool paintEveryFrame;
    /// <summary>
    /// Leave out and cut what opaque pictures drawn later hide, and let an opaque backdrop stand for the clearing of the
    /// window (off only to compare).
    /// </summary>
    public bool occlusion = true;
    readonly Occluders occluders = new();
    /// <summary>Draw with <see cref="LoadFlatShader"/>'s shader (off only to compare).</summary>
    public bool flatColour = true;
    /// <summary>
    /// Sample a page at the nearest texel when its pictures fall on window pixels one to one (off only to compare:
    /// then only a large picture's page is).
    /// </summary>
    public bool nearestWhereAligned = true;
    bool shaderInUse;
    /// <summary>Hand the backdrop to the rasteriser as soon as it is drawn (off only to compare).</summary>
    public bool flushBackdrop = true;
    /// <summary>Parts a cut picture may be drawn in: more are left whole.</summary>
    const int MaxPieces = 16;

    /// <summary>What the last frame drew from kept pictures: quads, their window pixels, and changes of texture between them.</summary>
    public (int quads, long pixels, int textureChanges) pictureStats;
    uint lastPictureTexture;
    /// <summary>
    /// Whether the batch was drawn before the end of the last frame (it filled up, or ran out of draw calls), past the
    /// backdrop drawn on its own.
    /// </summary>
    public bool flushedMidFrame { get; private set; }

    // the scissor rectangle in force, in engine screen coordinates (y up); width < 0 when none
    Rect scissor = new(0, 0, -1, -1);
    int screenWidth, screenHeight;
    // Raylib keeps the pointer to the active batch: it lives outside the moving heap
    RenderBatch* batch;
    /// <summary>The shader the frame is drawn with (<see cref="LoadFlatShader"/>), when it could be made (else Raylib's own draws).</summary>
    readonly Shader flatShader;
    readonly bool ownShader;

    [DllImport("libGL.so.1")]
    static extern void glFlush();

    /// <param name="font">The text font.</param>
    /// <param name="ownBatch">Draw through the renderer's larger batch from the start rather than Raylib's own (see <see cref="MakeBatch"/>).</param>
    /// <param name="pageSize">The side of the picture pages (smaller only to compare).</param>
    /// <param name="pages">How many shared picture pages there may be.</param>
    public SceneRenderer(SystemFont font, bool ownBatch = true, int pageSize = PictureAtlas.PageSize, int pages = PictureAtlas.MaxPages)
    {
        canvas = new RaylibCanvas(font);
        textures = new SpriteTextures(canvas);
        atlas = new PictureAtlas(canvas, pageSize, pages);
        // a premultiplied atlas is made ready as its texture is made; the built-in font's texture is ready now
        if (!font.GlyphsPremultiplied)
            foreach (var atlas in font.Atlases) PrepareGlyphs(atlas.Texture);
        if (ownBatch) MakeBatch();
        flatShader = LoadFlatShader(out ownShader);
    }

    const string FlatVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        out vec2 fragTexCoord;
        flat out vec4 fragColor;
        uniform mat4 mvp;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FlatFragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        flat in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>
    /// Raylib's own shader with the vertex colour taken from one vertex rather than blended between them, and no
    /// diffuse colour (Raylib's batch keeps it white). Every shape drawn gives all its vertices one colour, so the
    /// pixels are the same; the software renderer no longer works out the colour at every pixel. Raylib's own
    /// shader stands in where the context has no GLSL 3.30 or the shader does not build.
    /// </summary>
    static Shader LoadFlatShader(out bool own)
    {
        own = false;
        if (Rlgl.GetVersion() is not (GlVersion.OpenGl33 or GlVersion.OpenGl43)) return default;
        var shader = Raylib.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader);
        own = shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault();
        return shader;
    }

    /// <summary>
    /// Draws through the renderer's larger batch from now on, made now if it was not (until then, through Raylib's
    /// own): a window makes it once its first frame is shown, the batch's buffers taking a while to make.
    /// </summary>
    public void MakeBatch()
    {
        if (batch != null) return;
        // the batch in hand is drawn before the next takes its place
        Rlgl.DrawRenderBatchActive();
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(BatchBuffers, BatchQuads);
        Rlgl.SetRenderBatchActive(batch);
    }

    /// <summary>Whether the last frame drew every picture as it will stay: false when one was stretched for a frame.</summary>
    public bool settled => !atlas.provisional;

    public RaylibCanvas Canvas => canvas;
    public PictureAtlas Atlas => atlas;

    public void Draw(DrawList list)
    {
        Paint(list);
        Finish();
    }

    /// <summary>Puts the whole list into the batch; <see cref="Finish"/> hands it to the rasteriser.</summary>
    public void Paint(DrawList list)
    {
        screenWidth = list.screenWidth;
        screenHeight = list.screenHeight;
        var flip = new Matrix3x2(1, 0, 0, -1, 0, list.screenHeight);
        shaderInUse = ownShader && flatColour;
        if (shaderInUse) Raylib.BeginShaderMode(flatShader);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        var cam = list.camera;
        var view = cam is not null ? cam.worldToScreenMatrix * flip : Matrix3x2.Identity;
        pictureStats = default;
        lastPictureTexture = 0;
        // a screen's opaque backdrop hides the board and what came before it: none of it is painted or drawn
        firstShown = paintEveryFrame ? -1 : OpaqueCover(list, flip);
        var board = firstShown < 0;
        firstShown = Math.Max(0, firstShown);
        if (!paintEveryFrame)
        {
            PreparePictures(list, view, flip, board);
            if (board && occlusion && cam is not null) Occlude(CollectionsMarshal.AsSpan(list.world), view);
            PreparePages(list.world.Count, list.ui.Count);
        }
        else
        {
            // nothing kept and nothing hidden, but room for every item
            worldPictures.Clear(list.world.Count);
            uiPictures.Clear(list.ui.Count);
        }
        // a backdrop opaque all over the window stands for its clearing, and is drawn without blending
        var backdrop = occlusion && board && cam is not null && !paintEveryFrame && Backdrop(list);
        if (!backdrop) Raylib.ClearBackground(cam is not null ? RaylibCanvas.ToRaylib(cam.backgroundColor.WithAlpha(1)) : RColor.Black);
        var world = CollectionsMarshal.AsSpan(list.world);
        if (backdrop)
        {
            // drawn on its own, before the rest is blended (its texels fall on the window's pixels one to one, so
            // its page is sampled at the nearest texel), and handed to the rasteriser's threads at once, which
            // rasterise it while the rest is put in the batch
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawWorld(world[0], view, cam!.pixelsPerUnit, 0);
            Rlgl.DrawRenderBatchActive();
            if (flushBackdrop) glFlush();
            Rlgl.EnableColorBlend();
        }
        // the batch moves to its next buffer each time it is drawn
        var buffer = batch != null ? batch->CurrentBuffer : 0;
        if (cam is not null && board)
        {
            var ppu = cam.pixelsPerUnit;
            for (var i = backdrop ? 1 : 0; i < world.Length; i++) DrawWorld(world[i], view, ppu, i);
        }
        var ui = CollectionsMarshal.AsSpan(list.ui);
        for (var i = firstShown; i < ui.Length; i++) DrawInterface(ui[i], flip, i);
        flushedMidFrame = batch != null && batch->CurrentBuffer != buffer;
    }

    /// <summary>Ends the frame's drawing: the scissor off and the batch flushed.</summary>
    public void Finish()
    {
        SetScissor(Rect.everything);
        // the batch is drawn when it is flushed, under the culling in force then: flush before culling again
        Rlgl.DrawRenderBatchActive();
        if (shaderInUse) Raylib.EndShaderMode();
        shaderInUse = false;
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Finds (and paints where needed) the picture of every sprite of the list before the frame is drawn:
    /// painting switches the render target, which must not happen between the items of a frame.
    /// </summary>
    void PreparePictures(DrawList list, in Matrix3x2 view, in Matrix3x2 flip, bool board)
    {
        atlas.BeginFrame();
        var world = CollectionsMarshal.AsSpan(list.world);
        worldPictures.Clear(world.Length);
        for (var i = 0; i < world.Length; i++)
            if (board && list.camera is not null && world[i].source is SpriteRenderer r && Kept(r))
                worldPictures.Set(i, atlas, r.sprite!, r.greyscale, r, SpriteToWindow(r, world[i].matrix * view), screenWidth, screenHeight);
        var ui = CollectionsMarshal.AsSpan(list.ui);
        uiPictures.Clear(ui.Length);
        for (var i = firstShown; i < ui.Length; i++)
            if (ui[i].source is Image image && Kept(image))
                uiPictures.Set(i, atlas, image.sprite!, image.greyscale, image, ImageToWindow(image, ui[i].matrix * flip), screenWidth, screenHeight);
        atlas.MeasurePainted();
    }

    /// <summary>
    /// Readies the pages this frame's pictures lie on. A page whose pictures all fall on window pixels one to one is
    /// sampled at the nearest texel, which is what filtering gives there, for less of the software renderer's work;
    /// one drawn stretched or turned is filtered.
    /// Then each shared page is drawn from once before anything else: a transparent quad on the window's first
    /// pixel, which the clearing or the opaque backdrop covers next. Mesa's software renderer finishes all that was
    /// drawn before in a frame the first time it reads a painted page; drawn first, that wait is for nothing, where
    /// drawn after the backdrop the rest of the frame waited for the backdrop's whole rasterising. A large picture's
    /// own page is left out: the backdrop's is the first drawn anyway, and drawing from it here as well was measured
    /// to cost more than it saved.
    /// </summary>
    void PreparePages(int worldCount, int uiCount)
    {
        var frame = atlas.currentFrame;
        var count = worldCount + uiCount;
        for (var i = 0; i < count; i++)
        {
            if (PictureAt(i, worldCount, out var toWindow) is not { page: var page } p) continue;
            if (page.alignedFrame != frame)
            {
                page.alignedFrame = frame;
                page.aligned = true;
            }
            page.aligned &= p.Aligned(toWindow, out _, out _);
        }
        Span<uint> touched = stackalloc uint[8];
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            if (PictureAt(i, worldCount, out _) is not { } p) continue;
            p.page.SampleNearest(p.page.aligned && (nearestWhereAligned || p.large));
            if (p.large || n == touched.Length || touched[..n].Contains(p.texture.Id)) continue;
            touched[n++] = p.texture.Id;
            Rlgl.SetTexture(p.texture.Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(0, 0, 0, 0);
            Quad(new Rect(0, 0, 1, 1), new Rect(0, 0, 0, 0));
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (n > 0) Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The picture of world item <paramref name="i"/>, or of interface item i minus the world's count, and its matrix.</summary>
    PictureAtlas.Picture? PictureAt(int i, int worldCount, out Matrix3x2 toWindow)
    {
        var (pictures, k) = i < worldCount ? (worldPictures, i) : (uiPictures, i - worldCount);
        toWindow = pictures.toWindow[k];
        return pictures.pictures[k];
    }

    /// <summary>
    /// From the front of the world list to its back: each picture on whole pixels is cut to what the opaque
    /// pictures after it leave in sight (hidden when nothing is left), and a text wholly under one is hidden.
    /// Then its own opaque rectangle hides what lies under it, when it is drawn untinted by alpha.
    /// </summary>
    void Occlude(ReadOnlySpan<DrawItem> world, in Matrix3x2 view)
    {
        occluders.Clear();
        var pictures = worldPictures.pictures;
        for (var i = world.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref world[i];
            if (item.source is TextMesh t)
            {
                if (occluders.Count > 0 && TextBounds(t.block, item.matrix * view) is { isEmpty: false } b && occluders.Hide(b))
                    worldPictures.hidden[i] = true;
                continue;
            }
            if (item.source is not SpriteRenderer r || pictures[i] is not { measured: true } p || !Kept(r)) continue;
            if (!p.Aligned(worldPictures.toWindow[i], out var dx, out var dy)) continue;
            var pieces = worldPictures.Pieces(i, MaxPieces);
            var n = occluders.Cut(p.content.Offset(dx, dy), pieces);
            for (var k = 0; k < n; k++) pieces[k] = pieces[k].Offset(-dx, -dy);
            worldPictures.SetPieces(i, n);
            if (n == 0)
            {
                pictures[i] = null;
                worldPictures.hidden[i] = true;
            }
            if (r.color.a >= 1f && !p.opaque.isEmpty) occluders.Add(p.opaque.Offset(dx, dy));
        }
    }

    /// <summary>
    /// Whether the first world item is a picture on whole pixels, opaque all over the window and drawn untinted by
    /// alpha (the board's background): nothing under it shows, so the window need not be cleared first.
    /// </summary>
    bool Backdrop(DrawList list)
    {
        if (list.world.Count == 0 || list.world[0].source is not SpriteRenderer { color.a: >= 1f } r || !Kept(r)) return false;
        if (worldPictures.pictures[0] is not { measured: true } p || p.opaque.isEmpty) return false;
        if (!p.Aligned(worldPictures.toWindow[0], out var dx, out var dy)) return false;
        return p.opaque.Offset(dx, dy).Contains(new PixelRect(0, 0, screenWidth, screenHeight));
    }

    /// <summary>Window pixels a text's glyphs may touch, with room for their padding; empty when it has no characters.</summary>
    static PixelRect TextBounds(TextBlock block, in Matrix3x2 toWindow)
    {
        var chars = block.characters;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < chars.Count; i++)
        {
            var ch = chars[i];
            if (!ch.isVisible) continue;
            min = Vector2.Min(min, Vector2.Min(ch.bottomLeft, ch.topRight));
            max = Vector2.Max(max, Vector2.Max(ch.bottomLeft, ch.topRight));
        }
        if (min.X > max.X) return default;
        var margin = block.fontSize * 0.5f;
        var a = Vector2.Transform(min - new Vector2(margin), toWindow);
        var b = Vector2.Transform(max + new Vector2(margin), toWindow);
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        if (!float.IsFinite(lo.X) || !float.IsFinite(lo.Y) || !float.IsFinite(hi.X) || !float.IsFinite(hi.Y)) return default;
        return new PixelRect((int)MathF.Floor(lo.X) - 1, (int)MathF.Floor(lo.Y) - 1, (int)MathF.Ceiling(hi.X) + 1, (int)MathF.Ceiling(hi.Y) + 1);
    }

    /// <summary>The picture found for each item of a list; hidden where nothing of the item shows.</summary>
    sealed class ItemPictures(int capacity)
    {
        public PictureAtlas.Picture?[] pictures = new PictureAtlas.Picture?[capacity];
        public bool[] hidden = new bool[capacity];
        /// <summary>The matrix each picture was found for (sprite units to window pixels).</summary>
        public Matrix3x2[] toWindow = new Matrix3x2[capacity];
        // the parts of a picture left in sight (texels relative to its corner), when it was cut: count, then where
        public int[] pieceCount = new int[capacity], pieceStart = new int[capacity];
        public PixelRect[] pieces = new PixelRect[capacity * 2];
        int used;

        public void Clear(int count)
        {
            if (pictures.Length < count)
            {
                pictures = new PictureAtlas.Picture?[count * 2];
                hidden = new bool[count * 2];
                toWindow = new Matrix3x2[count * 2];
                pieceCount = new int[count * 2];
                pieceStart = new int[count * 2];
            }
            Array.Clear(pictures, 0, count);
            Array.Clear(hidden, 0, count);
            Array.Clear(pieceCount, 0, count);
            used = 0;
        }

        /// <summary>Room for up to <paramref name="max"/> pieces of item <paramref name="i"/>.</summary>
        public Span<PixelRect> Pieces(int i, int max)
        {
            if (pieces.Length < used + max) Array.Resize(ref pieces, Math.Max(pieces.Length * 2, used + max));
            pieceStart[i] = used;
            return pieces.AsSpan(used, max);
        }

        public void SetPieces(int i, int n)
        {
            pieceCount[i] = n;
            used += n;
        }

        public ReadOnlySpan<PixelRect> PiecesOf(int i) => pieces.AsSpan(pieceStart[i], pieceCount[i]);

        public void Set(int i, PictureAtlas atlas, Sprite sprite, bool greyscale, object owner, in Matrix3x2 toWindow, int width, int height)
        {
            this.toWindow[i] = toWindow;
            pictures[i] = atlas.Get(sprite, greyscale, owner, toWindow, width, height, out hidden[i]);
        }
    }

    /// <summary>The first interface item of the frame drawn; the ones before it are hidden.</summary>
    int firstShown;

    /// <summary>
    /// The last interface item that covers the whole window in an opaque plain colour (a screen's backdrop), so that
    /// nothing drawn before it shows; -1 when there is none.
    /// </summary>
    int OpaqueCover(DrawList list, in Matrix3x2 flip)
    {
        var ui = CollectionsMarshal.AsSpan(list.ui);
        for (var i = ui.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref ui[i];
            if (item.source is not Image { sprite: null } image || image.drawColor.a < 1f || item.mask.width > 0) continue;
            var m = item.matrix * flip;
            if (m.M12 != 0 || m.M21 != 0) continue;
            if (Covers(image.rectTransform.rect.Transform(m)) && Covers(item.clip)) return i;
        }
        return -1;
    }

    bool Covers(Rect r) => r.xMin <= 0 && r.yMin <= 0 && r.xMax >= screenWidth && r.yMax >= screenHeight;

    static bool Painted(Sprite? s) => s?.painter is not null && s.size.X > 0 && s.size.Y > 0;

    /// <summary>A grey picture tinted in a colour is not the grey of the tinted shapes: those are painted each time.</summary>
    static bool TintKeepsGrey(EColor tint, bool greyscale) => !greyscale || (tint.r == tint.g && tint.g == tint.b);

    bool Kept(SpriteRenderer r) =>
        !paintEveryFrame && Painted(r.sprite) && r.drawMode != SpriteDrawMode.Tiled && !NineSliced(r) && r.color.a > 0
        && TintKeepsGrey(r.color, r.greyscale);

    bool Kept(Image image) =>
        !paintEveryFrame && Painted(image.sprite) && image.type != ImageType.Filled && !NineSliced(image) && image.drawColor.a > 0
        && TintKeepsGrey(image.drawColor, image.greyscale);

    static bool NineSliced(SpriteRenderer r) => r.drawMode == SpriteDrawMode.Sliced && Painted(r.sprite) && !r.sprite!.border.isEmpty;
    static bool NineSliced(Image i) => i.type == ImageType.Sliced && Painted(i.sprite) && !i.sprite!.border.isEmpty;

    // the pieces of one sliced drawing; the renderer draws one item at a time
    readonly SlicePiece[] slices = new SlicePiece[9];

    /// <summary>
    /// A nine-sliced sprite over <paramref name="rect"/>: painted at the pixel size its corners are drawn at, so
    /// they stay crisp and keep their size however the rectangle grows, with edges and middle stretched.
    /// </summary>
    void DrawSliced(Sprite sprite, Texture2D tex, Rect rect, float borderScale, in Matrix3x2 toWindow, EColor color, bool greyscale)
    {
        var n = NineSlice.Cut(sprite, rect, slices, borderScale);
        if (n == 0) return;
        var c = Premultiplied(color, greyscale);
        if (c.A == 0) return;
        Rlgl.PushMatrix();
        RaylibCanvas.MultMatrix(toWindow);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        var size = sprite.size;
        for (var i = 0; i < n; i++)
        {
            var src = slices[i].source;
            Quad(slices[i].target, new Rect(src.x / size.X, src.y / size.Y, src.width / size.X, src.height / size.Y));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    /// <summary>The picture a sliced drawing cuts, at the corners' pixels per sprite unit. Switches the render target.</summary>
    Texture2D SlicedTexture(Sprite sprite, float borderScale, in Matrix3x2 toWindow, bool greyscale)
    {
        SetScissor(Rect.everything);
        var k = borderScale > 0 && float.IsFinite(borderScale) ? borderScale : 1f;
        return textures.Get(sprite, MathF.Sqrt(MathF.Abs(toWindow.GetDeterminant())) * k, greyscale);
    }

    void DrawWorld(in DrawItem item, in Matrix3x2 view, float ppu, int index)
    {
        switch (item.source)
        {
            case SpriteRenderer r when Kept(r) && (worldPictures.pictures[index] is not null || worldPictures.hidden[index]):
                if (worldPictures.pictures[index] is { } picture)
                    DrawPicture(picture, worldPictures.toWindow[index], r.color, worldPictures.PiecesOf(index));
                break;
            case SpriteRenderer r:
                DrawSprite(r, item.matrix * view);
                break;
            case TextMesh t:
                if (worldPictures.hidden[index]) break;
                DrawText(t.block, item.matrix * view, t.color, t.greyscale);
                break;
            case ParticleSystem p:
                DrawParticles(p, view, ppu);
                break;
            case TrailRenderer tr:
                DrawTrail(tr, view, ppu);
                break;
        }
    }

    void DrawSprite(SpriteRenderer r, in Matrix3x2 toWindow)
    {
        var s = r.sprite;
        if (!Painted(s) || r.color.a <= 0) return;
        if (r.drawMode == SpriteDrawMode.Tiled)
        {
            var m = Matrix3x2.CreateScale(r.flipX ? -1 : 1, r.flipY ? -1 : 1) * toWindow;
            var scale = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
            var tex = textures.Get(s!, scale, r.greyscale);
            DrawTiles(tex, r.localBounds, s!.size, m, r.color, r.greyscale);
            return;
        }
        if (NineSliced(r))
        {
            var m = Matrix3x2.CreateScale(r.flipX ? -1 : 1, r.flipY ? -1 : 1) * toWindow;
            var tex = SlicedTexture(s!, 1f, m, r.greyscale);
            DrawSliced(s!, tex, r.localBounds, 1f, m, r.color, r.greyscale);
            return;
        }
        canvas.Begin(SpriteToWindow(r, toWindow), r.color, r.greyscale);
        s!.painter!(canvas);
        canvas.End();
    }

    /// <summary>
    /// Sprite units to the window for a simple or sliced sprite: stretched to the drawn size (sliced), placed
    /// by the pivot, then flipped.
    /// </summary>
    static Matrix3x2 SpriteToWindow(SpriteRenderer r, in Matrix3x2 toWindow)
    {
        var s = r.sprite!;
        var bounds = r.localBounds;
        var stretch = r.drawMode == SpriteDrawMode.Sliced
            ? Matrix3x2.CreateScale(bounds.width / s.size.X, bounds.height / s.size.Y)
            : Matrix3x2.Identity;
        return stretch * Matrix3x2.CreateTranslation(bounds.x, bounds.y) * Matrix3x2.CreateScale(r.flipX ? -1 : 1, r.flipY ? -1 : 1) * toWindow;
    }

    /// <summary>A kept picture, tinted: one quad, or one for each of the <paramref name="pieces"/> left in sight.</summary>
    void DrawPicture(PictureAtlas.Picture picture, in Matrix3x2 toWindow, EColor tint, ReadOnlySpan<PixelRect> pieces = default)
    {
        var c = Premultiplied(tint, false);
        if (c.A == 0) return;
        var m = picture.TexelsToWindow(toWindow);
        var id = picture.texture.Id;
        if (id != lastPictureTexture) pictureStats.textureChanges++;
        lastPictureTexture = id;
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        if (pieces.IsEmpty) PictureQuad(picture, default, m);
        foreach (var piece in pieces) PictureQuad(picture, piece, m);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void PictureQuad(PictureAtlas.Picture picture, PixelRect part, in Matrix3x2 texelsToWindow)
    {
        // texels run down the page while v runs up: the texel rectangle's bottom row has the smaller v
        picture.Quad(part, out var at, out var uv);
        var a = Vector2.Transform(new Vector2(at.xMin, at.yMax), texelsToWindow);
        var b = Vector2.Transform(new Vector2(at.xMax, at.yMax), texelsToWindow);
        var d = Vector2.Transform(new Vector2(at.xMin, at.yMin), texelsToWindow);
        pictureStats.quads++;
        pictureStats.pixels += (long)MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X));
        Quad(a, b, Vector2.Transform(new Vector2(at.xMax, at.yMin), texelsToWindow), d, uv);
    }

    void DrawText(TextBlock block, in Matrix3x2 toWindow, EColor color, bool greyscale)
    {
        if (color.a <= 0 && !HasOwnColours(block)) return;
        var chars = block.characters;
        if (chars.Count == 0) return;
        var size = block.fontSize;
        canvas.Begin(toWindow, EColor.white, greyscale);
        for (var i = 0; i < chars.Count; i++)
        {
            var ch = chars[i];
            canvas.Character(ch, size, ch.vertexColor ?? color);
        }
        canvas.End();
    }

    static bool HasOwnColours(TextBlock block)
    {
        var chars = block.characters;
        for (var i = 0; i < chars.Count; i++)
            if (chars[i].vertexColor is { a: > 0 }) return true;
        return false;
    }

    void DrawParticles(ParticleSystem p, in Matrix3x2 view, float ppu)
    {
        foreach (ref readonly var particle in p.particles)
        {
            var c = Grey(p.ColorOf(particle), p.greyscale);
            var radius = p.SizeOf(particle) * 0.5f * ppu;
            if (c.A == 0 || radius <= 0) continue;
            Raylib.DrawCircleV(Vector2.Transform(particle.position, view), radius, c);
        }
    }

    void DrawTrail(TrailRenderer t, in Matrix3x2 view, float ppu)
    {
        var points = t.points;
        if (points.Length < 2 || t.time <= 0) return;
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var k = Math.Clamp(points[i + 1].age / t.time, 0f, 1f);
            var width = (t.startWidth + (t.endWidth - t.startWidth) * k) * ppu;
            var c = Grey(EColor.Lerp(t.startColor, t.endColor, k), t.greyscale);
            if (c.A == 0 || width <= 0) continue;
            var a = Vector2.Transform(points[i].position, view);
            var b = Vector2.Transform(points[i + 1].position, view);
            Raylib.DrawLineEx(a, b, width, c);
            Raylib.DrawCircleV(b, width / 2, c);
        }
    }

    static RColor Grey(EColor c, bool greyscale) => Premultiplied(c, greyscale);

    // ---- interface

    void DrawInterface(in DrawItem item, in Matrix3x2 flip, int index)
    {
        var toWindow = item.matrix * flip;
        switch (item.source)
        {
            case Image image:
                DrawImage(image, item, toWindow, index);
                break;
            case UIText text:
                if (!Clip(item.clip, item.mask)) return;
                DrawText(text.layout, toWindow, text.drawColor, text.greyscale);
                break;
        }
    }

    /// <summary>Sets the scissor for an item; false when nothing of it can show.</summary>
    bool Clip(Rect clip, Rect mask)
    {
        if (mask.width > 0) clip = clip.Intersect(mask);
        if (clip.width <= 0 || clip.height <= 0) return false;
        SetScissor(clip);
        return true;
    }

    void SetScissor(Rect r)
    {
        var none = r.width >= Rect.everything.width / 2;
        if (none)
        {
            if (scissor.width < 0) return;
            Raylib.EndScissorMode();
            scissor = new Rect(0, 0, -1, -1);
            return;
        }
        if (r == scissor) return;
        if (scissor.width >= 0) Raylib.EndScissorMode();
        var x0 = (int)MathF.Floor(r.xMin);
        var x1 = (int)MathF.Ceiling(r.xMax);
        var y0 = (int)MathF.Floor(r.yMin);
        var y1 = (int)MathF.Ceiling(r.yMax);
        // Raylib takes the top-left corner in window coordinates (y down)
        Raylib.BeginScissorMode(x0, screenHeight - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        scissor = r;
    }

    void DrawImage(Image image, in DrawItem item, in Matrix3x2 toWindow, int index)
    {
        var picture = Kept(image) ? uiPictures.pictures[index] : null;
        var color = image.drawColor;
        if (color.a <= 0) return;
        if (Kept(image) && picture is null && uiPictures.hidden[index]) return;
        var rect = ImageRect(image);
        var sprite = image.sprite;
        var painted = Painted(sprite);

        var filled = painted && image.type == ImageType.Filled;
        Texture2D tex = default;
        if (NineSliced(image)) tex = SlicedTexture(sprite!, image.borderScale, toWindow, image.greyscale);
        else if (filled)
        {
            if (image.fillAmount <= 0) return;
            var scale = MathF.Sqrt(MathF.Abs(toWindow.GetDeterminant())) * MathF.Max(rect.width / sprite!.size.X, rect.height / sprite.size.Y);
            SetScissor(Rect.everything);
            tex = textures.Get(sprite, scale, image.greyscale);
        }

        if (image.invertedMask && item.mask.width > 0)
        {
            // drawn only outside the mask: the four bands around it, each cut to the window (a band as wide as
            // everything would read as no scissor at all)
            // on whole pixels, so that neighbouring bands share no row and darken none twice
            var m = Rect.MinMax(MathF.Round(item.mask.xMin), MathF.Round(item.mask.yMin), MathF.Round(item.mask.xMax), MathF.Round(item.mask.yMax));
            var e = new Rect(0, 0, screenWidth, screenHeight);
            DrawImageClipped(image, sprite, painted, filled, tex, picture, rect, toWindow, color, item.clip.Intersect(Rect.MinMax(e.xMin, e.yMin, e.xMax, m.yMin)));
            DrawImageClipped(image, sprite, painted, filled, tex, picture, rect, toWindow, color, item.clip.Intersect(Rect.MinMax(e.xMin, m.yMax, e.xMax, e.yMax)));
            DrawImageClipped(image, sprite, painted, filled, tex, picture, rect, toWindow, color, item.clip.Intersect(Rect.MinMax(e.xMin, m.yMin, m.xMin, m.yMax)));
            DrawImageClipped(image, sprite, painted, filled, tex, picture, rect, toWindow, color, item.clip.Intersect(Rect.MinMax(m.xMax, m.yMin, e.xMax, m.yMax)));
            return;
        }
        var clip = item.mask.width > 0 ? item.clip.Intersect(item.mask) : item.clip;
        DrawImageClipped(image, sprite, painted, filled, tex, picture, rect, toWindow, color, clip);
    }

    void DrawImageClipped(Image image, Sprite? sprite, bool painted, bool filled, Texture2D tex, PictureAtlas.Picture? picture,
        Rect rect, in Matrix3x2 toWindow, EColor color, Rect clip)
    {
        if (!Clip(clip, default)) return;
        if (filled)
        {
            DrawFill(image, tex, rect, toWindow, color);
            return;
        }
        if (NineSliced(image))
        {
            DrawSliced(sprite!, tex, image.rectTransform.rect, image.borderScale, toWindow, color, image.greyscale);
            return;
        }
        if (!painted)
        {
            // an image without a picture is a plain panel
            canvas.Begin(toWindow, EColor.white, image.greyscale);
            canvas.FillRect(rect, color);
            canvas.End();
            return;
        }
        var toRect = SpriteToRect(sprite!, rect);
        if (picture is not null)
        {
            DrawPicture(picture, toRect * toWindow, color);
            return;
        }
        canvas.Begin(toRect * toWindow, color, image.greyscale);
        sprite!.painter!(canvas);
        canvas.End();
    }

    /// <summary>The rectangle an image's picture fills: its own, fitted to the picture's shape when asked.</summary>
    static Rect ImageRect(Image image)
    {
        var rect = image.rectTransform.rect;
        return Painted(image.sprite) && image.preserveAspect ? Fit(rect, image.sprite!.size) : rect;
    }

    static Matrix3x2 SpriteToRect(Sprite sprite, Rect rect) =>
        Matrix3x2.CreateScale(rect.width / sprite.size.X, rect.height / sprite.size.Y) * Matrix3x2.CreateTranslation(rect.x, rect.y);

    static Matrix3x2 ImageToWindow(Image image, in Matrix3x2 toWindow) => SpriteToRect(image.sprite!, ImageRect(image)) * toWindow;

    static Rect Fit(Rect r, Vector2 size)
    {
        var k = MathF.Min(r.width / size.X, r.height / size.Y);
        var w = size.X * k;
        var h = size.Y * k;
        return new Rect(r.center.X - w / 2, r.center.Y - h / 2, w, h);
    }

    // ---- textured drawing (pictures hold premultiplied colour)

    static RColor Premultiplied(EColor c, bool greyscale)
    {
        if (greyscale)
        {
            var l = 0.299f * c.r + 0.587f * c.g + 0.114f * c.b;
            c = new EColor(l, l, l, c.a);
        }
        var a = Math.Clamp(c.a, 0f, 1f);
        return RaylibCanvas.ToRaylib(new EColor(c.r * a, c.g * a, c.b * a, a));
    }

    void DrawTiles(Texture2D tex, Rect bounds, Vector2 tile, in Matrix3x2 toWindow, EColor color, bool greyscale)
    {
        var nx = MathF.Ceiling(bounds.width / tile.X);
        var ny = MathF.Ceiling(bounds.height / tile.Y);
        if (!(nx * ny <= MaxTiles) || nx <= 0 || ny <= 0) return;
        var c = Premultiplied(color, greyscale);
        Rlgl.PushMatrix();
        RaylibCanvas.MultMatrix(toWindow);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var y = bounds.yMin; y < bounds.yMax - 1e-5f; y += tile.Y)
        {
            var h = MathF.Min(tile.Y, bounds.yMax - y);
            for (var x = bounds.xMin; x < bounds.xMax - 1e-5f; x += tile.X)
            {
                var w = MathF.Min(tile.X, bounds.xMax - x);
                Quad(new Rect(x, y, w, h), new Rect(0, 0, w / tile.X, h / tile.Y));
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    /// <summary>A textured quad; texture v runs up like the sprite (render targets are stored bottom-up).</summary>
    static void Quad(Rect at, Rect uv) =>
        Quad(new Vector2(at.xMin, at.yMin), new Vector2(at.xMax, at.yMin), new Vector2(at.xMax, at.yMax), new Vector2(at.xMin, at.yMax), uv);

    /// <summary>A textured quad by its corners at (u, v) = (min, min), (max, min), (max, max), (min, max).</summary>
    static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Rect uv)
    {
        Rlgl.TexCoord2f(uv.xMin, uv.yMin);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uv.xMax, uv.yMin);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uv.xMax, uv.yMax);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uv.xMin, uv.yMax);
        Rlgl.Vertex2f(d.X, d.Y);
    }

    void DrawFill(Image image, Texture2D tex, Rect rect, in Matrix3x2 toWindow, EColor color)
    {
        var amount = image.fillAmount;
        var c = Premultiplied(color, image.greyscale);
        Rlgl.PushMatrix();
        RaylibCanvas.MultMatrix(toWindow);
        Rlgl.SetTexture(tex.Id);
        if (image.fillMethod == FillMethod.Radial360 && amount < 1f)
        {
            var n = FillGeometry.RadialOutline(rect, image.fillOrigin, image.fillClockwise, amount, fillPoints);
            // quads with a doubled corner: Raylib's batch keeps the texture only for its quad mode
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var center = rect.center;
            for (var i = 0; i + 1 < n; i++)
            {
                Vertex(center, rect);
                Vertex(fillPoints[i], rect);
                Vertex(fillPoints[i + 1], rect);
                Vertex(fillPoints[i + 1], rect);
            }
            Rlgl.End();
        }
        else
        {
            var part = image.fillMethod switch
            {
                FillMethod.Horizontal when image.fillOrigin == 1 => new Rect(1 - amount, 0, amount, 1),
                FillMethod.Horizontal => new Rect(0, 0, amount, 1),
                FillMethod.Vertical when image.fillOrigin == 1 => new Rect(0, 1 - amount, 1, amount),
                FillMethod.Vertical => new Rect(0, 0, 1, amount),
                _ => new Rect(0, 0, 1, 1),
            };
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Quad(new Rect(rect.x + part.x * rect.width, rect.y + part.y * rect.height, part.width * rect.width, part.height * rect.height), part);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    static void Vertex(Vector2 p, Rect rect)
    {
        Rlgl.TexCoord2f((p.X - rect.x) / rect.width, (p.Y - rect.y) / rect.height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>
    /// Glyph textures hold white with the glyph's coverage in alpha; drawn with premultiplied colour they need
    /// the coverage in their grey too. Then mipmaps, so a glyph drawn smaller than its atlas does not shimmer.
    /// </summary>
    static void PrepareGlyphs(Texture2D texture)
    {
        PremultiplyGlyphs(texture);
        if (texture.Id == 0) return;
        if (texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
    }

    static void PremultiplyGlyphs(Texture2D texture)
    {
        if (texture.Id == 0 || texture.Format != PixelFormat.UncompressedGrayAlpha) return;
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayAlpha) return;
            var texels = (byte*)image.Data;
            var n = image.Width * image.Height;
            for (var i = 0; i < n; i++) texels[2 * i] = (byte)(texels[2 * i] * texels[2 * i + 1] / 255);
            Raylib.UpdateTexture(texture, image.Data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (ownShader) Raylib.UnloadShader(flatShader);
        textures.Dispose();
        atlas.Dispose();
        if (batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
