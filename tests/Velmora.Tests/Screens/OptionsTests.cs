using Velmora.Engine;

namespace Velmora.Tests.Screens;

public sealed class OptionsTests
{
    const string Other = "German";

    /// <summary>The game opened with the shipped languages and, when given, an earlier run's preferences.</summary>
    static ScreensRig Open(string? preferences = null) => new(setUp: frame =>
    {
        if (preferences == null) return;
        File.WriteAllText(Path.Combine(DataFolder.path, PreferenceStore.FileName), preferences);
        frame.prefs = new PreferenceStore(DataFolder.path);
    });

    static string Preferences(ScreensRig s) => File.ReadAllText(Path.Combine(s.rig.dataFolder, PreferenceStore.FileName));

    static (bool sound, bool music, bool faster, string language) Options(ScreensRig s) =>
        (s.contexts.sound.isSoundOn, s.contexts.sound.isMusicOn, s.game.isDoubleTime, Localization.currentLanguage);

    [Theory]
    [InlineData("", true, true, false, "English")]
    [InlineData("Sound", false, true, false, "English")]
    [InlineData("Music", true, false, false, "English")]
    [InlineData("FasterAnim", true, true, true, "English")]
    [InlineData("Sound,Music,FasterAnim", false, false, true, "English")]
    [InlineData("Sound,Sound", true, true, false, "English")]
    [InlineData("LanguageRight", true, true, false, Other)]
    [InlineData("Music,LanguageLeft,LanguageLeft,LanguageLeft", true, false, false, "English")]
    [InlineData("LanguageLeft", true, true, false, "Spanish")]
    public void Options_take_effect_at_once_and_are_read_back_after_a_restart(string taps, bool sound, bool music, bool faster, string language)
    {
        string preferences;
        using (var first = Open())
        {
            first.Tap("Options");
            foreach (var name in taps.Split(',', StringSplitOptions.RemoveEmptyEntries)) first.Tap(name);
            Assert.Equal((sound, music, faster, language), Options(first));
            Assert.Contains("text: " + Localization.Translate("Options/LanguageName") + "\n", first.Describe());
            preferences = Preferences(first);
        }

        using var second = Open(preferences);
        Assert.Equal((sound, music, faster, language), Options(second));
        second.Tap("Options");
        // the switches in the language chosen
        string Word(bool on) => Localization.Translate(on ? "Options/On" : "Options/Off");
        Assert.Contains($"button: Sound \"{Word(sound)}\"", second.Describe());
        Assert.Contains($"button: Music \"{Word(music)}\"", second.Describe());
        Assert.Contains($"button: FasterAnim \"{Word(faster)}\"", second.Describe());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_switches_labels_stand_at_one_size_however_long_one_is(int width, int height)
    {
        using var s = new ScreensRig(width, height);
        s.Tap("Options");
        s.Steps(2);
        var labels = new[] { "SoundRow", "MusicRow", "FasterAnimRow" }
            .Select(row => s.screens.options.GetComponentsInChildren<RectTransform>(true).First(t => t.name == row)
                .Find("Label")!.GetComponent<UIText>()!)
            .ToList();
        Assert.Equal("Faster animations", labels[2].text);
        Assert.All(labels, l => Assert.Equal(labels[2].fontSize, l.fontSize, 3));
        // the longest still fits its box
        Assert.False(labels[2].block.truncated);
    }

    [Fact]
    public void Music_switched_off_stops_the_theme_at_once_and_on_plays_it_again()
    {
        using var s = Open();
        s.StartSaga();
        var music = Frame.Current.scene.FindObjectOfType<MusicManager>()!;
        Assert.True(music.source.isPlaying);
        s.game.ReplaceCurrentScreen(GameScreens.SagaLobby);
        s.Step();
        s.Tap("Options");
        s.Tap("Music");
        Assert.False(music.source.isPlaying);
        s.Tap("Music");
        Assert.True(music.source.isPlaying);
    }

    [Theory]
    [InlineData(GameScreens.Menu, true)]
    [InlineData(GameScreens.SagaLobby, true)]
    [InlineData(GameScreens.EndlessLobby, true)]
    [InlineData(GameScreens.Gallery, false)]
    [InlineData(GameScreens.Game, false)]
    public void The_options_button_shows_on_the_menu_and_the_lobbies_and_the_back_key_closes_the_window_only(GameScreens screen, bool shown)
    {
        using var s = Open();
        s.game.ReplaceCurrentScreen(screen);
        s.Step();
        Assert.Equal(shown, s.Describe().Contains("button: Options "));
        // nothing of the button is drawn where it does not show, its word neither
        var drawn = s.frame.CollectDrawList().ui.Select(i => i.source).OfType<Graphic>()
            .Where(g => g.transform.IsChildOf(s.screens.optionsButton.transform) && g.isActiveAndEnabled && g.drawColor.a > 0.05f);
        Assert.Equal(shown, drawn.Any(g => g is UIText));
        if (!shown) return;
        s.Tap("Options");
        Assert.True(s.screens.options.isActive);
        s.PressEscape();
        s.Step();
        // the key shut the window and left the screen beneath as it was
        Assert.False(s.screens.options.isActive);
        Assert.Equal(screen, s.screen);
        Assert.DoesNotContain("CloseOptions", s.Describe());
    }

    const string Icon = "<sprite name=\"google_play_icon\"> ";

    [Theory]
    [InlineData(false, "Sign in")]
    [InlineData(true, "Sign out")]
    public void The_sign_in_button_shows_the_services_state_and_signing_out_is_shown_at_once(bool signedIn, string label)
    {
        using var s = Open();
        s.contexts.refs.isServicesAuthenticated = signedIn;
        s.Tap("Options");
        Assert.Contains($"button: SignIn \"{Icon}{label}\"", s.Describe());
        if (!signedIn) return;
        s.Tap("SignIn");
        Assert.False(s.contexts.refs.isServicesAuthenticated);
        Assert.Contains($"button: SignIn \"{Icon}Sign in\"", s.Describe());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.WindowsEditor, true)]
    [InlineData(RuntimePlatform.WindowsPlayer, false)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    public void The_sign_in_is_offered_on_the_phone_and_in_the_editor_only(RuntimePlatform platform, bool offered)
    {
        var before = Application.platform;
        Application.platform = platform;
        try
        {
            using var s = Open();
            s.Tap("Options");
            Assert.Equal(offered, s.Describe().Contains("button: SignIn ", StringComparison.Ordinal));
            Assert.Contains("button: Credits ", s.Describe());
            s.Tap("CloseOptions");
            Assert.DoesNotContain("button: SignIn ", s.Describe());
        }
        finally
        {
            Application.platform = before;
        }
    }

    [Fact]
    public void The_open_window_follows_the_switches_whoever_turns_them_on()
    {
        using var s = Open();
        s.Tap("Options");
        s.Tap("Sound");
        s.Tap("Music");
        s.Tap("FasterAnim");
        Assert.Contains("button: Sound \"Off\"", s.Describe());
        Assert.True(s.screens.options.soundRedLine.gameObject.activeSelf);

        // turned on by something other than the window, as the start-up's options loader does
        s.contexts.sound.isSoundOn = true;
        s.contexts.sound.isMusicOn = true;
        s.game.isDoubleTime = false;
        s.game.isDoubleTime = true;
        s.Step();
        var shown = s.Describe();
        Assert.Contains("button: Sound \"On\"", shown);
        Assert.Contains("button: Music \"On\"", shown);
        Assert.Contains("button: FasterAnim \"On\"", shown);
        Assert.False(s.screens.options.soundRedLine.gameObject.activeSelf);
        Assert.False(s.screens.options.musicRedLine.gameObject.activeSelf);
        // switched off in the window and on from elsewhere again; the sign-in follows too
        s.Tap("FasterAnim");
        Assert.Contains("button: FasterAnim \"Off\"", s.Describe());
        s.game.isDoubleTime = true;
        s.contexts.refs.isServicesAuthenticated = true;
        s.Step();
        Assert.Contains("button: FasterAnim \"On\"", s.Describe());
        Assert.EndsWith("Sign out", s.screens.options.signInLabel.text);
    }

    [Fact]
    public void The_open_windows_words_follow_a_change_of_language_and_an_off_switch_is_drawn_quieter()
    {
        var before = Application.platform;
        // where the sign-in is offered
        Application.platform = RuntimePlatform.WindowsEditor;
        try
        {
            using var s = new ScreensRig();
            s.Tap("Options");
            s.Tap("Sound");
            var options = s.screens.options;
            Color Back(UIText label) => label.transform.parent!.GetComponent<Image>()!.color;
            Assert.Equal(UITheme.current.panelColor, Back(options.soundSwitch));
            Assert.Equal(UITheme.current.buttonColor, Back(options.musicSwitch));
            // the tap is on disk at once
            Assert.Equal(0, new PreferenceStore(s.rig.dataFolder).GetInt(SaveLoadService.soundOnKey, 1));
            // even before the frame of the press is over
            options.MusicToggle();
            Assert.Equal(0, new PreferenceStore(s.rig.dataFolder).GetInt(SaveLoadService.musicOnKey, 1));
            options.MusicToggle();

            // the languages in order: English, German, Spanish
            s.Tap("LanguageRight");
            Assert.Equal("German", Localization.currentLanguage);
            var shown = s.Describe();
            Assert.Contains("button: Sound \"Aus\"", shown);
            Assert.Contains("button: Music \"An\"", shown);
            Assert.Contains("button: FasterAnim \"Aus\"", shown);
            Assert.Contains($"button: SignIn \"{Icon}Anmelden\"", shown);
        }
        finally
        {
            Application.platform = before;
        }
    }

    /// <summary>The discs and the polygons a sprite is painted with.</summary>
    sealed class Badge : ICanvas2D
    {
        public readonly List<(System.Numerics.Vector2 centre, float radius, Color color)> discs = [];
        public readonly List<(System.Numerics.Vector2[] points, Color color)> polygons = [];
        public void FillRect(Rect r, Color color) { }
        public void FillRoundedRect(Rect r, float radius, Color color) { }
        public void StrokeRoundedRect(Rect r, float radius, float thickness, Color color) { }
        public void FillCircle(System.Numerics.Vector2 c, float radius, Color color) => discs.Add((c, radius, color));
        public void StrokeCircle(System.Numerics.Vector2 c, float radius, float thickness, Color color) { }
        public void Line(System.Numerics.Vector2 a, System.Numerics.Vector2 b, float thickness, Color color) { }
        public void FillPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Color color) => polygons.Add((points.ToArray(), color));
        public void Text(string text, System.Numerics.Vector2 position, float size, Color color, TextAlign align = TextAlign.Left) { }
    }

