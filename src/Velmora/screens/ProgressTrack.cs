using System.Numerics;
using Velmora.Art;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

// The one progress track of the lobbies and the Endless transition, built once; each screen hangs it under its own root.
public sealed partial class Screens
{
    public ProgressTrackController progressTrack = null!;

    /// <summary>As many points as the longest chapter (its levels and the start) or Endless stage needs, and never fewer than a full chapter's.</summary>
    static int TrackPoints()
    {
        var refs = GameController.instance?.contexts.refs;
        var needed = ProgressTrackController.MinPoints;
        if (refs is { hasLevelsManager: true })
        {
            var levels = refs.levelsManager.value;
            for (var i = 0; i < levels.sagaChapters.Length; i++) needed = Math.Max(needed, levels.GetLevelsFromChapter(i).Count + 1);
        }
        if (refs is { hasDraftManager: true })
            foreach (var setup in refs.draftManager.value.startingSetups)
            {
                var run = 0;
                foreach (var step in setup.structure.pathway)
                {
                    run++;
                    if (!step.isBoss) continue;
                    needed = Math.Max(needed, run);
                    run = 0;
                }
            }
        return needed;
    }

    static ProgressTrackController BuildProgressTrack(RectTransform parent)
    {
        const float step = ProgressTrackController.PointStep, height = ProgressTrackController.PointHeight;
        var box = parent.Box("ProgressTrack", Place.Centre, step, height);
        var track = box.gameObject.AddComponent<ProgressTrackController>();
        // the points stand side by side, each a step wide, and the row is as wide as the points shown
        var row = box.Box("Points", Place.Centre, step, height);
        row.Row();
        row.Fit(width: true, height: false);
        track.content = row;
        var lineThickness = ProgressTrackController.LineThickness;
        track.line = row.Box("Line", Place.Left, 0, lineThickness, x: step / 2).Picture(null, ProgressTrackController.LineColour);
        track.progressUnderline = row.Box("Underline", Place.Left, 0, lineThickness, x: step / 2).Picture(null, ProgressTrackController.GoldColour);
        foreach (var bar in new[] { track.line, track.progressUnderline })
            bar.gameObject.AddComponent<LayoutElement>(e => e.ignoreLayout = true);
        track.points = Enumerable.Range(0, TrackPoints()).Select(i => BuildPoint(row, i)).ToArray();

        track.heroFigure = track.points[0].rectTransform!.Box("HeroFigure", Place.Centre, 10, 10);
        track.heroFigure.Box("Figure", Place.Bottom, 110, 132, y: ProgressTrackController.BackSize / 2).Picture(ArtLibrary.Get("hero_figure"));
        return track;
    }

    static EndlessPointController BuildPoint(RectTransform row, int i)
    {
        const float back = ProgressTrackController.BackSize;
        var box = row.Box("Point" + i, Place.Centre, ProgressTrackController.PointStep, ProgressTrackController.PointHeight);
        box.gameObject.AddComponent<LayoutElement>(e =>
        {
            e.preferredWidth = ProgressTrackController.PointStep;
            e.preferredHeight = ProgressTrackController.PointHeight;
        });
        var p = box.gameObject.AddComponent<EndlessPointController>();
        p.goldenBorder = box.Box("GoldenBorder", Place.Centre, back + 34, back + 34).Picture(EndlessPointController.GoldenBorderSprite);
        p.back = box.Box("Back", Place.Centre, back, back).Picture(EndlessPointController.BlueBack);
        p.goldenBack = box.Box("GoldenBack", Place.Centre, back, back).Picture(EndlessPointController.GoldenBackSprite);
        p.dot = box.Box("Dot", Place.Centre, 28, 28).Picture(EndlessPointController.DotSprite);
        p.defaultBossIcon = box.Box("BossIcon", Place.Centre, 58, 58).Picture(EndlessPointController.Crown);
        p.selectedBossIcon = box.Box("SelectedBossIcon", Place.Centre, back - 8, (back - 8) / ProgressTrackController.PictureAspect).Picture(null);
        // the picture's lower part lies in shadow, as if the boss stood in its own shade
        p.selectedBossIconShade = p.selectedBossIcon.rectTransform.Fill("Shade").Picture(null, new Color(0.05f, 0.04f, 0.1f, 0.45f), preserveAspect: true);
        p.selectedBossIconShade.type = ImageType.Filled;
        p.selectedBossIconShade.fillMethod = FillMethod.Vertical;
        p.selectedBossIconShade.fillOrigin = 0;
        p.selectedBossIconShade.fillAmount = 0.35f;
        p.draftIcon = box.Box("DraftIcon", Place.Centre, 52, 52).Picture(EndlessPointController.DraftCard);
        p.boss = EndlessPointController.Crown;
        p.exclamation = EndlessPointController.Exclamation;
        p.blueBack = EndlessPointController.BlueBack;
        p.purpleBack = EndlessPointController.PurpleBack;
        p.gray = EndlessPointController.Passed;
        p.SetAppearance(EndlessPointTypes.Empty);
        return p;
    }
}

