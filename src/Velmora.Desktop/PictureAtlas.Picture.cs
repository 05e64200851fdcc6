using System.Numerics;
using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop;

public sealed partial class PictureAtlas
{
    /// <summary>A sprite's painted picture: where it lies on its page and the matrix it was painted with.</summary>
    public sealed class Picture
    {
        internal Page page = null!;
        internal int generation;
        internal int version;
        /// <summary>The window matrix it was painted for (sprite units to window pixels).</summary>
        internal Matrix3x2 matrix;
        /// <summary>Texel rectangle on the page (y down), padding included.</summary>
        internal int x, y, width, height;
        /// <summary>Texels minus window pixels of the painted matrix.</summary>
        internal Vector2 shift;
        /// <summary>The window pixels painted, for a picture of part of a large sprite.</summary>
        internal Rect painted;
        internal bool large;
        /// <summary>Texels with any alpha, and a rectangle of opaque texels, relative to the picture's corner (y down).</summary>
        internal PixelRect content, opaque;
        internal bool measured;
        /// <summary>The frame it was last drawn from.</summary>
        internal int lastUsed;

        public Texture2D texture => page.target.Texture;

        /// <summary>
        /// The quad's texel rectangle on the page (y down) and its texture coordinates (v up, as render targets are
        /// stored): of <paramref name="part"/> (relative to the picture's corner), or of all of it when that is empty.
        /// </summary>
        public void Quad(PixelRect part, out Rect texels, out Rect uv)
        {
            if (part.isEmpty) part = new PixelRect(0, 0, width, height);
            int x0 = x + part.x0, y0 = y + part.y0, x1 = x + part.x1, y1 = y + part.y1;
            texels = Rect.MinMax(x0, y0, x1, y1);
            float w = page.width, h = page.height;
            uv = Rect.MinMax(x0 / w, (h - y1) / h, x1 / w, (h - y0) / h);
        }

        /// <summary>
        /// Whether the picture lands on whole window pixels under <paramref name="toWindow"/>, as painted and moved
        /// by whole pixels; then (<paramref name="dx"/>, <paramref name="dy"/>) is where its corner texel lands.
        /// </summary>
        public bool Aligned(in Matrix3x2 toWindow, out int dx, out int dy)
        {
            dx = dy = 0;
            if (!SameShape(matrix, toWindow)) return false;
            var d = toWindow.Translation - matrix.Translation;
            dx = (int)(x - shift.X + MathF.Round(d.X));
            dy = (int)(y - shift.Y + MathF.Round(d.Y));
            return true;
        }

        /// <summary>Texels of this picture to window pixels, for drawing under <paramref name="toWindow"/>.</summary>
        public Matrix3x2 TexelsToWindow(in Matrix3x2 toWindow)
        {
            var back = Matrix3x2.CreateTranslation(-shift);
            if (SameShape(matrix, toWindow))
            {
                var d = toWindow.Translation - matrix.Translation;
                return back * Matrix3x2.CreateTranslation(MathF.Round(d.X), MathF.Round(d.Y));
            }
            Matrix3x2.Invert(matrix, out var toSprite);
            return back * toSprite * toWindow;
        }
    }
}