    [Fact]
    public void The_sign_in_badge_is_a_round_green_button_with_a_white_play_mark()
    {
        using var s = new ScreensRig();
        s.Step();
        var sprite = SpriteLibrary.Get(OptionsWindowController.SignInIcon)!;
        Assert.Equal(new System.Numerics.Vector2(64, 64), sprite.size);
        var badge = new Badge();
        sprite.painter!(badge);
        var middle = new System.Numerics.Vector2(32, 32);
        // a darker rim round a lighter face, filling the sprite
        Assert.Equal(2, badge.discs.Count);
        Assert.All(badge.discs, d => Assert.Equal(middle, d.centre));
        var (rim, face) = (badge.discs[0], badge.discs[1]);
        Assert.True(rim.radius > face.radius && rim.radius <= 32 && rim.radius >= 30);
        Assert.True(rim.color.g > rim.color.r && face.color.g > rim.color.g);
        // the play mark inside the face, pointing right at the middle's height
        var (mark, colour) = Assert.Single(badge.polygons);
        Assert.Equal(Color.white, colour);
        Assert.Equal(3, mark.Length);
        Assert.All(mark, p => Assert.True(System.Numerics.Vector2.Distance(p, middle) < face.radius));
        var tip = mark.MaxBy(p => p.X);
        Assert.Equal(32f, tip.Y);
        Assert.Equal(2, mark.Count(p => p.X < tip.X - 10));
    }

