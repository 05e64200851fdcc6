using System.Globalization;
using Velmora.Art;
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
        var header = root.Box("Header", Place.Top, 1000, AchievementsScreenController.HeaderHeight, y: -AchievementsScreenController.Margin)
            .Panel(PanelLook.Window);
        header.GetComponent<Image>()!.raycastTarget = false;
        c.header = header;
        c.title = header.Box("Title", Place.FillTop, 30, 100, y: -6).Text("", TextStyle.Title);
        // a caption too long for one line takes two
        c.count = header.Box("Count", Place.FillTop, 40, 96, y: -104).Text("", TextStyle.Caption);
        c.count.color = theme.accentColor;

        c.list = root.Box("List", Place.Top, 1000, 1000, y: -AchievementsScreenController.ListTop);
        c.cells = Enumerable.Range(0, AchievementsScreenController.MostCells).Select(i => AchievementCell.Build(c.list, i)).ToArray();

        // the pages of the list: the one shown between the buttons to the others
        var pages = root.Box("Pages", Place.Bottom, 700, 100, y: AchievementsScreenController.PagesY);
        c.pages = pages;
        c.previous = pages.TextButton("Previous", Place.Left, 150, 100, "<", c.PreviousPage);
        c.next = pages.TextButton("Next", Place.Right, 150, 100, ">", c.NextPage);
        var label = pages.Box("PageLabel", Place.Centre, 360, 84).Panel(PanelLook.Window);
        label.GetComponent<Image>()!.raycastTarget = false;
        c.page = label.Box("Page", Place.Centre, 330, 66).Text("", TextStyle.Caption);

        var back = root.Button("Back", Place.Bottom, 420, 120, "Buttons/Back", c.Close, x: -225, y: AchievementsScreenController.ButtonsY);
        back.GetComponent<Image>()!.color = theme.panelColor;
        var other = root.Button("Other", Place.Bottom, 420, 120, "Menu/Leaderboards", c.ShowOther, x: 225, y: AchievementsScreenController.ButtonsY);
        c.otherLabel = other.transform.Find("Label")!.GetComponent<LocalizedText>()!;
        return c;
    }
}

/// <summary>
/// One entry of the achievements or leaderboards list: its picture on the left, its name, what it asks of the player
/// (or what the board ranks) and its state: the day it was earned, or the board's best score.
/// </summary>
public sealed class AchievementCell
{
    public RectTransform box = null!;
    public Image back = null!;
    public Image icon = null!;
    public UIText name = null!;
    public UIText body = null!;
    public UIText status = null!;

    public const float NameSize = 56, BodySize = 44, StatusSize = 40, ScoreSize = 60;

    public static AchievementCell Build(RectTransform list, int index)
    {
        var box = list.Box("Cell" + index, Place.TopLeft, 1000, 188);
        var cell = new AchievementCell { box = box };
        cell.back = box.Picture(Locked, preserveAspect: false);
        cell.back.type = ImageType.Sliced;
        cell.icon = box.Box("Icon", Place.TopLeft, 150, 150).Picture(null);
        cell.name = box.Box("Name", Place.TopLeft, 600, 68).Text("", TextStyle.Heading, TextAlign.Left);
        cell.name.fontSize = cell.name.fontSizeMax = NameSize;
        cell.body = box.Box("HowTo", Place.TopLeft, 800, 106).Text("", TextStyle.Caption, TextAlign.Left);
        cell.body.fontSize = cell.body.fontSizeMax = BodySize;
        cell.body.verticalAlignment = VerticalAlign.Top;
        cell.status = box.Box("State", Place.TopRight, 300, 68).Text("", TextStyle.Small, TextAlign.Right);
        box.gameObject.SetActive(false);
        return cell;
    }

    /// <summary>The look of an earned achievement or a board with a score: gold on a warm brown.</summary>
    public static readonly Sprite Earned = CellSprite("ui_cell_earned", Color.FromBytes(0x4A, 0x3A, 0x1C), Color.FromBytes(0xF2, 0xC1, 0x4E), 6);

