using System.Numerics;
using Velmora.Engine;

namespace Velmora;

// The Endless lobby: banners above and below the run's deck, the track, the depth panel and the draft's buttons.
public sealed partial class Screens
{
    public EndlessLobbyScreenController endlessLobby = null!;

    static readonly Sprite DownArrow = new("ui_arrow_down", new Vector2(80, 64), c =>
    {
        ReadOnlySpan<Vector2> head = [new(4, 60), new(76, 60), new(40, 4)];
        c.FillPolygon(head, Color.white);
    });

    EndlessLobbyScreenController BuildEndlessLobby(RectTransform canvas)
    {
        var root = canvas.Fill("EndlessLobby");
        var c = root.gameObject.AddComponent<EndlessLobbyScreenController>();
        c.topBanner = root.Box("TopBanner", Place.Top, 1000, 120, y: -160).Panel(PanelLook.Panel);
        c.topBanner.GetComponent<Image>()!.raycastTarget = false;
        c.topBannerText = c.topBanner.Fill("Text", 16).Text("", TextStyle.Heading);
        c.bottomBanner = root.Box("BottomBanner", Place.FillBottom, 0, 400).Panel(PanelLook.Bar);
        var bar = c.bottomBanner.GetComponent<Image>()!;
        bar.color = theme.barColor.WithAlpha(0.92f);
        bar.raycastTarget = false;

        c.progressBarRoot = root.Box("TrackRoot", Place.Centre, 10, 10);
        c.progressTrack = transition.progressTrack;

        c.playButton = root.Button("Play", Place.Bottom, MainWidth, 150, "Lobby/Play", buttons.PlayButtonPressed, y: 200);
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
        c.draftArrows = Enumerable.Range(0, 3).Select(i => picks.Box("Arrow" + i, Place.Centre, 80, 64).Picture(DownArrow)).ToArray();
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
        panel.rewardIcon = CardRewardController.Build(back.Box("Reward", Place.BottomRight, 220, 300, x: -60, y: 16), "RewardCard", 220);
        holder.SetChildrenActive(false);
        return panel;
    }
}
