using System.Globalization;
using Velmora.Engine;

namespace Velmora;

public sealed partial class Screens
{
    public AchievementsScreenController achievements = null!;

    /// <summary>
    /// The menu's two buttons of the game services, in the sky along the top, one either side of the options
    /// button, whatever the screen's shape.
    /// </summary>
    void BuildServicesButtons(RectTransform menuRoot)
    {
        var row = menuRoot.Box("ServicesButtons", Place.Top, 1050, 72, y: -6);
        foreach (var (name, phrase, action, place) in new[]
                 {
                     ("Achievements", "Menu/Achievements", (Action)gameServices.ShowAchievements, Place.Left),
                     ("Leaderboards", "Menu/Leaderboards", gameServices.ShowLeaderboards, Place.Right),
                 })
        {
            var b = row.Button(name, place, 330, 72, phrase, action);
            b.GetComponent<Image>()!.color = theme.panelColor;
            b.gameObject.AddComponent<ButtonScaleDown>();
        }
    }

    AchievementsScreenController BuildAchievements()
    {
        var canvas = UIBuilder.Screen("Achievements", OverlayOrder);
        var root = canvas.Fill("AchievementsScreen");
        Backdrop(root, ScreenArt.Hour.Evening);
        var c = root.gameObject.AddComponent<AchievementsScreenController>();
        c.services = gameServices;
        var header = root.Box("Header", Place.Top, 900, 170, y: -40).Panel(PanelLook.Window);
        header.GetComponent<Image>()!.raycastTarget = false;
        c.title = header.Box("Title", Place.Top, 860, 100, y: -8).Text("", TextStyle.Title);
        c.count = header.Box("Count", Place.Top, 860, 56, y: -106).Text("", TextStyle.Caption);
        c.count.color = theme.accentColor;

        const float rowHeight = AchievementsScreenController.RowHeight;
        const int perColumn = AchievementsScreenController.RowsPerColumn;
        var list = root.Box("List", Place.Top, 1020, perColumn * rowHeight + 24, y: -240).Panel(PanelLook.Window);
        list.GetComponent<Image>()!.raycastTarget = false;
        c.list = list;
        var n = AchievementsScreenController.RowsPerPage;
        c.rows = new RectTransform[n];
        c.names = new UIText[n];
        c.dates = new UIText[n];
        for (var i = 0; i < n; i++)
        {
            var row = list.Box("Row" + i, Place.TopLeft, 480, rowHeight - 6, x: 20 + i / perColumn * 500, y: -14 - i % perColumn * rowHeight);
            c.rows[i] = row;
            c.names[i] = row.Box("Name", Place.FillTop, 12, 50).Text("", TextStyle.Caption, TextAlign.Left);
            c.dates[i] = row.Box("Date", Place.FillBottom, 12, 42).Text("", TextStyle.Small, TextAlign.Left);
        }

        // the pages of the list: the one shown between the buttons to the others
        var pages = root.Box("Pages", Place.Top, 700, 110, y: -240 - perColumn * rowHeight - 50);
        c.pages = pages;
        c.previous = pages.TextButton("Previous", Place.Left, 150, 110, "<", c.PreviousPage);
        c.next = pages.TextButton("Next", Place.Right, 150, 110, ">", c.NextPage);
        var label = pages.Box("PageLabel", Place.Centre, 360, 90).Panel(PanelLook.Window);
        label.GetComponent<Image>()!.raycastTarget = false;
        c.page = label.Box("Page", Place.Centre, 330, 70).Text("", TextStyle.Caption);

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
public sealed class AchievementsScreenController : Behaviour, IAnyEscapeButtonPressedListener, IAnyCurrentScreenListener,
    IAnyUpdateLanguageListener
{
    public const int RowsPerColumn = 10;
    public const int RowsPerPage = 2 * RowsPerColumn;
    public const float RowHeight = 100;

    public GameServicesManager services = null!;
    public UIText title = null!;
    public UIText count = null!;
    public RectTransform list = null!;
    public RectTransform[] rows = [];
    public UIText[] names = [];
    public UIText[] dates = [];
    public LocalizedText otherLabel = null!;
    public RectTransform pages = null!;
    public Button previous = null!;
    public Button next = null!;
    public UIText page = null!;

    /// <summary>The page of the list on show, from 0.</summary>
    public int pageShown { get; private set; }

    Contexts _contexts = null!;

    public bool isShown { get; private set; }
    public bool showsLeaderboards { get; private set; }

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        _contexts.input.CreateEntity().AddAnyEscapeButtonPressedListener(this);
        _contexts.game.CreateEntity().AddAnyCurrentScreenListener(this);
        _contexts.input.CreateEntity().AddAnyUpdateLanguageListener(this);
    }

    public void OnAnyUpdateLanguage(InputEntity entity)
    {
        if (isShown) Fill();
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

    public void NextPage() => TurnTo(pageShown + 1);

    public void PreviousPage() => TurnTo(pageShown - 1);

    int pageCount => Math.Max(1, (Entries() + RowsPerPage - 1) / RowsPerPage);

    int Entries() => showsLeaderboards ? LeaderboardIds(_contexts).Count : Achievement.all.Count;

    void TurnTo(int index)
    {
        if (!isShown) return;
        pageShown = Math.Clamp(index, 0, pageCount - 1);
        Fill();
    }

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
        pageShown = 0;
        transform.SetChildrenActive(true);
        Fill();
    }

    void Fill()
    {
        var leaderboards = showsLeaderboards;
        if (leaderboards) FillLeaderboards();
        else FillAchievements();
        var many = pageCount > 1;
        pages.gameObject.SetActive(many);
        page.text = FormatPhrase.AchievementsPage.Format(Localization.table, pageShown + 1, pageCount);
        previous.interactable = pageShown > 0;
        next.interactable = pageShown < pageCount - 1;
        otherLabel.phrase = leaderboards ? "Menu/Achievements" : "Menu/Leaderboards";
        // the panel holds the rows shown, however few
        var shown = Math.Min(RowsPerColumn, rows.Count(r => r.gameObject.activeSelf));
        if (many) shown = RowsPerColumn;
        list.sizeDelta = new System.Numerics.Vector2(list.sizeDelta.X, Math.Max(1, shown) * RowHeight + 24);
    }

    static string T(string phrase, string fallback) => Localization.table.TranslateReported(phrase, fallback);

    static readonly string[] Months = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"];

    /// <summary>The day, the month's short name and the year, in the current language's order.</summary>
    static string Day(DateTime date)
    {
        var local = date.ToLocalTime();
        var month = Months[local.Month - 1];
        return FormatPhrase.Date.Format(Localization.table, local.Day.ToString(CultureInfo.InvariantCulture),
            T("Months/" + month, month), local.Year.ToString(CultureInfo.InvariantCulture));
    }

    void FillAchievements()
    {
        var theme = UITheme.current;
        var earned = services.services.earned;
        var all = Achievement.all;
        title.text = T("Achievements/Title", "Achievements");
        count.text = FormatPhrase.AchievementsCount.Format(Localization.table, all.Count(a => earned.ContainsKey(a.id)), all.Count);
        for (var i = 0; i < rows.Length; i++)
        {
            var at = pageShown * RowsPerPage + i;
            rows[i].gameObject.SetActive(at < all.Count);
            if (at >= all.Count) continue;
            var id = all[at].id;
            var got = earned.TryGetValue(id, out var date);
            names[i].text = T("Achievements/" + id, Words(id));
            names[i].color = got ? theme.textColor : theme.textColor.WithAlpha(0.4f);
            dates[i].text = got ? FormatPhrase.AchievementEarned.Format(Localization.table, Day(date)) : T("Achievements/Locked", "Not earned yet");
            dates[i].color = got ? theme.accentColor : theme.textColor.WithAlpha(0.3f);
        }
    }

    void FillLeaderboards()
    {
        var theme = UITheme.current;
        var best = services.services.bestScores;
        var ids = LeaderboardIds(_contexts);
        title.text = T("Leaderboards/Title", "Leaderboards");
        count.text = T("Leaderboards/Caption", "Best Endless points of each starting deck");
        for (var i = 0; i < rows.Length; i++)
        {
            var at = pageShown * RowsPerPage + i;
            rows[i].gameObject.SetActive(at < ids.Count);
            if (at >= ids.Count) continue;
            var got = best.TryGetValue(ids[at], out var score);
            names[i].text = T(LeaderboardPhrase(ids[at]), Words(ids[at]));
            names[i].color = got ? theme.textColor : theme.textColor.WithAlpha(0.4f);
            dates[i].text = got
                ? FormatPhrase.LeaderboardBest.Format(Localization.table, score.score, Day(score.date))
                : T("Leaderboards/None", "No score yet");
            dates[i].color = got ? theme.accentColor : theme.textColor.WithAlpha(0.3f);
        }
    }

    /// <summary>The leaderboard of each Endless depth that sends its scores, once each, in depth order.</summary>
    public static List<string> LeaderboardIds(Contexts contexts) => LeaderboardIds(contexts.refs.draftManager.value);

    public static List<string> LeaderboardIds(DraftManager drafts)
    {
        var ids = new List<string>();
        for (var depth = 0; depth < drafts.startingSetups.Count; depth++)
        {
            var id = SendResultToDraftLeaderboard.LeaderboardId(drafts, depth);
            if (id != GameServicesManager.BlitzLeaderboard && !ids.Contains(id)) ids.Add(id);
        }
        return ids;
    }

    /// <summary>The phrase that names a leaderboard on its row.</summary>
    public static string LeaderboardPhrase(string id) => "Leaderboards/" + id;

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
