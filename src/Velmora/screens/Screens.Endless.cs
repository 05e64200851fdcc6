using System.Numerics;
using Velmora.Engine;

namespace Velmora;

// The Endless lobby: banners above and below the run's deck, the track, the depth panel and the draft's buttons.
public sealed partial class Screens
{
    public EndlessLobbyScreenController endlessLobby = null!;

    static readonly Color AddColour = Color.FromBytes(0x4F, 0x9A, 0x5B), RemoveColour = Color.FromBytes(0xD8, 0x42, 0x36);
    static readonly Color Gold = Color.FromBytes(0xF2, 0xC1, 0x4E), Ink = Color.FromBytes(0x2A, 0x1E, 0x16);

    // the signs of the draft's two kinds of step: a plus for the cards to add, a minus for the card to take out
    static void Plus(ICanvas2D c, Vector2 at, float r, Color color)
    {
        c.FillRect(new Rect(at.X - r, at.Y - r * 0.28f, 2 * r, r * 0.56f), color);
        c.FillRect(new Rect(at.X - r * 0.28f, at.Y - r, r * 0.56f, 2 * r), color);
    }

    static void Minus(ICanvas2D c, Vector2 at, float r, Color color) =>
        c.FillRect(new Rect(at.X - r, at.Y - r * 0.28f, 2 * r, r * 0.56f), color);

    static Sprite Sign(string name, Color back, bool add) => Registered(new Sprite(name, new Vector2(64, 64), c =>
    {
        c.FillCircle(new Vector2(32, 32), 31, Ink.WithAlpha(0.7f));
        c.FillCircle(new Vector2(32, 32), 27, back);
        if (add) Plus(c, new Vector2(32, 32), 16, Color.white);
        else Minus(c, new Vector2(32, 32), 16, Color.white);
    }));

    // the inline signs of the banner's text during a draft
    static readonly Sprite AddSign = Sign("add", AddColour, add: true), RemoveSign = Sign("remove", RemoveColour, add: false);

    /// <summary>The cup before a depth's wins.</summary>
    static readonly Sprite Cup = Registered(new Sprite(DepthTrackPanelController.CupSprite, new Vector2(64, 64), c =>
    {
        var shade = Velmora.Art.Paint.Shade(Gold, 0.7f);
        c.StrokeCircle(new Vector2(14, 42), 9, 5, shade);
        c.StrokeCircle(new Vector2(50, 42), 9, 5, shade);
        ReadOnlySpan<Vector2> bowl = [new(12, 58), new(52, 58), new(46, 32), new(38, 24), new(26, 24), new(18, 32)];
        c.FillPolygon(bowl, Gold);
        c.FillRect(new Rect(28, 12, 8, 14), shade);
        c.FillRoundedRect(new Rect(16, 4, 32, 10), 3, Gold);
        c.FillRect(new Rect(20, 50, 8, 6), Color.FromBytes(0xFF, 0xF2, 0xC0));
    }));

    /// <summary>A pin over an offer, pointing down at it, with the step's sign in its head.</summary>
    static Sprite ArrowSprite(string name, Color colour, bool add) => new(name, new Vector2(0.5f, 0.5f), c =>
    {
        ReadOnlySpan<Vector2> tip = [new(0.11f, 0.25f), new(0.39f, 0.25f), new(0.25f, 0.01f)];
        c.FillPolygon(tip, Ink);
        ReadOnlySpan<Vector2> inner = [new(0.15f, 0.26f), new(0.35f, 0.26f), new(0.25f, 0.06f)];
        c.FillPolygon(inner, colour);
        c.FillCircle(new Vector2(0.25f, 0.32f), 0.17f, Ink);
        c.FillCircle(new Vector2(0.25f, 0.32f), 0.145f, colour);
        if (add) Plus(c, new Vector2(0.25f, 0.32f), 0.085f, Color.white);
        else Minus(c, new Vector2(0.25f, 0.32f), 0.085f, Color.white);
    });

    static readonly Sprite AddArrow = ArrowSprite("draft_arrow_add", AddColour, add: true), RemoveArrow = ArrowSprite("draft_arrow_remove", RemoveColour, add: false);

    static readonly Vector2 FrameSize = Velmora.Art.ArtLibrary.CardSize + new Vector2(0.2f, 0.2f);

