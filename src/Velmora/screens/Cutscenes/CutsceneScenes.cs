using System.Numerics;
using Velmora.Art;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>
/// The story's two scenes, drawn in the board's style and played as authored sequences: the intro (the meadow at peace,
/// cards dealt from the sky turning into wild creatures, the hero raising the staff, the title) and the Saga's outro
/// (the hero walking home to the castle at dusk, the creatures dancing, fireworks, the end). Each is a template:
/// an interface box over the whole screen with a <see cref="CutscenePlayer"/>, its figures and words on a stage of the
/// reference size in the middle, so that they stay whole at every window shape.
/// </summary>
public static class CutsceneScenes
{
    public const float IntroLength = 15f;
    public const float OutroLength = 14f;
    public const string IntroTheme = "cutscene_intro";
    public const string OutroTheme = "cutscene_outro";

    static readonly Vector2 Stage = UITheme.current.referenceResolution;
    static readonly string[] Creatures = ["boar", "crow", "bear", "bat", "fox"];

    /// <summary>The intro's template.</summary>
    public static GameObject Intro(ViewManager? pack)
    {
        var s = new Script("Intro", IntroLength);
        var intro = s.root.gameObject.AddComponent<IntroController>(c => c.musicTheme = IntroTheme);

        // the meadow by day, slowly drawing nearer; the light goes as the cards come, and returns with the hero's spell
        var zoom = s.root.Fill("Zoom");
        zoom.Box("Backdrop", Place.Centre, ScreenArt.BackdropSize.X, ScreenArt.BackdropSize.Y)
            .Picture(ScreenArt.Backdrop(ScreenArt.Hour.Day), preserveAspect: false).gameObject.AddComponent<CoverFitter>();
        s.Scale(zoom, 0, IntroLength, 1f, 1.15f, Ease.InOutSine);
        var dusk = s.root.Fill("Dusk").Picture(null, new Color(0.12f, 0.07f, 0.24f, 0f)).rectTransform;
        s.Fade(dusk, 4.4f, 1.6f, 0f, 0.55f);
        s.Fade(dusk, 10.4f, 1.2f, 0.55f, 0.12f);

        var stage = s.root.Box("Stage", Place.Centre, Stage.X, Stage.Y);

        // five cards fall from the sky onto the meadow, then turn face up one after another
        var cards = stage.Box("Cards", Place.Centre, Stage.X, 600, y: 60);
        cards.gameObject.AddComponent<CanvasGroup>();
        for (var i = 0; i < Creatures.Length; i++)
        {
            var x = (i - 2) * 200f;
            var y = 40f - MathF.Abs(i - 2) * 40f;
            var fall = cards.Box("Fall" + i, Place.Centre, 180, 265);
            s.Move(fall, 4.6f + i * 0.22f, 0.7f, new Vector2(x, 1400), new Vector2(x, y), Ease.OutBack);
            s.Turn(fall, 4.6f + i * 0.22f, 0.7f, (i - 2) * 30f, (2 - i) * 5f, Ease.OutQuad);
            var shake = fall.Fill("Shake");
            var back = Card(shake, "Back", pack, Creatures[i], faceUp: false);
            var face = Card(shake, "Face", pack, Creatures[i], faceUp: true);
            var flip = 6.3f + i * 0.3f;
            s.Scale(back, flip, 0.16f, new Vector2(1, 1), new Vector2(0, 1.1f), Ease.InQuad);
            s.Show(back, 0, flip + 0.16f);
            s.Scale(face, flip + 0.16f, 0.2f, new Vector2(0, 1.1f), new Vector2(1, 1), Ease.OutBack);
            s.Show(face, flip + 0.16f, IntroLength + 1);
            // the woken creatures stir, and shake before the hero's light
            s.Sway(shake, flip + 0.5f, 10.3f, 0.9f + i * 0.1f, 3f);
            s.Sway(shake, 10.6f, 12.6f, 0.18f, 6f);
        }
        s.Fade(cards, 12.4f, 1f, 1f, 0f);

        // the hero walks in along the path and raises the staff; on a narrow window the hero stands nearer the middle
        var spot = stage.Box("HeroSpot", Place.Centre, 0, 0, x: -260, y: -560);
        intro.buttonPic = spot;
        var walk = spot.Box("HeroWalk", Place.Centre, 320, 400);
        s.Move(walk, 0.4f, 3.6f, new Vector2(-900, -120), Vector2.Zero, Ease.OutSine);
        walk.Box("Shadow", Place.Bottom, 260, 60, y: -16).Picture(Shadow, preserveAspect: false);
        var figure = walk.Box("Figure", Place.Bottom, 300, 360);
        figure.pivot = new Vector2(0.5f, 0f);
        s.Sway(figure, 0.4f, 4f, 0.45f, 5f);
        s.Turn(figure, 9.6f, 0.5f, 0f, 9f, Ease.OutBack);
        s.Turn(figure, 12.8f, 0.6f, 9f, 0f, Ease.InOutSine);
        figure.Fill("Hero").Picture(ArtLibrary.Get("hero_figure"));
        // at the staff's tip
        var glow = figure.Box("Glow", Place.Centre, 150, 150, x: 120, y: 140).Picture(Glow, preserveAspect: false).rectTransform;
        s.Fade(glow, 9.9f, 0.3f, 0f, 1f);
        s.Scale(glow, 9.9f, 0.9f, 0.3f, 1.9f, Ease.OutBack);
        s.Fade(glow, 12.6f, 0.8f, 1f, 0f);
        // a burst of stars from the staff over the board
        for (var i = 0; i < 8; i++)
        {
            var star = stage.Box("Star" + i, Place.Centre, 70, 70).Picture(StarSprite, preserveAspect: false).rectTransform;
            var from = new Vector2(-200, -180);
            var angle = MathF.PI * (0.15f + 0.7f * i / 7f);
            var to = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (560 + 60 * (i % 3));
            s.Show(star, 10.2f, 12.2f);
            s.Move(star, 10.2f, 1.4f, from, to, Ease.OutCubic);
            s.Turn(star, 10.2f, 2f, 0, 200, Ease.Linear);
            s.Fade(star, 11.2f, 1f, 1f, 0f);
        }

        s.Words(stage, "Cutscenes/Intro1", 0.6f, 4.3f);
        s.Words(stage, "Cutscenes/Intro2", 4.8f, 9.3f);
        s.Words(stage, "Cutscenes/Intro3", 9.8f, 12.9f);
        Title(s, stage, "Menu/Title", 13f);
        return s.template;
    }