    /// <summary>The look of the rest: the windows' dark blue with a faint rim.</summary>
    public static readonly Sprite Locked = CellSprite("ui_cell_locked", Color.FromBytes(0x2C, 0x34, 0x46).WithAlpha(0.94f), new Color(0.91f, 0.85f, 0.69f, 0.35f), 3);

    static Sprite CellSprite(string name, Color fill, Color rim, float outline)
    {
        const float radius = 28, side = 2 * radius + 8;
        return new Sprite(name, new System.Numerics.Vector2(side, side), c =>
        {
            c.FillRoundedRect(new Rect(0, 0, side, side), radius, fill);
            var half = outline / 2;
            c.StrokeRoundedRect(new Rect(half, half, side - outline, side - outline), radius - half, outline, rim);
        }) { border = SpriteBorder.All(radius + 2) };
    }

    /// <summary>
    /// Places the parts in a cell of that size: the picture in a column of its own, the name beside it with the state at
    /// the right, what it asks below; a board's score stands on a line of its own at the foot.
    /// </summary>
    public void Arrange(float width, float height, bool board)
    {
        box.sizeDelta = new System.Numerics.Vector2(width, height);
        const float pad = 12;
        // the picture as tall as the cell allows, up to a board's
        var iconSide = MathF.Min(height - 2 * pad, 210);
        var textLeft = iconSide + 2 * pad + 6;
        icon.rectTransform.Put(Place.Left, iconSide, iconSide, x: pad + 6);
        var textWidth = width - textLeft - pad - 8;
        var statusWidth = board ? textWidth : StatusWidth(textWidth);
        name.rectTransform.Put(Place.TopLeft, board ? textWidth : textWidth - statusWidth - (statusWidth > 0 ? 16 : 0), 68, textLeft, -pad);
        body.rectTransform.Put(Place.TopLeft, textWidth, 106, textLeft, -pad - 68);
        status.rectTransform.Put(board ? Place.BottomLeft : Place.TopRight, statusWidth, board ? 76 : 68, board ? textLeft : -pad - 8, board ? pad : -pad);
    }

    /// <summary>Whether the name, at its full size or at the least it may take, and the state fit side by side in a cell of that size.</summary>
    public bool NameFitsBeside(float width, float height, bool atLeast)
    {
        Arrange(width, height, board: false);
        var scale = atLeast ? name.fontSizeMin / name.fontSizeMax : 1f;
        return name.preferredWidth * scale <= name.rectTransform.rect.width;
    }

    float StatusWidth(float room) =>
        string.IsNullOrEmpty(status.text) ? 0 : MathF.Min(room, status.preferredWidth + 4);

    public void Show(Sprite? picture, string title, string text, string state, bool done, bool board)
    {
        var theme = UITheme.current;
        back.sprite = done ? Earned : Locked;
        icon.sprite = picture;
        // a picture not yet won is dimmed, still clear enough to see what it shows
        icon.color = done ? Color.white : new Color(0.74f, 0.74f, 0.8f, 1f);
        name.text = title;
        name.color = done ? theme.accentColor : theme.textColor;
        body.text = text;
        body.color = theme.textColor.WithAlpha(done ? 1f : 0.82f);
        status.text = state;
        status.fontSize = status.fontSizeMax = board && done ? ScoreSize : StatusSize;
        status.color = done ? theme.accentColor : theme.textColor.WithAlpha(0.7f);
    }
}