/// <summary>
/// The track of points the hero walks along, shown by the Saga lobby for the chapter's levels and by the Endless
/// lobby and transition for the stage's steps. Point 0 is the start; the gold underline shows the way come.
/// </summary>
public sealed class ProgressTrackController : Behaviour
{
    public const int MinPoints = 8;
    /// <summary>The width of each point's place on the track: the distance between two points.</summary>
    public const float PointStep = 130;
    public const float PointHeight = 100;
    public const float BackSize = 84;
    public const float LineThickness = 14;
    /// <summary>The width-to-height ratio of a creature's picture.</summary>
    public static readonly float PictureAspect = ArtLibrary.PictureSize.X / ArtLibrary.PictureSize.Y;
    public static readonly Color GoldColour = Color.FromBytes(0xF2, 0xC1, 0x4E);
    public static readonly Color LineColour = Color.FromBytes(0x2E, 0x2A, 0x4A);

    /// <summary>The length of one walk from a point to the next.</summary>
    public static float moveTime = 0.8f;

    public Image progressUnderline = null!;
    public Image line = null!;
    public EndlessPointController[] points = [];
    public RectTransform heroFigure = null!;
    /// <summary>The row of points, sized to the points shown: its width is the track's.</summary>
    public RectTransform content = null!;

    /// <summary>The point the hero stands on, or walks to.</summary>
    public int heroPoint { get; private set; }
    Sequence _walk;

    /// <summary>The current chapter's levels: the start, the levels won, the hero on the place reached, the levels ahead.</summary>
    public void UpdateSaga(Contexts contexts, bool stepBack)
    {
        if (!SagaTrack.TryCurrent(contexts, out var current)) return;
        var levels = contexts.refs.levelsManager.value;
        var chapter = levels.GetChapterLevels(current);
        var k = levels.GetLevelIndexInChapter(current);
        Clear();
        Show(0, EndlessPointTypes.Depleted);
        if (stepBack && k > 0) k--;
        for (var i = 0; i < chapter.Count; i++)
            Show(i + 1, i + 1 < k ? EndlessPointTypes.Depleted : chapter[i].levelBoss != null ? EndlessPointTypes.Boss : EndlessPointTypes.Empty);
        if (chapter.Count > 0 && chapter[^1].levelBoss == null) Show(chapter.Count, EndlessPointTypes.PointOfInterest);
        PlaceHero(k);
    }

    /// <summary>After a win inside the chapter: the hero walks from the place it stood on to the one it reached.</summary>
    public void UpdateSagaWithMove(Contexts contexts)
    {
        UpdateSaga(contexts, true);
        if (!SagaTrack.TryCurrent(contexts, out var current)) return;
        var k = contexts.refs.levelsManager.value.GetLevelIndexInChapter(current);
        MoveSequence(k, k - 1, moveTime);
    }

