using Velmora.Art;
using Velmora.Engine;
using Color = Velmora.Engine.Color;

namespace Velmora.Desktop.Tests;

/// <summary>
/// Opens the real window under X and looks at what it drew. Each class of these tests has an X server of its own, and
/// the classes run side by side.
/// </summary>
public abstract class WindowTest(XDisplay display) : IDisposable
{
    protected readonly string temp = Directory.CreateTempSubdirectory("velmora-window-").FullName;

    protected Dictionary<string, string> Env()
    {
        Assert.True(display.Name is not null, "no X display for the window test: " + display.Problem);
        return new Dictionary<string, string>
        {
            ["DISPLAY"] = display.Name!,
            // keep saves and logs of the run out of the real data folder
            ["XDG_DATA_HOME"] = Path.Combine(temp, "data"),
        };
    }

    /// <summary>Runs the program with its frames unpaced: each a sixtieth of a second of play, drawn at once.</summary>
    protected DesktopProgram.Result Play(TimeSpan timeout, params string[] args) => DesktopProgram.Run(Env(), timeout, ["--unpaced", .. args]);

    protected DesktopProgram.Result Play(TimeSpan timeout, Action<System.Diagnostics.Process> during, params string[] args) =>
        DesktopProgram.Run(Env(), timeout, during, ["--unpaced", .. args]);

    protected static bool Near(Png png, float fx, float fy, Color colour, int tolerance)
    {
        int x = (int)fx, y = (int)fy;
        var p = png.Pixels[y * png.Width + x];
        return Math.Abs((int)(p >> 24) - Byte(colour.r)) <= tolerance && Math.Abs((int)((p >> 16) & 0xFF) - Byte(colour.g)) <= tolerance
            && Math.Abs((int)((p >> 8) & 0xFF) - Byte(colour.b)) <= tolerance;
    }

    protected static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }

    protected static Color Rgb(int r, int g, int b) => Color.FromBytes((byte)r, (byte)g, (byte)b);

    protected Png Stage(string stage, string shot)
    {
        var path = Path.Combine(temp, shot);
        var result = Play(TimeSpan.FromSeconds(120), "--stage", stage, "--frames", "2000", "--screenshot", path);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(path), "no screenshot\n" + result);
        return Png.Read(path);
    }

    /// <summary>A data folder whose player has seen the intro already; returns the folder of the game's files.</summary>
    protected string PastTheIntro()
    {
        var saves = Path.Combine(temp, "data", "Velmora");
        Directory.CreateDirectory(saves);
        File.WriteAllText(Path.Combine(saves, "preferences.json"), "{ \"FirstLaunch\": 0 }");
        return saves;
    }

    protected static int Count(Png png, Color colour, int tolerance) => (int)Math.Round(Share(png, colour, tolerance) * png.Pixels.Length);

    /// <summary>The part of the picture within <paramref name="tolerance"/> per channel of a colour.</summary>
    protected static double Share(Png png, Color colour, int tolerance)
    {
        int r = Byte(colour.r), g = Byte(colour.g), b = Byte(colour.b);
        var n = 0;
        foreach (var p in png.Pixels)
            if (Math.Abs((int)(p >> 24) - r) <= tolerance && Math.Abs((int)((p >> 16) & 0xFF) - g) <= tolerance
                && Math.Abs((int)((p >> 8) & 0xFF) - b) <= tolerance) n++;
        return n / (double)png.Pixels.Length;
    }

    protected static void AssertShare(Png png, Color colour, int tolerance, double least, string what)
    {
        var share = Share(png, colour, tolerance);
        Assert.True(share >= least, $"{what} covers {share:P1} of the window, expected at least {least:P0}");
    }

    protected static int Byte(float v) => (int)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose() => Directory.Delete(temp, recursive: true);
}

