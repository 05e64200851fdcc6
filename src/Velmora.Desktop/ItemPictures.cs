using System.Numerics;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>The picture found for each item of a list; hidden where nothing of the item shows.</summary>
internal sealed class ItemPictures(int capacity)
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