    /// <summary>The current stage's steps: those passed, the hero on the last one passed, and the steps ahead with the stage's boss.</summary>
    public void UpdateEndless(Contexts contexts, bool stepBack)
    {
        if (!contexts.refs.hasEndlessRunManager) return;
        var run = contexts.refs.endlessRunManager.obj;
        var pathway = run.GetCurrentStagePathway();
        var s = run.GetActiveStepInCurrentChapter();
        Clear();
        var h = (s > 0 ? s - 1 : 0) - (stepBack ? 1 : 0);
        // a stage that opened with a level has no point before its first: the hero then stands on the start
        h = Math.Clamp(h, 0, Math.Max(0, pathway.Count - 1));
        var bossIcon = ArtLibrary.Get(run.chapterBossLevel?.levelBoss?.iconOverride);
        for (var i = 0; i < pathway.Count; i++)
        {
            var type = i < h ? EndlessPointTypes.Depleted : pathway[i].GetPointType();
            Show(i, type, type == EndlessPointTypes.Boss ? bossIcon : null);
        }
        if (pathway.Count == 0)
        {
            heroFigure.gameObject.SetActive(false);
            return;
        }
        PlaceHero(h);
    }

    /// <summary>
    /// After a draft the hero walks onto the draft's point; after a level, from the point before it onto the level's.
    /// </summary>
    public void UpdateEndlessWithMove(Contexts contexts, bool draftMove)
    {
        if (!contexts.refs.hasEndlessRunManager) return;
        var s = contexts.refs.endlessRunManager.obj.GetActiveStepInCurrentChapter();
        UpdateEndless(contexts, !draftMove);
        var d = draftMove ? s : s - 1;
        MoveSequence(d, d - 1, moveTime);
    }

    void Clear()
    {
        _walk.Kill();
        foreach (var p in points)
        {
            p.StopAnimation();
            p.gameObject.SetActive(false);
        }
    }

    void Show(int i, EndlessPointTypes type, Sprite? icon = null)
    {
        if (i >= points.Length)
        {
            Log.Error($"the progress track has {points.Length} points; point {i} cannot be shown");
            return;
        }
        points[i].gameObject.SetActive(true);
        points[i].SetAppearance(type, icon);
        var shown = points.Count(p => p.gameObject.activeSelf);
        line.rectTransform.sizeDelta = new Vector2(PointStep * Math.Max(0, shown - 1), LineThickness);
    }

    float pointWidth => points[0].rectTransform!.rect.width;

    /// <summary>The hero stands on point <paramref name="h"/>, the way to it underlined.</summary>
    public void PlaceHero(int h)
    {
        if (h < 0 || h >= points.Length) return;
        heroPoint = h;
        points[h].SetAppearance(EndlessPointTypes.Active);
        heroFigure.SetParent(points[h].transform, false);
        heroFigure.localPosition = Vector3.Zero;
        heroFigure.localScale = Vector3.One;
        heroFigure.gameObject.SetActive(true);
        progressUnderline.rectTransform.sizeDelta = new Vector2(pointWidth * h, progressUnderline.rectTransform.sizeDelta.Y);
        UpdateScale();
    }

    /// <summary>A track wider than most of the screen is scaled down to span nine tenths of it.</summary>
    public void UpdateScale()
    {
        transform.localScale = Vector3.One;
        Canvas.ForceUpdateCanvases();
        // measured from the points shown, so that a track hung under a hidden root is measured right too
        var w = content.GetComponent<LayoutGroup>()!.preferredSize.X;
        var canvas = CanvasWidth();
        if (canvas > 0 && w / canvas > 0.85f) transform.localScale = Vector3.One * (1f / (w / canvas / 0.9f));
    }

    float CanvasWidth()
    {
        Transform t = transform;
        while (t.parent != null) t = t.parent;
        return t is RectTransform root ? root.rect.width : 0;
    }