    /// <summary>The rows whose words a red line strikes through on the screen, by their buttons' names.</summary>
    static string Struck(ScreensRig s) => string.Join(",", s.frame.CollectDrawList().ui
        .Select(i => i.source).OfType<Image>()
        .Where(i => i.gameObject.name == "Off" && i.isActiveAndEnabled && i.drawColor.a > 0.05f)
        .Select(i => i.transform.parent!.gameObject.name.Replace("Row", "")));

    [Theory]
    [InlineData("", "")]
    [InlineData("Sound", "Sound")]
    [InlineData("Music", "Music")]
    [InlineData("Sound,Music", "Sound,Music")]
    [InlineData("Sound,Sound", "")]
    [InlineData("FasterAnim", "")]
    public void A_switched_off_sound_or_music_is_struck_through_while_the_window_shows(string taps, string struck)
    {
        using var s = Open();
        s.Tap("Options");
        foreach (var name in taps.Split(',', StringSplitOptions.RemoveEmptyEntries)) s.Tap(name);
        Assert.Equal(struck, Struck(s));
        s.Tap("CloseOptions");
        s.Steps(30);
        Assert.Equal("", Struck(s));
        s.Tap("Options");
        s.Steps(30);
        Assert.Equal(struck, Struck(s));
    }

    [Fact]
    public void The_strike_line_slants_across_the_word_of_its_switched_off_row()
    {
        using var s = Open();
        s.Tap("Options");
        s.Tap("Sound");
        s.Tap("Music");
        s.Steps(2);
        var options = s.screens.options;
        foreach (var line in new[] { options.soundRedLine, options.musicRedLine })
        {
            var row = line.transform.parent!;
            var word = row.Find("Label")!.GetComponent<UIText>()!;
            var (wx0, wy0, _, wy1) = CardRevealTests.Box(word.rectTransform);
            Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
            line.rectTransform.GetWorldCorners(corners);
            var (start, end) = ((corners[0] + corners[1]) / 2, (corners[2] + corners[3]) / 2);
            // from the word's start at its middle height, falling as it runs right over the word, short of the switch
            Assert.True(start.X <= wx0 + 5 && Math.Abs(start.Y - (wy0 + wy1) / 2) < 15, $"{row.name}: starts at {start}, the word at {(wx0, wy0, wy1)}");
            Assert.True(end.X > wx0 + 150 && end.Y < start.Y - 20, $"{row.name}: ends at {end}");
            Assert.True(end.X < CardRevealTests.Box((RectTransform)row.Find(row.name.Replace("Row", ""))!).x0);
            // drawn in red
            Assert.True(line.color.r > 0.7f && line.color.g < 0.3f && line.color.b < 0.3f);
        }
    }