/// <summary>The main menu, its Daily warning and the themed dialog.</summary>
public sealed class MenuWindowTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void Thirty_frames_leave_a_drawn_screenshot_of_the_main_menu()
    {
        var shot = Path.Combine(temp, "shot.png");
        var described = Path.Combine(temp, "menu.txt");
        var result = Play(TimeSpan.FromSeconds(90), "--frames", "30", "--screenshot", shot, "--describe", described);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.True(File.Exists(shot), "no screenshot\n" + result);
        Assert.Matches(@"(?m)^frame: \d+\.\d+ ms", result.Output);
        // the graphics library's own messages go to the log, not beside the game's lines
        Assert.DoesNotContain("WARNING:", result.Output);
        Assert.DoesNotContain("INFO:", result.Output);

        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        var counts = new Dictionary<uint, int>();
        foreach (var p in png.Pixels) counts[p] = counts.GetValueOrDefault(p) + 1;
        Assert.True(counts.Count > 16, $"only {counts.Count} distinct colours: the frame looks blank");
        // the menu's painted meadow with its buttons on it
        var theme = new Velmora.Engine.UITheme();
        AssertShare(png, Velmora.ScreenArt.DayMeadow, 3, 0.05, "the menu's meadow");
        AssertShare(png, theme.buttonColor, 12, 0.02, "the Saga button");
        var lines = File.ReadAllLines(described);
        Assert.Equal("screen: Menu", lines[0]);
        Assert.Contains("button: Saga \"Saga 0%\"", lines);
        Assert.Contains("text: Velmora", lines);
        // nothing but temporary files of our own next to the shot
        Assert.DoesNotContain(Directory.GetFiles(temp), f => f.EndsWith(".tmp.png", StringComparison.Ordinal) || f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void Daily_early_in_the_saga_asks_first_in_a_dialog_over_the_dimmed_menu()
    {
        var shot = Path.Combine(temp, "dialog.png");
        var described = Path.Combine(temp, "dialog.txt");
        var result = Play(TimeSpan.FromSeconds(90), "--autoplay-stop-before", "Yes", "--frames", "900",
            "--screenshot", shot, "--describe", described);
        Assert.True(result.ExitCode == 0, result.ToString());
        var lines = File.ReadAllLines(described);
        Assert.Equal("screen: Menu", lines[0]);
        Assert.Contains("button: Yes \"Play anyway\"", lines);
        Assert.Contains("button: No \"Not yet\"", lines);
        // the menu's buttons lie under the dialog's cover
        Assert.DoesNotContain(lines, l => l.StartsWith("button: Saga", StringComparison.Ordinal));
        AssertShare(Png.Read(shot), new Velmora.Engine.UITheme().windowColor, 4, 0.08, "the dialog's panel");
    }

    [Theory]
    // window, the most in-between (edge) pixels per pixel of the title's own colour: a 64 px atlas blown up to the
    // large window's 140 px title gives 0.6, glyphs rasterised near their drawn size about 0.35
    [InlineData(540, 960, 1.3)]
    [InlineData(1440, 2560, 0.45)]
    public void A_themed_dialog_keeps_its_corners_and_sharp_text_at_every_window_size(int w, int h, double softest)
    {
        var shot = Path.Combine(temp, $"dialog-{w}.png");
        var result = Play(TimeSpan.FromSeconds(90), "--frames", "30", "--screenshot", shot,
            "--window", $"{w}x{h}", "--dialog-preview");
        Assert.True(result.ExitCode == 0, result.ToString());
        var png = Png.Read(shot);
        Assert.Equal((w, h), (png.Width, png.Height));
        var theme = Velmora.Engine.UITheme.current;
        var k = Math.Min(w / 1080f, h / 1920f);
        // the window panel, 760 × 520 reference units, centred; rows counted from the top of the picture
        float left = w / 2f - 380 * k, top = h / 2f - 260 * k;
        bool IsPanel(float x, float y) => Near(png, x, y, theme.windowColor, 10);
        Assert.True(IsPanel(left + 15 * k, h / 2f), "no panel colour inside the left edge");
        Assert.True(IsPanel(w / 2f, top + 20 * k), "no panel colour below the top edge");
        // the rounded corner keeps its radius (40 units) at both sizes: just inside the arc is panel, its very corner is not
        Assert.True(IsPanel(left + 22 * k, top + 22 * k), "the corner's arc is not where it should be");
        Assert.False(IsPanel(left + 6 * k, top + 6 * k), "the corner is square or smeared");
        Assert.False(IsPanel(left + 6 * k, top + 520 * k - 6 * k), "the bottom corner is square or smeared");

        // the title's glyphs are mostly in the accent colour itself, not in blurred in-between shades
        int full = 0, partial = 0;
        for (var y = (int)(top + 40 * k); y < (int)(top + 140 * k); y++)
            for (var x = (int)(w / 2f - 340 * k); x < (int)(w / 2f + 340 * k); x++)
            {
                if (Near(png, x, y, theme.accentColor, 40)) full++;
                else if (!Near(png, x, y, theme.windowColor, 10)) partial++;
            }
        Assert.True(full > 200 * k * k, $"the title shows {full} pixels of its colour");
        Assert.True(partial < softest * full, $"the title looks soft: {full} full against {partial} in-between pixels");
    }
}

/// <summary>The first level played with the mouse by the scripted player.</summary>
public sealed class FirstLevelWindowTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void The_first_level_is_played_to_its_end_with_mouse_drags()
    {
        var end = Path.Combine(temp, "end.png");
        var result = Play(TimeSpan.FromSeconds(240), "--autoplay", "--frames", "6000", "--screenshot", end);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Matches(@"(?m)^autoplay: Victory after \d+ moves", result.Output);
        var drag = Path.Combine(temp, "end-drag.png");
        Assert.True(File.Exists(drag), "no mid-drag screenshot\n" + result);
        var during = Png.Read(drag).Pixels;
        var after = Png.Read(end).Pixels;
        var differ = 0;
        for (var i = 0; i < during.Length; i++) if (during[i] != after[i]) differ++;
        Assert.True(differ > 1000, $"only {differ} pixels differ between the drag and the end of the level");
    }

    [Fact]
    public void An_autoplay_short_of_its_target_says_so_and_fails_the_run()
    {
        var result = Play(TimeSpan.FromSeconds(90), "--autoplay", "6", "--frames", "120");
        Assert.True(result.ExitCode == 3, result.ToString());
        Assert.Contains("autoplay: target not reached: 0 of 6 won, 0 lost (0 with no move left) after ", result.Errors);
        Assert.Contains("the run ended after 120 frames", result.Errors);
    }
}

