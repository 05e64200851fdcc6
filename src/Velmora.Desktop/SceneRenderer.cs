using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmora.Engine;
using RColor = Raylib_cs.Color;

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
public sealed unsafe partial class SceneRenderer : IDisposable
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