    /// <summary>
    /// The walk: the origin passed at once, then after a moment the hero crosses to the destination, the underline
    /// following, and lands with a little hop as the destination lights up.
    /// </summary>
    public void MoveSequence(int destination, int origin, float t)
    {
        if (origin < 0 || destination >= points.Length || !points[destination].gameObject.activeSelf) return;
        heroPoint = destination;
        Canvas.ForceUpdateCanvases();
        heroFigure.SetParent(transform, true);
        var from = points[origin];
        var to = points[destination];
        from.SetAppearance(EndlessPointTypes.Depleted);
        // along the track in its own space, so that a track whose root moves while the hero walks keeps the walk on it
        float X(EndlessPointController p) => transform.InverseTransformPoint(p.transform.position).X;
        var y = heroFigure.localPosition.Y;
        heroFigure.localPosition = new Vector3(X(from), y, heroFigure.localPosition.Z);
        var hop = 0.15f * (X(to) - X(from));
        var underline = progressUnderline.rectTransform;
        _walk.Kill();
        _walk = Tweens.Sequence()
            .AppendInterval(t * 0.125f)
            .AppendCallback(() =>
            {
                to.AnimateActivation(t);
                from.AnimateActiveToDepleted(t);
            })
            .Append(heroFigure.DOLocalMoveX(X(to), t * 0.5f).SetEase(Ease.Linear))
            .Join(underline.DOSizeDelta(new Vector2(pointWidth * destination, underline.sizeDelta.Y), t * 0.5f))
            .Append(heroFigure.DOLocalMoveY(y + hop, t * 0.125f))
            .Append(heroFigure.DOLocalMoveY(y, t * 0.0625f));
        _walk.Play();
    }
}

/// <summary>
/// One point of a track. Its look tells the place: the hero's (gold with a ring), a place passed (gold gone pale),
/// a level or step ahead (blue), a draft (purple with a card), a boss (its crown or its picture) or a chapter's end.
/// </summary>
public sealed class EndlessPointController : Behaviour
{
    public Image back = null!;
    public Image goldenBack = null!;
    public Image goldenBorder = null!;
    public Image dot = null!;
    public Image defaultBossIcon = null!;
    public Image selectedBossIcon = null!;
    public Image selectedBossIconShade = null!;
    public Image draftIcon = null!;
    public Color gray;
    public Sprite boss = null!;
    public Sprite exclamation = null!;
    public Sprite blueBack = null!;
    public Sprite purpleBack = null!;

    public EndlessPointTypes type { get; private set; }
    Sequence _activation;

    /// <summary>The tint of a place passed: the gold stays, paler and quieter than the hero's.</summary>
    public static readonly Color Passed = Color.FromBytes(0xD8, 0xCC, 0xB0);

    static Sprite Disc(string name, Color rim, Color fill, Color shine) => Registered(new Sprite(name, new Vector2(96, 96), c =>
    {
        c.FillCircle(new Vector2(48, 48), 47, rim);
        c.FillCircle(new Vector2(48, 48), 40, fill);
        c.FillCircle(new Vector2(48, 56), 28, Paint.Mix(fill, shine, 0.35f));
        c.FillCircle(new Vector2(48, 48), 24, fill);
    }));

    public static readonly Sprite BlueBack = Disc("track_back_blue", Color.FromBytes(0x22, 0x35, 0x60), Color.FromBytes(0x4A, 0x7F, 0xC8), Color.white);
    public static readonly Sprite PurpleBack = Disc("track_back_purple", Color.FromBytes(0x3C, 0x22, 0x5E), Color.FromBytes(0x8A, 0x52, 0xC0), Color.white);
    public static readonly Sprite GoldenBackSprite = Disc("track_back_gold", Color.FromBytes(0x8A, 0x5A, 0x1E), ProgressTrackController.GoldColour, Color.FromBytes(0xFF, 0xF2, 0xC0));

    /// <summary>The ring round the hero's place.</summary>
    public static readonly Sprite GoldenBorderSprite = Registered(new Sprite("track_border_gold", new Vector2(118, 118), c =>
    {
        c.StrokeCircle(new Vector2(59, 59), 54, 8, ProgressTrackController.GoldColour);
        c.StrokeCircle(new Vector2(59, 59), 49, 2, Color.FromBytes(0xFF, 0xF2, 0xC0));
    }));

    public static readonly Sprite DotSprite = Registered(new Sprite("track_dot", new Vector2(32, 32), c =>
    {
        c.FillCircle(new Vector2(16, 16), 15, Color.FromBytes(0x5A, 0x3A, 0x10).WithAlpha(0.6f));
        c.FillCircle(new Vector2(16, 17), 12, Color.white);
    }));

    /// <summary>A boss's crown.</summary>
    public static readonly Sprite Crown = Registered(new Sprite("track_boss", new Vector2(64, 64), c =>
    {
        var gold = ProgressTrackController.GoldColour;
        Span<Vector2> crown = [new(8, 14), new(56, 14), new(60, 50), new(44, 32), new(32, 56), new(20, 32), new(4, 50)];
        c.FillPolygon(crown, gold);
        c.FillRect(new Rect(8, 8, 48, 10), Paint.Shade(gold, 0.8f));
    }));

