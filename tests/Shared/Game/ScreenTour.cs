using System.Numerics;
using Velmora.Engine;

namespace Velmora.Testing;

/// <summary>
/// The game headless at a window size, in a language chosen in an earlier run, taken through its screens as a
/// player reaches them; at each one, once it has settled, every text it shows is weighed: at least 11 pixels high,
/// and, measured with the font the texts are laid out in, none cut short, running out of its box or written over
/// another.
/// </summary>
internal sealed class ScreenTour : IDisposable
{
    public const float Smallest = 11f;

    public readonly Frame frame;
    readonly string _folder;
    readonly GameController _controller;
    public readonly Screens screens;

    public Contexts contexts => _controller.contexts;
    GameContext game => contexts.game;

    public ScreenTour(ContentPack pack, int width, int height, string language)
    {
        frame = new Frame { rethrowExceptions = true };
        Frame.Current = frame;
        _folder = Directory.CreateTempSubdirectory("velmora-tour-").FullName;
        DataFolder.overridePath = _folder;
        Analytics.writeToFile = false;
        Log.console = false;
        Contexts.sharedInstance = new Contexts();
        RandomService.SeedShuffles(true);
        frame.prefs = new PreferenceStore(_folder);
        frame.prefs.SetInt(SaveLoadService.firstLaunchKey, 0);
        frame.prefs.SetString(LanguageSelectorController.LanguageKey, language);
        frame.SetScreenSize(width, height);
        _controller = BoardScene.Build(pack).controller;
        screens = Screens.Build();
        frame.Step(0);
    }

    /// <summary>The screens one after another, <paramref name="look"/> called with each one's name once it has settled.</summary>
    public void Visit(Action<string> look)
    {
        void At(string where)
        {
            Steps(30);
            look(where);
        }
        At("menu");
        Tap("Options");
        At("options");
        Tap("Credits");
        At("credits");
        PressEscape();
        PressEscape();
        var services = screens.gameServices.services;
        Until(() => services.isSignedIn);
        // earned ones with the longest names and their days, a board with a score
        foreach (var id in new[] { "PredatorPreyReversal", "YouInTheArmyNow", "WhatAreTheyDoing", "HundredFairies" })
            game.CreateEntity().AddReportAchievement(id);
        Steps(1);
        services.ReportScore("KingdomDraft", 12345);
        Tap("Achievements");
        At("achievements");
        for (var page = 2; Shows("Next"); page++)
        {
            Tap("Next");
            At("achievements page " + page);
        }
        Tap("Other");
        At("leaderboards");
        PressEscape();
        Tap("Gallery");
        At("gallery");
        PressEscape();
        Steps(30);
        Tap("Modes");
        At("modes");
        screens.buttons.PlayDailyMenuPressed();
        At("early warning");
        PressEscape();
        Tap("Saga");
        At("saga lobby");
        Tap("Play");
        Until(() => contexts.input.isAllowInput);
        At("board");
        game.ReplaceGameOver(GameOverStates.OutOfEnergy);
        Until(() => Shows("Restart"));
        At("fail screen");
        // a level of the second chapter, won: the first chapter's wins have no screen
        var levels = contexts.refs.levelsManager.value;
        _controller.LoadLevelSaga(levels.sagaLevels.FindIndex(l => levels.GetChapterN(l) == 1));
        Until(() => contexts.input.isAllowInput);
        game.ReplaceGameOver(GameOverStates.Victory);
        Until(() => Shows("Next"));
        At("win screen");

        frame.prefs.SetInt(SaveLoadService.earlyDraftPromptPassed, 1);
        PressEscape();
        Tap("BackToMenu");
        ToModes();
        Tap("Puzzle");
        At("puzzle lobby");
        Tap("BackToMenu");
        ToModes();
        Tap("Endless");
        At("endless lobby");
        // the greeting shown once, the depth panel shows from the next visit on
        Tap("BackToMenu");
        ToModes();
        Tap("Endless");
        At("depth panel");
        Tap("Play");
        Until(() => Shows("Add0"));
        At("draft");
        Tap("BackToMenu");
        At("abandon dialog");
        Tap("Yes");
        Steps(30);
        if (game.currentScreen.screen != GameScreens.Menu) Tap("BackToMenu");

        screens.buttons.PlayDailyMenuPressed();
        Until(() => contexts.input.isAllowInput);
        game.GetEntityWithGameResource(contexts.refs.effectsProcessor.obj.deathCount)!.ReplaceCounter(30);
        game.ReplaceTurnNumber(3);
        game.ReplaceGameOver(GameOverStates.Victory);
        Until(() => Shows("Claim"));
        At("daily tally");
        Tap("Claim");
        Until(() => Shows("Open"));
        At("card reveal");

        // the intro, a press bringing up its skip button
        screens.buttons.PlayIntro();
        Steps(30);
        var middle = new System.Numerics.Vector2(frame.screenWidth / 2f, frame.screenHeight / 2f);
        frame.input.PointerPress(middle);
        Steps(1);
        frame.input.PointerRelease(middle);
        Until(() => Shows("Skip"));
        At("intro");
    }