    /// <summary>The Saga outro's template.</summary>
    public static GameObject OutroSaga(ViewManager? pack)
    {
        var s = new Script("OutroSaga", OutroLength);
        s.root.gameObject.AddComponent<CutsceneController>(c => c.musicTheme = OutroTheme);

        var zoom = s.root.Fill("Zoom");
        zoom.Box("Backdrop", Place.Centre, ScreenArt.BackdropSize.X, ScreenArt.BackdropSize.Y)
            .Picture(ScreenArt.Backdrop(ScreenArt.Hour.Evening), preserveAspect: false).gameObject.AddComponent<CoverFitter>();
        s.Scale(zoom, 0, OutroLength, 1.15f, 1f, Ease.OutSine);

        var stage = s.root.Box("Stage", Place.Centre, Stage.X, Stage.Y);

        // the castle on the hill with its banners raised, the village come out to cheer
        var castle = stage.Box("Castle", Place.Centre, 640, 556, y: 120).Picture(StoryScenes.Castle).rectTransform;
        s.Fade(castle, 0.2f, 1.6f, 0f, 1f);
        s.Scale(castle, 0.2f, 1.6f, 0.9f, 1f, Ease.OutSine);
        var village = stage.Box("Village", Place.Centre, 460, 400, x: -300, y: -260).Picture(StoryScenes.Village).rectTransform;
        s.Fade(village, 4.8f, 1f, 0f, 1f);
        s.Move(village, 4.8f, 1f, new Vector2(-420, -260), new Vector2(-300, -260), Ease.OutSine);

        // fireworks over the castle
        for (var i = 0; i < 10; i++)
        {
            var at = new Vector2(-380 + (i * 197) % 760, 420 + (i * 131) % 360);
            var burst = stage.Box("Firework" + i, Place.Centre, 150, 150, at.X, at.Y).Picture(Firework(i), preserveAspect: false).rectTransform;
            var t = 6.2f + i * 0.62f;
            s.Show(burst, t, t + 1.1f);
            s.Scale(burst, t, 1.1f, 0.2f, 1.5f, Ease.OutCubic);
            s.Fade(burst, t + 0.4f, 0.7f, 1f, 0f);
        }

        // the hero walks up the path toward the castle, smaller as the way goes on
        var walk = stage.Box("HeroWalk", Place.Centre, 300, 380);
        s.Move(walk, 0.4f, 4.6f, new Vector2(60, -1000), new Vector2(60, -330), Ease.OutSine);
        s.Scale(walk, 0.4f, 4.6f, 1.1f, 0.62f, Ease.OutSine);
        walk.Box("Shadow", Place.Bottom, 240, 56, y: -14).Picture(Shadow, preserveAspect: false);
        var figure = walk.Box("Figure", Place.Bottom, 280, 336);
        figure.pivot = new Vector2(0.5f, 0f);
        s.Sway(figure, 0.4f, 5f, 0.45f, 5f);
        s.Turn(figure, 5.6f, 0.5f, 0f, 9f, Ease.OutBack);
        figure.Fill("Hero").Picture(ArtLibrary.Get("hero_figure"));

        // the creatures, calm now, hop in a row at the front
        var row = stage.Box("Creatures", Place.Centre, Stage.X, 300, y: -700);
        for (var i = 0; i < Creatures.Length; i++)
        {
            var x = (i - 2) * 196f;
            var hop = row.Box("Hop" + i, Place.Centre, 170, 250, x: x);
            var card = Card(hop, "Card", pack, Creatures[i], faceUp: true);
            var t = 5.2f + i * 0.2f;
            s.Scale(card, t, 0.5f, 0f, 1f, Ease.OutBack);
            for (var k = 0; t + 1f + k * 0.8f < OutroLength - 0.4f; k++)
            {
                var h = t + 1f + k * 0.8f + (i % 2) * 0.4f;
                s.Move(hop, h, 0.3f, new Vector2(x, 0), new Vector2(x, 60), Ease.OutQuad);
                s.Move(hop, h + 0.3f, 0.3f, new Vector2(x, 60), new Vector2(x, 0), Ease.InQuad);
            }
        }

        s.Words(stage, "Cutscenes/Outro1", 0.8f, 4.8f);
        s.Words(stage, "Cutscenes/Outro2", 5.3f, 9.4f);
        s.Words(stage, "Cutscenes/Outro3", 9.9f, OutroLength);
        Title(s, stage, "Cutscenes/TheEnd", 11f);
        return s.template;
    }

