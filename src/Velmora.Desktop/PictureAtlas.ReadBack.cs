using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Desktop;

// What each painted picture covers, from its alpha read back: the bounds of its visible texels and an opaque rectangle.
public sealed unsafe partial class PictureAtlas
{
    byte[] texels = new byte[256 * 256 * 4];
    int[] heights = new int[257], stack = new int[257];
    bool readBack = true;

    /// <summary>
    /// Reads back the alpha of the pictures painted since the last call, to find what each covers. Until then (or
    /// when it cannot be read) a picture counts as covering its whole rectangle and nothing opaque.
    /// </summary>
    public void MeasurePainted()
    {
        if (unmeasured.Count == 0) return;
        foreach (var p in unmeasured)
        {
            p.content = new PixelRect(0, 0, p.width, p.height);
            p.opaque = default;
            if (!readBack || p.generation != p.page.generation) continue;
            if (p.large)
            {
                // a view of a large sprite (the board's background) lies under the rest: what matters is whether it
                // is opaque all over, so that it can stand for the window's clearing
                if (Opaque(p) is { } all)
                {
                    if (all) p.opaque = p.content;
                    p.measured = true;
                }
                continue;
            }
            var n = p.width * p.height * 4;
            if (texels.Length < n) texels = new byte[n];
            if (heights.Length < p.width + 1)
            {
                heights = new int[p.width + 1];
                stack = new int[p.width + 1];
            }
            Rlgl.EnableFramebuffer(p.page.target.Id);
            try
            {
                // the page is stored bottom-up: its rows from the bottom of the picture's rectangle
                fixed (byte* t = texels) glReadPixels(p.x, p.page.height - p.y - p.height, p.width, p.height, GlRgba, GlUnsignedByte, t);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                readBack = false;
                continue;
            }
            finally
            {
                Rlgl.DisableFramebuffer();
            }
            FlipRows(texels, p.width, p.height);
            (p.content, p.opaque) = Coverage.Measure(texels.AsSpan(0, n), p.width, p.height, heights, stack);
            p.measured = true;
        }
        unmeasured.Clear();
    }

    /// <summary>Whether every texel of a picture is opaque, its alpha read a band of rows at a time; null when it cannot be read.</summary>
    bool? Opaque(Picture p)
    {
        var stride = p.width * 4;
        if (texels.Length < stride) texels = new byte[stride];
        var rows = texels.Length / stride;
        Rlgl.EnableFramebuffer(p.page.target.Id);
        try
        {
            for (var y = 0; y < p.height; y += rows)
            {
                var n = Math.Min(rows, p.height - y);
                fixed (byte* t = texels) glReadPixels(p.x, p.page.height - p.y - y - n, p.width, n, GlRgba, GlUnsignedByte, t);
                var read = MemoryMarshal.Cast<byte, uint>(texels.AsSpan(0, n * stride));
                foreach (var texel in read)
                    if (texel < 0xFF000000u) return false;
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            readBack = false;
            return null;
        }
        finally
        {
            Rlgl.DisableFramebuffer();
        }
    }

    static void FlipRows(byte[] rgba, int width, int height)
    {
        var stride = width * 4;
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = rgba.AsSpan(top * stride, stride);
            var b = rgba.AsSpan(bottom * stride, stride);
            for (var i = 0; i < stride; i++) (a[i], b[i]) = (b[i], a[i]);
        }
    }

    const int GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    [DllImport("libGL.so.1")]
    static extern void glReadPixels(int x, int y, int width, int height, int format, int type, void* pixels);
}
