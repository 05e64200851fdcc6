using Velmora.Engine;

namespace Velmora;

public sealed partial class Screens
{
    SagaLobbyScreenController BuildSagaLobby(RectTransform canvas)
    {
        var root = canvas.Fill("SagaLobby");
        Backdrop(root, ScreenArt.Hour.Evening);
        var c = root.gameObject.AddComponent<SagaLobbyScreenController>();
        c.backdrop = root.Find("Backdrop")!.gameObject;

        // the chapter badge: a ribbon with the chapter's name; a tap opens the developer level menu
        var badgeBox = root.Box("ChapterBadge", Place.Top, 900, 234, y: -200);
        var badge = badgeBox.gameObject.AddComponent<ChapterBadgeController>();
        badge.back = badgeBox.Picture(ScreenArt.Ribbon, preserveAspect: false);
        badge.back.raycastTarget = true;
        badge.badgeText = badgeBox.Box("Text", Place.FillWidth, 120, 120, y: 16).Text("", TextStyle.Title);
        badgeBox.gameObject.AddComponent<Button>().onClick.AddListener(badge.OnClick);

        // the ground the story scenes stand on ends in a banner along the bottom edge
        c.bottomBanner = root.Box("BottomBanner", Place.FillBottom, 0, SagaLobbyScreenController.BannerHeight).Picture(null, theme.barColor.WithAlpha(0.92f));

        // the track of the chapter's levels with the hero on it
        c.progressBarRoot = root.Box("ProgressBar", Place.Centre, 1000, 260, y: 120);
        c.progressTrack = progressTrack = BuildProgressTrack(c.progressBarRoot);

        var play = root.Button("Play", Place.Centre, MainWidth, 170, "Lobby/Play", buttons.PlayButtonPressed, y: -260);
        play.gameObject.AddComponent<ButtonScaleDown>();
        var label = play.transform.Find("Label")!;
        label.GetComponent<LocalizedText>()!.enabled = false;
        c.button = play;
        c.playLabel = label.GetComponent<UIText>()!;

        // three chapters on the first meadow, three on the second, and the castle when the saga is won
        c.lobbyBackPrefabs =
        [
            LobbyBackground(0, StoryScenes.Village, StoryScenes.Windmill, StoryScenes.Lighthouse),
            LobbyBackground(1, StoryScenes.Bridge, StoryScenes.Ship, StoryScenes.Arch),
            LobbyBackground(2, StoryScenes.Castle),
        ];
        c.chapterBadge = badge;
        c.hiddenHiddenMenu = badge._hiddenMenu = BuildHiddenMenu(root);

        // wide: the badge and the track on the left, Play on the right
        root.gameObject.AddComponent<Orientation>()
            .Add(badgeBox, new(Place.Top, 900, 234, y: -200), new(Place.Centre, 900, 234, x: -420, y: 220))
            .Add(c.progressBarRoot, new(Place.Centre, 1000, 260, y: 120), new(Place.Centre, 1000, 260, x: -420, y: -60))
            .Add(play.rectTransform!, new(Place.Centre, MainWidth, 170, y: -260), new(Place.Centre, MainWidth, 170, x: 640, y: -40))
            // the level menu leaves the badge that opens and shuts it in sight: below it, or beside it
            .Add((RectTransform)c.hiddenHiddenMenu.scrollView.transform, HiddenMenuController.TallPlace, new(Place.Centre, 1000, HiddenMenuController.Height, x: 640));
        return c;
    }

    /// <summary>The template of a background: its story scenes in story order, each with the animator that fades it in.</summary>
    static SagaLobbyBackground LobbyBackground(int n, params Sprite[] scenes)
    {
        var template = GameObject.CreateTemplate("SagaLobbyBack" + n, ui: true);
        var node = template.rectTransform!;
        node.Put(Place.Fill, 0, 0);
        var back = template.AddComponent<SagaLobbyBackground>();
        back.scenes = scenes.Select((sprite, i) =>
        {
            var (tall, _) = SagaLobbyBackground.Slots[i % SagaLobbyBackground.Slots.Length];
            var box = node.Box("Scene" + i, tall.place, tall.width, tall.height, tall.x, tall.y);
            var animator = box.gameObject.AddComponent<SpriteAnimator>();
            animator.AddState(SagaLobbyBackground.ShownState);
            animator.AddState(SagaLobbyBackground.FadingState, SagaLobbyBackground.FadeTime, SagaLobbyBackground.ShownState);
            animator.AddTriggerTransition(null, SagaLobbyBackground.PlayTrigger, SagaLobbyBackground.FadingState);
            return box.Picture(sprite);
        }).ToArray();
        return back;
    }

    static HiddenMenuController BuildHiddenMenu(RectTransform root)
    {
        // as tall as fits every window: the canvas is never shorter than the reference height
        var p = HiddenMenuController.TallPlace;
        var view = root.Box("HiddenMenu", p.place, p.width, p.height, p.x, p.y).Panel(PanelLook.Window);
        var menu = view.gameObject.AddComponent<HiddenMenuController>();
        menu.scrollView = view.gameObject;
        var (content, scroll) = ScrolledColumn(view, 960, 20);
        menu.chapterPanelsRoot = content.GetComponent<VerticalLayoutGroup>()!;
        menu.scroll = scroll;
        view.gameObject.SetActive(false);
        return menu;
    }
}
