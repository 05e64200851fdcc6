using Velmora.Engine;

namespace Velmora;

/// <summary>Something shown over a screen that the back key shuts before the screen hears the key.</summary>
public interface IClosesOnBackKey
{
    /// <summary>Shuts it when it is open, as its own way out would (a dialog answers no); false when it was not open.</summary>
    bool CloseOnBackKey();
}

/// <summary>
/// The back key's first step: it shuts what lies on top (a dialog, the zoom of an interface card, a card's or an
/// ability's tooltip), front-most first, and only when nothing was open does the screen take the key.
/// </summary>
public static class BackKey
{
    /// <summary>True when something was shut and the key is spent.</summary>
    public static bool CloseTopmost(Contexts contexts)
    {
        var found = new List<IClosesOnBackKey>();
        foreach (var root in Frame.Current.scene.rootObjects) root.GetComponentsInChildren(found);
        // dialogs lie above the card zoom, which lies above the board
        found.Sort((a, b) => Order(b).CompareTo(Order(a)));
        foreach (var c in found)
            if (c.CloseOnBackKey()) return true;

        if (contexts.game.tooltipEntity is { } holder)
        {
            holder.RemoveTooltip();
            return true;
        }
        return false;
    }

    static int Order(IClosesOnBackKey c) => (c as Component)?.GetComponentInParent<Canvas>()?.sortingOrder ?? 0;
}