/// <summary>The first level's turn start, shot before and after.</summary>
public sealed class TurnStartWindowTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void The_turn_start_turns_cards_face_up_in_their_suit_colours()
    {
        var first = Path.Combine(temp, "first.png");
        var later = Path.Combine(temp, "later.png");
        // the scripted player opens the first level from the lobby; its first move comes after the turn start, on a
        // settled board. Both shots wait for the game, not for a count of frames, which a slow machine fills with
        // more or less of the turn start. Both start past the intro, which would take the first Saga press straight
        // into the level.
        PastTheIntro();
        var a = Play(TimeSpan.FromSeconds(90), "--autoplay-stop-before", "Play", "--frames", "3000", "--screenshot", first);
        Directory.Delete(Path.Combine(temp, "data"), true);
        PastTheIntro();
        var b = Play(TimeSpan.FromSeconds(90), "--autoplay-stop-before", "Move", "--frames", "3000", "--screenshot", later);
        Assert.True(a.ExitCode == 0 && File.Exists(first), a.ToString());
        Assert.True(b.ExitCode == 0 && File.Exists(later), b.ToString());
        Assert.Contains("autoplay: stopped before Move (0 won, 0 lost, 0 moves)", b.Output);
        var one = Png.Read(first).Pixels;
        var png = Png.Read(later);
        var differ = 0;
        for (var i = 0; i < one.Length; i++) if (one[i] != png.Pixels[i]) differ++;
        Assert.True(differ > 2000, $"only {differ} pixels changed between the lobby and the settled board");

        // the first level's meadow lies under the cards
        var (ground, _, _) = BoardArt.Palette("meadow");
        AssertShare(png, ground, 12, 0.25, "the meadow's grass");
        // face-up cards show their suit's colour beside the backs still lying face down
        var pack = GameBootstrap.LoadContent();
        Assert.True(pack.ok, string.Join("\n", pack.errors));
        var colours = new List<(string what, Color colour)> { ("the meadow back", ArtLibrary.BackColour("meadow")) };
        foreach (var (name, suit) in pack.pack!.suits)
        {
            SuitPalette.Register(name, suit.glowColor);
            colours.Add(("suit " + name, SuitPalette.Of(name)));
        }
        var shown = colours.Where(c => Share(png, c.colour, 3) >= 0.004).Select(c => c.what).ToList();
        Assert.True(shown.Count >= 2 && shown.Contains("the meadow back"), "card colours on screen: " + string.Join(", ", shown));
    }
}

