using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Tweening;

namespace Velmora.Desktop.Tests;

/// <summary>Whether a walk's last screen rests: its idle animations aside, and what else moves named.</summary>
/// <remarks>The tweens are shared by every engine of the process: not beside the game's tests.</remarks>
[Collection(GameStatics.Name)]
public sealed class StillScreenTests : IDisposable
{
    readonly Frame frame = new() { rethrowExceptions = true };
    readonly SpriteRenderer card;
    readonly Transform highlight;
    readonly StillScreen still = new();

    /// <summary>Moves its object a little every frame, as a view that never settles would.</summary>
    sealed class Drift : Behaviour
    {
        protected override void Update() => transform.localPosition += new Vector3(0.01f, 0, 0);
    }

    public StillScreenTests()
    {
        Frame.Current = frame;
        frame.SetScreenSize(540, 960);
        Tweens.Init(frame);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.orthographicSize = 6;
        camera.transform.localPosition = new Vector3(0, 0, -10);
        card = Square("card", null);
        highlight = Square("highlight", null).transform;
        // a ring drawn under the highlight pulses with it
        Square("ring", highlight);
        var root = UIBuilder.Screen("ui");
        root.Box("Title", Place.Top, 600, 100).Text("Velmora");
        frame.Step(1f / 60);
    }

    static SpriteRenderer Square(string name, Transform? parent)
    {
        var r = new GameObject(name, parent).AddComponent<SpriteRenderer>();
        r.sprite = new Sprite(name, new Vector2(1, 1), c => c.FillRect(new Rect(0, 0, 1, 1), Color.white));
        return r;
    }

    public void Dispose()
    {
        Tweens.KillAll();
        Frame.Current = new Frame();
    }

    /// <summary>Steps the scene and the watch that many times; the steps it found still in a row at the end.</summary>
    int Watch(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            frame.Step(1f / 60);
            still.Look(frame.CollectDrawList());
        }
        return still.stillSteps;
    }

    [Theory]
    [InlineData("a pulse that loops forever")]
    [InlineData("a sway in a sequence that loops forever")]
    [InlineData("a fade that repeats for minutes")]
    [InlineData("a pulse inside a long sequence")]
    public void A_screen_rests_while_only_its_idle_animations_play(string idle)
    {
        switch (idle)
        {
            case "a pulse that loops forever":
                highlight.DOPunchScale(new Vector3(0.025f, 0.025f, 0.025f), 1f, 0, 1).SetLoops(-1);
                break;
            case "a sway in a sequence that loops forever":
                Tweens.Sequence().Append(highlight.DOLocalRotate(1.5f, 0.3f)).Append(highlight.DOLocalRotate(-1.5f, 0.3f)).SetLoops(-1).Play();
                break;
            case "a fade that repeats for minutes":
                highlight.GetComponent<SpriteRenderer>()!.DOFade(0.2f, 0.6f).SetLoops(200, LoopType.Yoyo);
                break;
            case "a pulse inside a long sequence":
                Tweens.Sequence().Append(highlight.DOPunchScale(new Vector3(0.04f, 0.04f, 0.04f), 1.6f, 0, 1f).SetLoops(100)).Play();
                break;
        }
        // the highlight changes every frame, so the window draws every frame
        var before = DrawListFingerprint.Of(frame.CollectDrawList());
        frame.Step(1f / 60);
        Assert.NotEqual(before, DrawListFingerprint.Of(frame.CollectDrawList()));
        Assert.Equal(59, Watch(60));
    }

    [Fact]
    public void A_move_that_ends_is_waited_for_and_one_that_never_ends_is_named()
    {
        highlight.DOPunchScale(new Vector3(0.025f, 0.025f, 0.025f), 1f, 0, 1).SetLoops(-1);
        // three blinks of a quarter second are no idle animation: the screen rests once they are over
        card.DOFade(0.2f, 0.25f).SetLoops(3);
        Assert.Equal(0, Watch(10));
        Assert.InRange(Watch(60), 20, 26);

        card.gameObject.AddComponent<Drift>();
        Assert.Equal(0, Watch(30));
        Assert.Equal("card", still.Moving());
    }
}