/// <summary>
/// The game services' own screen on the desktop: every achievement with its picture and what earns it, the earned
/// ones first in gold with the day they were earned, or each leaderboard with its deck, what it ranks and its best
/// score. The list takes as many columns and rows as the window holds, a page at a time. Escape or Back leaves it.
/// </summary>
public sealed class AchievementsScreenController : Behaviour, IAnyEscapeButtonPressedListener, IAnyCurrentScreenListener,
    IAnyUpdateLanguageListener
{
    // the screen's frame in reference units: the header at the top, the pages and the buttons at the foot
    public const float Margin = 24, HeaderHeight = 210, ListTop = Margin + HeaderHeight + 16;
    public const float ButtonsY = 30, PagesY = ButtonsY + 120 + 12, ListBottom = PagesY + 100 + 12;
    public const float CellHeight = 188, BoardCellHeight = 262, Gap = 12, ColumnGap = 30;
    // a cell keeps room for a long name beside its date
    const float SmallestCell = 1000, WidestCell = 1100;
    public const int MostColumns = 3;
    public const int MostCells = 24;

    /// <summary>On a wide window the list is drawn this much larger: its texts read well at a landscape desktop's size.</summary>
    public const float WideScale = 1.08f;

    public GameServicesManager services = null!;
    public RectTransform header = null!;
    public UIText title = null!;
    public UIText count = null!;
    public RectTransform list = null!;
    public AchievementCell[] cells = [];
    public LocalizedText otherLabel = null!;
    public RectTransform pages = null!;
    public Button previous = null!;
    public Button next = null!;
    public UIText page = null!;

    /// <summary>The page of the list on show, from 0.</summary>
    public int pageShown { get; private set; }

    /// <summary>The columns and rows of a page at the window's present size.</summary>
    public int columns { get; private set; } = 1;
    public int rows { get; private set; } = 1;
    public int perPage => Math.Min(cells.Length, columns * rows);

    Contexts _contexts = null!;
    System.Numerics.Vector2 _arrangedFor;
    bool _arrangedBoards;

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

    // a resized window lays the list out again, keeping the first entry of the page on show
    protected override void LateUpdate()
    {
        if (!isShown || rectTransform is not { } rt || (rt.rect.size == _arrangedFor && _arrangedBoards == showsLeaderboards)) return;
        var first = pageShown * perPage;
        Arrange();
        pageShown = Math.Clamp(first / perPage, 0, pageCount - 1);
        Fill();
    }

    public void ShowAchievements() => Show(false);

    public void NextPage() => TurnTo(pageShown + 1);

    public void PreviousPage() => TurnTo(pageShown - 1);

    int pageCount => Math.Max(1, (Entries() + perPage - 1) / perPage);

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
        Arrange();
        Fill();
    }

    /// <summary>
    /// Fits the header and a grid of cells between the header and the pages: as many columns of a readable width as the
    /// window's width holds (three at most) and as many rows as its height holds.
    /// </summary>
    public void Arrange()
    {
        var size = rectTransform?.rect.size ?? new System.Numerics.Vector2(1080, 1920);
        _arrangedFor = size;
        _arrangedBoards = showsLeaderboards;
        var wide = size.X > size.Y * Orientation.WideAspect;
        var k = wide ? WideScale : 1f;
        header.Put(Place.Top, MathF.Min(size.X - 2 * Margin, wide ? 1500 : 1000), HeaderHeight, y: -Margin);

        var width = (size.X - 2 * Margin) / k;
        var height = (size.Y - ListTop - ListBottom) / k;
        var cellHeight = showsLeaderboards ? BoardCellHeight : CellHeight;
        columns = Math.Clamp((int)MathF.Floor((width + ColumnGap) / (SmallestCell + ColumnGap)), 1, MostColumns);
        var cellWidth = MathF.Min(WidestCell, (width - (columns - 1) * ColumnGap) / columns);
        if (columns == 1) cellWidth = MathF.Min(WidestCell, width);
        rows = Math.Max(1, (int)MathF.Floor((height + Gap) / (cellHeight + Gap)));
        rows = Math.Min(rows, Math.Max(1, cells.Length / columns));
        // a list that fits on one page stands in as few columns as its rows allow, their heights as even as can be
        var entries = Entries();
        if (entries <= columns * rows)
        {
            columns = Math.Max(1, (entries + rows - 1) / rows);
            rows = Math.Max(1, (entries + columns - 1) / columns);
        }
        list.Put(Place.Top, columns * cellWidth + (columns - 1) * ColumnGap, rows * (cellHeight + Gap) - Gap, y: -ListTop);
        list.localScale = new System.Numerics.Vector3(k, k, 1);
        for (var i = 0; i < cells.Length; i++)
        {
            var (column, row) = (i / rows, i % rows);
            cells[i].box.Put(Place.TopLeft, cellWidth, cellHeight, column * (cellWidth + ColumnGap), -row * (cellHeight + Gap));
        }
        _cellSize = new System.Numerics.Vector2(cellWidth, cellHeight);
    }

    System.Numerics.Vector2 _cellSize = new(1000, CellHeight);

    void Fill()
    {
        var leaderboards = showsLeaderboards;
        if (leaderboards) FillLeaderboards();
        else FillAchievements();
        pages.gameObject.SetActive(pageCount > 1);
        page.text = FormatPhrase.AchievementsPage.Format(Localization.table, pageShown + 1, pageCount);
        previous.interactable = pageShown > 0;
        next.interactable = pageShown < pageCount - 1;
        otherLabel.phrase = leaderboards ? "Menu/Achievements" : "Menu/Leaderboards";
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

    /// <summary>The achievements in the order the list shows them: the earned ones first, each part in the game's order.</summary>
    public static List<Achievement> Ordered(IReadOnlyDictionary<string, DateTime> earned) =>
        Achievement.all.Where(a => earned.ContainsKey(a.id)).Concat(Achievement.all.Where(a => !earned.ContainsKey(a.id))).ToList();

    void FillAchievements()
    {
        var earned = services.services.earned;
        var all = Ordered(earned);
        title.text = T("Achievements/Title", "Achievements");
        count.text = FormatPhrase.AchievementsCount.Format(Localization.table, all.Count(a => earned.ContainsKey(a.id)), all.Count);
        for (var i = 0; i < cells.Length; i++)
        {
            var at = pageShown * perPage + i;
            var shown = i < perPage && at < all.Count;
            cells[i].box.gameObject.SetActive(shown);
            if (!shown) continue;
            var id = all[at].id;
            var got = earned.TryGetValue(id, out var date);
            var title = T("Achievements/" + id, Words(id));
            var state = got ? FormatPhrase.AchievementEarned.Format(Localization.table, Day(date)) : "";
            cells[i].Show(ArtLibrary.Get(AchievementArt.SpriteName(id)), title, T("Achievements/" + id + "/HowTo", ""), state, got, board: false);
            // the day alone where the name leaves no room for the whole line, and nothing where it leaves none for
            // the day: the gold tells it is earned
            if (got && !cells[i].NameFitsBeside(_cellSize.X, _cellSize.Y, atLeast: false)) cells[i].status.text = Day(date);
            if (got && !cells[i].NameFitsBeside(_cellSize.X, _cellSize.Y, atLeast: true)) cells[i].status.text = "";
            cells[i].Arrange(_cellSize.X, _cellSize.Y, board: false);
        }
    }

    readonly Dictionary<string, Sprite> _boardPictures = new(StringComparer.Ordinal);

    void FillLeaderboards()
    {
        var best = services.services.bestScores;
        var ids = LeaderboardIds(_contexts);
        title.text = T("Leaderboards/Title", "Leaderboards");
        count.text = T("Leaderboards/Caption", "Best Endless points of each starting deck");
        for (var i = 0; i < cells.Length; i++)
        {
            var at = pageShown * perPage + i;
            var shown = i < perPage && at < ids.Count;
            cells[i].box.gameObject.SetActive(shown);
            if (!shown) continue;
            var got = best.TryGetValue(ids[at], out var score);
            cells[i].Show(BoardPicture(ids[at]), T(LeaderboardPhrase(ids[at]), Words(ids[at])),
                T("Leaderboards/Ranks", "The best points of an Endless run begun with this deck"),
                got ? FormatPhrase.LeaderboardBest.Format(Localization.table, score.score, Day(score.date)) : T("Leaderboards/None", "No score yet"),
                got, board: true);
            cells[i].Arrange(_cellSize.X, _cellSize.Y, board: true);
        }
    }

    /// <summary>A board's picture: the first cards of the deck its runs begin with.</summary>
    Sprite? BoardPicture(string id)
    {
        if (_boardPictures.TryGetValue(id, out var known)) return known;
        var drafts = _contexts.refs.draftManager.value;
        for (var depth = 0; depth < drafts.startingSetups.Count; depth++)
        {
            if (SendResultToDraftLeaderboard.LeaderboardId(drafts, depth) != id) continue;
            var cards = drafts.startingSetups[depth].startingDeck.cardList.Select(c => (c.englishName, c.suit?.name)).ToList();
            return _boardPictures[id] = AchievementArt.Board(id, cards);
        }
        return null;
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