/// <summary>A won level is kept: the menu and the lobby after it.</summary>
public sealed class ProgressWindowTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void Menu_a_won_level_and_back_to_the_menu_and_the_lobby_offers_the_next_level_after_a_restart()
    {
        var end = Path.Combine(temp, "home.png");
        var described = Path.Combine(temp, "home.txt");
        var won = Play(TimeSpan.FromSeconds(240), "--autoplay", "--frames", "6000", "--screenshot", end, "--describe", described);
        Assert.True(won.ExitCode == 0, won.ToString());
        Assert.Matches(@"(?m)^autoplay: Victory after \d+ moves", won.Output);
        // the player walked back: game, saga lobby, menu
        var home = File.ReadAllLines(described);
        Assert.Equal("screen: Menu", home[0]);
        var pack = GameBootstrap.LoadContent();
        Assert.True(pack.ok, string.Join("\n", pack.errors));
        Assert.Contains($"button: Saga \"Saga {ButtonPercentageController.Format(100f / pack.pack!.levelsManager.sagaLevels.Count)}\"", home);
        Assert.Contains("<currentLevel>1</currentLevel>", File.ReadAllText(Path.Combine(temp, "data", "Velmora", "sagaProgression.dat")));

        var lobby = Path.Combine(temp, "lobby.txt");
        var again = Play(TimeSpan.FromSeconds(90), "--autoplay-stop-before", "Play", "--frames", "600", "--describe", lobby);
        Assert.True(again.ExitCode == 0, again.ToString());
        Assert.Contains("autoplay: stopped before Play", again.Output);
        var lines = File.ReadAllLines(lobby);
        Assert.Equal("screen: SagaLobby", lines[0]);
        Assert.Contains("button: ChapterBadge \"The Meadow\"", lines);
        Assert.Contains("button: Play \"Level 2\"", lines);
        Assert.Contains("button: BackToMenu \"Back\"", lines);
    }
}

/// <summary>A lost level and its fail screen.</summary>
public sealed class FailScreenWindowTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void A_lost_level_ends_on_the_fail_screen_with_its_restart()
    {
        // the first chapter's last level, lost at once with the developer shortcut
        var saves = PastTheIntro();
        File.WriteAllText(Path.Combine(saves, "sagaProgression.dat"),
            "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<SagaProgressionSave><currentLevel>6</currentLevel><abilities /></SagaProgressionSave>");
        var shot = Path.Combine(temp, "fail.png");
        var described = Path.Combine(temp, "fail.txt");
        var result = Play(TimeSpan.FromSeconds(120), "--dev", "--autoplay-stop-before", "Restart", "--frames", "9000",
            "--screenshot", shot, "--describe", described);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("autoplay: stopped before Restart (0 won, 1 lost, 0 moves)", result.Output);
        var lines = File.ReadAllLines(described);
        Assert.Equal("screen: Game", lines[0]);
        Assert.Contains("level: meadow_07", lines);
        Assert.Contains("button: Restart \"Try again\"", lines);
        Assert.Contains("text: Out of energy", lines);
        // the result badge in its own red over the dimmed board
        AssertShare(Png.Read(shot), Color.FromBytes(0x8A, 0x34, 0x34), 6, 0.01, "the red result badge");
    }
}

