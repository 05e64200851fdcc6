/*
 * Builds a self-running showcase scene in one call: Build makes the camera, a board with four
 * cards and a row of dots, then hands over to BuildInterface for the bar with its gauge and label.
 * Every picture is drawn by a callback given to a Sprite, so no image asset is loaded. After Build
 * returns, endless tweens move the cards, title and gauge, while FitView on the camera keeps
 * refitting the view to the window. The world is laid out in View's units, the interface in its
 * canvas's own reference pixels.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora.Desktop.Demo;

using Color = Velmora.Engine.Color;
using Image = Velmora.Engine.Image;

/// <summary>
/// What the window shows until the game's screens exist: a few drawn cards moving, turning and pulsing by
/// tweens, a title, a tiled row of dots, and an interface bar with a radial gauge. Built only from the engine's parts.
/// </summary>
public static class DemoScene
{
    /// <summary>The area kept in view whatever the window's shape: 9 by 16 units.</summary>
    public static readonly Vector2 View = new(9f, 16f);

    public static void Build(Frame frame)
    {
        // Set-up comes first: the tweens and the sorting layer names used further down rely on
        // these two calls.
        Tweens.Init(frame);
        SortingLayers.Define("Board", "OnTop");

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.backgroundColor = Color.FromBytes(0x1d, 0x3a, 0x2f);
        cam.transform.localPosition = new Vector3(0, 0, -10);
        cam.gameObject.AddComponent<FitView>();

        var board = new GameObject("Board");
        var felt = board.AddComponent<SpriteRenderer>();
        felt.sprite = new Sprite("felt", new Vector2(8.4f, 12.4f), Felt);
        felt.sortingLayerName = "Board";

        var title = new GameObject("Title", board.transform).AddComponent<TextMesh>();
        title.transform.localPosition = new Vector3(0, 6.9f, 0);
        title.text = "Velmora";
        title.fontSize = 0.9f;
        title.alignment = TextAlign.Center;
        title.sortingLayerName = "OnTop";
        // Fades to 0.55 and back, 1.4 s each way; -1 loops without end.
        title.DOFade(0.55f, 1.4f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        var cards = new (string rank, Color suit, Vector2 at)[]
        {
            ("3", Color.FromBytes(0xc0, 0x39, 0x2b), new(-2.6f, 2.2f)),
            ("7", Color.FromBytes(0x27, 0x6f, 0xbf), new(0f, 2.2f)),
            ("Q", Color.FromBytes(0xd4, 0xa0, 0x17), new(2.6f, 2.2f)),
            ("5", Color.FromBytes(0x2e, 0x8b, 0x57), new(-1.3f, -1.9f)),
        };
        for (var i = 0; i < cards.Length; i++)
        {
            var (rank, suit, at) = cards[i];
            var card = new GameObject($"Card {rank}", board.transform);
            // All cards share a layer and an order, so depth tells them apart: z runs 0, -0.1,
            // -0.2, -0.3, still well short of the camera at -10.
            card.transform.localPosition = new Vector3(at, -i * 0.1f);
            var r = card.AddComponent<SpriteRenderer>();
            r.sprite = CardSprite(rank, suit);
            r.sortingLayerName = "Board";
            r.sortingOrder = 1;
            // The tween is picked by position in the array, not by rank, so reordering the cards
            // changes which one does what, and a fifth card would fly to the same spot as the
            // fourth.
            switch (i)
            {
                case 0:
                    card.transform.DOLocalMoveY(at.Y + 0.6f, 0.9f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case 1:
                    card.transform.DOScale(1.18f, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
                    break;
                case 2:
                    card.transform.DOLocalRotate(-14f, 1.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                default:
                    // a card in the grey look, flying across the board and back
                    r.greyscale = true;
                    // Join runs a turn alongside the move appended before it, so one round lasts
                    // 1.2 + 0.3 + 1.2 + 0.3 = 3 s. It ends at the starting x, y and angle, so the
                    // restart shows no jump.
                    Tweens.Sequence()
                        .Append(card.transform.DOLocalMove(new Vector3(1.9f, -1.9f, 0), 1.2f).SetEase(Ease.InOutCubic))
                        .Join(card.transform.DOLocalRotate(180f, 1.2f, RotateMode.Beyond360))
                        .AppendInterval(0.3f)
                        .Append(card.transform.DOLocalMove(new Vector3(at, 0), 1.2f).SetEase(Ease.InOutCubic))
                        .Join(card.transform.DOLocalRotate(0f, 1.2f, RotateMode.Beyond360))
                        .AppendInterval(0.3f)
                        .SetLoops(-1);
                    break;
            }
        }

        var dots = new GameObject("Dots", board.transform);
        dots.transform.localPosition = new Vector3(0, -4.6f, 0);
        var row = dots.AddComponent<SpriteRenderer>();
        row.sprite = new Sprite("dot", new Vector2(0.5f, 0.5f), c => c.FillCircle(new Vector2(0.25f, 0.25f), 0.12f, Color.white));
        row.drawMode = SpriteDrawMode.Tiled;
        // One tile high, so a single row; 6.25 / 0.5 gives 12.5 tiles across.
        row.size = new Vector2(6.25f, 0.5f);
        row.color = new Color(1, 1, 1, 0.6f);
        row.sortingLayerName = "Board";

        BuildInterface();
    }

    static void BuildInterface()
    {
        var canvas = Canvas.Create("Interface");
        canvas.referenceResolution = new Vector2(1080, 1920);
        // 1 scales by height alone: in a window 960 pixels high, half the reference, the 170-unit
        // bar takes 85 pixels.
        canvas.matchWidthOrHeight = 1;

        var bar = GameObject.CreateUI("Bar", canvas.transform).AddComponent<Image>();
        bar.color = new Color(0, 0, 0, 0.45f);
        var rt = bar.rectTransform;
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0);
        // The anchors span the parent's whole width, so 0 adds nothing to it; only the height is a
        // size of its own.
        rt.sizeDelta = new Vector2(0, 170);
        rt.anchoredPosition = Vector2.Zero;

        var gauge = GameObject.CreateUI("Gauge", rt).AddComponent<Image>();
        gauge.sprite = new Sprite("ring", new Vector2(1, 1), c =>
        {
            // The order makes the ring: the smaller disc covers the middle of the larger. It is
            // paint, not a hole, in the same colour as the camera's background, so change the two
            // together.
            c.FillCircle(new Vector2(0.5f, 0.5f), 0.5f, Color.FromBytes(0xf1, 0xc4, 0x0f));
            c.FillCircle(new Vector2(0.5f, 0.5f), 0.32f, Color.FromBytes(0x1d, 0x3a, 0x2f));
        });
        gauge.type = ImageType.Filled;
        gauge.fillMethod = FillMethod.Radial360;
        var grt = gauge.rectTransform;
        grt.anchorMin = grt.anchorMax = new Vector2(0, 0.5f);
        grt.sizeDelta = new Vector2(120, 120);
        grt.anchoredPosition = new Vector2(110, 0);
        Tweens.To(() => gauge.fillAmount, v => gauge.fillAmount = v, 1f, 2.5f).From(0.05f)
            .SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);

        var label = GameObject.CreateUI("Label", rt).AddComponent<UIText>();
        label.text = "Cards drawn by code";
        label.fontSize = 52;
        label.alignment = TextAlign.Left;
        label.verticalAlignment = VerticalAlign.Middle;
        var lrt = label.rectTransform;
        lrt.anchorMin = new Vector2(0, 0);
        lrt.anchorMax = new Vector2(1, 1);
        // With a centred pivot, 240 less width and a shift of 100 put the left edge at 120 + 100 =
        // 220, clear of the gauge, which ends at 110 + 60 = 170, and the right edge 20 inside the
        // bar.
        lrt.sizeDelta = new Vector2(-240, 0);
        lrt.anchoredPosition = new Vector2(100, 0);
    }

    /// <summary>
    /// Draws in the sprite's own units from a corner at 0, 0, so the 8.4 by 12.4 here must match
    /// the size given to the "felt" sprite.
    /// </summary>
    static void Felt(ICanvas2D c)
    {
        c.FillRoundedRect(new Rect(0, 0, 8.4f, 12.4f), 0.5f, Color.FromBytes(0x25, 0x4d, 0x3d));
        c.StrokeRoundedRect(new Rect(0.15f, 0.15f, 8.1f, 12.1f), 0.4f, 0.06f, new Color(1, 1, 1, 0.25f));
    }

    /// <summary>A card face: paper, a suit-coloured frame, the rank in two corners and a picture.</summary>
    static Sprite CardSprite(string rank, Color suit)
    {
        const float w = 2.2f, h = 3.1f;
        return new Sprite($"card {rank}", new Vector2(w, h), c =>
        {
            // The shadow goes first, so the paper hides all of it but a thin strip along two
            // edges.
            c.FillRoundedRect(new Rect(0.04f, -0.08f, w, h), 0.22f, new Color(0, 0, 0, 0.35f));
            c.FillRoundedRect(new Rect(0, 0, w, h), 0.22f, Color.FromBytes(0xf5, 0xee, 0xdc));
            c.StrokeRoundedRect(new Rect(0.1f, 0.1f, w - 0.2f, h - 0.2f), 0.16f, 0.07f, suit);
            c.Text(rank, new Vector2(0.25f, h - 0.55f), 0.42f, suit);
            c.Text(rank, new Vector2(w - 0.25f, 0.25f), 0.42f, suit, TextAlign.Right);
            c.FillCircle(new Vector2(w / 2, h / 2 + 0.1f), 0.55f, suit);
            Span<Vector2> star = stackalloc Vector2[10];
            for (var i = 0; i < star.Length; i++)
            {
                // Ten points 36 degrees apart, starting at 90, alternate between radius 0.42 and
                // 0.17, which gives five tips. The first lies at (1.1, 2.07), inside the
                // suit-coloured disc of radius 0.55 around the same centre. The step of PI / 5
                // belongs to the length of 10.
                var a = MathF.PI / 2 + i * MathF.PI / 5;
                var r = i % 2 == 0 ? 0.42f : 0.17f;
                star[i] = new Vector2(w / 2 + MathF.Cos(a) * r, h / 2 + 0.1f + MathF.Sin(a) * r);
            }
            c.FillPolygon(star, Color.FromBytes(0xf5, 0xee, 0xdc));
            c.Line(new Vector2(0.5f, 0.75f), new Vector2(w - 0.5f, 0.75f), 0.05f, suit);
        });
    }

    /// <summary>Keeps the 9 by 16 view inside the window: a wider window shows more on the sides, a narrower one more above and below.</summary>
    sealed class FitView : Behaviour
    {
        /// <summary>
        /// Runs every frame, so a resized window is refitted at once. It needs a Camera on the same
        /// object.
        /// </summary>
        protected override void LateUpdate()
        {
            var cam = GetComponent<Camera>()!;
            var aspect = cam.aspect;
            // The size is half the visible height. At an aspect of 1, 4.5 / 1 is under 8, so the
            // height decides; at 0.45, 4.5 / 0.45 = 10 wins and keeps the full width in view. The
            // floor of 1e-3 avoids a division by zero.
            cam.orthographicSize = MathF.Max(View.Y / 2, View.X / 2 / MathF.Max(aspect, 1e-3f));
        }
    }
}
