/*
 * Hands native grayscale images to a KeptImage and follows who owns their memory. Sample allocates
 * the pixels at the length Bytes works out, and the KeptImage holds them from then on. Take passes
 * them back to the test, which must unload them; an image not taken is ended by Free.
 */
using Raylib_cs;

namespace Velmora.Desktop.Tests;

/// <summary>An image kept squeezed gives back every byte of every mipmap level; one freed squeezed or not frees once.</summary>
public sealed unsafe class KeptImageTests
{
    static long Bytes(int width, int height, int mipmaps)
    {
        long bytes = 0;
        // Sides halve at each level but stop at 1, at one byte a pixel: 256x64 gives 16384, 4096
        // and so on down to 4, 2 and 1, in all 21847 for nine levels.
        for (var l = 0; l < mipmaps; l++) bytes += (long)Math.Max(1, width >> l) * Math.Max(1, height >> l);
        return bytes;
    }

    static Image Sample(int width, int height, int mipmaps)
    {
        var bytes = Bytes(width, height, mipmaps);
        var data = (byte*)Raylib.MemAlloc((uint)bytes);
        // mostly empty with a few marks, as a glyph atlas is
        for (long i = 0; i < bytes; i++) data[i] = (byte)(i % 97 == 0 ? i * 31 % 251 : 0);
        return new Image { Data = data, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedGrayscale };
    }

    [Theory]
    [InlineData(256, 64, 9, true)]
    [InlineData(256, 64, 9, false)]
    [InlineData(3, 5, 1, true)]
    public void Taken_back_the_image_has_every_byte_it_had(int width, int height, int mipmaps, bool squeeze)
    {
        var image = Sample(width, height, mipmaps);
        var bytes = (int)Bytes(width, height, mipmaps);
        // Copied before the image is handed over, so the comparison does not lean on memory the
        // KeptImage holds.
        var copy = new ReadOnlySpan<byte>(image.Data, bytes).ToArray();
        var kept = new KeptImage(image);
        if (squeeze) kept.Squeeze();
        var taken = kept.Take();
        try
        {
            Assert.Equal((width, height, mipmaps), (taken.Width, taken.Height, taken.Mipmaps));
            Assert.True(new ReadOnlySpan<byte>(taken.Data, bytes).SequenceEqual(copy));
        }
        finally
        {
            Raylib.UnloadImage(taken);
        }
    }

    [Fact]
    public void A_squeezed_image_freed_before_it_is_taken_is_freed_once_and_has_no_raw_pixels()
    {
        var kept = new KeptImage(Sample(512, 128, 10));
        kept.Squeeze();
        // The second Squeeze and the second Free must do no harm; nothing is asserted after them,
        // so a failure shows as an exception or a crash.
        kept.Squeeze();
        Assert.Throws<InvalidOperationException>(() => kept.Raw);
        kept.Free();
        kept.Free();
    }
}
