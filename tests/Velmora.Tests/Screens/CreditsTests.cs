using System.Numerics;
using Velmora.Engine;

namespace Velmora.Tests.Screens;

public sealed class CreditsTests
{
    /// <summary>The game with its credits' opener replaced, recording what it would have opened.</summary>
    static (ScreensRig s, List<string> opened) Open()
    {
        var s = new ScreensRig();
        var opened = new List<string>();
        s.screens.credits.openLink = address => { opened.Add(address); return true; };
        return (s, opened);
    }

    [Fact]
    public void The_credits_open_from_the_options_show_the_version_and_hand_a_tapped_link_to_the_opener_as_it_stands()
    {
        var (s, opened) = Open();
        using var _ = s;
        var links = s.screens.credits.credits.lines.Where(l => l.link != null).ToList();
        Assert.NotEmpty(links);

        s.Tap("Options");
        s.Tap("Credits");
        var shown = s.Describe();
        Assert.Contains($"text: Version {Application.version}\n", shown);
        foreach (var line in s.screens.credits.credits.lines)
            Assert.Contains(line.link == null ? $"text: {line.text}\n" : $"\"{line.text}\"", shown);

        s.Tap("Link" + s.screens.credits.credits.lines.IndexOf(links[^1]));
        Assert.Equal([links[^1].link!], opened);

        // the back key hides the credits first, then closes the options beneath
        s.PressEscape();
        Assert.False(s.screens.credits.isActive);
        Assert.True(s.screens.options.isActive);
        Assert.DoesNotContain("CloseCredits", s.Describe());
        s.PressEscape();
        Assert.False(s.screens.options.isActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_link_under_the_pointer_lights_up_and_gets_its_colours_back_when_the_pointer_leaves(bool recolour)
    {
        var (s, _) = Open();
        using var _s = s;
        s.Tap("Options");
        s.Tap("Credits");
        var hovers = s.screens.credits.GetComponentsInChildren<OpenHyperlinks>();
        Assert.True(hovers.Count >= 2, "the shipped credits have at least two links");
        var (one, two) = (hovers[0], hovers[1]);
        foreach (var h in hovers) h.doesColorChangeOnHover = recolour;
        // a word of one link keeps a colour of its own through the highlight
        one.pText.SetCharacterColor(one.pText.links[0].firstCharacter, Color.green);

        Vector2 Over(OpenHyperlinks h, int character)
        {
            var c = h.pText.GetCharacter(h.pText.links[0].firstCharacter + character);
            return Vector2.Transform((c.bottomLeft + c.topRight) / 2, h.pText.transform.localToWorldMatrix);
        }
        Color?[] Colours(OpenHyperlinks h) =>
            Enumerable.Range(h.pText.links[0].firstCharacter, h.pText.links[0].length).Select(i => h.pText.GetCharacter(i).vertexColor).ToArray();
        var before = Colours(one);

        s.frame.input.PointerMove(Over(one, 1));
        s.Step();
        Assert.True(one.isLinkHighlighted);
        Assert.False(two.isLinkHighlighted);
        var lit = Colours(one);
        for (var i = 0; i < lit.Length; i++) Assert.Equal(recolour ? one.hoverColor : before[i], lit[i]);

        s.frame.input.PointerMove(Over(two, 0));
        s.Step();
        Assert.False(one.isLinkHighlighted);
        Assert.True(two.isLinkHighlighted);
        Assert.Equal(before, Colours(one));
        Assert.Empty(one.pOriginalVertexColors);

        // off every link, beside the panel
        s.frame.input.PointerMove(new Vector2(2, 2));
        s.Step();
        Assert.False(two.isLinkHighlighted);
        Assert.All(Colours(two), c => Assert.Null(c));
    }

    [Theory]
    [InlineData("https://evil.example")]
    [InlineData("https://www.raylib.com/ ")]
    [InlineData("HTTPS://WWW.RAYLIB.COM")]
    [InlineData("javascript:alert(1)")]
    [InlineData("https://www.raylib.com --new-window")]
    [InlineData("")]
    public void An_address_the_credits_do_not_list_is_logged_and_never_opened(string address)
    {
        var (s, opened) = Open();
        using var _ = s;
        s.screens.credits.credits.lines.Add(new CreditsLine("raylib", "https://www.raylib.com"));
        s.rig.ExpectError("credits: not opening");
        using var log = Log.Capture();

        Assert.False(s.screens.credits.OpenLink(address));
        Assert.Empty(opened);
        Assert.Contains(log.errors, e => e.Contains($"not opening '{address}'", StringComparison.Ordinal));

        Assert.True(s.screens.credits.OpenLink("https://www.raylib.com"));
        Assert.Equal(["https://www.raylib.com"], opened);
    }
}

public sealed class CreditsPackTests
{
    [Fact]
    public void The_shipped_credits_are_read_and_a_pack_without_them_loads_with_none()
    {
        var shipped = ContentPack.Load(Velmora.Tests.Content.ShippedPackTests.ShippedFolder).pack!;
        Assert.Contains(shipped.credits.lines, l => l.link != null && Application.IsWebAddress(l.link));

        using var pack = new Velmora.Tests.Content.PackFixture().Delete("config/credits.json");
        var result = ContentPack.Load(pack.folder, Velmora.Tests.Content.PackFixture.TestTypes);
        Assert.Empty(result.errors);
        Assert.Empty(result.pack!.credits.lines);
    }
}
