/*
 * Drives the game's screens through a ScreensRig and checks what the player would see. Each screen
 * test builds its own rig, steps it so the screens exist, taps buttons by their label, then reads
 * the cells or the text from Describe. Achievements and leaderboards share one screen object, so
 * the tests move between the two lists on it. The other classes run every achievement's painter
 * into a recorder to compare the drawings, and count the review requests the saga lobby logs.
 */
namespace Velmora.Tests.Screens;

/// <summary>The menu's achievements and leaderboards open the services' screen; Escape and Back leave it.</summary>
public sealed class AchievementsScreenTests
{
    // a portrait holds one column of seven, a landscape desktop three columns of six, a square-ish window two
    [Theory]
    [InlineData(540, 960, 1, 7)]
    [InlineData(1080, 1920, 1, 7)]
    [InlineData(1280, 720, 3, 6)]
    [InlineData(1000, 720, 2, 6)]
    public void The_menu_opens_the_list_earned_first_in_pages_that_fill_the_window_and_escape_leaves_it(int width, int height, int columns, int rows)
    {
        using var s = new ScreensRig(width, height);
        s.Step();
        var services = s.screens.gameServices.services;
        // The achievement is reported only after sign-in, and the Step after it lets the systems
        // take the entity before the list opens.
        s.SecondsUntil(() => services.isSignedIn, 3f);
        s.game.CreateEntity().AddReportAchievement("Rainbow");
        s.Step();

        s.Tap("Achievements");
        var screen = s.screens.achievements;
        Assert.Equal((columns, rows), (screen.columns, screen.rows));
        // Rounds up, so a part-filled last page counts: 38 entries at 7 a page give 44 / 7 = 6
        // pages, at 18 a page 55 / 18 = 3, at 12 a page 49 / 12 = 4.
        var pages = (38 + columns * rows - 1) / (columns * rows);
        var shown = s.Describe();
        Assert.Contains("1 of 38 earned", shown);
        Assert.Contains($"Page 1 of {pages}", shown);
        // the earned one leads the list in gold with its day; the first of the others says how it is earned
        var cells = screen.cells.Where(c => c.box.gameObject.activeInHierarchy).ToList();
        // Even the largest page, 18 cells, is smaller than the 38 entries, so the first page must
        // be full in each case.
        Assert.Equal(columns * rows, cells.Count);
        Assert.Equal("Rainbow", cells[0].name.text);
        Assert.Same(AchievementCell.Earned, cells[0].back.sprite);
        // Only the four digits at the end are checked, since the day depends on when the test
        // runs.
        Assert.Matches(@"\d{4}$", cells[0].status.text);
        Assert.Equal(("Among Us", "Let the doppelganger copy its way into the gold suit", ""), (cells[1].name.text, cells[1].body.text, cells[1].status.text));
        Assert.Same(AchievementCell.Locked, cells[1].back.sprite);
        Assert.All(cells, c => Assert.NotNull(c.icon.sprite));
        Assert.All(cells, c => Assert.False(string.IsNullOrEmpty(c.body.text), c.name.text + " says nothing of how it is earned"));
        Assert.All(cells.Select(c => CardRevealTests.Box(c.box)), b => Assert.True(b.x0 >= 0 && b.y0 >= 0 && b.x1 <= width && b.y1 <= height, $"a cell at {b} leaves the window"));

        // the last page holds the last of the list
        for (var i = 1; i < pages; i++) s.Tap("Next");
        Assert.Contains($"Page {pages} of {pages}", s.Describe());
        Assert.Contains("Zombie Apocalypse", s.Describe());
        // This name stood second on the first page, so its absence shows that paging replaced the
        // old entries.
        Assert.DoesNotContain("Among Us", s.Describe());

        // The list lies over the menu: closing it hides the list while the current screen stays
        // Menu.
        s.PressEscape();
        s.Step();
        Assert.False(screen.isShown);
        Assert.Equal(GameScreens.Menu, s.screen);
        Assert.DoesNotContain("of 38 earned", s.Describe());

        s.Tap("Leaderboards");
        var boards = s.Describe();
        Assert.Contains("Forest deck", boards);
        Assert.Contains("The best points of an Endless run begun with this deck", boards);
        Assert.Contains("No score yet", boards);
        Assert.DoesNotContain("Page 1", boards);
        s.Tap("Back");
        Assert.False(screen.isShown);
    }

