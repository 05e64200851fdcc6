using System.Globalization;
using Velmora.Engine;

namespace Velmora;

public sealed partial class Screens
{
    public AchievementsScreenController achievements = null!;

    /// <summary>
    /// The menu's two buttons of the game services: tall, in the bottom corners beside the hero; wide, under the
    /// mode buttons.
    /// </summary>
    void BuildServicesButtons(RectTransform menuRoot)
    {
        var row = menuRoot.Box("ServicesButtons", Place.Bottom, 1040, 110, y: 24);
        foreach (var (name, phrase, action, place) in new[]
                 {
                     ("Achievements", "Menu/Achievements", (Action)gameServices.ShowAchievements, Place.Left),
                     ("Leaderboards", "Menu/Leaderboards", gameServices.ShowLeaderboards, Place.Right),
                 })
        {
            var b = row.Button(name, place, 320, 110, phrase, action);
            b.GetComponent<Image>()!.color = theme.panelColor;
            b.gameObject.AddComponent<ButtonScaleDown>();
        }
        menuRoot.GetComponent<Orientation>()?.Add(row, new(Place.Bottom, 1040, 110, y: 24), new(Place.Centre, 680, 110, x: 560, y: -330));
    }

    AchievementsScreenController BuildAchievements()
    {
        var canvas = UIBuilder.Screen("Achievements", OverlayOrder);
        var root = canvas.Fill("AchievementsScreen");
        Backdrop(root, ScreenArt.Hour.Evening);
        var c = root.gameObject.AddComponent<AchievementsScreenController>();
        c.services = gameServices;
        var header = root.Box("Header", Place.Top, 900, 190, y: -40).Panel(PanelLook.Window);
        header.GetComponent<Image>()!.raycastTarget = false;
        c.title = header.Box("Title", Place.Top, 860, 110, y: -10).Text("", TextStyle.Title);
        c.count = header.Box("Count", Place.Top, 860, 56, y: -122).Text("", TextStyle.Caption);
        c.count.color = theme.accentColor;

        var list = root.Box("List", Place.Top, 1020, AchievementsScreenController.ListHeight, y: -250).Panel(PanelLook.Window);
        list.GetComponent<Image>()!.raycastTarget = false;
        c.list = list;
        var rows = AchievementsScreenController.RowsPerColumn;
        var n = Achievement.all.Count;
        c.rows = new RectTransform[n];
        c.names = new UIText[n];
        c.dates = new UIText[n];
        for (var i = 0; i < n; i++)
        {
            var row = list.Box("Row" + i, Place.TopLeft, 480, AchievementsScreenController.RowHeight - 6,
                x: 20 + i / rows * 500, y: -14 - i % rows * AchievementsScreenController.RowHeight);
            c.rows[i] = row;
            c.names[i] = row.Box("Name", Place.FillTop, 12, 40, y: -2).Text("", TextStyle.Caption, TextAlign.Left);
            c.dates[i] = row.Box("Date", Place.FillBottom, 12, 30, y: 2).Text("", TextStyle.Small, TextAlign.Left);
        }

        var back = root.Button("Back", Place.Bottom, 420, 120, "Buttons/Back", c.Close, x: -225, y: 60);
        back.GetComponent<Image>()!.color = theme.panelColor;
        var other = root.Button("Other", Place.Bottom, 420, 120, "Menu/Leaderboards", c.ShowOther, x: 225, y: 60);
        c.otherLabel = other.transform.Find("Label")!.GetComponent<LocalizedText>()!;
        return c;
    }
}

/// <summary>
/// The game services' own screen on the desktop: every achievement with the date it was earned (the locked ones
/// greyed) and the count, or each leaderboard with its best score. Escape or Back leaves it.
/// </summary>
public sealed class AchievementsScreenController : Behaviour, IAnyEscapeButtonPressedListener, IAnyCurrentScreenListener
{
    public const int RowsPerColumn = 19;
    public const float RowHeight = 76;
    public const float ListHeight = RowsPerColumn * RowHeight + 24;

    public GameServicesManager services = null!;
    public UIText title = null!;
    public UIText count = null!;
    public RectTransform list = null!;
    public RectTransform[] rows = [];
    public UIText[] names = [];
    public UIText[] dates = [];
    public LocalizedText otherLabel = null!;

    Contexts _contexts = null!;

