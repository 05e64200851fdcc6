using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The credits panel over the options window. A tapped link opens only when it is one of the addresses the
/// pack's credits list; anything else is logged and ignored. The back key hides the panel.
/// </summary>
public sealed class CreditsScreenController : Behaviour, IClosesOnBackKey
{
    public Credits credits = new();
    /// <summary>Hands an address to the system browser; replaced by tests so that nothing is opened.</summary>
    public Func<string, bool> openLink = Application.OpenURL;
    bool _isActive;

    public bool isActive => _isActive;

    protected override void Start() => SetVisibility(_isActive);

    public void SetVisibility(bool active)
    {
        _isActive = active;
        transform.SetChildrenActive(active);
    }

    public bool CloseOnBackKey()
    {
        if (!_isActive) return false;
        SetVisibility(false);
        return true;
    }

    /// <summary>Opens a link of the credits; false, with a line in the log, for an address they do not list.</summary>
    public bool OpenLink(string address)
    {
        if (!credits.Lists(address))
        {
            Log.Error($"credits: not opening '{address}': it is not one of the credits' links");
            return false;
        }
        return openLink(address);
    }
}

/// <summary>The program's version after the word of its phrase, as "{word} {version}"; the version alone without one.</summary>
public sealed class VersionLabelController : LocalizedBehaviour
{
    protected override void OnLocalize(PhraseTable table)
    {
        if (GetComponent<UIText>() is not { } label) return;
        label.text = table.TryTranslate(phrase, out var word) ? $"{word} {Application.version}" : Application.version;
    }
}

/// <summary>
/// The links of a text: the one under the pointer is drawn in <see cref="hoverColor"/> while the pointer stays on it,
/// and gets its own colours back when the pointer leaves it.
/// </summary>
public sealed class OpenHyperlinks : Behaviour
{
    public bool doesColorChangeOnHover = true;
    public Color hoverColor = new(60 / 255f, 120 / 255f, 1f, 1f);
    public UIText pText = null!;
    /// <summary>The highlighted link, -1 for none.</summary>
    public int pCurrentLink = -1;
    /// <summary>The colours the highlighted link's characters had of their own (null: the text's), in order.</summary>
    public readonly List<Color?> pOriginalVertexColors = [];

    public bool isLinkHighlighted => pCurrentLink != -1;

    protected override void Awake() => pText ??= GetComponent<UIText>()!;

    protected override void LateUpdate()
    {
        if (pText == null) return;
        var input = Frame.Current.input;
        var link = -1;
        if (input.pointerPresent && pText.rectTransform is { } box && box.ContainsScreenPoint(input.pointerPosition))
            link = pText.FindLinkAtScreenPoint(input.pointerPosition);
        if (pCurrentLink != -1 && link != pCurrentLink)
        {
            if (pOriginalVertexColors.Count > 0) Recolour(pCurrentLink, null);
            pOriginalVertexColors.Clear();
            pCurrentLink = -1;
        }
        if (link != -1 && link != pCurrentLink)
        {
            pCurrentLink = link;
            if (doesColorChangeOnHover) Recolour(link, hoverColor);
        }
    }

    // a colour for every visible character of the link; null puts back the saved ones
    void Recolour(int link, Color? colour)
    {
        var links = pText.links;
        if (link >= links.Count) return;
        var (first, length) = (links[link].firstCharacter, links[link].length);
        var saved = colour == null ? pOriginalVertexColors.ToArray() : null;
        if (colour != null) pOriginalVertexColors.Clear();
        for (var i = 0; i < length && first + i < pText.characterCount; i++)
        {
            var index = first + i;
            var character = pText.GetCharacter(index);
            if (colour != null) pOriginalVertexColors.Add(character.vertexColor);
            if (!character.isVisible) continue;
            if (colour != null) pText.SetCharacterColor(index, colour);
            else if (i < saved!.Length) pText.SetCharacterColor(index, saved[i]);
        }
    }
}