    /// <summary>Behind an offer to add: a gold rim with a bright line along the card.</summary>
    static readonly Sprite AddFrame = new("draft_frame_add", FrameSize, c =>
    {
        c.FillRoundedRect(new Rect(0, 0, FrameSize.X, FrameSize.Y), 0.12f, Gold);
        c.StrokeRoundedRect(new Rect(0.07f, 0.07f, FrameSize.X - 0.14f, FrameSize.Y - 0.14f), 0.08f, 0.025f, Color.FromBytes(0xFF, 0xF2, 0xC0));
    });

    /// <summary>Behind an offer to take out: a red rim cut by dark marks, like a tear-off edge.</summary>
    static readonly Sprite RemoveFrame = new("draft_frame_remove", FrameSize, c =>
    {
        c.FillRoundedRect(new Rect(0, 0, FrameSize.X, FrameSize.Y), 0.12f, RemoveColour);
        const float mark = 0.06f, band = 0.1f;
        for (var x = 0.16f; x < FrameSize.X - 0.16f; x += mark * 2.2f)
        {
            c.FillRect(new Rect(x, 0.015f, mark, band - 0.03f), Ink);
            c.FillRect(new Rect(x, FrameSize.Y - band + 0.015f, mark, band - 0.03f), Ink);
        }
        for (var y = 0.16f; y < FrameSize.Y - 0.16f; y += mark * 2.2f)
        {
            c.FillRect(new Rect(0.015f, y, band - 0.03f, mark), Ink);
            c.FillRect(new Rect(FrameSize.X - band + 0.015f, y, band - 0.03f, mark), Ink);
        }
    });

    /// <summary>The height of the shadow the Endless lobby's ledge casts above it.</summary>
    const float SlabShadowHeight = 40;

    /// <summary>
    /// The ledge: the window's colour under a lighter lip with a gold rim along its top edge and a dark groove under
    /// the lip; nine-sliced, so the lip keeps its height however tall the ledge is drawn.
    /// </summary>
    static readonly Sprite Slab = new("endless_slab", new Vector2(64, 160), c =>
    {
        var body = UITheme.current.windowColor;
        c.FillRect(new Rect(0, 0, 64, 160), body);
        c.FillRect(new Rect(0, 134, 64, 20), Velmora.Art.Paint.Mix(body, UITheme.current.panelColor, 0.8f));
        c.FillRect(new Rect(0, 130, 64, 4), Velmora.Art.Paint.Shade(body, 0.6f));
        c.FillRect(new Rect(0, 154, 64, 6), Gold);
    })
    {
        border = new SpriteBorder(0, 8, 0, 32),
    };

    /// <summary>The ledge's shadow on the grass: clear at its top, darkest along the ledge.</summary>
    static readonly Sprite SlabShadow = new("endless_slab_shadow", new Vector2(8, 40), c =>
    {
        for (var i = 0; i < 10; i++) c.FillRect(new Rect(0, i * 4, 8, 4), Color.black.WithAlpha(0.32f * (1 - i / 10f)));
    });

    /// <summary>A world object with a sprite that follows the draft's step.</summary>
    static DraftTypeSpriteChanger StepSprite(GameObject go, Sprite add, Sprite remove, string layer, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = add;
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        return go.AddComponent<DraftTypeSpriteChanger>(d =>
        {
            d.addOption = add;
            d.removeOption = remove;
        });
    }