    /// <summary>The title on its ribbon, springing up at <paramref name="start"/> and staying to the end.</summary>
    static void Title(Script s, RectTransform stage, string phrase, float start)
    {
        var box = stage.Box("Title", Place.Centre, 1000, 260, y: 180);
        box.gameObject.AddComponent<CanvasGroup>();
        box.Fill("Ribbon").Picture(ScreenArt.Ribbon, preserveAspect: false);
        var title = box.Box("Text", Place.Centre, 760, 170, y: 4).Label(phrase, TextStyle.Title);
        title.fontSize = title.fontSizeMax = 120;
        title.color = Color.FromBytes(0xFF, 0xF0, 0xC8);
        s.Fade(box, start, 0.4f, 0f, 1f);
        s.Scale(box, start, 0.7f, 0.3f, 1f, Ease.OutBack);
    }

    static RectTransform Card(RectTransform parent, string name, ViewManager? pack, string creature, bool faceUp)
    {
        var card = CardRewardController.Build(parent, name, 170);
        var asset = pack?.cardAssets.GetValueOrDefault(creature);
        if (asset != null) card.SetCard(asset);
        // face down as on the first board
        card.hiddenBack.sprite = ArtLibrary.Get("cardback_meadow");
        card.glow.enabled = false;
        card.SetSide(faceUp && asset != null);
        return card.rectTransform!;
    }

    static readonly Sprite Shadow = Painted("cutscene_shadow", new Vector2(260, 60),
        c => Art.Paint.Ellipse(c, new Vector2(130, 30), 128, 28, Color.black.WithAlpha(0.28f)));

    static readonly Sprite Glow = Painted("cutscene_glow", new Vector2(150, 150), c =>
    {
        for (var i = 0; i < 6; i++) c.FillCircle(new Vector2(75, 75), 75 - i * 11, new Color(1f, 0.95f, 0.6f, 0.18f + i * 0.08f));
        Art.Paint.Star(c, new Vector2(75, 75), 40, 14, Color.white);
    });

    static readonly Sprite StarSprite = Painted("cutscene_star", new Vector2(70, 70),
        c => Art.Paint.Star(c, new Vector2(35, 35), 34, 14, Color.FromBytes(0xF2, 0xC1, 0x4E)));

    static readonly Color[] FireworkColours =
        [Color.FromBytes(0xF2, 0xC1, 0x4E), Color.FromBytes(0xE8, 0x6A, 0x5A), Color.FromBytes(0x8A, 0xC8, 0xF0), Color.FromBytes(0xB8, 0x8A, 0xE8)];

