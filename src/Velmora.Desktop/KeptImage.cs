using System.IO.Compression;
using Raylib_cs;

namespace Velmora.Desktop;

/// <summary>
/// An image kept in memory until it is needed again (a glyph atlas whose texture holds its first rows alone). Once
/// <see cref="Squeeze"/> is called it is deflated on a worker thread, its pixels freed: a glyph atlas is mostly empty
/// and takes a tenth of its size or less. <see cref="Take"/> gives the pixels back as they were.
/// </summary>
public sealed unsafe class KeptImage
{
    Image image;
    Task<byte[]>? squeezing;
    readonly int bytes;

    public KeptImage(Image image)
    {
        this.image = image;
        bytes = Bytes(image);
    }

    public int Width => image.Width;
    public int Height => image.Height;

    /// <summary>The image as it is, before it is squeezed (<see cref="Band"/> reads its first rows).</summary>
    public Image Raw => squeezing is null ? image : throw new InvalidOperationException("the image is squeezed");

    /// <summary>The bytes of all the image's mipmap levels.</summary>
    static int Bytes(Image image)
    {
        long n = 0;
        for (var l = 0; l < Math.Max(1, image.Mipmaps); l++)
            n += Raylib.GetPixelDataSize(Math.Max(1, image.Width >> l), Math.Max(1, image.Height >> l), image.Format);
        return checked((int)n);
    }

    /// <summary>Deflates the pixels on a worker thread and frees them; once only, and not for an image without pixels.</summary>
    public void Squeeze()
    {
        if (squeezing is not null || image.Data == null) return;
        var data = (nint)image.Data;
        var length = bytes;
        image.Data = null;
        squeezing = Task.Run(() =>
        {
            try
            {
                var output = new MemoryStream(length / 8);
                using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
                    deflate.Write(new ReadOnlySpan<byte>((void*)data, length));
                return output.ToArray();
            }
            finally
            {
                Raylib.MemFree((void*)data);
            }
        });
    }

    /// <summary>The image with its pixels, the caller's to unload; this one is spent.</summary>
    public Image Take()
    {
        if (squeezing is null)
        {
            var raw = image;
            image.Data = null;
            return raw;
        }
        var packed = squeezing.GetAwaiter().GetResult();
        squeezing = null;
        var pixels = (byte*)Raylib.MemAlloc((uint)bytes);
        using var inflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        inflate.ReadExactly(new Span<byte>(pixels, bytes));
        var taken = image;
        taken.Data = pixels;
        return taken;
    }

    /// <summary>Frees the pixels, squeezed or not.</summary>
    public void Free()
    {
        if (squeezing is not null)
        {
            // the worker frees what it squeezes
            squeezing.Wait();
            squeezing = null;
        }
        else if (image.Data != null) Raylib.UnloadImage(image);
        image.Data = null;
    }
}