    [Fact]
    public void The_window_and_its_corner_button_are_labelled_in_the_language_chosen()
    {
        using var s = Open();
        foreach (var language in new[] { "English", Other })
        {
            Localization.currentLanguage = language;
            s.contexts.input.CreateEntity().isUpdateLanguage = true;
            s.Step();
            string T(string phrase) => Localization.table.Translate(phrase);
            Assert.Contains($"button: Options \"{T("Options/Button")}\"", s.Describe());
            s.Tap("Options");
            var shown = s.Describe().Split('\n');
            foreach (var text in new[] { "Options/Title", "Options/Sound", "Options/Music", "Options/FasterAnim", "Options/Language" })
                Assert.Contains("text: " + T(text), shown);
            Assert.Contains($"button: Credits \"{T("Options/Credits")}\"", shown);
            Assert.Contains($"button: CloseOptions \"{T("Buttons/Close")}\"", shown);
            Assert.Contains($"button: LanguageLeft \"{T("Buttons/BackArrow")}\"", shown);
            Assert.Contains($"button: LanguageRight \"{T("Buttons/NextArrow")}\"", shown);
            Assert.NotEqual(T("Options/Title"), T("Options/Sound"));
            s.Tap("CloseOptions");
        }
    }

    // at each size the game is played: the corner button whole in the window; the window's words and buttons whole in
    // its panel, none on another, the rows' words as far from the panel's left edge as their switches from its right
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_windows_parts_stand_whole_in_its_panel_and_apart(int width, int height)
    {
        var before = Application.platform;
        Application.platform = RuntimePlatform.WindowsEditor;
        try
        {
            using var s = new ScreensRig(width, height);
            var corner = CardRevealTests.Box(s.screens.optionsButton.rectTransform!);
            Assert.True(CardRevealTests.Inside(corner, (0, 0, width, height)), $"the options button {corner} leaves the window");
            s.Tap("Options");
            s.Steps(2);
            var nodes = s.screens.options.GetComponentsInChildren<RectTransform>(true);
            RectTransform Node(string name) => nodes.Single(t => t.name == name);
            var panel = CardRevealTests.Box(Node("BackPanel"));
            Assert.True(CardRevealTests.Inside(panel, (0, 0, width, height)), $"the panel {panel} leaves the window");
            var parts = new List<(string name, RectTransform rt)> { ("title", Node("Title")) };
            foreach (var row in new[] { "Sound", "Music", "FasterAnim" })
                parts.Add((row + " words", Node(row + "Row").Find("Label")!.rectTransform!));
            foreach (var name in new[] { "Sound", "Music", "FasterAnim", "LanguageLeft", "LanguageRight", "SignIn", "Credits", "CloseOptions" })
                parts.Add((name, Node(name)));
            parts.Add(("language", Node("Heading")));
            parts.Add(("language's name", Node("Name")));
            foreach (var (name, rt) in parts) Assert.True(CardRevealTests.Inside(CardRevealTests.Box(rt), panel), $"{name} {CardRevealTests.Box(rt)} leaves the panel {panel}");
            for (var i = 0; i < parts.Count; i++)
                for (var j = i + 1; j < parts.Count; j++)
                    Assert.False(CardRevealTests.Overlap(parts[i].rt, parts[j].rt), $"{parts[i].name} lies on {parts[j].name}");
            foreach (var row in new[] { "Sound", "Music", "FasterAnim" })
            {
                var words = CardRevealTests.Box(Node(row + "Row").Find("Label")!.rectTransform!);
                var button = CardRevealTests.Box(Node(row));
                Assert.Equal(words.x0 - panel.x0, panel.x1 - button.x1, 1f);
            }
            // top to bottom: the title, the switches, the language, then the sign-in beside the credits and Close
            float Top(string name) => CardRevealTests.Box(Node(name)).y1;
            var order = new[] { "Title", "Sound", "Music", "FasterAnim", "Heading", "Name", "Credits", "CloseOptions" }.Select(Top).ToList();
            Assert.Equal(order.OrderDescending(), order);
            Assert.Equal(Top("SignIn"), Top("Credits"), 1f);
        }
        finally
        {
            Application.platform = before;
        }
    }

