/*
 * Turns drawing calls into one string, so that two paintings can be compared as text. The shape
 * methods pass through Add, which appends the name, the numbers, the colour when asked and a
 * closing semicolon; ToString returns what has gathered so far. The record is never cleared, so
 * each picture needs a fresh recorder.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.Engine;

namespace Velmora.Tests.Presentation;

/// <summary>Writes down the shapes a picture is painted with, in order, and their colours when asked.</summary>
internal sealed class ShapeRecorder(bool colours = false) : ICanvas2D
{
    readonly StringBuilder _sb = new();
    public override string ToString() => _sb.ToString();

    /// <summary>
    /// A rectangle at (1, 2) of size 3 by 4 becomes "rect 1 2 3 4;", and with colours on, opaque
    /// red puts " #1.000.000.001.00" before the semicolon. Rounding drops differences finer than
    /// three decimals, and the invariant culture keeps the decimal point.
    /// </summary>
    void Add(string what, Color color, params float[] values)
    {
        _sb.Append(what);
        foreach (var v in values) _sb.Append(' ').Append(MathF.Round(v, 3).ToString(CultureInfo.InvariantCulture));
        if (colours) _sb.Append(CultureInfo.InvariantCulture, $" #{color.r:0.00}{color.g:0.00}{color.b:0.00}{color.a:0.00}");
        _sb.Append(';');
    }

    public void FillRect(Rect r, Color color) => Add("rect", color, r.x, r.y, r.width, r.height);
    public void FillRoundedRect(Rect r, float radius, Color color) => Add("rrect", color, r.x, r.y, r.width, r.height, radius);
    public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) => Add("srrect", color, r.x, r.y, r.width, r.height, radius, thickness);
    public void FillCircle(Vector2 c, float radius, Color color) => Add("circle", color, c.X, c.Y, radius);
    public void StrokeCircle(Vector2 c, float radius, float thickness, Color color) => Add("ring", color, c.X, c.Y, radius, thickness);
    public void Line(Vector2 a, Vector2 b, float thickness, Color color) => Add("line", color, a.X, a.Y, b.X, b.Y, thickness);

    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        var values = new float[points.Length * 2];
        // Flattens the points to x, y pairs: (0, 0) and (10, 5) are written as 0 0 10 5.
        for (var i = 0; i < points.Length; i++) (values[2 * i], values[2 * i + 1]) = (points[i].X, points[i].Y);
        Add("poly", color, values);
    }

    public void Text(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) => Add("text " + text, color, position.X, position.Y, size);
}