    /// <summary>
    /// On the first Saga board, each card's rules text in a card's tooltip and its tale in the zoom's panel, one
    /// card after another, <paramref name="look"/> called with the card's name at each.
    /// </summary>
    public void VisitCardTexts(Action<string> look)
    {
        Tap("Saga");
        Tap("Play");
        Until(() => contexts.input.isAllowInput);
        // the chapter's reward note has come and gone
        Steps(200);
        var card = game.GetGroup(GameMatcher.AllOf(GameMatcher.Card, GameMatcher.View, GameMatcher.FaceUp)).GetEntities().First();
        var tip = frame.scene.FindObjectOfType<TooltipController>()!;
        card.AddTooltip(TooltipType.InGame);
        Until(() => tip.textPanel.gameObject.activeInHierarchy);
        var cards = contexts.refs.viewManager.value.cardAssets.Values.ToList();
        foreach (var asset in cards)
        {
            tip.textPanel.cardText.text = Localization.Translate(LocalizationKeys.GetCardTextPath(asset.englishName));
            frame.Step(1f / 60f);
            look("rules of " + asset.name);
        }
        card.RemoveTooltip();
        Steps(30);
        var zoom = frame.scene.FindObjectOfType<UITooltipZoomController>()!;
        foreach (var asset in cards)
        {
            zoom.ShowTextPanel(asset.englishName);
            frame.Step(1f / 60f);
            look("tale of " + asset.name);
        }
    }

    void ToModes()
    {
        if (!screens.menu.isModes) Tap("Modes");
        Steps(30);
    }

    public void Steps(int n)
    {
        for (var i = 0; i < n; i++) frame.Step(1f / 60f);
    }