/// <summary>How a run ends: on a signal, or on a screenshot that cannot be written.</summary>
public sealed class ProgramEndWindowTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void A_termination_quits_like_closing_the_window_and_writes_what_the_session_left()
    {
        var data = Path.Combine(temp, "data", "Velmora");
        // a folder where the preferences go: every write of the session fails and is left for the next one
        var preferences = Path.Combine(data, "preferences.json");
        Directory.CreateDirectory(preferences);
        var described = Path.Combine(temp, "end.txt");
        var waited = "";
        var result = Play(TimeSpan.FromSeconds(90), program =>
        {
            // the menu is on the screen once the first frame has been shown; the session has set its preferences by then
            var log = Path.Combine(data, "velmora.log");
            bool Shown() => File.Exists(log) && ReadShared(log).Contains("first frame: shown");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (!Shown() && !program.HasExited && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
            if (!Shown()) waited = $"no first frame in the log after {clock.Elapsed.TotalSeconds:0} s";
            else if (File.Exists(preferences)) waited = "the preferences were written while the folder stood in their place";
            else
            {
                // the way is clear again: from now on only the shutdown writes them
                Directory.Delete(preferences);
                if (File.Exists(preferences) || Directory.Exists(preferences)) waited = "something stands where the preferences go before the signal";
            }
            using var kill = System.Diagnostics.Process.Start("kill", ["-TERM", program.Id.ToString()]);
            kill.WaitForExit();
        }, "--frames", "1000000", "--describe", described);
        Assert.True(waited == "", waited + "\n" + result);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("SIGTERM: quitting", result.Output);
        Assert.Matches(@"(?m)^frame: .* over \d+ frames", result.Output);
        // the run ended on the signal, not on its count of frames
        Assert.DoesNotMatch(@"over 1000000 frames", result.Output);
        Assert.True(File.Exists(preferences), "the preferences were not written at the end\n" + result);
        Assert.Contains("lastLaunchedVersion", File.ReadAllText(preferences));
        // and the screen it closed on is described
        Assert.Equal("screen: Menu", File.ReadAllLines(described)[0]);
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_and_a_link_put_in_its_place_is_left_alone()
    {
        var log = Path.Combine(temp, "data", "Velmora", "velmora.log");
        var shot = Path.Combine(temp, "shot.png");
        var described = Path.Combine(temp, "end.txt");
        var kept = Path.Combine(temp, "kept");
        File.WriteAllText(kept, "keep");
        var result = Play(TimeSpan.FromSeconds(90), program =>
        {
            // once the run is under way, a link and a folder take the places of the two files asked for
            Assert.True(DesktopProgram.Waited(() => DesktopProgram.Holds(log, "first frame: shown") || program.HasExited), "no first frame within 60 s");
            File.CreateSymbolicLink(shot, kept);
            Directory.CreateDirectory(described);
            using var kill = System.Diagnostics.Process.Start("kill", ["-TERM", program.Id.ToString()]);
            kill.WaitForExit();
        }, "--frames", "1000000", "--screenshot", shot, "--describe", described);
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains($"screenshot: {shot} could not be written: {shot} is a symbolic link; only a regular file or a new path is written", result.Errors);
        Assert.Contains($"describe: {described} could not be written: {described} is a folder", result.Errors);
        Assert.Equal(kept, new FileInfo(shot).LinkTarget);
        Assert.Equal("keep", File.ReadAllText(kept));
        Assert.Empty(Directory.GetFileSystemEntries(described));
        Assert.DoesNotContain(Directory.GetFiles(temp), f => f.Contains(".tmp", StringComparison.Ordinal));
    }
}

/// <summary>Board situations set up and held for a screenshot.</summary>
public sealed class StageWindowTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void A_volley_of_blasts_shows_numbers_rings_and_an_energy_ball_over_the_board()
    {
        var png = Stage("blasts", "blasts.png");
        var red = Count(png, Rgb(255, 0, 0), 40);
        var energy = Count(png, Rgb(255, 217, 26), 30);
        var ring = Count(png, Rgb(255, 255, 255), 6);
        Assert.True(red > 40 && energy > 150 && ring > 150, $"damage numbers {red} px, energy ball {energy} px, rank circles {ring} px");
    }

    [Fact]
    public void An_aimed_hero_draws_the_arrow_with_its_head_at_the_pointer()
    {
        var png = Stage("arrow", "arrow.png");
        var dots = Count(png, Rgb(255, 217, 89), 20);
        Assert.True(dots > 150, $"the arrow's dots and head cover {dots} px");
    }

    [Fact]
    public void The_first_levels_tip_shows_its_words_in_a_panel_and_a_finger_pressing_a_card()
    {
        var png = Stage("tutorial", "tutorial.png");
        var panel = Share(png, UITheme.current.windowColor, 6);
        var finger = Count(png, Rgb(250, 219, 184), 12);
        Assert.True(panel > 0.03 && finger > 300, $"tip panel {panel:P1}, finger {finger} px");
    }

    [Fact]
    public void The_golden_cards_tip_darkens_the_board_but_for_a_framed_window_round_the_golden_cards()
    {
        var png = Stage("focus", "focus.png");
        // the board's path shows in its own colour only inside the window, darkened everywhere else
        var lit = Share(png, Rgb(205, 182, 133), 8);
        var dimmed = Share(png, Rgb(82, 73, 53), 8);
        var gold = Count(png, Rgb(217, 164, 30), 20);
        var frame = Count(png, UITheme.current.accentColor, 16);
        Assert.True(lit > 0.003 && lit < 0.05 && dimmed > 0.08 && gold > 1500 && frame > 800,
            $"lit path {lit:P1}, darkened path {dimmed:P1}, golden cards {gold} px, frame {frame} px");
    }
}