    EndlessLobbyScreenController BuildEndlessLobby(RectTransform canvas)
    {
        var root = canvas.Fill("EndlessLobby");
        var c = root.gameObject.AddComponent<EndlessLobbyScreenController>();
        c.topBanner = root.Box("TopBanner", Place.Top, 1000, 110, y: EndlessLobbyScreenController.BannerY).Panel(PanelLook.Panel);
        c.topBanner.GetComponent<Image>()!.raycastTarget = false;
        c.topBannerText = c.topBanner.Fill("Text", 16).Text("", TextStyle.Heading);
        // the ledge Play stands on, across the foot of the screen, seated on the grass by its shadow
        c.bottomBanner = root.Box("BottomBanner", Place.FillBottom, 0, EndlessLobbyScreenController.SlabHeight);
        c.bottomBanner.Box("Shadow", Place.FillTop, 0, SlabShadowHeight, y: SlabShadowHeight).Picture(SlabShadow, preserveAspect: false).raycastTarget = false;
        c.bottomBanner.Fill("Ledge").Picture(Slab, preserveAspect: false).raycastTarget = false;

        c.progressBarRoot = root.Box("TrackRoot", Place.Centre, 10, 10);
        c.progressBarRoot.localScale = Vector3.One * EndlessLobbyScreenController.TrackScale;
        c.progressTrack = progressTrack;

        // on the ledge, under its lip
        c.playButton = root.Button("Play", Place.Bottom, MainWidth, 150, "Lobby/Play", buttons.PlayButtonPressed, y: 185);
        c.playButton.gameObject.AddComponent<ButtonScaleDown>();
        var label = c.playButton.transform.Find("Label")!;
        c.playText = label.GetComponent<UIText>()!;
        // its text follows the lobby's state, not a phrase
        label.GetComponent<LocalizedText>()!.enabled = false;
        c.earlyAbandonButton = root.Button("Abandon", Place.Bottom, 440, 100, "EndlessLobby/Abandon", buttons.AskAbandonRun, y: 60);
        c.earlyAbandonButton.GetComponent<Image>()!.color = theme.panelColor;

        c.depthPanel = BuildDepthPanel(root);
        // tall: the panel under the track; wide: beside the deck, on the right
        root.gameObject.AddComponent<Orientation>()
            .Add(c.depthPanel.rectTransform!, new(Place.Bottom, 900, 520, y: 400), new(Place.Centre, 900, 520, x: 1060, y: -60));

        var picks = root.Fill("Picks");
        c.addButtons = Enumerable.Range(0, 2).Select(i => PickButton(picks, "Add" + i, "EndlessLobby/Take", () => c.AddButtonPressed(i))).ToArray();
        c.removeButtons = Enumerable.Range(0, 3).Select(i => PickButton(picks, "Remove" + i, "EndlessLobby/Remove", () => c.RemoveButtonPressed(i))).ToArray();
        c.draftArrows = Enumerable.Range(0, 3).Select(i =>
        {
            var arrow = new GameObject("DraftArrow" + i);
            arrow.SetActive(false);
            return StepSprite(arrow, AddArrow, RemoveArrow, ViewTemplates.OnTopLayer, 50);
        }).ToArray();
        // behind the offer's card, the rim showing round it
        c.offerFramePrefab = GameObject.CreateTemplate("OfferFrame", t => StepSprite(t, AddFrame, RemoveFrame, ViewTemplates.BoardLayer, -1));
        return c;
    }

    static Button PickButton(RectTransform parent, string name, string phrase, Action pick)
    {
        var b = parent.Button(name, Place.Centre, 300, 110, phrase, pick);
        b.gameObject.AddComponent<ButtonScaleDown>();
        b.gameObject.SetActive(false);
        return b;
    }

    DepthTrackPanelController BuildDepthPanel(RectTransform root)
    {
        var holder = root.Box("DepthPanel", Place.Bottom, 900, 520, y: 400);
        var panel = holder.gameObject.AddComponent<DepthTrackPanelController>();
        var back = holder.Fill("Back").Panel(PanelLook.Window);
        back.GetComponent<Image>()!.raycastTarget = false;
        back.Box("Depth", Place.Top, 500, 60, y: -24).Label("EndlessLobby/Depth", TextStyle.Caption).color = theme.accentColor;
        panel.headerLabel = back.Box("Deck", Place.Top, 560, 100, y: -80).Text("", TextStyle.Title);
        panel.leftButton = back.Button("DepthLeft", Place.TopLeft, 120, 110, "Buttons/BackArrow", () => buttons.ChangeDepthPressed(-1), x: 40, y: -76);
        panel.rightButton = back.Button("DepthRight", Place.TopRight, 120, 110, "Buttons/NextArrow", () => buttons.ChangeDepthPressed(1), x: -40, y: -76);
        panel.bestLabel = back.Box("BestLabel", Place.BottomLeft, 240, 80, x: 50, y: 150).Text("", TextStyle.Heading, TextAlign.Left);
        panel.bestScoreLabel = back.Box("Best", Place.BottomLeft, 280, 80, x: 300, y: 150).Text("", TextStyle.Heading, TextAlign.Left);
        panel.winsLabel = back.Box("WinsLabel", Place.BottomLeft, 240, 80, x: 50, y: 50).Text("", TextStyle.Heading, TextAlign.Left);
        panel.winsScoreLabel = back.Box("Wins", Place.BottomLeft, 280, 80, x: 300, y: 50).Text("", TextStyle.Heading, TextAlign.Left);
        // the reward card stands inside the panel, below its header
        panel.rewardIcon = CardRewardController.Build(back.Box("Reward", Place.BottomRight, 190, 260, x: -70, y: 44), "RewardCard", 190);
        holder.SetChildrenActive(false);
        return panel;
    }
}