    /// <summary>The chapter's end, where something waits.</summary>
    public static readonly Sprite Exclamation = Registered(new Sprite("track_exclamation", new Vector2(64, 64), c =>
    {
        c.FillRoundedRect(new Rect(25, 22, 14, 36), 7, Color.white);
        c.FillCircle(new Vector2(32, 10), 7, Color.white);
    }));

    /// <summary>A draft: a card.</summary>
    public static readonly Sprite DraftCard = Registered(new Sprite("track_draft", new Vector2(64, 64), c =>
    {
        c.FillRoundedRect(new Rect(16, 6, 32, 52), 6, Color.white);
        c.FillRoundedRect(new Rect(21, 11, 22, 42), 4, Color.FromBytes(0x8A, 0x52, 0xC0));
    }));

    static Sprite Registered(Sprite s)
    {
        SpriteLibrary.Register(s);
        return s;
    }

    public void SetAppearance(EndlessPointTypes type, Sprite? icon = null)
    {
        this.type = type;
        TurnOffAllChildren();
        transform.localScale = Vector3.One * (type is EndlessPointTypes.Empty or EndlessPointTypes.Depleted ? 0.85f : 1f);
        goldenBorder.gameObject.SetActive(false);
        goldenBack.color = Color.white;
        dot.color = Color.white;
        switch (type)
        {
            case EndlessPointTypes.Active:
                SetBackToGolden(true);
                goldenBorder.gameObject.SetActive(true);
                dot.gameObject.SetActive(true);
                break;
            case EndlessPointTypes.Empty:
                SetBackToGolden(false);
                dot.gameObject.SetActive(true);
                break;
            case EndlessPointTypes.Draft:
                SetBackToGolden(false);
                back.sprite = purpleBack;
                draftIcon.gameObject.SetActive(true);
                break;
            case EndlessPointTypes.Boss:
                SetBackToGolden(false);
                if (icon == null)
                {
                    defaultBossIcon.sprite = boss;
                    defaultBossIcon.gameObject.SetActive(true);
                }
                else
                {
                    selectedBossIcon.sprite = icon;
                    selectedBossIconShade.sprite = icon;
                    selectedBossIcon.gameObject.SetActive(true);
                }
                break;
            case EndlessPointTypes.PointOfInterest:
                SetBackToGolden(false);
                defaultBossIcon.sprite = exclamation;
                defaultBossIcon.gameObject.SetActive(true);
                break;
            case EndlessPointTypes.Depleted:
                SetBackToGolden(true);
                goldenBack.color = gray;
                dot.color = gray;
                dot.gameObject.SetActive(true);
                break;
        }
    }

    /// <summary>The gold back, or the blue one.</summary>
    public void SetBackToGolden(bool golden)
    {
        goldenBack.gameObject.SetActive(golden);
        back.gameObject.SetActive(!golden);
        back.sprite = blueBack;
    }

    public void TurnOffAllChildren()
    {
        for (var i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
    }

    /// <summary>The point shrinks away as the hero nears it and comes back as the hero's place, a little larger, then settles.</summary>
    public void AnimateActivation(float t)
    {
        StopAnimation();
        _activation = Tweens.Sequence()
            .AppendInterval(t * 3 * 0.125f)
            .Append(transform.DOScale(0f, t * 0.125f))
            .AppendCallback(() =>
            {
                SetAppearance(EndlessPointTypes.Active);
                transform.localScale = Vector3.Zero;
            })
            .Append(transform.DOScale(1.15f, t * 1.5f / 6))
            .Append(transform.DOScale(1f, t * 0.5f * 0.125f));
        _activation.Play();
    }

    public void AnimateActiveToDepleted(float t)
    {
        TurnOffAllChildren();
        SetAppearance(EndlessPointTypes.Depleted);
    }

    /// <summary>Stops a running activation where it is.</summary>
    public void StopAnimation()
    {
        _activation.Kill();
        transform.DOKill();
    }
}