    public bool isShown { get; private set; }
    public bool showsLeaderboards { get; private set; }

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.input.CreateEntity().AddAnyEscapeButtonPressedListener(this);
        _contexts.game.CreateEntity().AddAnyCurrentScreenListener(this);
    }

    protected override void Start()
    {
        services.services.AchievementsShown += ShowAchievements;
        services.services.LeaderboardsShown += ShowLeaderboards;
        if (!isShown) transform.SetChildrenActive(false);
    }

    protected override void OnDestroy()
    {
        services.services.AchievementsShown -= ShowAchievements;
        services.services.LeaderboardsShown -= ShowLeaderboards;
    }

    public void ShowAchievements() => Show(false);

    public void ShowLeaderboards() => Show(true);

    public void ShowOther() => Show(!showsLeaderboards);

    public void Close()
    {
        isShown = false;
        transform.SetChildrenActive(false);
    }

    public void OnAnyEscapeButtonPressed(InputEntity entity)
    {
        if (isShown) Close();
    }

    public void OnAnyCurrentScreen(GameEntity entity, GameScreens screen)
    {
        if (screen != GameScreens.Menu) Close();
    }

    void Show(bool leaderboards)
    {
        isShown = true;
        showsLeaderboards = leaderboards;
        transform.SetChildrenActive(true);
        if (leaderboards) FillLeaderboards();
        else FillAchievements();
        otherLabel.phrase = leaderboards ? "Menu/Achievements" : "Menu/Leaderboards";
        // the panel holds the rows shown, however few
        var shown = Math.Min(RowsPerColumn, rows.Count(r => r.gameObject.activeSelf));
        list.sizeDelta = new System.Numerics.Vector2(list.sizeDelta.X, Math.Max(1, shown) * RowHeight + 24);
    }

    static string T(string phrase, string fallback) => Localization.table.TranslateReported(phrase, fallback);

    static string Day(DateTime date) => date.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture);

    void FillAchievements()
    {
        var theme = UITheme.current;
        var earned = services.services.earned;
        var all = Achievement.all;
        title.text = T("Achievements/Title", "Achievements");
        count.text = string.Format(T("Achievements/Count", "{0} of {1} earned"), all.Count(a => earned.ContainsKey(a.id)), all.Count);
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i].gameObject.SetActive(true);
            var id = all[i].id;
            var got = earned.TryGetValue(id, out var date);
            names[i].text = T("Achievements/" + id, Words(id));
            names[i].color = got ? theme.textColor : theme.textColor.WithAlpha(0.4f);
            dates[i].text = got ? string.Format(T("Achievements/Earned", "Earned {0}"), Day(date)) : T("Achievements/Locked", "Not earned yet");
            dates[i].color = got ? theme.accentColor : theme.textColor.WithAlpha(0.3f);
        }
    }

    void FillLeaderboards()
    {
        var theme = UITheme.current;
        var best = services.services.bestScores;
        var ids = LeaderboardIds(_contexts);
        title.text = T("Leaderboards/Title", "Leaderboards");
        count.text = T("Leaderboards/Caption", "Best Endless run points of each starting deck");
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i].gameObject.SetActive(i < ids.Count);
            if (i >= ids.Count) continue;
            var got = best.TryGetValue(ids[i], out var score);
            names[i].text = T("Leaderboards/" + ids[i], Words(ids[i]));
            names[i].color = got ? theme.textColor : theme.textColor.WithAlpha(0.4f);
            dates[i].text = got
                ? string.Format(T("Leaderboards/Best", "{0} points, {1}"), score.score, Day(score.date))
                : T("Leaderboards/None", "No score yet");
            dates[i].color = got ? theme.accentColor : theme.textColor.WithAlpha(0.3f);
        }
    }

    /// <summary>The leaderboard of each Endless depth that sends its scores, once each, in depth order.</summary>
    public static List<string> LeaderboardIds(Contexts contexts)
    {
        var drafts = contexts.refs.draftManager.value;
        var ids = new List<string>();
        for (var depth = 0; depth < drafts.startingSetups.Count; depth++)
        {
            var id = SendResultToDraftLeaderboard.LeaderboardId(drafts, depth);
            if (id != GameServicesManager.BlitzLeaderboard && !ids.Contains(id)) ids.Add(id);
        }
        return ids;
    }

    /// <summary>"HundredFairies" as "Hundred Fairies".</summary>
    public static string Words(string id)
    {
        var b = new System.Text.StringBuilder(id.Length + 8);
        for (var i = 0; i < id.Length; i++)
        {
            if (i > 0 && char.IsUpper(id[i]) && !char.IsUpper(id[i - 1])) b.Append(' ');
            b.Append(id[i]);
        }
        return b.ToString();
    }
}
