using Velmora.Engine;

namespace Velmora;

/// <summary>
/// The lines of the credits panel; a line with a link opens that web address when tapped, and a line with a phrase
/// shows that phrase in the current language (its text where the language lacks it).
/// </summary>
public sealed class Credits
{
    public readonly List<CreditsLine> lines = [];

    /// <summary>Whether the address is one of the links the credits list, exactly as written there.</summary>
    public bool Lists(string? address) =>
        address != null && lines.Exists(l => l.link != null && string.Equals(l.link, address, StringComparison.Ordinal));
}

public sealed record CreditsLine(string text, string? link, string? phrase = null);

internal sealed partial class ContentLoader
{
    private const string CreditsFile = "config/credits.json";

    /// <summary>The credits, when the pack has them: without the file the panel shows no lines.</summary>
    private void ReadCredits()
    {
        var path = Path.Combine(_root, CreditsFile);
        if (!File.Exists(path)) return;
        var file = FileLabel(CreditsFile);
        if (Parse(path, file) is not { } root) return;
        var o = new Obj(this, file, "", root);
        foreach (var line in o.Objects("lines", true))
        {
            var text = line.Get("text", true, "");
            if (line.TryGet("text", false, out _) && string.IsNullOrWhiteSpace(text)) line.Error("text", "must not be empty");
            var link = line.Get<string?>("link", false, null);
            if (link != null && !Application.IsWebAddress(link))
            {
                line.Error("link", $"'{link}' is not an http or https address");
                link = null;
            }
            var phrase = line.Get<string?>("phrase", false, null);
            if (phrase != null && _pack.texts.TryGetValue(EnglishTexts, out var english) && !english.ContainsKey(phrase))
            {
                line.Error("phrase", $"no phrase named '{phrase}' in {FileLabel($"{TextsFolder}/{EnglishTexts}.json")}");
                phrase = null;
            }
            line.Finish();
            _pack.credits.lines.Add(new CreditsLine(text, link, phrase));
        }
        o.Finish();
    }
}