/// <summary>A held card's ring and tooltip.</summary>
public sealed class TooltipWindowTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [Fact]
    public void A_held_card_fills_the_ring_then_opens_its_tooltip_over_a_dimmed_board()
    {
        var png = Stage("tooltip", "tooltip.png");
        var ring = Png.Read(Path.Combine(temp, "tooltip-mid.png"));
        var accent = Count(ring, UITheme.current.accentColor, 16);
        Assert.True(accent > 60, $"the hold ring covers {accent} px");
        var panel = Share(png, UITheme.current.windowColor, 6);
        var frame = Count(png, Rgb(255, 209, 77), 24);
        var dark = png.Pixels.Count(p => (p >> 24) + ((p >> 16) & 0xFF) + ((p >> 8) & 0xFF) < 150) / (double)png.Pixels.Length;
        Assert.True(panel > 0.15 && frame > 100 && dark > 0.25, $"text panel {panel:P1}, golden frame {frame} px, dimmed board {dark:P1}");
    }
}

/// <summary>The screens behind the menu's buttons, walked to by taps in the real window.</summary>
public sealed class ScreensWindowTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [Theory]
    [InlineData("Modes,Endless,Yes", "540x960", "screen: EndlessLobby", "button: Play \"Start\"")]
    [InlineData("Modes,Endless,Yes,Play", "1280x720", "screen: EndlessLobby", "button: Add1 \"Take\"")]
    [InlineData("Gallery", "1080x1920", "screen: Gallery", "text: 0% of the cards won")]
    [InlineData("Options,Music", "540x960", "screen: Menu", "button: Music \"Off\"")]
    [InlineData("Gallery,Escape", "1280x720", "screen: Menu", "button: Gallery \"Gallery 0%\"")]
    public void A_walk_of_taps_reaches_its_screen_drawn_and_described(string taps, string window, string screen, string line)
    {
        var shot = Path.Combine(temp, "shot.png");
        var described = Path.Combine(temp, "screen.txt");
        var result = Play(TimeSpan.FromSeconds(90), "--window", window, "--tap", taps, "--frames", "400",
            "--screenshot", shot, "--describe", described);
        Assert.True(result.ExitCode == 0, result.ToString());
        var lines = File.ReadAllLines(described);
        Assert.Equal(screen, lines[0]);
        Assert.True(lines.Contains(line), $"no '{line}' in\n{string.Join("\n", lines)}");
        var png = Png.Read(shot);
        Assert.Equal(window, $"{png.Width}x{png.Height}");
        Assert.True(png.Pixels.Distinct().Count() > 16, "the frame looks blank");
    }
}

/// <summary>The intro on a first Saga start, in the real window.</summary>
public sealed class CutsceneWindowTests(XDisplay display) : WindowTest(display), IClassFixture<XDisplay>
{
    [Theory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void Saga_on_a_fresh_install_plays_the_intro_with_its_words_over_the_meadow_and_no_menu(string window)
    {
        var shot = Path.Combine(temp, "intro.png");
        var described = Path.Combine(temp, "intro.txt");
        // about six seconds into the intro: the cards have fallen and the second line shows
        var result = Play(TimeSpan.FromSeconds(90), "--window", window, "--tap", "Saga", "--frames", "450",
            "--screenshot", shot, "--describe", described);
        Assert.True(result.ExitCode == 0, result.ToString());
        var lines = File.ReadAllLines(described);
        Assert.Contains("cutscene: Intro", lines);
        Assert.Contains("text: Then the cards fell from the sky, and wild creatures woke in every one of them.", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("button:", StringComparison.Ordinal));
        var png = Png.Read(shot);
        var panel = Share(png, UITheme.current.windowColor, 6);
        // the black screen under the scene is covered, and the meadow shows in the dusk that falls with the cards
        var black = png.Pixels.Count(p => (p >> 24) + ((p >> 16) & 0xFF) + ((p >> 8) & 0xFF) < 60) / (double)png.Pixels.Length;
        var grass = png.Pixels.Count(p => ((p >> 16) & 0xFF) > (p >> 24) + 8 && ((p >> 16) & 0xFF) > ((p >> 8) & 0xFF) + 4) / (double)png.Pixels.Length;
        Assert.True(panel > 0.02 && black < 0.05 && grass > 0.2, $"words panel {panel:P1}, black {black:P1}, grass {grass:P1}");
    }
}