    [Fact]
    public void While_the_window_shows_the_screen_beneath_is_dimmed_and_takes_no_taps()
    {
        using var s = Open();
        var saga = ScreenDescription.PressPoint(s.frame, "Saga")!.Value;
        s.Tap("Options");
        Assert.Null(ScreenDescription.PressPoint(s.frame, "Saga"));
        s.TapAt(saga);
        s.Steps(5);
        Assert.Equal(GameScreens.Menu, s.screen);
        Assert.True(s.screens.options.isActive);
        // a dark cover over the whole window, the menu seen through it
        var cover = s.frame.CollectDrawList().ui.Select(i => i.source).OfType<Image>()
            .Single(i => i.gameObject.name == "Cover" && i.transform.IsChildOf(s.screens.options.transform));
        Assert.True(cover.isActiveAndEnabled);
        Assert.InRange(cover.drawColor.a, 0.4f, 0.7f);
        Assert.True(cover.drawColor.r < 0.1f && cover.drawColor.g < 0.1f && cover.drawColor.b < 0.1f);
        var (x0, y0, x1, y1) = CardRevealTests.Box(cover.rectTransform);
        Assert.True(x0 <= 0 && y0 <= 0 && x1 >= 1080 && y1 >= 1920);
    }

    [Fact]
    public void Credits_opens_the_credits_over_the_window()
    {
        using var s = Open();
        s.Tap("Options");
        Assert.DoesNotContain("text: " + Localization.table.Translate("Credits/Title"), s.Describe().Split('\n'));
        s.Tap("Credits");
        Assert.Contains("text: " + Localization.table.Translate("Credits/Title"), s.Describe().Split('\n'));
    }