    void Until(Func<bool> condition)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i > 1200) throw new TimeoutException("the screen never came:\n" + ScreenDescription.Describe(frame.CollectDrawList(), contexts));
            frame.Step(1f / 60f);
        }
    }

    public bool Shows(string button) => ScreenDescription.PressPoint(frame, button) != null;

    public void Tap(string name)
    {
        var at = ScreenDescription.PressPoint(frame, name)
                 ?? throw new InvalidOperationException($"no button '{name}' to tap:\n{ScreenDescription.Describe(frame.CollectDrawList(), contexts)}");
        frame.input.PointerPress(at);
        frame.Step(1f / 60f);
        frame.input.PointerRelease(at);
        frame.Step(1f / 60f);
    }

    void PressEscape()
    {
        frame.input.KeyPress(Key.Escape);
        frame.Step(1f / 60f);
        frame.input.KeyRelease(Key.Escape);
    }

    /// <summary>A text seen on the screen now: its words, its height in screen pixels, and where it lies when it is an interface text.</summary>
    public readonly record struct Seen(string text, float pixels, UIText? ui, DrawItem item);

    public IEnumerable<Seen> Texts() => TextsOf(frame);

    public static IEnumerable<Seen> TextsOf(Frame frame)
    {
        var list = frame.CollectDrawList();
        foreach (var item in list.ui)
            if (item.source is UIText { isActiveAndEnabled: true } t && t.drawColor.a > 0.05f && !string.IsNullOrWhiteSpace(t.text))
                yield return new(t.text, t.fontSize * MathF.Sqrt(MathF.Abs(item.matrix.GetDeterminant())), t, item);
        if (list.camera is not { } camera) yield break;
        var unit = Vector3.Distance(camera.WorldToScreenPoint(Vector3.Zero), camera.WorldToScreenPoint(Vector3.UnitY));
        foreach (var item in list.world)
            if (item.source is TextMesh { isActiveAndEnabled: true } m && m.color.a > 0.05f && !string.IsNullOrWhiteSpace(m.text))
                yield return new(m.text, m.fontSize * MathF.Sqrt(MathF.Abs(item.matrix.GetDeterminant())) * unit, null, item);
    }

    static string Quote(string text) => "\"" + text.Replace('\n', ' ') + "\"";

    /// <summary>The texts under 11 pixels high on the screen now.</summary>
    public void Small(string where, List<string> wrong)
    {
        foreach (var s in Texts())
            if (s.pixels < Smallest) wrong.Add($"{where}: {Quote(s.text)} {s.pixels:0.0} px");
    }

    /// <summary>
    /// The interface texts on the screen now that are cut short, run out of their box, or are written over another
    /// text of their screen (a shadow under its own words aside); what their clip hides is left out.
    /// </summary>
    public void Unfit(string where, List<string> wrong)
    {
        var list = frame.CollectDrawList();
        var inked = new List<(Seen s, Transform canvas, (float x0, float y0, float x1, float y1) ink)>();
        foreach (var s in Texts())
        {
            if (s.ui is not { } t || Ink(s) is not { } ink || Covered(list, s.item, ink)) continue;
            var laid = t.layout;
            var room = t.rectTransform!.rect;
            var line = laid.lineCount == 0 ? 0 : laid.size.Y / laid.lineCount;
            // a line may stand a little taller than its box: its leading, not its letters
            if (laid.truncated) wrong.Add($"{where}: {Quote(s.text)} is cut short");
            else if (laid.size.X > room.width + 1 || laid.size.Y > room.height + 0.25f * line + 1)
                wrong.Add($"{where}: {Quote(s.text)} needs {laid.size.X:0}x{laid.size.Y:0} in a box of {room.width:0}x{room.height:0}");
            else if (BrokenInsideAWord(laid)) wrong.Add($"{where}: {Quote(s.text)} is broken inside a word");
            inked.Add((s, t.transform.root, ink));
        }
        for (var i = 0; i < inked.Count; i++)
            for (var j = i + 1; j < inked.Count; j++)
            {
                var (a, b) = (inked[i].ink, inked[j].ink);
                if (inked[i].canvas != inked[j].canvas || inked[i].s.text == inked[j].s.text) continue;
                if (a.x0 < b.x1 - 1 && b.x0 < a.x1 - 1 && a.y0 < b.y1 - 1 && b.y0 < a.y1 - 1)
                    wrong.Add($"{where}: {Quote(inked[i].s.text)} and {Quote(inked[j].s.text)} are written over each other");
            }
    }

    /// <summary>Whether a line of the text begins inside a word: a size that holds its words whole was not found.</summary>
    static bool BrokenInsideAWord(TextBlock laid)
    {
        var chars = laid.characters;
        for (var i = 1; i < chars.Count; i++)
            if (chars[i].line > chars[i - 1].line && char.IsLetter(chars[i - 1].character) && char.IsLetter(chars[i].character)) return true;
        return false;
    }

    /// <summary>Whether an opaque picture drawn after the text lies over all of its letters.</summary>
    static bool Covered(DrawList list, DrawItem text, (float x0, float y0, float x1, float y1) ink)
    {
        var after = false;
        foreach (var item in list.ui)
        {
            if (!after)
            {
                after = ReferenceEquals(item.source, text.source);
                continue;
            }
            if (item.source is not Image { isActiveAndEnabled: true } image || image.drawColor.a < 0.95f || image.rectTransform is not { } box) continue;
            var r = box.rect;
            var p = Vector2.Transform(new Vector2(r.xMin, r.yMin), item.matrix);
            var q = Vector2.Transform(new Vector2(r.xMax, r.yMax), item.matrix);
            if (MathF.Min(p.X, q.X) <= ink.x0 + 1 && MathF.Min(p.Y, q.Y) <= ink.y0 + 1 && MathF.Max(p.X, q.X) >= ink.x1 - 1 && MathF.Max(p.Y, q.Y) >= ink.y1 - 1)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The screen rectangle of a text's letters, from a little under the baseline to the capitals' top, inside the
    /// item's clip; null when none of them shows.
    /// </summary>
    static (float x0, float y0, float x1, float y1)? Ink(Seen s)
    {
        var laid = s.ui!.layout;
        var descent = 0.25f * laid.fontSize;
        (float x0, float y0, float x1, float y1)? box = null;
        foreach (var c in laid.characters)
        {
            if (!c.isVisible) continue;
            var p = Vector2.Transform(new Vector2(c.origin.X, c.origin.Y - descent), s.item.matrix);
            var q = Vector2.Transform(c.topRight, s.item.matrix);
            var (x0, y0, x1, y1) = (MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y));
            box = box is { } r ? (MathF.Min(r.x0, x0), MathF.Min(r.y0, y0), MathF.Max(r.x1, x1), MathF.Max(r.y1, y1)) : (x0, y0, x1, y1);
        }
        if (box is not { } b) return null;
        var clip = s.item.mask.width > 0 ? s.item.clip.Intersect(s.item.mask) : s.item.clip;
        var shown = (MathF.Max(b.x0, clip.xMin), MathF.Max(b.y0, clip.yMin), MathF.Min(b.x1, clip.xMax), MathF.Min(b.y1, clip.yMax));
        return shown.Item1 < shown.Item3 && shown.Item2 < shown.Item4 ? shown : null;
    }

    public void Dispose()
    {
        GameObject.DestroyImmediate(_controller.gameObject);
        Frame.Current = new Frame();
        DataFolder.overridePath = null;
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