    [Fact]
    public void A_board_with_a_score_shows_it_in_gold_and_a_resized_window_keeps_the_page_and_its_first_entry()
    {
        using var s = new ScreensRig(540, 960);
        s.Step();
        var services = s.screens.gameServices.services;
        s.SecondsUntil(() => services.isSignedIn, 3f);
        // The score is reported before the boards open, so the cell is already filled with it when
        // first read.
        services.ReportScore("KingdomDraft", 480);
        s.Tap("Leaderboards");
        var screen = s.screens.achievements;
        var kingdom = screen.cells.First(c => c.name.text == "Kingdom deck");
        Assert.StartsWith("480 points, ", kingdom.status.text);
        Assert.Same(AchievementCell.Earned, kingdom.back.sprite);

        s.Tap("Other");
        s.Tap("Next");
        s.Tap("Next");
        // At 540x960 a page holds 7, so two taps on Next from the first page put entry 14 (counted
        // from 0) in the first cell.
        var first = screen.cells[0].name.text;
        s.frame.SetScreenSize(1280, 720);
        s.Steps(2);
        Assert.Equal(3, screen.columns);
        // With 18 cells a page, entry 14 now falls on the first page. Keeping the page number
        // instead would show entries from 36 on and lose it.
        Assert.Contains(screen.cells.Where(c => c.box.gameObject.activeInHierarchy), c => c.name.text == first);
    }
}

/// <summary>Each achievement and board has a picture of its own.</summary>
public sealed class AchievementPictureTests
{
    [Fact]
    public void Every_achievement_has_a_picture_and_no_two_pictures_are_painted_alike()
    {
        // Maps each recorded drawing to the achievement that made it, so a repeat can name its
        // twin.
        var painted = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in Achievement.all)
        {
            var sprite = Velmora.Art.ArtLibrary.Get(Velmora.Art.AchievementArt.SpriteName(a.id));
            // A painter alone is not enough: the id also needs its own entry in Looks.
            Assert.True(sprite?.painter is not null && Velmora.Art.AchievementArt.Looks.ContainsKey(a.id), $"{a.id} has no picture of its own");
            var shapes = new Velmora.Tests.Presentation.ShapeRecorder(colours: true);
            sprite!.painter!(shapes);
            Assert.False(painted.TryGetValue(shapes.ToString(), out var twin), $"{a.id} is painted as {twin} is");
            painted[shapes.ToString()] = a.id;
        }
        // Every id was found in Looks above, so equal counts mean that Looks holds no entry for an
        // unknown achievement.
        Assert.Equal(Achievement.all.Count, Velmora.Art.AchievementArt.Looks.Count);
    }
}

/// <summary>The saga lobby asks for the review check after it shows a step within a chapter; the prompt comes only at the configured levels.</summary>
public sealed class SagaLobbyReviewTests
{
    /// <summary>
    /// The last case shows that matching numbers are not enough: level 0 asks for nothing even when
    /// 0 is configured.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(0, 0, false)]
    public void Progress_within_a_chapter_asks_for_a_review_at_the_configured_level(int current, int configured, bool asked)
    {
        using var s = new ScreensRig();
        s.Step();
        var config = (Config)s.contexts.refs.config.value;
        // Both thresholds get the same level, so the count below also proves that matching the two
        // at once gives one request, not two.
        config._requestFirstReviewAtLevel = configured;
        config._requestSecondReviewAtLevel = configured;
        s.contexts.refs.sagaProgression.obj.currentLevel = current;
        using var log = Velmora.Engine.Log.Capture();
        // The flag is set before the screen changes, so the lobby finds it when it is shown.
        s.game.isUpdateSagaLobby = true;
        s.game.ReplaceCurrentScreen(GameScreens.SagaLobby);
        s.Steps(60);
        Assert.Equal(asked ? 1 : 0, log.messages.Count(m => m == "requesting review"));
    }
}