    static Sprite Firework(int i)
    {
        var colour = FireworkColours[i % FireworkColours.Length];
        return Painted("cutscene_firework" + i % FireworkColours.Length, new Vector2(150, 150), c =>
        {
            var centre = new Vector2(75, 75);
            for (var k = 0; k < 12; k++)
            {
                var d = new Vector2(MathF.Cos(k * MathF.PI / 6), MathF.Sin(k * MathF.PI / 6));
                c.Line(centre + d * 18, centre + d * 62, 6, colour);
                c.FillCircle(centre + d * 68, 6, Color.white.WithAlpha(0.9f));
            }
            c.FillCircle(centre, 12, Color.white);
        });
    }

    static Sprite Painted(string name, Vector2 size, Action<ICanvas2D> paint)
    {
        if (SpriteLibrary.Get(name) is { } known) return known;
        var sprite = new Sprite(name, size, paint);
        SpriteLibrary.Register(sprite);
        return sprite;
    }

    /// <summary>Builds one template: its root over the whole screen, and the clips of its sequence.</summary>
    sealed class Script
    {
        public readonly GameObject template;
        public readonly RectTransform root;
        public readonly CutscenePlayer player;

        public Script(string name, float length)
        {
            template = GameObject.CreateTemplate(name, ui: true);
            root = template.rectTransform!;
            root.Put(Place.Fill, 0, 0);
            player = template.AddComponent<CutscenePlayer>(p => p.duration = length);
            player.tracks.Add(new CutsceneTrack(CutsceneController.AudioTrackName));
            // the backdrop takes the presses that open the skip button, so nothing beneath sees them
            template.AddComponent<Image>(i => i.color = Color.black);
        }

        public void Show(RectTransform t, float from, float to) => player.Add(t, CutsceneClipKind.Active, from, to - from, Vector2.Zero, Vector2.Zero);

        public void Move(RectTransform t, float start, float length, Vector2 from, Vector2 to, Ease ease = Ease.Linear) =>
            player.Add(t, CutsceneClipKind.Move, start, length, from, to, ease);

        public void Scale(RectTransform t, float start, float length, float from, float to, Ease ease = Ease.Linear) =>
            Scale(t, start, length, new Vector2(from), new Vector2(to), ease);

        public void Scale(RectTransform t, float start, float length, Vector2 from, Vector2 to, Ease ease = Ease.Linear) =>
            player.Add(t, CutsceneClipKind.Scale, start, length, from, to, ease);

        public void Turn(RectTransform t, float start, float length, float from, float to, Ease ease = Ease.Linear) =>
            player.Add(t, CutsceneClipKind.Rotate, start, length, new Vector2(from, 0), new Vector2(to, 0), ease);

        public void Fade(RectTransform t, float start, float length, float from, float to) =>
            player.Add(t, CutsceneClipKind.Fade, start, length, new Vector2(from, 0), new Vector2(to, 0));

        /// <summary>Rocks the box from side to side by <paramref name="angle"/> degrees, one swing each half period, back upright at the end.</summary>
        public void Sway(RectTransform t, float start, float end, float period, float angle)
        {
            var half = period / 2;
            var side = 1f;
            var from = 0f;
            var last = (at: start, from: 0f);
            for (var at = start; at + half <= end; at += half, side = -side)
            {
                Turn(t, at, half, from, side * angle, Ease.InOutSine);
                last = (at, from);
                from = side * angle;
            }
            // the way back starts before the last swing ends: from where that swing has come to, so the box never jumps
            var settle = MathF.Max(start, end - half);
            var lean = last.from + (from - last.from) * Easing.Evaluate(Ease.InOutSine, (settle - last.at) / half);
            Turn(t, settle, half, lean, 0, Ease.InOutSine);
        }

        /// <summary>A line of the story in a panel near the top, rising a little as it fades in, fading out at <paramref name="end"/>.</summary>
        public void Words(RectTransform stage, string phrase, float start, float end)
        {
            var box = stage.Box("Words", Place.Top, 960, 300, y: -150);
            box.gameObject.AddComponent<CanvasGroup>();
            box.Panel(PanelLook.Window).GetComponent<Image>()!.raycastTarget = false;
            box.Fill("Text", 36).Label(phrase, TextStyle.Heading);
            Show(box, start, end);
            Fade(box, start, 0.5f, 0f, 1f);
            Move(box, start, 0.6f, new Vector2(0, -190), new Vector2(0, -150), Ease.OutQuad);
            Fade(box, end - 0.5f, 0.5f, 1f, 0f);
        }
    }
}
