using System.Globalization;
using System.Numerics;
using Velmora.Engine;

namespace Velmora;

/// <summary>A bar that fills to a share, with the share as a percentage beside it.</summary>
public sealed class SimpleProgressBar : Behaviour
{
    public Image barBack = null!;
    public Image barFill = null!;
    public UIText percentLabel = null!;

    public void UpdateBar(float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        percentLabel.text = string.Format(CultureInfo.InvariantCulture, "{0}%", (int)Math.Round(p * 100, MidpointRounding.ToEven));
        var fill = barFill.rectTransform!;
        fill.sizeDelta = new Vector2(barBack.rectTransform!.sizeDelta.X * p, fill.sizeDelta.Y);
    }
}