    // the window's buttons and the corner one give way under a finger
    [Theory]
    [InlineData("Options")]
    [InlineData("Sound")]
    [InlineData("Music")]
    [InlineData("FasterAnim")]
    [InlineData("SignIn")]
    [InlineData("Credits")]
    [InlineData("CloseOptions")]
    public void A_pressed_button_of_the_window_shrinks_under_the_finger(string name)
    {
        var before = Application.platform;
        Application.platform = RuntimePlatform.WindowsEditor;
        try
        {
            using var s = Open();
            if (name != "Options") s.Tap("Options");
            Assert.True(Shrinks(s, name), $"{name} does not give way");
        }
        finally
        {
            Application.platform = before;
        }
    }

    /// <summary>Presses the named button and tells whether it shrinks within the next frames.</summary>
    internal static bool Shrinks(ScreensRig s, string name)
    {
        var button = ScreenDescription.Buttons(s.frame.CollectDrawList()).Last(b => b.name == name).button.transform;
        s.frame.input.PointerPress(ScreenDescription.PressPoint(s.frame, name)!.Value);
        var least = 1f;
        for (var i = 0; i < 6; i++)
        {
            s.Step();
            least = Math.Min(least, button.localScale.X);
        }
        s.frame.input.PointerRelease(s.frame.input.pointerPosition);
        s.Step();
        return least < 0.97f;
    }

    sealed class LanguageChanges : IAnyUpdateLanguageListener
    {
        public int count;
        public void OnAnyUpdateLanguage(InputEntity entity) => count++;
    }

    [Theory]
    [InlineData("LanguageLeft", -1)]
    [InlineData("LanguageRight", 1)]
    public void The_arrows_step_back_and_forth_through_the_sorted_languages_and_go_round_at_the_ends(string arrow, int step)
    {
        // two languages of the test's own beside the pack's: one sorts before English, one after
        using var s = new ScreensRig(setUp: frame =>
        {
            frame.phrases.AddLanguage(Other, new Dictionary<string, string> { ["Options/LanguageName"] = "Deutsch" });
            frame.phrases.AddLanguage("Piglatin", new Dictionary<string, string> { ["Options/LanguageName"] = "Iglatinpay" });
        });
        var sorted = Localization.languages.Order(StringComparer.Ordinal).ToList();
        var changes = new LanguageChanges();
        s.contexts.input.CreateEntity().AddAnyUpdateLanguageListener(changes);
        s.Tap("Options");
        var at = sorted.IndexOf("English");
        // once round the whole list, past both ends
        for (var i = 1; i <= sorted.Count; i++)
        {
            s.Tap(arrow);
            var expected = sorted[((at + step * i) % sorted.Count + sorted.Count) % sorted.Count];
            Assert.Equal(expected, Localization.currentLanguage);
            Assert.Equal(expected, s.frame.prefs.GetString(LanguageSelectorController.LanguageKey, ""));
            Assert.Contains($"text: {Localization.table.Translate("Options/LanguageName")}\n", s.Describe());
            Assert.Equal(i, changes.count);
        }
        Assert.Equal("English", Localization.currentLanguage);
    }

    [Fact]
    public void A_language_without_the_windows_words_shows_them_in_English()
    {
        var before = Application.platform;
        Application.platform = RuntimePlatform.WindowsEditor;
        try
        {
            // a language that names itself and nothing more
            using var s = new ScreensRig(setUp: frame =>
                frame.phrases.AddLanguage("Bare", new Dictionary<string, string> { ["Options/LanguageName"] = "Bare" }));
            Localization.currentLanguage = "Bare";
            s.contexts.input.CreateEntity().isUpdateLanguage = true;
            s.Step();
            s.Tap("Options");
            s.Tap("Music");
            var shown = s.Describe();
            Assert.Contains("button: Sound \"On\"", shown);
            Assert.Contains("button: Music \"Off\"", shown);
            Assert.Contains($"button: SignIn \"{Icon}Sign in\"", shown);
            s.contexts.refs.isServicesAuthenticated = true;
            s.Step();
            Assert.EndsWith("Sign out", s.screens.options.signInLabel.text);
        }
        finally
        {
            Application.platform = before;
        }
    }
}
