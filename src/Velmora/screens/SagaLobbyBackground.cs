using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora;

/// <summary>The story scenes of a group of chapters, shown on the lobby's meadow one by one as the chapters are won.</summary>
public sealed class SagaLobbyBackground : Behaviour
{
    public const float FadeTime = 1f;
    public const string PlayTrigger = "Play", ShownState = "Shown", FadingState = "FadingIn";
    public Image[] scenes = [];
    Contexts _contexts = null!;

    // where the scenes stand: tall windows on the meadow below Play, wide ones below the track and below Play
    public static readonly (Placement tall, Placement wide)[] Slots =
    [
        (new(Place.Bottom, 345, 300, x: -330, y: 150), new(Place.Bottom, 320, 278, x: -600, y: 110)),
        (new(Place.Bottom, 345, 300, x: 0, y: 230), new(Place.Bottom, 320, 278, x: -250, y: 120)),
        (new(Place.Bottom, 345, 300, x: 330, y: 150), new(Place.Bottom, 320, 278, x: 600, y: 110)),
    ];

    protected override void Awake()
    {
        _contexts = Contexts.sharedInstance;
        // a scene told "Play" fades in from nothing
        foreach (var scene in scenes)
            if (scene.GetComponent<SpriteAnimator>() is { } animator)
                animator.stateChanged += state =>
                {
                    if (state != FadingState) return;
                    scene.DOKill();
                    scene.color = Color.white.WithAlpha(0);
                    scene.DOFade(1, FadeTime).SetEase(Ease.Linear);
                };
    }

    /// <summary>The first <paramref name="n"/> scenes show, the rest are hidden.</summary>
    public void SetScene(int n)
    {
        foreach (var s in scenes) s.gameObject.SetActive(false);
        for (var i = 0; i < Math.Min(n, scenes.Length); i++)
        {
            scenes[i].DOKill();
            scenes[i].gameObject.SetActive(true);
            scenes[i].color = Color.white;
        }
    }

    /// <summary>The scenes before the <paramref name="n"/>th show at once and the <paramref name="n"/>th fades in, with its sound.</summary>
    public void FadeIn(int n)
    {
        SetScene(Math.Max(0, n - 1));
        if (n <= 0 || n > scenes.Length) return;
        var scene = scenes[n - 1];
        scene.gameObject.SetActive(true);
        scene.GetComponent<SpriteAnimator>()!.SetTrigger(PlayTrigger);
        if (_contexts.sound.hasSoundBank && _contexts.sound.soundBank.obj.charactersFadeIn is { } clip)
        {
            var e = _contexts.sound.CreateEntity();
            e.isPlayOverJingle = true;
            e.AddPlaySound(clip);
        }
    }

    /// <summary>On a screen narrower than the reference the background shrinks so that the bottom banner covers none of it.</summary>
    public void AdjustSagaLobbyBackgrounds(float ratio, float bannerHeight)
    {
        if (ratio <= 1) return;
        var height = rectTransform!.rect.height;
        if (height <= 0) return;
        transform.localScale = Vector3.One * (1 - bannerHeight * 0.95f / height);
    }
}
